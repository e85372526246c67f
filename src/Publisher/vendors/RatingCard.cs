/*
 * Builds the rating dialog in code and hands its outcome to one callback. Show assembles the
 * canvas, stars and buttons and stores the callback on the component; star taps go to Choose,
 * which updates the selection, and both lower buttons go to Close. Close and OnDestroy each take
 * the callback out of the same field before calling it, so whichever comes first reports and the
 * other finds nothing.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Publisher.Vendors;

/// <summary>The store's rating dialog as the review stand-in shows it: a card over everything with five stars,
/// "Submit" (once a star is chosen) and "Not now".</summary>
/// <remarks>The card reports once how it closed: the stars given, or 0 when declined or removed (for example by a
/// scene change).</remarks>
public sealed class RatingCard : Behaviour
{
    public const string ObjectName = "StoreRatingCard";

    /// <summary>Above the game's screens and popups.</summary>
    public const int SortingOrder = 1500;

    private readonly List<Image> _stars = new();
    private Action<int>? _closed;
    private Button? _submit;

    /// <summary>The stars chosen so far (0 to 5).</summary>
    public int Stars { get; private set; }

    /// <summary>
    /// Null until Show has assigned it, which happens before Show returns the card.
    /// </summary>
    public Button SubmitButton => _submit!;
    public Button NotNowButton { get; private set; } = null!;
    public IReadOnlyList<Button> StarButtons { get; private set; } = [];

    internal static RatingCard Show(Runtime runtime, Action<int> closed)
    {
        var root = UIObject.Create(runtime, ObjectName);
        UiBuild.ScreenCanvas(root, SortingOrder);
        var dim = UiBuild.Fill("Dim", root.Transform);
        UiBuild.Image(dim, null, new Color(0.05f, 0.06f, 0.12f, 0.6f), raycast: true);

        var card = UiBuild.Node("Card", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 700));
        UiBuild.Image(card, SplashArt.Card, Color.White, SplashArt.CardBorder, raycast: true);
        var ink = Color.FromHex("#23283A");
        UiBuild.Label("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(780, 90), "Enjoying the game?", 64, ink);
        UiBuild.Label("Subtitle", card.Transform, new Vector2(0.5f, 1f), new Vector2(0, -190), new Vector2(780, 70),
            "Tap a star to rate it on the store.", 40, new Color(ink.R, ink.G, ink.B, 0.65f), bold: false);

        var component = root.AddComponent<RatingCard>();
        component._closed = closed;
        var starButtons = new List<Button>();
        for (var i = 0; i < 5; i++)
        {
            // Offsets are centred on the third star: i = 0 to 4 gives x = -280, -140, 0, 140, 280,
            // leaving 20 units between stars 120 wide.
            var star = UiBuild.Node("Star" + (i + 1), card.Transform, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 140, 10), new Vector2(120));
            var image = UiBuild.Image(star, SplashArt.StarShape, Unlit, raycast: true);
            var button = star.AddComponent<Button>();
            button.TargetGraphic = image;
            button.Transition = Transition.None;
            // The click lambda needs its own copy, because the loop shares one i between all its
            // lambdas and that i is 5 by the time a star is tapped.
            var stars = i + 1;
            button.OnClick.AddListener(() => component.Choose(stars));
            component._stars.Add(image);
            starButtons.Add(button);
        }
        component.StarButtons = starButtons;

        component._submit = UiBuild.Button("Submit", card.Transform, new Vector2(0.5f, 0f), new Vector2(170, 120), new Vector2(320, 120),
            SplashArt.Violet, "Submit");
        // Stays off until Choose runs, so a submitted value is 1 to 5 and can't be mistaken for
        // the 0 that means declined.
        component._submit.Interactable = false;
        component._submit.OnClick.AddListener(() => component.Close(component.Stars));
        component.NotNowButton = UiBuild.Button("NotNow", card.Transform, new Vector2(0.5f, 0f), new Vector2(-170, 120), new Vector2(320, 120),
            Color.FromHex("#9AA0B4"), "Not now");
        component.NotNowButton.OnClick.AddListener(() => component.Close(0));
        return component;
    }

    private static readonly Color Unlit = Color.FromHex("#D9DCE6");

    private void Choose(int stars)
    {
        Stars = stars;
        // Repaints the whole row, so a lower second choice also clears stars: after 4, choosing 2
        // lights indexes 0 and 1 and greys the rest.
        for (var i = 0; i < _stars.Count; i++) _stars[i].Color = i < stars ? SplashArt.Star : Unlit;
        if (_submit is not null) _submit.Interactable = true;
    }

    private void Close(int stars)
    {
        // The field is emptied before the call, so neither a second Close from within the callback
        // nor the OnDestroy that follows Destroy can report again.
        var closed = _closed;
        _closed = null;
        closed?.Invoke(stars);
        SceneObject.Destroy();
    }

    /// <summary>
    /// Covers removal without a button press, reporting 0 so that the review operation waiting on
    /// the card still completes.
    /// </summary>
    protected override void OnDestroy()
    {
        var closed = _closed;
        _closed = null;
        closed?.Invoke(0);
    }
}

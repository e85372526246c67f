using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The banner strip while it shows: placed along the top or bottom edge of the view, it changes its creative
/// every <see cref="RefreshSeconds"/> and tells the layout how much room it takes (<see cref="AdRoom"/>).</summary>
/// <remarks>The mediation positions 0–2 are the top row; every other position puts the strip at the bottom (a banner
/// across the middle of the view would cover the game, so the centre row goes to the bottom edge too).</remarks>
public sealed class AdBannerStrip : Behaviour
{
    /// <summary>Seconds of real time a creative stays before the next one.</summary>
    public const float RefreshSeconds = 20f;

    /// <summary>The strip's height in canvas units (50 pixels of the 540×960 view).</summary>
    public const float BannerHeight = 100f;

    internal RectTransform? Strip;
    internal SceneObject? Face;
    internal Text? Title;
    internal Text? Tagline;
    internal Image? IconBack;
    internal Image? PlayBack;

    /// <summary>The creatives the strip turns through (the title as the strip writes it, tagline, accent) and the colour
    /// of its play button; set by the builder.</summary>
    internal Func<IEnumerable<(string Title, string Tagline, Color Accent)>> Creatives = () => [];
    internal Color PlayColor = Color.White;

    private double _shownAt;
    private bool _atTop;
    // The creatives' banner lines, made once: turning to the next creative allocates nothing.
    private (string Title, string Tagline, Color Accent)[]? _lines;
    private int _turn;

    /// <summary>True while the strip is on screen.</summary>
    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>True when the strip runs along the top edge.</summary>
    public bool AtTop => _atTop;

    /// <summary>The headline of the creative shown now.</summary>
    public string CreativeTitle => Title?.Content ?? "";

    /// <summary>True when mediation position <paramref name="bannerPosition"/> is on the top row.</summary>
    public static bool IsTopPosition(int bannerPosition) => bannerPosition is >= 0 and <= 2;

    /// <summary>Shows the strip at <paramref name="bannerPosition"/> (a new creative each time it appears).</summary>
    public void Show(int bannerPosition)
    {
        _atTop = IsTopPosition(bannerPosition);
        if (Strip is not null)
        {
            var edge = _atTop ? 1f : 0f;
            Strip.AnchorMin = new System.Numerics.Vector2(0f, edge);
            Strip.AnchorMax = new System.Numerics.Vector2(1f, edge);
            Strip.Pivot = new System.Numerics.Vector2(0.5f, edge);
            Strip.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
        if (!SceneObject.ActiveSelf || _shownAt == 0) NextCreative();
        SceneObject.SetActive(true);
        AdRoom.Set(Runtime, _atTop ? BannerHeight : 0f, _atTop ? 0f : BannerHeight);
    }

    /// <summary>Hides the strip and gives the layout its room back.</summary>
    public void Hide()
    {
        SceneObject.SetActive(false);
        AdRoom.Set(Runtime, 0f, 0f);
    }

    protected override void Update()
    {
        if (Time.RealtimeSinceStartup - _shownAt >= RefreshSeconds) NextCreative();
    }

    protected override void OnDestroy() => AdRoom.Set(Runtime, 0f, 0f);

    private void NextCreative()
    {
        _shownAt = Time.RealtimeSinceStartup;
        _lines ??= Creatives().ToArray();
        if (_lines.Length == 0) return;
        var (title, tagline, accent) = _lines[_turn % _lines.Length];
        _turn++;
        if (Title is not null) Title.Content = title;
        if (Tagline is not null) Tagline.Content = tagline;
        if (IconBack is not null) IconBack.Color = accent;
        if (PlayBack is not null) PlayBack.Color = PlayColor;
    }

    // "FROST ISLE" reads as "Frost Isle" on the strip.
    internal static string Capitalised(string title)
    {
        var words = title.ToLowerInvariant().Split(' ');
        for (var i = 0; i < words.Length; i++)
            if (words[i].Length > 0) words[i] = char.ToUpperInvariant(words[i][0]) + words[i][1..];
        return string.Join(' ', words);
    }
}

using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>The publisher's part of the splash: the publisher logo, a cross and the developer logo, or the publisher
/// logo alone, centred where the pair stood, when the settings name no developer logo.</summary>
/// <remarks>The game's splash scene instantiates <see cref="PrefabName"/> (built by <see cref="CreatePrefab"/>) into its
/// title card; the developer logo is the sprite asset the settings' <c>companyLogo</c> names. The splash scene's content
/// calls <see cref="TransferToGameScene"/> when it is done, which loads the settings' <c>gameSceneName</c>.</remarks>
public sealed class SplashScreen : Behaviour
{
    public const string PrefabName = "SplashScreen";

    // One logo's height in canvas units; the pair stands two of them tall.
    private const float LogoHeight = 150f;

    internal PalloraSettings? _settings;
    internal Image? _tolvaneLogoImage;
    internal Image? _crossImage;
    internal Image? _companyLogoImage;

    /// <summary>The splash's logos over the lower part of a full-screen UI parent (the title card), so they show, fade
    /// and go with it; on their own canvas when instantiated at the top level.</summary>
    public static Prefab CreatePrefab() => UIObject.CreatePrefab(PrefabName, root =>
    {
        if (root.Transform.Parent is null) UiBuild.ScreenCanvas(root, sortingOrder: 1);
        else
        {
            var fill = root.GetRectTransform();
            fill.AnchorMin = Vector2.Zero;
            fill.AnchorMax = Vector2.One;
            fill.OffsetMin = Vector2.Zero;
            fill.OffsetMax = Vector2.Zero;
        }
        var pair = UiBuild.Node("Logos", root.Transform, new Vector2(0.5f, 0f), new Vector2(0, 330 + 2 * LogoHeight),
            new Vector2(600, 2 * LogoHeight), pivot: new Vector2(0.5f, 1f));

        // Each logo stands in a box one logo tall; the badge sits inside its box so the cross fits between the two.
        var publisher = UiBuild.Node("PublisherLogo", pair.Transform, new Vector2(0.5f, 1f), Vector2.Zero,
            new Vector2(440, LogoHeight), pivot: new Vector2(0.5f, 1f));
        var logoBox = UiBuild.Image(publisher, null, new Color(1, 1, 1, 0));
        var badgeNode = UiBuild.Fill("Badge", publisher.Transform);
        badgeNode.GetRectTransform().OffsetMin = new Vector2(0, 28);
        badgeNode.GetRectTransform().OffsetMax = new Vector2(0, -14);
        UiBuild.Image(badgeNode, SplashArt.Badge, Color.White, SplashArt.BadgeBorder);
        UiBuild.Image(UiBuild.Node("Mark", badgeNode.Transform, new Vector2(0f, 0.5f), new Vector2(66, 3), new Vector2(72)), SplashArt.Mark, Color.White);
        UiBuild.Label("Name", badgeNode.Transform, new Vector2(0.5f, 0.5f), new Vector2(38, 5), new Vector2(300, 100), "PALLORA", 60, Color.White);

        var cross = UiBuild.Image(UiBuild.Node("Cross", pair.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44)),
            SplashArt.Cross, new Color(1, 1, 1, 0.75f));
        var company = UiBuild.Image(UiBuild.Node("DeveloperLogo", pair.Transform, new Vector2(0.5f, 0f), new Vector2(0, 0),
            new Vector2(440, LogoHeight - 30), pivot: new Vector2(0.5f, 0f)), null, Color.White);
        company.PreserveAspect = true;

        var splash = root.AddComponent<SplashScreen>();
        splash._tolvaneLogoImage = logoBox;
        splash._crossImage = cross;
        splash._companyLogoImage = company;
    });

    protected override void Awake()
    {
        _settings ??= PalloraSettings.Instance;
        var name = _settings?.companyLogo;
        Sprite? logo = null;
        if (!string.IsNullOrEmpty(name))
        {
            logo = Assets.Of(Runtime).Load<Sprite>(name);
            if (logo is null) PalloraLogger.Warn("The developer logo '" + name + "' is not a sprite asset; the splash shows the publisher logo alone");
        }
        if (logo is not null && _companyLogoImage is not null)
        {
            _companyLogoImage.Sprite = logo;
            return;
        }
        _companyLogoImage?.SceneObject.SetActive(false);
        _crossImage?.SceneObject.SetActive(false);
        if (_tolvaneLogoImage?.Transform is RectTransform rect)
            rect.AnchoredPosition = new Vector2(0, -0.5f * rect.SizeDelta.Y);
    }

    /// <summary>Loads the scene the settings name as the game scene.</summary>
    public void TransferToGameScene() => TryTransferToGameScene();

    /// <summary>Loads the scene the settings name as the game scene; false (and an error in the log) when the settings
    /// name none, or one that does not exist.</summary>
    public bool TryTransferToGameScene()
    {
        var scene = _settings?.gameSceneName;
        if (string.IsNullOrEmpty(scene) || !Runtime.Scenes.Has(scene))
        {
            PalloraLogger.Error("The game scene '" + scene + "' named by the settings does not exist");
            return false;
        }
        Runtime.Scenes.Load(scene);
        return true;
    }
}

using System.Numerics;
using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

/// <summary>Builds what the player sees of ads: the full-screen card, the banner strip and the audio-ad logo, each a
/// top-level overlay canvas of its own above the game's screens (the card above everything, popups and the scene fade
/// included).</summary>
/// <remarks>Sizes are canvas units of the 1080×1920 portrait reference, like the game's screens.</remarks>
internal static class AdAssets
{
    public const int BannerOrder = 1500;
    public const int AudioLogoOrder = 1600;
    public const int CardOrder = 2000;

    private static readonly Color Muted = new(1f, 1f, 1f, 0.72f);

    // ---- the full-screen card -------------------------------------------------------------------------

    /// <summary>A full-screen ad card for <paramref name="creative"/>, not yet playing (see <see cref="AdCard.Play"/>).</summary>
    public static AdCard Card(Runtime runtime, bool rewarded, AdCreative creative)
    {
        var root = UIObject.Create(runtime, "@AdCard");
        UiKit.ScreenCanvas(root, CardOrder);
        var t = root.Transform;
        var card = root.AddComponent<AdCard>();
        card.Rewarded = rewarded;

        // The backdrop takes every press, so nothing under the card can be touched while it shows.
        UiKit.Image(UiKit.Fill("Backdrop", t), null, AdArt.Night, raycast: true);
        UiKit.Image(UiKit.Fill("Vignette", t), Art.Vignette, Color.White);

        // The top bar: what this is on the left, the countdown and the close button on the right.
        var badge = UiKit.Node("AdBadge", t, new Vector2(0f, 1f), new Vector2(110, -96), new Vector2(130, 70));
        UiKit.Image(badge, Art.Pill, Art.Gold, Art.PillBorder);
        UiKit.Label("AdBadgeText", badge.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(130, 70), "AD", 40, Art.Ink);
        UiKit.Label("Kind", t, new Vector2(0f, 1f), new Vector2(390, -96), new Vector2(400, 70),
            rewarded ? "Reward video" : "Sponsored", 42, Muted, TextAnchor.MiddleLeft, bold: false);

        var timer = UiKit.Node("Countdown", t, new Vector2(1f, 1f), new Vector2(-250, -96), new Vector2(110));
        UiKit.Image(timer, AdArt.Disc, new Color(1f, 1f, 1f, 0.12f));
        var ring = UiKit.Image(UiKit.Node("CountdownRing", timer.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110)), AdArt.Ring, Art.Gold);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillClockwise = true;
        ring.FillAmount = 1f;
        card.CountdownRing = ring;
        card.CountdownText = UiKit.Label("CountdownText", timer.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(110), "0", 50, Color.White);

        var close = UiKit.RoundButton("AdCloseButton", t, new Vector2(1f, 1f), new Vector2(-100, -96), 110, new Color(1f, 1f, 1f, 0.2f), Art.Cross);
        card.CloseButton = close;

        // The creative: the ad's "video".
        var frame = UiKit.Node("Creative", t, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(960, 1280));
        UiKit.Image(frame, AdArt.Frame, Color.White, AdArt.FrameBorder);
        var screen = UiKit.Node("CreativeSky", frame.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(930, 1250));
        UiKit.Image(screen, AdArt.SkyGradient, Color.White);
        Creative(card, screen.Transform, creative);

        // The play bar of the "video" and the line under it.
        var track = UiKit.Node("Progress", t, new Vector2(0.5f, 0.5f), new Vector2(0, -630), new Vector2(960, 20));
        UiKit.Image(track, null, new Color(1f, 1f, 1f, 0.18f));
        var fill = UiKit.Image(UiKit.Node("ProgressFill", track.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 20)), null, Art.Gold);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        card.ProgressFill = fill;
        card.Progress = track;
        card.Caption = UiKit.Label("Caption", t, new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(1000, 80),
            rewarded ? "Watch to the end to get your reward" : "Coming up on your world map", 46, Muted, bold: false);

        if (rewarded)
        {
            // Once earned, the ribbon takes the play bar's place.
            var ribbon = UiKit.Node("RewardEarned", t, new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(760, 130));
            UiKit.Image(ribbon, Art.Pill, Art.Green, Art.PillBorder);
            UiKit.Image(UiKit.Node("RewardTick", ribbon.Transform, new Vector2(0f, 0.5f), new Vector2(100, 6), new Vector2(80)), AdArt.Tick, Color.White);
            UiKit.Label("RewardEarnedText", ribbon.Transform, new Vector2(0.5f, 0.5f), new Vector2(40, 8), new Vector2(600, 120), "REWARD EARNED!", 60, Color.White);
            ribbon.SetActive(false);
            card.RewardRibbon = ribbon;
        }
        return card;
    }

    /// <summary>Fills the card's screen: the headline ribbon, the picture (or the counters lesson) and three marching
    /// soldiers along the bottom.</summary>
    private static void Creative(AdCard card, Transform screen, AdCreative creative)
    {
        var ribbon = UiKit.Node("Headline", screen, new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(860, 150));
        UiKit.Image(ribbon, Art.Pill, creative.Accent, Art.PillBorder);
        UiKit.Label("HeadlineText", ribbon.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(840, 140), creative.Title,
            creative.Title.Length > 14 ? 62 : 80, Color.White);
        UiKit.Label("Tagline", screen, new Vector2(0.5f, 1f), new Vector2(0, -280), new Vector2(860, 70), creative.Tagline, 48, Art.Ink, bold: false);

        var stage = UiKit.Node("Showcase", screen, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(860, 640));
        card.Showcase = stage.GetRectTransform();
        UiKit.Image(UiKit.Node("ShowcaseGlow", stage.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 620)), ScreenArt.Glow, new Color(1f, 1f, 1f, 0.75f));
        if (creative.Lesson)
        {
            var plate = UiKit.Node("Lesson", stage.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620, 560));
            UiKit.Image(plate, Art.Panel, new Color(1f, 1f, 1f, 0.92f), Art.PanelBorder);
            GameScreenAssets.CounterRow(plate.Transform, 75, ScreenArt.Spear, ScreenArt.SwordIcon, 2f);
            GameScreenAssets.CounterRow(plate.Transform, -5, ScreenArt.Bow, ScreenArt.Spear, 2f);
            GameScreenAssets.CounterRow(plate.Transform, -85, ScreenArt.SwordIcon, ScreenArt.Bow, 2f);
        }
        else if (creative.Clip is { } clip)
        {
            // Another game's preview, playing on a little screen of its own (the clip's 8:5 frames).
            var bezel = UiKit.Node("PromoScreen", stage.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 530));
            UiKit.Image(bezel, Art.Panel, Art.Ink, Art.PanelBorder);
            var picture = UiKit.Image(UiKit.Node("PromoClip", bezel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(784, 490)),
                PromoClips.Frame(clip, 0), Color.White);
            card.PromoClip = clip;
            card.PromoPicture = picture;
            // As an ad does, the card offers the game itself: its store page opens, the card plays on.
            card.PromoInstall = UiKit.PillButton("PromoInstall", stage.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -300),
                new Vector2(440, 110), Art.Green, "PLAY FREE", 52);
            card.PromoUrl = creative.StoreUrl;
        }
        else Picture(stage.Transform, creative.Picture, new Vector2(900, 600));

        // Three soldiers of the player's colour march across the grass strip at the bottom of the card.
        var ground = UiKit.Node("Ground", screen, new Vector2(0.5f, 0f), new Vector2(0, 130), new Vector2(930, 260));
        UiKit.Image(ground, null, Color.FromHex("#6CC65E"));
        UiKit.Image(UiKit.Node("GroundEdge", ground.Transform, new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(930, 16)), null, Color.FromHex("#4FA84A"));
        Sprite[] weapons = [ScreenArt.SwordIcon, ScreenArt.Spear, ScreenArt.Bow];
        var marchers = new RectTransform[weapons.Length];
        for (var i = 0; i < weapons.Length; i++)
        {
            var badge = UiKit.Node("Marcher" + i, ground.Transform, new Vector2(0.5f, 0.5f), new Vector2(-200 + 200 * i, 0), new Vector2(150));
            UiKit.Image(badge, Art.Circle, TeamPalette.Of(1, TeamPalette.IsChosen(card.Runtime)));
            UiKit.Image(UiKit.Node("MarcherIcon", badge.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(86)), weapons[i], Color.White);
            marchers[i] = badge.GetRectTransform();
        }
        card.Marchers = marchers;
    }

    /// <summary>Lays the picture's sprites out in a box of <paramref name="box"/> units, scaled to fit, each where its
    /// world position puts it relative to the first.</summary>
    private static void Picture(Transform parent, IReadOnlyList<(Sprite Sprite, Vector2 Position)> layers, Vector2 box)
    {
        if (layers.Count == 0) return;
        static Vector2 Centre((Sprite Sprite, Vector2 Position) l) => l.Position + (new Vector2(0.5f) - l.Sprite.Pivot) * l.Sprite.WorldSize;
        var first = layers[0].Sprite.WorldSize;
        var scale = MathF.Min(box.X / MathF.Max(first.X, 0.001f), box.Y / MathF.Max(first.Y, 0.001f));
        var origin = Centre(layers[0]);
        for (var i = 0; i < layers.Count; i++)
        {
            var at = (Centre(layers[i]) - origin) * scale;
            UiKit.Image(UiKit.Node("Picture" + i, parent, new Vector2(0.5f, 0.5f), at, layers[i].Sprite.WorldSize * scale), layers[i].Sprite, Color.White);
        }
    }

    // ---- the banner strip -----------------------------------------------------------------------------

    /// <summary>The banner: a dark strip across the view's bottom (or top) edge with a 640×84 creative in its middle.</summary>
    public static AdBannerStrip Banner(Runtime runtime)
    {
        var root = UIObject.Create(runtime, "@AdBanner");
        UiKit.ScreenCanvas(root, BannerOrder);
        var strip = UIObject.Create(runtime, "BannerStrip", root.Transform);
        var rect = strip.GetRectTransform();
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(0f, AdBannerStrip.BannerHeight);
        // Presses on the strip stay on the strip: they never reach the map below it.
        UiKit.Image(strip, null, AdArt.Night, raycast: true);
        UiKit.Image(UiKit.Node("BannerEdge", strip.Transform, new Vector2(0.5f, 1f), new Vector2(0, -2), new Vector2(4000, 4)), null, new Color(1f, 1f, 1f, 0.18f));

        var banner = root.AddComponent<AdBannerStrip>();
        banner.Strip = rect;
        // Ours read "Flagfall: Frost Isle"; another game of the cross-promotion list goes by its own name.
        banner.Creatives = () => AdCreatives.All(runtime).Select(c => (c.Name ?? "Flagfall: " + AdBannerStrip.Capitalised(c.Title), c.Tagline, c.Accent));
        banner.PlayColor = Art.Green;
        var face = UiKit.Node("BannerCreative", strip.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 84));
        UiKit.Image(face, Art.Pill, Color.White, 40f);
        banner.Face = face;
        var icon = UiKit.Node("BannerIcon", face.Transform, new Vector2(0f, 0.5f), new Vector2(52, 2), new Vector2(68));
        banner.IconBack = UiKit.Image(icon, AdArt.Disc, Art.Green);
        UiKit.Image(UiKit.Node("BannerFlag", icon.Transform, new Vector2(0.5f, 0.5f), new Vector2(4, 0), new Vector2(50)), Art.Flag, Color.White);
        banner.Title = UiKit.Label("BannerTitle", face.Transform, new Vector2(0f, 0.5f), new Vector2(340, 14), new Vector2(460, 44), "FLAGFALL", 32, Art.Ink, TextAnchor.MiddleLeft);
        banner.Tagline = UiKit.Label("BannerTagline", face.Transform, new Vector2(0f, 0.5f), new Vector2(340, -20), new Vector2(460, 36), "", 28,
            new Color(0.42f, 0.48f, 0.6f, 1f), TextAnchor.MiddleLeft, bold: false);
        var tag = UiKit.Node("BannerAdTag", face.Transform, new Vector2(1f, 0.5f), new Vector2(-232, 2), new Vector2(72, 36));
        UiKit.Image(tag, Art.Pill, Art.Gold, 17f);
        UiKit.Label("BannerAdTagText", tag.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(72, 36), "AD", 28, Art.Ink);
        var play = UiKit.Node("BannerPlay", face.Transform, new Vector2(1f, 0.5f), new Vector2(-106, 2), new Vector2(160, 62));
        banner.PlayBack = UiKit.Image(play, Art.Pill, Art.Green, 31f);
        UiKit.Label("BannerPlayText", play.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(160, 62), "PLAY", 30, Color.White);
        return banner;
    }

    // ---- the audio-ad logo ----------------------------------------------------------------------------

    /// <summary>The audio ad's logo: a round speaker badge whose sound waves pulse while the spot plays.</summary>
    public static AudioAdLogo AudioLogo(Runtime runtime)
    {
        var root = UIObject.Create(runtime, "@AdAudioLogo");
        UiKit.ScreenCanvas(root, AudioLogoOrder);
        var node = UIObject.Create(runtime, "AudioLogo", root.Transform);
        var rect = node.GetRectTransform();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        UiKit.Image(node, Art.Circle, Color.White);
        var logo = root.AddComponent<AudioAdLogo>();
        logo.Logo = rect;
        logo.WaveColor = Art.Purple;
        var ring = UiKit.Node("AudioLogoRing", node.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 2), Vector2.Zero);
        Stretch(ring, 0.06f);
        UiKit.Image(ring, AdArt.Ring, Art.Purple);
        var speaker = UiKit.Node("AudioLogoSpeaker", node.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Stretch(speaker, 0.2f, offsetX: -0.08f);
        UiKit.Image(speaker, AdArt.Speaker, Art.Purple);
        var waves = new Image[3];
        for (var i = 0; i < waves.Length; i++)
        {
            var wave = UiKit.Node("AudioLogoWave" + i, node.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            Stretch(wave, 0.34f - 0.1f * i, offsetX: -0.02f);
            waves[i] = UiKit.Image(wave, AdArt.Wave, Art.Purple);
        }
        logo.Waves = waves;
        var tag = UiKit.Node("AudioLogoAdTag", node.Transform, new Vector2(1f, 0f), Vector2.Zero, Vector2.Zero);
        var tagRect = tag.GetRectTransform();
        tagRect.AnchorMin = new Vector2(0.5f, -0.06f);
        tagRect.AnchorMax = new Vector2(1.1f, 0.34f);
        tagRect.OffsetMin = tagRect.OffsetMax = Vector2.Zero;
        UiKit.Image(tag, Art.Pill, Art.Gold, 10f);
        var text = UiKit.Label("AudioLogoAdTagText", tag.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, "AD", 18, Art.Ink);
        Stretch(text.SceneObject, 0f);
        logo.TagText = text;
        root.SetActive(false);
        return logo;
    }

    // A child inset by a fraction of its parent on every side (and moved by a fraction of its width), so it scales with
    // whatever size the logo is given.
    private static void Stretch(SceneObject go, float inset, float offsetX = 0f)
    {
        var rect = go.GetRectTransform();
        rect.AnchorMin = new Vector2(inset + offsetX, inset);
        rect.AnchorMax = new Vector2(1f - inset + offsetX, 1f - inset);
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
    }
}

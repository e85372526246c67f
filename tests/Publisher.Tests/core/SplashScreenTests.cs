/*
 * Checks what the splash screen shows for different company logo settings, and which scene it
 * hands over to. Each test creates a Runtime first, because the helper registers assets with
 * Runtime.Current and the prefab is instantiated there. The helper then puts the settings in place
 * before the splash is created, so the layout under test follows from them. The transfer test
 * registers a scene whose loader only records its name, which makes a load visible as a list
 * entry.
 */
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Publisher.Tests.Core;

public class SplashScreenTests
{
    /// <summary>
    /// The settings and the optional sprite are put in place before Instantiate, so the splash
    /// finds both when it is created. The sprite is registered under "StudioLogo" whatever
    /// companyLogo says; a lookup succeeds just when the two names match.
    /// </summary>
    private static (SceneObject Root, SplashScreen Splash) Show(string? companyLogo, bool registerLogo)
    {
        PalloraSettings.Use(new PalloraSettings { companyLogo = companyLogo, gameSceneName = "Game" });
        if (registerLogo) Assets.Of(Runtime.Current).Register("StudioLogo", Sprite.Procedural("studio", 8, 8, _ => { }));
        var root = SplashScreen.CreatePrefab().Instantiate();
        return (root, root.GetComponent<SplashScreen>()!);
    }

    private static RectTransform Rect(SceneObject root, string name) => root.Transform.Find(name)!.SceneObject.GetRectTransform();

    [Fact]
    public void With_a_developer_logo_the_splash_shows_publisher_logo_cross_and_developer_logo()
    {
        using var rt = new Runtime();
        var (root, _) = Show("StudioLogo", registerLogo: true);
        var logos = root.Transform.Find("Logos")!.SceneObject;
        Assert.True(logos.Transform.Find("DeveloperLogo")!.SceneObject.ActiveInHierarchy);
        Assert.True(logos.Transform.Find("Cross")!.SceneObject.ActiveInHierarchy);
        Assert.Equal("studio", logos.Transform.Find("DeveloperLogo")!.SceneObject.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(Vector2.Zero, Rect(logos, "PublisherLogo").AnchoredPosition);
    }

    /// <summary>
    /// The three rows are the ways to have no logo: no name, an empty name, and a name under which
    /// no sprite is registered.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("NoSuchLogo", false)]
    public void Without_a_developer_logo_the_publisher_logo_stands_alone_centred_where_the_pair_stood(string? companyLogo, bool register)
    {
        using var rt = new Runtime();
        var (root, _) = Show(companyLogo, register);
        var logos = root.Transform.Find("Logos")!.SceneObject;
        Assert.False(logos.Transform.Find("DeveloperLogo")!.SceneObject.ActiveSelf);
        Assert.False(logos.Transform.Find("Cross")!.SceneObject.ActiveSelf);
        var publisher = Rect(logos, "PublisherLogo");
        Assert.Equal(new Vector2(0, -75), publisher.AnchoredPosition);
        // Its centre is the centre of the pair's box.
        var pair = logos.GetRectTransform();
        // The publisher logo's centre lies half its height below its anchored position. With a
        // logo of height h, -75 - h/2 equals -(150 + h)/2, so the check holds when the pair's box
        // is 150 taller than the logo.
        Assert.Equal(-pair.SizeDelta.Y / 2, publisher.AnchoredPosition.Y - publisher.SizeDelta.Y / 2, 3);
    }

    [Fact]
    public void TransferToGameScene_loads_the_scene_the_settings_name_and_refuses_an_unknown_one()
    {
        using var rt = new Runtime();
        var loaded = new List<string>();
        rt.Scenes.Register("Game", _ => loaded.Add("Game"));
        var (_, splash) = Show(null, false);
        splash.TransferToGameScene();
        Assert.Equal(["Game"], loaded);

        // A second splash is created after the settings change. The list must still hold the
        // single "Game" entry, which shows that the unknown scene neither loads nor falls back to
        // the earlier one.
        PalloraSettings.Use(new PalloraSettings { gameSceneName = "Nowhere" });
        var other = SplashScreen.CreatePrefab().Instantiate().GetComponent<SplashScreen>()!;
        other.TransferToGameScene();
        Assert.Equal(["Game"], loaded);
        Assert.Contains("[PALLORA][ERROR] The game scene 'Nowhere' named by the settings does not exist", ((CapturingLog)rt.Log).Messages);
    }
}

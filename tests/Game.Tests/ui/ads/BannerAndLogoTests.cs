using System.Numerics;
using System.Text.Json;
using Flagfall.Engine;
using static Flagfall.Game.Tests.Ui.Ads.AdScreenKit;
using static Flagfall.Game.Tests.Ui.ScreenKit;

namespace Flagfall.Game.Tests.Ui.Ads;

/// <summary>The banner strip never covers a control: the lobby and the stage overlay move out of its way and come back
/// when it goes; the audio-ad logo sits where it is asked and never takes a press.</summary>
public class BannerAndLogoTests
{
    private static readonly string[] LobbyControls =
        ["StartStageButton", "UnitCountBtn", "SpawnSpeedBtn", "IncomeBtn", "SettingButton", "GoldTextBG", "TicketTextBG", "UpgradePanel"];

    private static Rect Strip(GameAdPresenter presenter) =>
        ScreenRect(Util.FindChild(presenter.Banner!.SceneObject, "BannerStrip", recursive: true)!);

    [Theory]
    [InlineData(7)] // bottom centre, the default
    [InlineData(6)]
    [InlineData(1)] // top centre
    [InlineData(4)] // a centre position goes to the bottom edge
    public void The_lobby_makes_room_for_the_banner_wherever_it_shows_and_gets_it_back_when_it_goes(int position)
    {
        using var game = new GameFixture();
        game.StepSeconds(3);
        var before = LobbyControls.ToDictionary(n => n, n => ScreenRect(Node(n)));
        var presenter = GameAdPresenter.Install(game.Runtime);
        presenter.ShowBanner(position);
        game.Step();

        var strip = Strip(presenter);
        Assert.Equal(540f, strip.Width);
        Assert.Equal(50f, strip.Height);
        Assert.Equal(position is >= 0 and <= 2 ? 0f : 910f, strip.Y);
        foreach (var name in LobbyControls)
            Assert.False(Overlap(strip, ScreenRect(Node(name))), name + " is under the banner");
        // The controls that moved still do not run into each other.
        Assert.False(Overlap(ScreenRect(Node("StartStageButton")), ScreenRect(Node("UpgradePanel"))));

        // The start button can be pressed where it now is.
        Click(game, Node("StartStageButton"));
        Assert.False(Button("StartStageButton").Interactable);

        presenter.HideBanner();
        game.Step();
        foreach (var name in LobbyControls) Assert.Equal(before[name], ScreenRect(Node(name)));
    }

    [Fact]
    public void The_banner_turns_to_another_of_our_ads_every_twenty_seconds()
    {
        using var game = new GameFixture();
        game.StepSeconds(3);
        var presenter = GameAdPresenter.Install(game.Runtime);
        presenter.ShowBanner(7);
        game.Step();
        var first = presenter.Banner!.CreativeTitle;
        Assert.StartsWith("Flagfall: ", first);
        game.StepSeconds(19);
        Assert.Equal(first, presenter.Banner.CreativeTitle);
        game.StepSeconds(1.5);
        Assert.NotEqual(first, presenter.Banner.CreativeTitle);
    }

    [Fact]
    public void During_a_stage_the_overlay_clears_a_top_banner()
    {
        using var game = new GameFixture(Store(more: ("Level", 5)));
        game.StepSeconds(3);
        var presenter = GameAdPresenter.Install(game.Runtime);
        Press("StartStageButton");
        game.StepSeconds(2);
        Assert.True(Shown("ExitPopupBtn") && Shown("LevelText") && Shown("CounterImage"));
        presenter.ShowBanner(1);
        game.Step();
        var strip = Strip(presenter);
        foreach (var name in new[] { "ExitPopupBtn", "LevelText", "CounterImage" })
            Assert.False(Overlap(strip, ScreenRect(Node(name))), name + " is under the banner");
        Click(game, Node("ExitPopupBtn"));
        Assert.True(Shown("ExitPopup"));
    }

    [Fact]
    public void No_camp_of_any_stage_lies_under_a_bottom_banner()
    {
        // A stage fills the view from the origin with its camera size; a camp and its count plate reach about one
        // world unit below its centre.
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "stages");
        var files = Directory.GetFiles(folder, "Stage*.json");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var size = doc.RootElement.GetProperty("cameraSize").GetSingle();
            foreach (var camp in doc.RootElement.GetProperty("camps").EnumerateArray())
            {
                var lowest = camp.GetProperty("y").GetSingle() - 1f;
                var pixelsFromBottom = (lowest + size) / (2f * size) * 960f;
                Assert.True(pixelsFromBottom > 50f, $"{Path.GetFileName(file)}: a camp reaches {pixelsFromBottom:0} px from the bottom, under the banner");
            }
        }
    }

    [Fact]
    public void The_audio_logo_sits_where_it_is_asked_pulses_and_leaves_presses_to_what_is_under_it()
    {
        using var game = new GameFixture();
        game.StepSeconds(3);
        var presenter = GameAdPresenter.Install(game.Runtime);
        var settings = ScreenRect(Node("SettingButton"));
        // Over the settings button: the button stays usable.
        presenter.ShowAudioAdLogo(settings.X, settings.Y, 64f);
        game.Step();
        var logo = ScreenRect(Util.FindChild(presenter.Logo!.SceneObject, "AudioLogo", recursive: true)!);
        Assert.Equal(new Rect(settings.X, settings.Y, 64f, 64f), logo);
        var wave = Util.FindChild(presenter.Logo!.SceneObject, "AudioLogoWave0", recursive: true)!.GetComponent<Image>()!;
        var alphas = new HashSet<float>();
        for (var i = 0; i < 30; i++) { game.Step(); alphas.Add(MathF.Round(wave.Color.A, 2)); }
        Assert.True(alphas.Count > 5, "the sound waves do not move");
        Click(game, logo.Center);
        Assert.Equal(1, Managers.UI.PopupCount);

        // Asked off the view, it stays inside it.
        presenter.ShowAudioAdLogo(600f, -40f, 64f);
        game.Step();
        logo = ScreenRect(Util.FindChild(presenter.Logo!.SceneObject, "AudioLogo", recursive: true)!);
        Assert.Equal(new Rect(476f, 0f, 64f, 64f), logo);
        presenter.HideAudioAdLogo();
        game.Step();
        Assert.False(presenter.Logo!.IsShown);
    }
}

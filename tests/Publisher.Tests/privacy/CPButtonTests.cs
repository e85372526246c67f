/*
 * Checks the cross-promotion button: which entries of a video list it keeps, how it picks one by
 * weight, when the preview plays and what a tap opens. The tests build entries, register them as
 * the "VideoList" asset and only then instantiate the button under a canvas, since it takes its
 * entries from that asset. Outcomes are read from the button's entries and current video, the
 * recorded links and the log. The last test parses the shipped JSON list instead of a made-up one.
 */
using Flagfall.Engine;

namespace Flagfall.Publisher.Tests.Privacy;

public class CPButtonTests
{
    /// <summary>
    /// The default link gets the entry's name appended, so "TieA" leads to an id of com.other.TieA;
    /// a link passed in is used unchanged. An empty link or a null clip makes an entry that the
    /// button should remove.
    /// </summary>
    private static VideoAndUrl Entry(string name, float weight, string url = "https://store.example/app?id=com.other.", string? clip = "promo_harbor") =>
        new() { name = name, weight = weight, androidUrl = url == "https://store.example/app?id=com.other." ? url + name : url, videoClip = clip is null ? null : PromoClips.Find(clip) };

    /// <summary>
    /// The list has to be registered before Instantiate, because the returned button has already
    /// filtered and sorted its entries.
    /// </summary>
    private static CPButton Create(Runtime rt, params VideoAndUrl[] entries)
    {
        var list = new CPVideoList();
        list.list.AddRange(entries);
        Assets.Of(rt).Register("VideoList", list);
        var canvas = UIObject.Create(rt, "Canvas");
        canvas.AddComponent<Canvas>();
        var go = CPButton.CreatePrefab().Instantiate(rt, canvas.Transform);
        return go.GetComponent<CPButton>()!;
    }

    [Fact]
    public void Entries_for_this_game_or_without_a_link_or_clip_are_removed_and_the_rest_sorted_heaviest_first_keeping_ties_in_order()
    {
        using var rt = SdkTestRuntime.Create(LogLevel.Warning);
        var button = Create(rt,
            Entry("Light", 1),
            Entry("Ourselves", 9, url: "https://play.google.com/store/apps/details?id=com.flagfall.game"),
            Entry("TieA", 3),
            Entry("NoLink", 5, url: ""),
            Entry("Faint", 0.5f),
            Entry("TieB", 3),
            Entry("NoClip", 5, clip: null),
            Entry("Close", 3.4f));

        // Five of the eight entries remain. 3.4 goes before 3, so weights are not rounded, and
        // TieA stays ahead of TieB as in the input.
        Assert.Equal(["Close", "TieA", "TieB", "Light", "Faint"], button.Entries.Select(e => e.name));
        // The warnings run from the end of the list to its start: NoClip was added after NoLink,
        // and NoLink after Ourselves.
        Assert.Equal(
        [
            "[PALLORA][WARN] Removing NoClip because it does not contain store url or video",
            "[PALLORA][WARN] Removing NoLink because it does not contain store url or video",
            "[PALLORA][WARN] Removing Ourselves because it is targeting this game",
        ], rt.Log().SdkMessages());
    }

    [Fact]
    public void Weights_3_and_1_show_the_first_video_about_three_times_in_four()
    {
        using var rt = SdkTestRuntime.Create(LogLevel.Warning);
        var button = Create(rt, Entry("Heavy", 3, clip: "promo_tumble"), Entry("Light", 1, clip: "promo_orbit"));
        var heavy = 0;
        const int draws = 4000;
        for (var i = 0; i < draws; i++)
        {
            // Turning the button off and on draws a new video, which gives one sample per round
            // without building a new button.
            button.Enabled = false;
            button.Enabled = true;
            if (button.Current!.name == "Heavy") heavy++;
        }
        // The expected share is 3 / (3 + 1) = 0.75. Over 4000 draws the standard deviation is
        // about 0.007, so the allowed 0.03 on either side is more than four of them.
        Assert.InRange(heavy / (double)draws, 0.72, 0.78);
        Assert.Equal(button.Current!.videoClip, button.GetComponent<VideoPlayer>()!.Clip);
    }

    [Fact]
    public void The_preview_plays_while_enabled_and_focused_and_its_picture_moves()
    {
        using var rt = SdkTestRuntime.Create(LogLevel.Warning);
        var button = Create(rt, Entry("Only", 1));
        var player = button.GetComponent<VideoPlayer>()!;
        var preview = button.SceneObject.Transform.Find("Preview")!.SceneObject.GetComponent<Image>()!;
        rt.Step();
        Assert.True(player.IsPlaying);
        var first = preview.Sprite;
        rt.StepSeconds(1.0);
        Assert.NotNull(first);
        // The preview has to hold a different sprite object after a second, as a player that
        // merely reports playing would leave the picture unchanged.
        Assert.NotSame(first, preview.Sprite);

        rt.SetFocused(false);
        Assert.False(player.IsPlaying);
        rt.SetFocused(true);
        Assert.True(player.IsPlaying);
        button.Enabled = false;
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// The scheme decides: http and https are opened, while an app-store scheme, a script and a
    /// local file are refused with one warning each.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/app?id=com.other.tower", true)]
    [InlineData("http://store.example/tower", true)]
    [InlineData("market://details?id=com.other.tower", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    public void A_tap_opens_the_store_link_only_when_it_is_a_web_address(string url, bool opened)
    {
        using var rt = SdkTestRuntime.Create(LogLevel.Warning);
        var button = Create(rt, Entry("Tower", 1, url: url));
        button.SceneObject.GetComponentInChildren<Button>()!.Press();
        var urls = (RecordingUrlOpener)rt.Services.Urls;
        Assert.Equal(opened ? [url] : [], urls.Opened);
        Assert.Equal(opened ? 0 : 1, rt.Log().Count("[PALLORA][WARN] Not opening the store link of Tower: only http and https addresses are opened"));
    }

    [Fact]
    public void With_nothing_to_show_the_button_says_so_and_removes_itself()
    {
        using var rt = SdkTestRuntime.Create(LogLevel.Error);
        var button = Create(rt, Entry("NoLink", 1, url: ""));
        // The removal is checked after a step, once the runtime has had a frame in which to carry
        // it out.
        rt.Step();
        Assert.False(button.SceneObject.Exists());
        Assert.Contains("[PALLORA][ERROR] No CP video and url found!", rt.Log().Messages);
    }

    [Fact]
    public void The_shipped_list_parses_and_names_only_clips_that_exist()
    {
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "VideoList.json"));
        var list = CPVideoList.Parse(json);
        Assert.True(list.count >= 2);
        Assert.All(list.list, e => Assert.NotNull(e.videoClip));
        Assert.All(list.list, e => Assert.True(UrlRules.IsWebAddress(e.androidUrl), e.name));
        // A negative weight makes the whole parse fail instead of dropping just that entry.
        Assert.Throws<InvalidDataException>(() => CPVideoList.Parse("""{ "list": [ { "name": "x", "weight": -1 } ] }"""));
        // The bundle id comes from the id query parameter of the link, and is null when the link
        // has none.
        Assert.Equal("com.other.tower", new VideoAndUrl { androidUrl = "https://s.example/details?id=com.other.tower" }.bundleID);
        Assert.Null(new VideoAndUrl { androidUrl = "https://s.example/details" }.bundleID);
    }
}

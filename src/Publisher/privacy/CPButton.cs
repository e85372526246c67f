using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Publisher;

/// <summary>The cross-promotion button: plays the preview of another game, drawn by weight from the list, and opens
/// that game's store page when tapped.</summary>
/// <remarks>
/// <para>When created it loads the list ("VideoList"), removes the entries that target this app or have no store
/// link or clip, and sorts the rest heaviest first (equal weights keep their list order). An empty list removes the
/// button. A new preview is drawn each time the button is enabled and whenever the app regains focus; it stops when
/// the button is disabled or the app loses focus.</para>
/// <para>The store link is opened with the system's browser only when it is an http or https address; anything else is
/// refused with a warning.</para>
/// </remarks>
public sealed class CPButton : Behaviour
{
    public const string PrefabName = "CPButton";

    internal VideoPlayer? _vp;
    internal CPVideoList? _videoList;
    internal int _mediaIndex;

    /// <summary>The entry now shown, or none.</summary>
    public VideoAndUrl? Current => _videoList is { count: > 0 } list && _mediaIndex < list.count ? list.Item(_mediaIndex) : null;

    /// <summary>A text that writes the name of the game shown (none: the button shows no name).</summary>
    public Text? NameLabel
    {
        get => _nameLabel;
        set
        {
            _nameLabel = value;
            ShowName();
        }
    }

    private Text? _nameLabel;

    /// <summary>The entries left after filtering, in the order the button keeps them.</summary>
    public IReadOnlyList<VideoAndUrl> Entries => _videoList?.list ?? [];

    /// <summary>A ready-made button: a framed preview over a "PLAY FREE" badge, 360×260 canvas units (it stretches).</summary>
    public static Prefab CreatePrefab() => UIObject.CreatePrefab(PrefabName, root =>
    {
        root.GetRectTransform().SizeDelta = new Vector2(360, 260);
        var frame = UiBuild.Fill("Frame", root.Transform);
        UiBuild.Image(frame, SplashArt.Card, Color.White, SplashArt.CardBorder);
        var preview = UiBuild.Fill("Preview", root.Transform);
        preview.GetRectTransform().OffsetMin = new Vector2(18, 84);
        preview.GetRectTransform().OffsetMax = new Vector2(-18, -18);
        var image = UiBuild.Image(preview, null, Color.White);
        var badge = UiBuild.Node("Badge", root.Transform, new Vector2(0.5f, 0f), new Vector2(0, 44), new Vector2(240, 66));
        UiBuild.Image(badge, SplashArt.Badge, SplashArt.Violet, SplashArt.BadgeBorder);
        UiBuild.Label("BadgeLabel", badge.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 3), new Vector2(240, 66), "PLAY FREE", 34, Color.White);
        var hit = UiBuild.Fill("Button", root.Transform);
        var face = UiBuild.Image(hit, null, new Color(1, 1, 1, 0), raycast: true);
        var button = hit.AddComponent<Button>();
        button.TargetGraphic = face;

        var player = root.AddComponent<VideoPlayer>();
        player.IsLooping = true;
        player.PlayOnAwake = false;
        var show = preview.AddComponent<PromoPreview>();
        show.Player = player;
        show.Target = image;
        root.AddComponent<CPButton>();
    });

    protected override void Awake()
    {
        _videoList ??= CPVideoList.Load(Runtime);
        _vp ??= GetComponent<VideoPlayer>();
        var list = _videoList?.list ?? new List<VideoAndUrl>();
        var self = Runtime.Services.App.Identifier;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var entry = list[i];
            if (entry.bundleID == self)
            {
                PalloraLogger.Warn("Removing " + entry.name + " because it is targeting this game");
                list.RemoveAt(i);
            }
            else if (string.IsNullOrEmpty(entry.androidUrl) || entry.videoClip is null)
            {
                PalloraLogger.Warn("Removing " + entry.name + " because it does not contain store url or video");
                list.RemoveAt(i);
            }
        }
        // Heaviest first; a stable sort on one consistent key, so equal weights keep their order.
        var sorted = list.OrderByDescending(e => Weight(e)).ToList();
        list.Clear();
        list.AddRange(sorted);

        if (list.Count == 0)
        {
            PalloraLogger.Error("No CP video and url found!");
            SceneObject.Destroy();
            return;
        }
        var button = SceneObject.GetComponentInChildren<Button>(includeInactive: true);
        if (button is not null) button.OnClick.AddListener(LinkToStore);
    }

    protected override void OnEnable() => ShuffleVideo();

    protected override void OnDisable() => StopPlayback();

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) ShuffleVideo();
        else StopPlayback();
    }

    /// <summary>Draws an entry by weight and plays its clip.</summary>
    internal void ShuffleVideo()
    {
        var list = _videoList?.list;
        if (list is null || list.Count == 0 || IsDestroyed) return;
        var total = 0f;
        foreach (var entry in list) total += Weight(entry);
        var r = Runtime.Services.Random.Range(0f, total);
        for (var i = 0; i < list.Count; i++)
        {
            var w = Weight(list[i]);
            if (r < w)
            {
                _mediaIndex = i;
                break;
            }
            r -= w;
        }
        if (_mediaIndex >= list.Count) _mediaIndex = 0;
        ShowName();
        if (_vp is null) return;
        _vp.Clip = list[_mediaIndex].videoClip;
        if (_vp.IsActiveAndEnabled) _vp.Play();
    }

    public void StopPlayback() => _vp?.Stop();

    private void ShowName()
    {
        if (_nameLabel is not null && Current is { } entry) _nameLabel.Content = entry.name;
    }

    /// <summary>Opens the shown entry's store page in the browser, when its link is a web address.</summary>
    public void LinkToStore() => PublisherGuard.Run("the promotion's store link", () =>
    {
        var entry = Current;
        if (entry is null) return;
        if (!UrlRules.IsWebAddress(entry.androidUrl))
        {
            PalloraLogger.Warn("Not opening the store link of " + entry.name + ": only http and https addresses are opened");
            return;
        }
        if (!Runtime.Services.Urls.Open(entry.androidUrl))
            PalloraLogger.Warn("The store link of " + entry.name + " could not be opened");
    });

    private static float Weight(VideoAndUrl entry) => float.IsFinite(entry.weight) && entry.weight > 0 ? entry.weight : 0f;
}

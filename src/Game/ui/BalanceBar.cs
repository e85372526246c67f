using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The thin balance-of-power bar at the top of a stage: one segment per team, as wide as its share of all the
/// units in camps and on the field, the player's on the left, the neutral camps' in the middle and the enemies' on the
/// right, each in its team's colour with its emblem; the player's count at the left end and the enemies' at the right.</summary>
/// <remarks>Read from the stage driver's tally every frame; segments slide to a new share over a few frames. Texts are
/// set only when a number changes, from the table of count texts, so a frame allocates nothing.</remarks>
public sealed class BalanceBar : Behaviour
{
    /// <summary>The order of the segments from the left: the player, neutral, then the enemies.</summary>
    public static readonly int[] TeamOrder = [1, 0, 2, 3, 4];

    /// <summary>The bar's object under the game screen.</summary>
    public const string ObjectName = "BalanceBar";

    /// <summary>Narrowest segment that still shows its team's emblem, in canvas units.</summary>
    public const float EmblemWidth = 44f;

    private const float Follow = 10f;

    private RectTransform?[] _segments = [];
    private Image?[] _faces = [];
    private SceneObject?[] _emblems = [];
    private Text? _playerText;
    private Text? _enemyText;
    private float _width;
    private readonly float[] _shown = new float[TeamOrder.Length];
    private readonly float[] _target = new float[TeamOrder.Length];
    private int _playerShown = int.MinValue;
    private int _enemyShown = int.MinValue;
    private bool _snap = true;

    /// <summary>Connects the segments (in <see cref="TeamOrder"/>), their emblems and the two counts; the screen's
    /// asset calls it.</summary>
    public void Bind(RectTransform?[] segments, SceneObject?[] emblems, Text playerText, Text enemyText, float width)
    {
        _segments = segments;
        _emblems = emblems;
        _faces = new Image?[segments.Length];
        for (var i = 0; i < segments.Length; i++) _faces[i] = segments[i]?.SceneObject.GetComponent<Image>();
        _playerText = playerText;
        _enemyText = enemyText;
        _width = width;
    }

    /// <summary>The share of the bar team <paramref name="team"/>'s segment shows now, 0 to 1.</summary>
    public float ShareOf(int team)
    {
        var i = Array.IndexOf(TeamOrder, team);
        return i < 0 ? 0f : _shown[i];
    }

    /// <summary>Jumps to the current shares at the next frame instead of sliding there (a new stage).</summary>
    public void Snap() => _snap = true;

    protected override void OnEnable() => _snap = true;

    protected override void Update() => Refresh(Time.UnscaledDeltaTime);

    /// <summary>A side's count as the bar shows it: in full up to 9,999, then "9999+" (the pill has room for four
    /// digits, and a text made each frame would allocate).</summary>
    public static string CountText(int count) => count > MaxShown ? MaxShownText : CampCountText.Of(count);

    private const int MaxShown = 9999;
    private const string MaxShownText = "9999+";

    /// <summary>Reads the tally and lays out the segments, <paramref name="seconds"/> after the last time.</summary>
    public void Refresh(float seconds)
    {
        var game = Managers.Game;
        var total = 0;
        var enemies = 0;
        for (var i = 0; i < TeamOrder.Length; i++)
        {
            var team = TeamOrder[i];
            var count = Math.Max(0, game.GetUnitCount(team) ?? 0);
            _target[i] = count;
            total += count;
            if (team >= 2) enemies += count;
        }
        var player = Math.Max(0, game.GetUnitCount(1) ?? 0);
        var blend = _snap ? 1f : Math.Min(1f, seconds * Follow);
        _snap = false;
        var colorBlind = Managers.Data.ColorBlindPalette;
        var x = 0f;
        for (var i = 0; i < TeamOrder.Length; i++)
        {
            var share = total > 0 ? _target[i] / total : 0f;
            _shown[i] += (share - _shown[i]) * blend;
            if (MathF.Abs(_shown[i] - share) < 0.0005f) _shown[i] = share;
            var w = _shown[i] * _width;
            if (i < _segments.Length && _segments[i] is { } rect)
            {
                rect.AnchoredPosition = new Vector2(-_width * 0.5f + x + w * 0.5f, 0f);
                rect.SizeDelta = rect.SizeDelta with { X = w };
                var on = w >= 0.5f;
                if (rect.SceneObject.ActiveSelf != on) rect.SceneObject.SetActive(on);
                if (_faces[i] is { } face) face.Color = TeamPalette.Of(TeamOrder[i], colorBlind);
                if (i < _emblems.Length && _emblems[i] is { } emblem && emblem.ActiveSelf != w >= EmblemWidth)
                    emblem.SetActive(w >= EmblemWidth);
            }
            x += w;
        }
        if (player != _playerShown && _playerText is not null)
        {
            _playerShown = player;
            _playerText.Content = CountText(player);
        }
        if (enemies != _enemyShown && _enemyText is not null)
        {
            _enemyShown = enemies;
            _enemyText.Content = CountText(enemies);
        }
    }
}

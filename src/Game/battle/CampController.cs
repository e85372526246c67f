using System.Collections;
using System.Globalization;
using System.Numerics;
using Flagfall.Engine;
using Flagfall.Publisher;

namespace Flagfall.Game;

/// <summary>The player's command input: press an own camp to select it, sweep over more own camps to add them, release
/// over any camp to send every selected camp's units there.</summary>
/// <remarks>
/// <para>Attached to "@Managers" by the hub; its Update is the input step, once a frame after the pointer is latched.
/// Exactly one of press, drag and release runs in a frame. Presses count only while a stage is being played and not over
/// the game screen's UI; the UI test is made for the press only, so a release over UI still sends.</para>
/// <para>Picking looks straight down through the main camera: it finds the colliders on the asked layers that contain
/// the pointer's world point, and the point hit is that point. When both a camp and the ground are there, the camp is
/// taken (it sits on the ground). Main thread only; captures that change the selection happen inside other objects'
/// steps between two input steps.</para>
/// </remarks>
public sealed class CampController : Behaviour
{
    /// <summary>The named asset of the marker that follows a drag.</summary>
    public const string PointerAssetName = "Pointer";

    private Transform? _pointer;
    private readonly List<Camp> _selectedCamps = new();
    private Camp? _targetCamp;
    private readonly List<RaycastResult> _results = new();
    private GraphicRaycaster? _gr;
    private Routine? _interstitialDelayCo;
    private readonly Collider2D[] _hits = new Collider2D[8];
    private WorldText? _shareText;
    private int _sendPercent = SendShare.Whole;
    private readonly DragForecast _forecast = new();
    private readonly MatchupMarks _matchups = new();

    /// <summary>How many camps the player has selected.</summary>
    public int SelectedCampCount => _selectedCamps.Count;

    /// <summary>The selection, in the order the camps were selected.</summary>
    public IReadOnlyList<Camp> SelectedCamps => _selectedCamps;

    /// <summary>The camp hovered as the drag target, or none.</summary>
    public Camp? TargetCamp => _targetCamp;

    /// <summary>The forecast the drag arrow carries: what the order would leave at the hovered target.</summary>
    public DragForecast Forecast => _forecast;

    /// <summary>The matchup badges shown on the enemy camps during a drag.</summary>
    public MatchupMarks Matchups => _matchups;

    /// <summary>The marker following the drag, or none when no drag is under way.</summary>
    public Transform? PointerMarker => _pointer;

    /// <summary>The game screen's UI raycaster that decides whether a press lands on the UI; set by the screen.</summary>
    public GraphicRaycaster? Raycaster
    {
        get => _gr;
        set => _gr = value;
    }

    /// <summary>The share of each selected camp's units an order sends: 25, 50, 75 or 100 (the default, the whole
    /// camp). The keys 1 to 4 and the mouse wheel set it while a stage comes in or is played; it stays until changed.</summary>
    public int SendPercent
    {
        get => _sendPercent;
        set
        {
            _sendPercent = SendShare.Stepped(value, 0);
            if (_shareText is not null) _shareText.Content = SendShare.Label(_sendPercent);
        }
    }

    protected override void Update()
    {
        // A recorded stage played back gives its orders here, where the player's were given, and takes no input.
        var game = Managers.Game;
        if (game.Playback is { } playback)
        {
            playback.Tick(this);
            return;
        }
        game.Recorder.Tick(Time.FrameTimeScale, Time.FrameCount);
        var input = Runtime.Pointer;
        var playing = Managers.Game.IsStageStart;
        // The share can be chosen as soon as the stage comes in, before its first order.
        if ((playing || Managers.Game.IsApproaching) && Managers.UI.PopupCount == 0) ReadShare(input);
        // A popup covers the whole screen: a press on it never reaches the map.
        if (input.WentDown && playing && Managers.UI.PopupCount == 0 && !IsUITouch())
        {
            Press(input.Position);
            return;
        }
        if (input.IsHeld && _selectedCamps.Count > 0)
        {
            Drag(input.Position, playing);
            return;
        }
        if (input.WentUp) Release(input.Position);
    }

    // Keys 1 to 4 choose 25 to 100 %; each turn of the wheel steps one share up (away) or down (toward the player).
    private void ReadShare(PointerInput input)
    {
        var keys = Runtime.Keyboard;
        var chosen = 0;
        if (keys.AnyPressed)
        {
            if (keys.WasPressed(Key.Digit1)) chosen = SendShare.OfDigit(1);
            else if (keys.WasPressed(Key.Digit2)) chosen = SendShare.OfDigit(2);
            else if (keys.WasPressed(Key.Digit3)) chosen = SendShare.OfDigit(3);
            else if (keys.WasPressed(Key.Digit4)) chosen = SendShare.OfDigit(4);
        }
        if (chosen == 0 && input.Wheel != 0f) chosen = SendShare.Stepped(_sendPercent, input.Wheel > 0f ? 1 : -1);
        if (chosen != 0 && chosen != _sendPercent) SendPercent = chosen;
    }

    private void Press(Vector2 screen)
    {
        if (!Pick(screen, Layers.MaskOf(Layers.Camp), out var hit)) return;
        var camp = hit.Camp;
        if (camp is null || camp.TeamIndex != 1 || camp.IsSelected) return;
        Util.Haptic(2);
        camp.IsSelected = true;
        Append(camp);
    }

    private void Drag(Vector2 screen, bool playing)
    {
        if (!playing)
        {
            CancelDrag();
            return;
        }
        if (!Pick(screen, Layers.MaskOf(Layers.Map) | Layers.MaskOf(Layers.Camp), out var hit))
        {
            // Off the ground: a hovered enemy or neutral camp loses its circle; a selected own camp keeps it.
            if (_targetCamp is not null)
            {
                if (!_selectedCamps.Contains(_targetCamp)) _targetCamp.IsSelected = false;
                _targetCamp = null;
            }
            return;
        }

        var camp = hit.Camp;
        if (camp is not null)
        {
            if (camp.TeamIndex == 1 && !camp.IsSelected)
            {
                Util.Haptic(2);
                Append(camp);
            }
            // Moving straight from one hovered camp to another must not leave the first one's circle behind.
            if (_targetCamp is not null && _targetCamp != camp && !_selectedCamps.Contains(_targetCamp))
                _targetCamp.IsSelected = false;
            _targetCamp = camp;
            camp.IsSelected = true;
        }
        else if (_targetCamp is not null && _targetCamp.TeamIndex != 1)
        {
            _targetCamp.IsSelected = false;
            _targetCamp = null;
        }

        var point = hit.Point;
        for (var i = 0; i < _selectedCamps.Count; i++) _selectedCamps[i].DrawArrow(point);
        if (!_pointer.Exists())
        {
            _pointer = Managers.Resource.Instantiate(PointerAssetName)?.Transform;
            _shareText = _pointer?.SceneObject.GetComponentInChildren<WorldText>();
            if (_shareText is not null) _shareText.Content = SendShare.Label(_sendPercent);
        }
        if (_pointer is not null) _pointer.Position = point;
        PlaceShareText(screen);
        _forecast.Update(_selectedCamps, _targetCamp, _sendPercent, point, Runtime.Time.FrameCount);
        _matchups.Update(_selectedCamps);
    }

    // The share sits up and to the right of the marker, or to its left near the right edge, where it would be cut off.
    private void PlaceShareText(Vector2 screen)
    {
        if (_shareText is null) return;
        var left = screen.X > Runtime.Screen.Width * 0.72f;
        _shareText.Alignment = left ? WorldTextAlignment.Right : WorldTextAlignment.Left;
        _shareText.Transform.LocalPosition = new Vector2(left ? -0.5f : 0.5f, 0.45f);
    }

    private void Release(Vector2 screen)
    {
        var previous = _targetCamp;
        _targetCamp = Pick(screen, Layers.MaskOf(Layers.Camp), out var hit) ? hit.Camp : null;
        if (previous is not null && previous != _targetCamp && !_selectedCamps.Contains(previous))
            previous.IsSelected = false;

        if (_targetCamp is not null) Managers.Game.Recorder.Order(_selectedCamps, _targetCamp, _sendPercent);
        Send(_selectedCamps, _targetCamp, _sendPercent);
        _targetCamp = null;
        _selectedCamps.Clear();
        RemoveDragMarks();
    }

    /// <summary>Gives an order: every camp of <paramref name="sources"/> but the target sends <paramref name="percent"/>
    /// % of its units to <paramref name="target"/> (none sends nothing), and an attacked enemy camp answers at once, at
    /// the first camp that sent. The camps lose their selection circles. A release of the drag and a recorded order
    /// played back both come here.</summary>
    public void Send(IReadOnlyList<Camp> sources, Camp? target, int percent)
    {
        for (var i = 0; i < sources.Count; i++)
        {
            var camp = sources[i];
            camp.IsSelected = false;
            if (target is not null && target != camp)
            {
                LogOrder(camp, target, percent);
                camp.SpawnUnits(target, percent);
            }
        }
        if (target is null) return;
        target.IsSelected = false;
        // The attacked camp answers at once, at the first camp that sent.
        if (target.TeamIndex >= 2 && sources.Count > 0) target.SpawnUnits(sources[0]);
    }

    // One line per camp the player sends, for the log and for tests of the real window: the share, the camp's units
    // and how many the order takes.
    private void LogOrder(Camp camp, Camp target, int percent)
    {
        var count = camp.UnitCount;
        if (count <= 0) return;
        var units = SendShare.UnitsOf(count, percent);
        var go = units == SendShare.Unlimited ? "all" : units.ToString(CultureInfo.InvariantCulture);
        Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Order: {SendShare.Label(percent)} of {camp.SceneObject.Name} ({count} units) to {target.SceneObject.Name}: {go} go"));
    }

    /// <summary>Drops the drag under way, if any: the selected camps and the hovered target lose their circles and
    /// arrows, and the pointer marker goes. The stage driver calls it when a stage ends, so nothing of a drag stays on
    /// the end screen or the lobby; the release that follows then sends nothing.</summary>
    public void CancelDrag()
    {
        for (var i = 0; i < _selectedCamps.Count; i++)
            if (_selectedCamps[i].Exists()) _selectedCamps[i].IsSelected = false;
        _selectedCamps.Clear();
        if (_targetCamp is not null)
        {
            if (_targetCamp.Exists()) _targetCamp.IsSelected = false;
            _targetCamp = null;
        }
        RemoveDragMarks();
    }

    // The marker, the forecast and the matchup badges go with the drag.
    private void RemoveDragMarks()
    {
        if (_pointer is not null)
        {
            if (_pointer.SceneObject.Exists()) Managers.Resource.Destroy(_pointer.SceneObject);
            _pointer = null;
            _shareText = null;
        }
        _forecast.Hide();
        _matchups.Hide();
    }

    // A stage under way when the game closes is kept as far as it was played (the game waits for that write).
    protected override void OnApplicationQuit()
    {
        var game = Managers.Game;
        if (game.IsStageStart || game.IsApproaching) game.Recorder.End(ReplayResult.Left);
    }

    /// <summary>True when the pointer is over a UI element of the game screen (none registered: never).</summary>
    public bool IsUITouch()
    {
        _results.Clear();
        if (!_gr.Exists()) return false;
        _gr!.Raycast(Runtime.Pointer.Position, _results);
        return _results.Count > 0;
    }

    /// <summary>Adds <paramref name="camp"/> to the selection without touching its visuals; a camp captured while hovered
    /// as the drag target calls it.</summary>
    public void SelectCamp(Camp camp) => Append(camp);

    /// <summary>Removes <paramref name="camp"/> from the selection; called when a selected camp is lost.</summary>
    public void UnselectCamp(Camp camp) => _selectedCamps.Remove(camp);

    /// <summary>Empties the selection and forgets the target, leaving the camps' visuals alone.</summary>
    public void StageReset()
    {
        _selectedCamps.Clear();
        _targetCamp = null;
    }

    /// <summary>Asks for an interstitial ad 0.2 s from now (game time), unless such a request is already waiting.</summary>
    public void ShowInterstitialDelayed()
    {
        if (_interstitialDelayCo is null) _interstitialDelayCo = StartRoutine(ShowInterstitialDelayCo());
    }

    private IEnumerator ShowInterstitialDelayCo()
    {
        yield return Util.WaitGet(0.2f);
        AdsManager.ShowInterstitial();
        _interstitialDelayCo = null;
    }

    // The list never holds a camp twice, whatever order the drag, the captures and the release come in.
    private void Append(Camp camp)
    {
        if (!_selectedCamps.Contains(camp)) _selectedCamps.Add(camp);
    }

    // The camera looks straight down the z axis, so a ray through the pointer meets exactly the colliders that contain
    // the pointer's world point; the grid's point query finds those without walking a ray.
    private bool Pick(Vector2 screen, int mask, out Hit hit)
    {
        hit = default;
        var camera = Camera.MainOf(Runtime);
        if (!camera.Exists()) return false;
        var world = camera!.ScreenToWorld(screen);
        var count = Runtime.Physics().OverlapCircleNonAlloc(world, 0f, _hits, mask);
        if (count == 0) return false;
        hit = new Hit(null, world);
        for (var i = 0; i < count; i++)
        {
            var camp = _hits[i].SceneObject.GetComponentInParent<Camp>();
            if (camp is null) continue;
            hit = new Hit(camp, world);
            break;
        }
        return true;
    }

    /// <summary>What a pick found: the camp under the pointer (none for bare ground) and the world point.</summary>
    private readonly record struct Hit(Camp? Camp, Vector2 Point);

}

/*
 * Drives the showcase once the scene is built. Bind supplies the scene objects and must run before
 * Start, which restores both counts from the store, draws the line and starts the counting
 * routine. From then on the routine, the button's listener and Update each change their own part:
 * the seconds, the clicks and the marker.
 */
using System.Collections;
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.App;

/// <summary>Runs the showcase: the counting routine, the click button, the marker under a drag and the line to it.</summary>
public sealed class ShowcaseController : Behaviour
{
    private static readonly WaitSeconds _oneSecond = new(1f);
    private readonly Vector2[] _linePoints = new Vector2[16];

    private Camera _camera = null!;
    private Transform _marker = null!;
    private Transform _anchor = null!;
    private LineRenderer _line = null!;
    private WorldText _counterText = null!;
    private Text _clickLabel = null!;
    private bool _dragging;

    public int Clicks { get; private set; }
    public int Counter { get; private set; }

    internal void Bind(Camera camera, Transform marker, Transform anchor, LineRenderer line, WorldText counterText, Button button, Text clickLabel, Text title)
    {
        _camera = camera;
        _marker = marker;
        _anchor = anchor;
        _line = line;
        _counterText = counterText;
        _clickLabel = clickLabel;
        button.OnClick.AddListener(OnClick);
    }

    protected override void Start()
    {
        var store = Runtime.Store;
        Clicks = store.GetInt(ShowcaseScene.ClicksKey);
        Counter = store.GetInt(ShowcaseScene.CounterKey);
        ShowClicks();
        ShowCounter();
        UpdateLine();
        StartRoutine(Count());
    }

    private IEnumerator Count()
    {
        while (true)
        {
            // The wait comes first, so the restored count shows for a second before it rises.
            yield return _oneSecond;
            Counter++;
            Runtime.Store.SetInt(ShowcaseScene.CounterKey, Counter);
            // Flushed on each tick, so a restart resumes from the last second counted.
            Runtime.Store.Flush();
            ShowCounter();
            // The text jumps to 1.25 times its size and eases back to 1 in 0.35 s, well before the
            // next tick.
            _counterText.Transform.LocalScale = new Vector2(1.25f);
            _counterText.Transform.DoScale(1f, 0.35f).SetEase(Ease.OutBack);
        }
    }

    private void OnClick()
    {
        Clicks++;
        Runtime.Store.SetInt(ShowcaseScene.ClicksKey, Clicks);
        Runtime.Store.Flush();
        ShowClicks();
    }

    protected override void Update()
    {
        var pointer = Runtime.Pointer;
        var overUi = EventSystem.Of(Runtime)?.IsPointerOverUI(pointer.Position) ?? false;
        // Decided only at the press: a drag begun on the UI does not move the marker even after
        // leaving it, and one begun outside goes on across the button.
        if (pointer.WentDown) _dragging = !overUi;
        if (pointer.WentUp) _dragging = false;
        if (_dragging && pointer.IsHeld)
        {
            _marker.Position = _camera.ScreenToWorld(pointer.Position);
            UpdateLine();
        }
    }

    private void UpdateLine()
    {
        var from = _anchor.Position;
        var to = _marker.Position;
        // The line's direction turned a quarter and scaled to 0.12 of its length. From (0, -4.4)
        // to (0, -1.5) it is (-0.348, 0), a bow to negative x.
        var bend = new Vector2(-(to.Y - from.Y), to.X - from.X) * 0.12f;
        for (var i = 0; i < _linePoints.Length; i++)
        {
            // Runs from 0 to 1 over the 16 points; the cast avoids integer division. The sine is 0
            // at both ends, so the line still meets the anchor and the marker.
            var t = i / (float)(_linePoints.Length - 1);
            _linePoints[i] = Vector2.Lerp(from, to, t) + bend * MathF.Sin(t * MathF.PI);
        }
        _line.SetPositions(_linePoints);
    }

    private void ShowClicks() => _clickLabel.Content = Clicks == 1 ? "1 click" : $"{Clicks} clicks";

    private void ShowCounter() => _counterText.Content = $"running {Counter} s";
}

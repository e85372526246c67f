using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The forecast carried by the drag arrow: what the order would leave at the hovered target, drawn on the
/// arrow near its head ("+6" and a tick when the target would be ours, "−4" when it would not).</summary>
/// <remarks>The forecast is played again when the target, the selection or the share changes, and every quarter of a
/// second while they stay, as the battle moves on; in between the label only follows the arrow. A frame spends at most
/// <see cref="FrameBudgetMilliseconds"/> on it. Main thread only.</remarks>
public sealed class DragForecast
{
    /// <summary>The asset of the label: a plate, the count's text and a tick, as the children named below.</summary>
    public const string LabelAssetName = "ForecastLabel";

    /// <summary>The label's child carrying the count's text.</summary>
    public const string CountName = "Count";

    /// <summary>The label's child carrying the tick.</summary>
    public const string TickName = "Tick";

    /// <summary>The label's child carrying the plate.</summary>
    public const string PlateName = "Plate";

    /// <summary>The count's colour when the target would be taken or kept.</summary>
    public static readonly Color Gain = Color.FromHex("#7CF08A");

    /// <summary>The count's colour when the target would stay the enemy's.</summary>
    public static readonly Color Loss = Color.FromHex("#FF7A70");

    /// <summary>In the colour-blind palette: the count's colour when the target would be taken or kept (sky blue).</summary>
    public static readonly Color GainColorBlind = Color.FromHex("#7CC8FF");

    /// <summary>In the colour-blind palette: the count's colour when the target would stay the enemy's (orange).</summary>
    public static readonly Color LossColorBlind = Color.FromHex("#FFA347");

    /// <summary>Frames between two forecasts of an unchanged order.</summary>
    public const int RefreshFrames = 15;

    // How far back from the arrow's tip the label's centre sits, in world units, and how far it is lifted above.
    private const float BackFromTip = 1.45f;
    private const float PlateHeight = 0.62f;
    private const float PlatePadding = 0.34f;
    private const float TickSize = 0.42f;
    private const float GlyphWidth = 0.27f;

    private const float PlaceStep = 0.9f;

    private readonly OrderForecast _model = new();

    /// <summary>A drag's forecast; the count texts are made here, with the command input, not at the first drag.</summary>
    public DragForecast()
    {
        ForecastTexts.Prepare();
    }
    private Camp? _target;
    private int _selected = -1;
    private int _percent;
    private long _lastFrame = long.MinValue;
    private SceneObject? _label;
    private WorldText? _count;
    private SpriteRenderer? _tick;
    private Transform? _plate;

    /// <summary>The most a frame spends playing a forecast forward, in milliseconds; a forecast that needs more (a
    /// crowded field) goes on in the next frames, and the arrow shows it once it is played out.</summary>
    public double FrameBudgetMilliseconds { get; set; } = 0.5;

    /// <summary>True when the forecast of the order the drag would give now is played out (or there is none to play).</summary>
    public bool Ready => !_model.Running;

    /// <summary>The forecast of the order the drag would give now; <see cref="OrderOutcome.None"/> without a target or
    /// while its forecast is still being played.</summary>
    public OrderOutcome Outcome { get; private set; }

    /// <summary>How many forecasts have been played since the game started.</summary>
    public int Forecasts { get; private set; }

    /// <summary>The model, for the bench and the tests that look at what a forecast copied.</summary>
    public OrderForecast Model => _model;

    /// <summary>The label, or none when no forecast is shown.</summary>
    public SceneObject? Label => _label;

    /// <summary>Plays the forecast again when due and places its label on the arrow from the first selected camp to
    /// <paramref name="pointer"/>.</summary>
    public void Update(IReadOnlyList<Camp> selection, Camp? target, int percent, Vector2 pointer, long frame)
    {
        if (target is null || !target.Exists() || !SendsAnything(selection, target))
        {
            Hide();
            return;
        }
        var budget = FrameBudgetMilliseconds * System.Diagnostics.Stopwatch.Frequency / 1000.0;
        var deadline = budget >= long.MaxValue / 2.0 ? long.MaxValue
            : System.Diagnostics.Stopwatch.GetTimestamp() + (budget > 0 ? (long)budget : 0);
        var changed = !ReferenceEquals(target, _target) || selection.Count != _selected || percent != _percent;
        if (changed || (!_model.Running && frame - _lastFrame >= RefreshFrames))
        {
            // A new order shows nothing until its own forecast is ready; a refresh keeps the last one meanwhile.
            if (changed) Outcome = OrderOutcome.None;
            _target = target;
            _selected = selection.Count;
            _percent = percent;
            _lastFrame = frame;
            _model.Begin(selection, target, percent);
            Forecasts++;
            if (!_model.Running) Outcome = _model.Outcome;
        }
        if (_model.Running && _model.Continue(deadline)) Outcome = _model.Outcome;
        if (!Outcome.Valid)
        {
            HideLabel();
            return;
        }
        Show(selection[0].Transform.Position, pointer);
    }

    /// <summary>Forgets the forecast and removes its label.</summary>
    public void Hide()
    {
        _target = null;
        _selected = -1;
        _lastFrame = long.MinValue;
        Outcome = OrderOutcome.None;
        _model.Cancel();
        HideLabel();
    }

    // A release sends from every selected camp but the target; an order that sends nothing has no forecast.
    private static bool SendsAnything(IReadOnlyList<Camp> selection, Camp target)
    {
        for (var i = 0; i < selection.Count; i++)
            if (!ReferenceEquals(selection[i], target) && selection[i].Exists() && selection[i].UnitCount > 0) return true;
        return false;
    }

    private void Show(Vector2 from, Vector2 tip)
    {
        if (!_label.Exists())
        {
            _label = Managers.Resource.Instantiate(LabelAssetName);
            if (_label is null) return;
            _count = _label.Transform.Find(CountName)?.SceneObject.GetComponent<WorldText>();
            _tick = _label.Transform.Find(TickName)?.SceneObject.GetComponent<SpriteRenderer>();
            _plate = _label.Transform.Find(PlateName);
        }
        var outcome = Outcome;
        var text = outcome.CountText;
        if (_count is not null)
        {
            _count.Content = text;
            var colorBlind = Managers.Data.ColorBlindPalette;
            _count.Color = outcome.Captured ? colorBlind ? GainColorBlind : Gain : colorBlind ? LossColorBlind : Loss;
        }
        // The plate fits the count, and the tick beside it when there is one.
        var textWidth = text.Length * GlyphWidth;
        var width = textWidth + PlatePadding + (outcome.Captured ? TickSize + 0.08f : 0f);
        if (_plate is not null) _plate.LocalScale = new Vector2(width / 0.64f, PlateHeight / 0.64f);
        if (_count is not null)
            _count.Transform.LocalPosition = new Vector2(outcome.Captured ? -(TickSize + 0.08f) / 2f : 0f, 0f);
        if (_tick is not null)
        {
            _tick.Enabled = outcome.Captured;
            _tick.Color = Managers.Data.ColorBlindPalette ? GainColorBlind : Gain;
            _tick.Transform.LocalPosition = new Vector2(textWidth / 2f + 0.04f, 0f);
        }
        _label!.Transform.Position = Clear(from, tip, new Vector2(width, PlateHeight));
    }

    // The first place along the arrow, from near its head back toward its camp, where no panel of the stage's overlay
    // covers the label; then beside the head; the first place when every one is covered.
    private static Vector2 Clear(Vector2 from, Vector2 tip, Vector2 size)
    {
        var first = PlaceOnArrow(from, tip);
        var screen = Managers.Game.Screen;
        var camera = Camera.MainOf(Managers.UnitCon.Runtime);
        if (screen is null || camera is null || !camera.Exists()) return first;
        if (!Covered(first, size, screen, camera)) return first;
        var delta = tip - from;
        var length = delta.Length();
        if (length < 1e-4f) return first;
        var back = -delta / length;
        for (var d = BackFromTip + PlaceStep; d < length - 0.9f; d += PlaceStep)
            if (!Covered(tip + back * d, size, screen, camera)) return tip + back * d;
        var side = new Vector2(-back.Y, back.X) * (size.X / 2f + 0.7f);
        if (!Covered(tip + side, size, screen, camera)) return tip + side;
        if (!Covered(tip - side, size, screen, camera)) return tip - side;
        return first;
    }

    // The label's centre or a corner under a panel of the overlay.
    private static bool Covered(Vector2 at, Vector2 size, IStageScreen screen, Camera camera)
    {
        var half = size / 2f;
        return screen.OverlayCovers(camera.WorldToScreen(at))
            || screen.OverlayCovers(camera.WorldToScreen(at - half))
            || screen.OverlayCovers(camera.WorldToScreen(at + half))
            || screen.OverlayCovers(camera.WorldToScreen(at + new Vector2(half.X, -half.Y)))
            || screen.OverlayCovers(camera.WorldToScreen(at + new Vector2(-half.X, half.Y)));
    }

    /// <summary>Where the label sits: on the arrow, <see cref="BackFromTip"/> back from its tip (at the arrow's middle
    /// for a short arrow), so it stays clear of the head, the pointer and the target's count.</summary>
    public static Vector2 PlaceOnArrow(Vector2 from, Vector2 tip)
    {
        var delta = tip - from;
        var length = delta.Length();
        if (length < 1e-4f) return tip + new Vector2(0f, -1f);
        var back = MathF.Min(BackFromTip, length / 2f);
        return tip - delta / length * back;
    }

    private void HideLabel()
    {
        if (_label is null) return;
        if (_label.Exists()) Managers.Resource.Destroy(_label);
        _label = null;
        _count = null;
        _tick = null;
        _plate = null;
    }
}

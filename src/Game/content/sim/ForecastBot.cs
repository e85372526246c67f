using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Plays a stage with the strong bot up to a set moment, then gives one order of its own choosing by dragging
/// (seeded: its camps, its target and its share), reads the forecast the arrow carries over the target, stops giving
/// orders, and checks who holds the target once the order's last unit is due.</summary>
public sealed class ForecastBot : SimBot
{
    public const string BotName = "forecast";

    // How long after the forecast's end the target is looked at, and how long a situation may look for an order.
    private const double CheckDelay = 1.0;
    private const double ChoiceWindow = 30;

    private readonly StrongBot _lead = new();
    private readonly PointerDrag _drag = new();
    private readonly OrderForecast _timing = new();
    private double _forecastMicroseconds;
    private readonly Random _random;
    private readonly double _moment;
    private readonly List<Camp> _sources = new();
    private readonly List<Camp> _candidates = new();
    private int _turnsSeen;
    private bool _interfered;
    private double _started;
    // Leading (the strong bot plays), Ordering (the share is set and the drag begins), Dragging, Watching, Done.
    private const int Leading = 0, Ordering = 1, Dragging = 2, Watching = 3, Done = 4;
    private int _phase = Leading;
    private Camp? _target;
    private int _percent;
    private int _targetTeam;
    private double _givenAt;
    private int _turnsAtRelease;
    private OrderOutcome _forecast;

    /// <param name="moment">Game seconds after the stage's start when the order is given.</param>
    /// <param name="choiceSeed">Seed of the order's choice.</param>
    public ForecastBot(double moment, int choiceSeed)
    {
        _moment = moment;
        _random = new Random(choiceSeed);
    }

    public override string Name => BotName;

    /// <summary>What was foreseen and what happened; none when no order could be given.</summary>
    public ForecastCheck? Check { get; private set; }

    /// <summary>The stage asset's name, for the check.</summary>
    public string Stage { get; set; } = "";

    /// <summary>The stage's seed, for the check.</summary>
    public int Seed { get; set; }

    public override bool Finished => _phase == Done;

    public override void Begin(Runtime runtime)
    {
        _started = runtime.Time.GameTime;
        _lead.Begin(runtime);
        // Played out in the frame it is asked for, so that a situation plays the same on any machine.
        Managers.CampCon.Forecast.FrameBudgetMilliseconds = double.PositiveInfinity;
    }

    public override void Tick(Runtime runtime)
    {
        var now = runtime.Time.GameTime;
        switch (_phase)
        {
            case Leading:
                if (now - _started < _moment || _lead.Dragging)
                {
                    _lead.Tick(runtime);
                    return;
                }
                if (Choose()) _phase = Ordering;
                else if (now - _started > _moment + ChoiceWindow) _phase = Done;
                else _lead.Tick(runtime);
                return;
            case Ordering:
                Managers.CampCon.SendPercent = _percent;
                _drag.Start(_sources, _target!);
                _drag.FeedNext(runtime);
                _phase = Dragging;
                return;
            case Dragging:
                // The arrow's forecast over the target, as the player sees it just before letting go.
                var arrow = Managers.CampCon.Forecast;
                if (ReferenceEquals(Managers.CampCon.TargetCamp, _target) && arrow.Outcome.Valid && !_forecast.Valid)
                {
                    _forecast = arrow.Outcome;
                    // The same forecast played again on a model of the bot's own, timed: what one costs on this field.
                    var clock = System.Diagnostics.Stopwatch.GetTimestamp();
                    _timing.Predict(Managers.CampCon.SelectedCamps, _target!, _percent);
                    _forecastMicroseconds = System.Diagnostics.Stopwatch.GetElapsedTime(clock).TotalMicroseconds;
                }
                _drag.FeedNext(runtime);
                if (!_drag.Busy)
                {
                    _givenAt = now;
                    _turnsAtRelease = Managers.EnemyCon.TurnsTaken;
                    _turnsSeen = _turnsAtRelease;
                    _phase = _forecast.Valid ? Watching : Done;
                }
                return;
            case Watching:
                WatchOrders();
                if (now - _givenAt < _forecast.Seconds) return;
                if (now - _givenAt >= _forecast.Seconds + CheckDelay) Record();
                return;
        }
    }

    // An enemy order given after the release that sends to the target or from it (the attacked camp answers), or that
    // sends at one of the camps that sent, is what a forecast cannot see coming.
    private void WatchOrders()
    {
        var enemy = Managers.EnemyCon;
        if (enemy.TurnsTaken == _turnsSeen) return;
        _turnsSeen = enemy.TurnsTaken;
        var (attacker, target) = enemy.LastOrder;
        if (ReferenceEquals(attacker, _target) || ReferenceEquals(target, _target) || (target is not null && _sources.Contains(target)))
            _interfered = true;
    }

    public override void End(Runtime runtime)
    {
        if (_phase == Watching) Record();
    }

    private void Record()
    {
        var target = _target!;
        var captured = target.TeamIndex == 1;
        Check = new ForecastCheck(Stage, Seed, _moment, _sources.Count, _percent, _targetTeam, _forecast, _forecastMicroseconds,
            captured, target.UnitCount, Managers.EnemyCon.TurnsTaken - _turnsAtRelease, _interfered);
        _phase = Done;
    }

    // One or two own camps with units, a camp that is not ours, and a share, all drawn from the bot's seed.
    private bool Choose()
    {
        _candidates.Clear();
        var mine = Managers.EnemyCon.GetTeamCamps(1);
        for (var i = 0; i < mine.Count; i++)
            if (mine[i].Exists() && mine[i].UnitCount > 0) _candidates.Add(mine[i]);
        if (_candidates.Count == 0) return false;
        var others = new List<Camp>();
        var camps = Managers.EnemyCon.StageCamps;
        for (var i = 0; i < camps.Count; i++)
            if (camps[i].Exists() && camps[i].TeamIndex != 1) others.Add(camps[i]);
        if (others.Count == 0) return false;
        _sources.Clear();
        var first = _candidates[_random.Next(_candidates.Count)];
        _sources.Add(first);
        if (_candidates.Count > 1 && _random.Next(3) == 0)
        {
            var second = _candidates[_random.Next(_candidates.Count)];
            if (!ReferenceEquals(second, first)) _sources.Add(second);
        }
        _target = others[_random.Next(others.Count)];
        _targetTeam = _target.TeamIndex;
        _percent = SendShare.Steps[_random.Next(SendShare.Steps.Length)];
        Commands++;
        return true;
    }
}

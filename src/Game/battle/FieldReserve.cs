using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>While a stage comes in, fills the unit pools with the soldiers its field will hold, and has them stand on
/// the field together once, so that the battle that follows makes no unit and grows no list of the engine's.</summary>
/// <remarks>
/// <para>How many soldiers a camp has on the field at once is bounded by its waves: five every 0.4 s for as long as its
/// units are out. The estimate takes them out for a march across half the stage's widest span (two camps' waves that
/// fight each other meet between them) and a fight and a death after it; never more than the camp holds and can grow
/// to (its count and its capacity). A type's estimate is the sum over the camps that send it. A battle whose units are
/// out longer than that grows its pools as before.</para>
/// <para>The work is spread over the first <see cref="SpreadFrames"/> frames of the approach: each takes its share of
/// soldiers out of the pools (making those the pools lack), off the view at <see cref="Define.UnitOffPos"/>; the frame
/// after the last share puts them all back. <see cref="Finish"/> does what is left at once (the battle begins), and
/// <see cref="Release"/> puts back what is out (the stage is left). A soldier out of its pool for the reserve is not
/// on the unit controller's list: it neither marches, nor fights, nor counts for any team. Main thread only.</para>
/// </remarks>
internal sealed class FieldReserve
{
    /// <summary>Frames of the approach the filling is spread over.</summary>
    public const int SpreadFrames = 40;

    /// <summary>The most soldiers of one type the reserve ever asks for.</summary>
    public const int MaxPerType = 10_000;

    // Time a unit spends after its march: the longest duel (two swords: three hits 0.8 s apart, the first at 0.4 s)
    // and the death animation after it, with a little to spare.
    private const float SettleSeconds = 3f;

    private static readonly Define.UnitType[] _types = [Define.UnitType.Sword, Define.UnitType.Spear, Define.UnitType.Bow];

    private readonly int[] _wanted = new int[_types.Length];
    private readonly int[] _taken = new int[_types.Length];
    private readonly List<SceneObject> _held = new();
    private SceneObject? _stage;
    private int _perFrame;
    // The camps' box: the soldiers out for the reserve stand spread over a box of its size, off the view.
    private System.Numerics.Vector2 _spreadSize;
    private State _state;

    private enum State { Idle, Wait, Estimate, Fill, Hold }

    /// <summary>True while the reserve has work left for the stage it was given.</summary>
    public bool Busy => _state != State.Idle;

    /// <summary>Soldiers of all types the reserve asks for the stage it was last given (0 before its estimate).</summary>
    public int Wanted { get; private set; }

    /// <summary>Camps of the stage it was last given (0 before its estimate).</summary>
    public int CampCount { get; private set; }

    /// <summary>Soldiers out of their pools for the reserve now.</summary>
    public int HeldCount => _held.Count;

    /// <summary>Starts the reserve for <paramref name="stage"/>, just built; the work begins a frame later, once its
    /// camps have started and know their counts.</summary>
    public void Begin(SceneObject stage)
    {
        Release();
        Wanted = 0;
        CampCount = 0;
        _stage = stage;
        _state = State.Wait;
    }

    /// <summary>One frame's share of the work.</summary>
    public void Step()
    {
        switch (_state)
        {
            case State.Wait:
                _state = State.Estimate;
                break;
            case State.Estimate:
                if (!_stage.Exists())
                {
                    _state = State.Idle;
                    return;
                }
                var camps = _stage!.GetComponentsInChildren<Camp>(includeInactive: true);
                Estimate(camps, _wanted);
                CampCount = camps.Length;
                _spreadSize = SpanOf(camps);
                Array.Clear(_taken);
                var total = Total();
                Wanted = total;
                _perFrame = Math.Max(1, (total + SpreadFrames - 1) / SpreadFrames);
                _state = State.Fill;
                Take(_perFrame);
                break;
            case State.Fill:
                Take(_perFrame);
                break;
            case State.Hold:
                // A whole frame has passed with the field's soldiers out together, and now the physics index lays them
                // out as a battle's search would: every list and grid has grown to hold them.
                Physics2D.SyncTransforms();
                Physics2D.OverlapCircle(Define.UnitOffPos, 0.1f, Unit.UnitMask);
                Release();
                break;
        }
    }

    /// <summary>Does whatever is left at once and puts every soldier back.</summary>
    public void Finish()
    {
        if (_state == State.Wait) _state = State.Estimate;
        if (_state == State.Estimate) Step();
        if (_state == State.Fill) Take(int.MaxValue);
        if (_state == State.Hold) Step();
        Release();
    }

    /// <summary>Puts back every soldier out for the reserve and stops it.</summary>
    public void Release()
    {
        var resources = Managers.Resource;
        for (var i = _held.Count - 1; i >= 0; i--) resources.Destroy(_held[i], 0f);
        _held.Clear();
        _stage = null;
        _state = State.Idle;
    }

    /// <summary>The soldiers of each type (indexed by <see cref="Define.UnitType"/>) the field of
    /// <paramref name="camps"/> holds, as the remarks above tell.</summary>
    public static void Estimate(IReadOnlyList<Camp> camps, int[] perType)
    {
        Array.Clear(perType);
        var span = 0f;
        for (var i = 0; i < camps.Count; i++)
            for (var j = i + 1; j < camps.Count; j++)
                span = Math.Max(span, System.Numerics.Vector2.Distance(camps[i].Transform.Position, camps[j].Transform.Position));
        const float framesPerSecond = 60f;
        var frames = span / 2f / Define.UnitSpeed + SettleSeconds * framesPerSecond;
        var waves = (long)Math.Ceiling(frames / (UnitController.WaveInterval * framesPerSecond));
        for (var i = 0; i < camps.Count; i++)
        {
            var camp = camps[i];
            var type = (int)camp.Type;
            if (type < 0 || type >= perType.Length) continue;
            var holds = (long)camp.UnitCount + Math.Max(camp.MaxUnitCount, camp.NeutralMaxUnitCount);
            perType[type] = (int)Math.Min(MaxPerType, perType[type] + Math.Min(waves * UnitController.WaveSize, holds));
        }
    }

    private int Total()
    {
        var total = 0;
        foreach (var n in _wanted) total += n;
        return total;
    }

    // The size of the camps' box, with a unit of margin.
    private static System.Numerics.Vector2 SpanOf(IReadOnlyList<Camp> camps)
    {
        if (camps.Count == 0) return System.Numerics.Vector2.One;
        var min = new System.Numerics.Vector2(float.PositiveInfinity);
        var max = new System.Numerics.Vector2(float.NegativeInfinity);
        for (var i = 0; i < camps.Count; i++)
        {
            var p = camps[i].Transform.Position;
            min = System.Numerics.Vector2.Min(min, p);
            max = System.Numerics.Vector2.Max(max, p);
        }
        return max - min + new System.Numerics.Vector2(2f);
    }

    // Takes up to `count` soldiers out of the pools, a type at a time, until every type has its estimate.
    private void Take(int count)
    {
        var resources = Managers.Resource;
        for (var t = 0; t < _types.Length && count > 0; t++)
        {
            var name = UnitController.AssetNameOf(_types[t]);
            while (_taken[t] < _wanted[t] && count > 0)
            {
                var unit = resources.Instantiate(name, Define.UnitOffPos);
                if (unit is null)
                {
                    // No such asset: nothing to reserve of this type.
                    _taken[t] = _wanted[t];
                    break;
                }
                // On a lattice over the camps' box, off the view, marching (searchable) as a fresh soldier is.
                var n = _held.Count;
                var columns = Math.Max(1, (int)MathF.Sqrt(Math.Max(1, Total())));
                unit.Transform.Position = Define.UnitOffPos + new System.Numerics.Vector2(
                    _spreadSize.X * (n % columns) / columns, _spreadSize.Y * (n / columns) / columns);
                if (unit.GetComponent<Collider2D>() is { } collider) collider.Enabled = true;
                _held.Add(unit);
                _taken[t]++;
                count--;
            }
        }
        for (var t = 0; t < _types.Length; t++)
            if (_taken[t] < _wanted[t]) return;
        _state = State.Hold;
    }
}

using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Turns orders to send units into waves leaving the sending camp in five lanes, and drives every unit on the
/// field: all of them move every frame, and the marching ones look for enemies and their camp every sixth frame.</summary>
/// <remarks>
/// <para>Attached to "@Managers" when the hub is built, so it lives for the whole run. The stage driver starts the
/// marching routine (<see cref="StageStart"/>) and stops it with everything else (<see cref="StopUnitMoveCo"/>).</para>
/// <para>Send orders wait 0.4 s of game time between waves and stop with the time scale; marching is a fixed step per
/// frame and goes on at any time scale. The orders of all camps are run by one routine of this component that
/// resumes every frame and sends the waves that are due, in the order the orders were given, so that a long battle
/// creates no garbage. Main thread only.</para>
/// </remarks>
public sealed class UnitController : Behaviour
{
    /// <summary>Seconds between two waves of one order.</summary>
    public const float WaveInterval = 0.4f;

    /// <summary>Units in one wave, one per lane.</summary>
    public const int WaveSize = 5;

    /// <summary>Frames from one search pass to the next.</summary>
    public const int SearchEvery = 6;

    private const float LaneSpacing = 0.2f;

    // How many records ahead the movement pass asks for the transforms it will move: a step is short, and memory slow.
    private const int MoveAhead = 16;

    private static readonly string[] _assetNames = ["SwordMan", "SpearMan", "BowMan"];

    // The units on the field, one record each, in the order they were initialised (see FieldRecord); a unit finds its
    // record through its field slot, which stays while the unit is on the field however the records move up.
    private FieldRecord[] _records = new FieldRecord[256];
    private int _recordCount;
    private int[] _recordOfSlot = new int[256];
    private int[] _freeSlots = new int[256];
    private int _freeSlotCount;
    private int _slotsMade;
    private readonly FieldUnits _field;
    private readonly List<SendOrder> _spawnCoList = new();
    private Routine? _unitMoveCo;
    private Routine? _sendCo;
    private readonly Stack<SendOrder> _idleOrders = new();
    private readonly Collider2D[] _queryBuffer = new Collider2D[64];
    private int _frameCounter;
    private bool _inSearchPass;
    // Units whose lethal hit landed this frame, settled together at its end.
    private readonly List<Unit> _lethalHits = new(64);
    private readonly List<Unit> _struck = new(64);
    private readonly FieldReserve _reserve = new();

    /// <summary>Units on the field that are moved and searched, in the order they were initialised.</summary>
    /// <remarks>Read from code that a search pass calls (a unit entering a camp), it may still hold units that
    /// entered a camp earlier in that pass; the movement pass right after drops them.</remarks>
    public IReadOnlyList<Unit> ActiveUnits => _field;

    public UnitController() => _field = new FieldUnits(this);

    /// <summary>Entries on the field's list (see <see cref="ActiveUnits"/>).</summary>
    internal int RecordCount => _recordCount;

    /// <summary>The unit of entry <paramref name="index"/> of the field's list.</summary>
    internal Unit UnitAt(int index) => _records[index].Unit;

    /// <summary>How many camps are sending now (at most one order per camp).</summary>
    public int SendingCampCount => _spawnCoList.Count;

    /// <summary>True while <paramref name="camp"/> has a running send order.</summary>
    public bool IsSending(Camp camp)
    {
        for (var i = 0; i < _spawnCoList.Count; i++)
            if (ReferenceEquals(_spawnCoList[i].Camp, camp)) return true;
        return false;
    }

    /// <summary>True while the marching routine runs.</summary>
    public bool IsMarching => _unitMoveCo is { IsRunning: true };

    /// <summary>A buffer for the units' physics queries; they run one at a time.</summary>
    internal Collider2D[] QueryBuffer => _queryBuffer;

    /// <summary>The statistics a new unit of <paramref name="type"/> gets: hit points, damage per hit and range.</summary>
    public static (int Hp, int Damage, float Range) StatsOf(Define.UnitType type) => type switch
    {
        Define.UnitType.Spear => (20, 15, 0.8f),
        Define.UnitType.Bow => (10, 15, 1.5f),
        _ => (30, 10, 0.5f),
    };

    /// <summary>The asset a unit of <paramref name="type"/> is made from: "SwordMan", "SpearMan" or "BowMan".</summary>
    public static string AssetNameOf(Define.UnitType type) => _assetNames[(int)type];

    /// <summary>Soldiers out of their pools for the reserve of the stage coming in (none once the battle runs).</summary>
    internal int ReservedCount => _reserve.HeldCount;

    /// <summary>Fills the unit pools for <paramref name="stage"/>'s field over the first frames of its approach (see
    /// <see cref="FieldReserve"/>).</summary>
    public void ReserveFor(SceneObject stage) => _reserve.Begin(stage);

    /// <summary>Stops the reserve of the stage coming in and puts its soldiers back (the stage is being left).</summary>
    public void ReleaseReserve() => _reserve.Release();

    protected override void Update()
    {
        if (!_reserve.Busy) return;
        _reserve.Step();
        SizeForReserve();
    }

    // The field's lists are sized for the reserve's soldiers, and an order is ready for every camp (a camp runs at most
    // one), so that none of them grows in the battle.
    private void SizeForReserve()
    {
        var units = _reserve.Wanted;
        SizeRecords(units);
        // Every soldier on the field may be drawn as its figure.
        UnitFigures.Of(Runtime).Reserve(units);
        if (_lethalHits.Capacity < units) _lethalHits.Capacity = units;
        if (_struck.Capacity < units) _struck.Capacity = units;
        var camps = _reserve.CampCount;
        if (_spawnCoList.Capacity < camps) _spawnCoList.Capacity = camps;
        _idleOrders.EnsureCapacity(camps);
        for (var n = _idleOrders.Count + _spawnCoList.Count; n < camps; n++) _idleOrders.Push(new SendOrder());
    }

    /// <summary>Starts the marching routine, unless it already runs; the reserve of the stage is done first.</summary>
    public void StageStart()
    {
        _reserve.Finish();
        SizeForReserve();
        if (_unitMoveCo is { IsRunning: true }) return;
        _unitMoveCo = StartRoutine(UnitMoveCo());
    }

    /// <summary>Stops marching and every send order, and returns every unit on the field to its pool.</summary>
    public void StopUnitMoveCo()
    {
        if (_unitMoveCo is not null)
        {
            StopRoutine(_unitMoveCo);
            _unitMoveCo = null;
        }
        StopAllRoutines();
        _reserve.Release();
        _sendCo = null;
        for (var i = _spawnCoList.Count - 1; i >= 0; i--) Recycle(_spawnCoList[i]);
        _spawnCoList.Clear();
        StageReset();
    }

    private IEnumerator UnitMoveCo()
    {
        _frameCounter = 0;
        MovePass();
        yield return null;
        while (true)
        {
            _frameCounter++;
            if (_frameCounter == SearchEvery)
            {
                _frameCounter = 0;
                SearchPass();
            }
            MovePass();
            yield return null;
        }
    }

    // Loops over every unit on the field: compiled optimised at its first call, so that it is never swapped for
    // optimised code in the middle of a long loop (compiled then on the thread running it, a few milliseconds of that
    // frame).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SearchPass()
    {
        // Units that enter their camp during the pass are only marked off: the movement pass that follows at once
        // drops them in its one stable sweep, where removing each at once would shift the list as many times as
        // units arrive.
        _inSearchPass = true;
        try
        {
            // The count and the records are read afresh each time: a search may change what is on the field.
            for (var i = 0; i < _recordCount; i++)
            {
                var records = _records;
                if (i + 8 < _recordCount && records[i + 8] is { Left: false, State: UnitState.Move } ahead)
                {
                    CacheHint.Prefetch(ahead.Unit, 4);
                    CacheHint.Prefetch(ahead.Self);
                }
                ref var record = ref records[i];
                if (record.Left || record.State != UnitState.Move) continue;
                var unit = record.Unit;
                unit.SortingLayer();
                unit.SearchEnemy();
                if (unit.State == UnitState.Move) unit.SearchTarget();
            }
        }
        finally
        {
            _inSearchPass = false;
        }
    }

    // Loops over every unit on the field: compiled optimised at its first call, so that it is never swapped for
    // optimised code in the middle of a long loop (compiled then on the thread running it, a few milliseconds of that
    // frame).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MovePass()
    {
        // Dying units (and any that left during a search pass) leave the records in one stable sweep: removing them
        // one at a time would shift the records each time. Only the records are read and moved, never the unit
        // objects, whose fields the records mirror; the transforms they move are asked for a few records ahead.
        var records = _records;
        var count = _recordCount;
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            if (i + MoveAhead < count)
            {
                ref var ahead = ref records[i + MoveAhead];
                CacheHint.Prefetch(ahead.Self);
                CacheHint.Prefetch(ahead.Enemy, 1);
            }
            ref var record = ref records[i];
            if (record.Left)
            {
                FreeSlot(record.Slot);
                continue;
            }
            if (record.State == UnitState.Die)
            {
                var unit = record.Unit;
                unit.Listed = false;
                unit.FieldSlot = -1;
                unit.FieldOwner = null;
                FreeSlot(record.Slot);
                continue;
            }
            if (kept != i)
            {
                records[kept] = record;
                _recordOfSlot[record.Slot] = kept;
            }
            March(ref records[kept++]);
        }
        if (kept < count) Array.Clear(records, kept, count - kept);
        _recordCount = kept;
    }

    // One unit's movement step, as Unit.Move takes it, from its record.
    private static void March(ref FieldRecord record)
    {
        // A unit in its attack stands, and its enemy stands too or walks up to it: it stays within range, so the step
        // would change nothing, and neither transform need be read.
        if (record.State == UnitState.Fight && record.Attacking) return;
        var self = record.Self;
        var position = self.Position;
        if (record.Enemy is not { } enemy)
        {
            self.Position = Unit.StepToward(position, record.Target);
            return;
        }
        var enemyPosition = enemy.Position;
        if (Vector2.Distance(position, enemyPosition) <= record.Range)
        {
            record.Unit.ChangeFightMode();
            return;
        }
        self.Position = Unit.StepToward(position, enemyPosition);
    }

    /// <summary>Has <paramref name="unit"/>'s lethal hit take effect at the end of this frame, with every other hit
    /// that lands in it.</summary>
    internal void SettleAtEndOfFrame(Unit unit)
    {
        _lethalHits.Add(unit);
        _struck.Add(unit.Enemy!);
    }

    /// <summary>Settles the frame's lethal hits: first every struck unit dies, then every striker still standing
    /// marches on, so two units that strike each other in one frame both fall.</summary>
    /// <remarks>Then the battle's record takes its sample of the frame, when one is due.</remarks>
    protected override void LateUpdate()
    {
        SettleHits();
        Managers.Game.SampleStats();
    }

    private void SettleHits()
    {
        var hits = _lethalHits;
        if (hits.Count == 0) return;
        var struck = _struck;
        for (var i = 0; i < struck.Count; i++)
            if (struck[i].State != UnitState.Die && struck[i].HP <= 0) struck[i].Died();
        for (var i = 0; i < hits.Count; i++) hits[i].SettleHit();
        hits.Clear();
        struck.Clear();
    }

    /// <summary>Adds the unit to the field's list, at the end, unless it is listed already.</summary>
    public void AddUnitList(Unit unit)
    {
        if (unit.Listed) return;
        if (_recordCount == _records.Length) SizeRecords(_records.Length * 2);
        var slot = _freeSlotCount > 0 ? _freeSlots[--_freeSlotCount] : _slotsMade++;
        unit.Listed = true;
        unit.FieldSlot = slot;
        unit.FieldOwner = this;
        _recordOfSlot[slot] = _recordCount;
        ref var record = ref _records[_recordCount++];
        record = default;
        record.Slot = slot;
        Mirror(unit);
    }

    /// <summary>Writes <paramref name="unit"/>'s fields that the movement pass reads to its record (it is on the field).</summary>
    internal void Mirror(Unit unit)
    {
        ref var record = ref _records[_recordOfSlot[unit.FieldSlot]];
        record.Unit = unit;
        record.Self = unit.Self;
        record.Enemy = unit.Enemy?.Self;
        record.Target = unit.TargetPos;
        record.Range = unit.Range;
        record.Team = unit.TeamIndex;
        record.State = unit.State;
        record.Attacking = unit.Attacking;
    }

    // Room for `units` records and as many field slots (a slot is free again once its record has gone).
    private void SizeRecords(int units)
    {
        if (_records.Length >= units) return;
        Array.Resize(ref _records, units);
        Array.Resize(ref _recordOfSlot, units);
        Array.Resize(ref _freeSlots, units);
    }

    private void FreeSlot(int slot) => _freeSlots[_freeSlotCount++] = slot;

    /// <summary>Takes the unit off the field's list, if it is listed.</summary>
    /// <remarks>During a search pass its entry stays, marked as left, until the movement pass that follows.</remarks>
    public void RemoveUnitList(Unit unit)
    {
        if (!unit.Listed) return;
        var slot = unit.FieldSlot;
        var at = _recordOfSlot[slot];
        unit.Listed = false;
        unit.FieldSlot = -1;
        unit.FieldOwner = null;
        if (_inSearchPass)
        {
            _records[at].Left = true;
            return;
        }
        var records = _records;
        Array.Copy(records, at + 1, records, at, _recordCount - at - 1);
        records[--_recordCount] = default;
        for (var i = at; i < _recordCount; i++) _recordOfSlot[records[i].Slot] = i;
        FreeSlot(slot);
    }

    /// <summary>True when no unit of team <paramref name="index"/> is on the field's list.</summary>
    /// <remarks>A dying unit still counts until the next movement pass drops it.</remarks>
    public bool IsGhost(int index)
    {
        var records = _records;
        for (var i = 0; i < _recordCount; i++)
            if (records[i].Team == index && !records[i].Left) return false;
        return true;
    }

    /// <summary>Returns every unit on the field's list to its pool, last first.</summary>
    /// <remarks>Dying units are off the list already; they finish their animation and return themselves.</remarks>
    public void StageReset()
    {
        _lethalHits.Clear();
        _struck.Clear();
        var resources = Managers.Resource;
        for (var i = _recordCount - 1; i >= 0; i--)
        {
            var record = _records[i];
            _records[i] = default;
            _recordCount = i;
            FreeSlot(record.Slot);
            // An entry marked as left during a search pass is a unit already back in its pool.
            if (record.Left) continue;
            var unit = record.Unit;
            unit.Listed = false;
            unit.FieldSlot = -1;
            unit.FieldOwner = null;
            resources.Destroy(unit.SceneObject, 0f);
        }
    }

    /// <summary>Sends <paramref name="camp"/>'s units of <paramref name="teamIndex"/> to <paramref name="targetCamp"/>
    /// in waves of up to five, 0.4 s apart, the first at once; replaces the camp's running order.</summary>
    /// <remarks>Nothing happens for a camp with no units. Units already on their way keep their old target.</remarks>
    public void SpawnUnits(Camp camp, Camp targetCamp, Define.UnitType type, int teamIndex) =>
        SpawnUnits(camp, targetCamp, type, teamIndex, SendShare.Unlimited);

    /// <summary>Sends at most <paramref name="limit"/> of <paramref name="camp"/>'s units to
    /// <paramref name="targetCamp"/>, in the same waves; <see cref="SendShare.Unlimited"/> sends the whole camp and what
    /// it grows meanwhile.</summary>
    public void SpawnUnits(Camp camp, Camp targetCamp, Define.UnitType type, int teamIndex, int limit)
    {
        if (limit <= 0) return;
        if (camp.UnitCount <= 0) return;
        var from = camp.Transform.Position;
        var to = targetCamp.Transform.Position;
        var delta = to - from;
        var length = delta.Length();
        var direction = length < 0.00001f ? Vector2.Zero : delta / length;

        for (var i = 0; i < _spawnCoList.Count; i++)
        {
            if (!ReferenceEquals(_spawnCoList[i].Camp, camp)) continue;
            Recycle(_spawnCoList[i]);
            _spawnCoList.RemoveAt(i);
            break;
        }

        var order = _idleOrders.Count > 0 ? _idleOrders.Pop() : new SendOrder();
        order.Set(camp, targetCamp, type, teamIndex, direction, limit);
        _spawnCoList.Add(order);
        if (RunWave(order))
        {
            _spawnCoList.Remove(order);
            Recycle(order);
            return;
        }
        order.NextWaveAt = Time.GameTime + WaveInterval;
        if (_sendCo is not { IsRunning: true }) _sendCo = StartRoutine(SendCo());
    }

    // The send routine of every camp: each order resumes when its wave is due, in the order the orders were given.
    private IEnumerator SendCo()
    {
        while (true)
        {
            yield return null;
            var now = Time.GameTime;
            for (var i = 0; i < _spawnCoList.Count;)
            {
                var order = _spawnCoList[i];
                if (!Time.IsDue(now, order.NextWaveAt))
                {
                    i++;
                    continue;
                }
                var camp = order.Camp!;
                var done = !camp.Exists() || camp.UnitCount <= 0 || camp.TeamIndex != order.TeamIndex || RunWave(order);
                // A wave can give new orders (a capture in it wakes no one today, but an order may replace this one).
                var at = IndexOfOrder(order, i);
                if (at < 0) continue;
                if (done)
                {
                    _spawnCoList.RemoveAt(at);
                    Recycle(order);
                    i = at;
                    continue;
                }
                order.NextWaveAt = now + WaveInterval;
                i = at + 1;
            }
        }
    }

    // Where the running order is now: nearly always still at `guess`, else found by reference (-1 once it has gone),
    // without the list's equality search, which calls Equals on every order before it.
    private int IndexOfOrder(SendOrder order, int guess)
    {
        var orders = _spawnCoList;
        if (guess < orders.Count && ReferenceEquals(orders[guess], order)) return guess;
        for (var i = 0; i < orders.Count; i++)
            if (ReferenceEquals(orders[i], order)) return i;
        return -1;
    }

    /// <summary>Sends one wave of up to five units; true when it emptied the camp or sent the last unit of the order.</summary>
    private bool RunWave(SendOrder order)
    {
        var camp = order.Camp!;
        var remaining = order.Remaining;
        var target = order.Target!;
        var count = camp.UnitCount;
        var resources = Managers.Resource;
        var assetName = AssetNameOf(order.Type);
        var (hp, damage, range) = StatsOf(order.Type);
        var from = camp.Transform.Position;
        var to = target.Transform.Position;
        var units = WaveOf(count, remaining, out var last);
        for (var k = 1; k <= units; k++)
        {
            var offset = GetSpawnOffSet(order.Direction, k);
            var go = resources.Instantiate(assetName, from + offset);
            var unit = go?.GetComponent<Unit>();
            if (unit is not null)
            {
                unit.SetTarget(target, to + offset);
                unit.Init(order.Type, hp, damage, range, order.TeamIndex);
                if (!go!.ActiveSelf) go.SetActive(true);
            }
        }
        Managers.Game.Stats.Sent(order.TeamIndex, camp.StatsSlot, units, Time.GameTime);
        camp.UnitCount = count - units;
        if (remaining != SendShare.Unlimited) order.Remaining = remaining - units;
        return last;
    }

    /// <summary>How many units the next wave of an order takes from a camp holding <paramref name="count"/> with
    /// <paramref name="remaining"/> units left to send (<see cref="SendShare.Unlimited"/> for the whole camp): up to
    /// five, and at least one; <paramref name="last"/> tells whether the wave empties the camp or ends the order.</summary>
    public static int WaveOf(int count, int remaining, out bool last)
    {
        var units = Math.Max(1, Math.Min(WaveSize, Math.Min(count, remaining)));
        last = count - units <= 0 || units >= remaining;
        return units;
    }

    /// <summary>Frames left until the next search pass: 1 when it runs in the coming frame.</summary>
    internal int FramesToSearch => SearchEvery - _frameCounter;

    /// <summary>How many send orders run now.</summary>
    internal int OrderCount => _spawnCoList.Count;

    /// <summary>Send order <paramref name="index"/>, in the order they run: who sends where, as which type and team,
    /// along which direction, when its next wave is due and how many units it may still send.</summary>
    internal (Camp Camp, Camp Target, Define.UnitType Type, int Team, Vector2 Direction, double NextWaveAt, int Remaining) OrderAt(int index)
    {
        var o = _spawnCoList[index];
        return (o.Camp!, o.Target!, o.Type, o.TeamIndex, o.Direction, o.NextWaveAt, o.Remaining);
    }

    /// <summary>The offset of lane <paramref name="index"/> across the marching direction <paramref name="dir"/>:
    /// centre, then 0.2 to the right, 0.2 to the left, 0.4 right and 0.4 left.</summary>
    private static Vector2 GetSpawnOffSet(Vector2 dir, int index)
    {
        var q = new Vector2(dir.Y * LaneSpacing, -dir.X * LaneSpacing);
        return index switch
        {
            2 => q,
            3 => -q,
            4 => 2f * q,
            5 => -2f * q,
            _ => Vector2.Zero,
        };
    }

    /// <summary>The lane offset of unit <paramref name="index"/> (1 to 5) of a wave marching along <paramref name="dir"/>.</summary>
    public static Vector2 LaneOffset(Vector2 dir, int index) => GetSpawnOffSet(dir, index);

    private void Recycle(SendOrder order)
    {
        order.Clear();
        _idleOrders.Push(order);
    }

    /// <summary>One camp's running send order: who sends, where to, as which type and team, and when the next wave goes.</summary>
    private sealed class SendOrder
    {
        public Camp? Camp;
        public Camp? Target;
        public Define.UnitType Type;
        public int TeamIndex;
        public Vector2 Direction;
        public double NextWaveAt;
        // Units the order may still send, or SendShare.Unlimited for the whole camp.
        public int Remaining;

        public void Set(Camp camp, Camp target, Define.UnitType type, int teamIndex, Vector2 direction, int limit)
        {
            Remaining = limit;
            Camp = camp;
            Target = target;
            Type = type;
            TeamIndex = teamIndex;
            Direction = direction;
            NextWaveAt = double.MaxValue;
        }

        public void Clear()
        {
            Camp = null;
            Target = null;
        }
    }
}

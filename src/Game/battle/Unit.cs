using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>One soldier on its way from a camp to another: it marches along its lane, pairs with one enemy it meets,
/// fights it by the type rules and, if it survives, enters its target camp.</summary>
/// <remarks>
/// <para><see cref="UnitController"/> creates units, moves them every frame and runs their searches every sixth
/// frame. Hits come from the "Attack" animation's events (<see cref="Attack"/>) and the return to the pool from the
/// end of the "Die" animation (<see cref="SelfReturnUnit"/>).</para>
/// <para>Pairs are exclusive and symmetric: the enemy is set exactly while the state is Match or Fight. Main thread
/// only.</para>
/// </remarks>
public abstract class Unit : Behaviour
{
    /// <summary>Search mask of the unit layer.</summary>
    public const int UnitMask = 1 << Layers.Unit;

    /// <summary>Search mask of the camp layer.</summary>
    public const int CampMask = 1 << Layers.Camp;

    /// <summary>How close to its camp's centre a unit must come to enter it, and how near a camp's collider it must be
    /// to head for that centre.</summary>
    public const float ArriveDistance = 0.5f;

    /// <summary>Radius of a unit's collider on the unit layer, which enemy searches reach for, in world units.</summary>
    public const float ColliderRadius = 0.12f;

    /// <summary>Height of a unit's collider centre above its position (at its feet), in world units.</summary>
    public const float ColliderLift = 0.12f;

    private const int BodyIndex = 1;
    private const int HandIndex = 4;

    private static readonly int _moveHash = Animator.StringToHash("Move");
    private static readonly int _attackHash = Animator.StringToHash("Attack");
    private static readonly int _dieHash = Animator.StringToHash("Die");

    /// <summary>The full-path hash of the attack state, "Base Layer.Attack".</summary>
    public static readonly int AttackStateHash = Animator.StringToHash("Base Layer.Attack");

    // Multiplier of a hit by attacker type (rows) and defender type (columns).
    private static readonly float[,] _damageTable =
    {
        { 1.0f, 1.0f, 1.0f },
        { 1.2f, 1.0f, 1.0f },
        { 0.5f, 1.2f, 1.0f },
    };

    public Define.UnitType Type { get; private set; } = Define.UnitType.Sword;
    /// <summary>What the unit is doing; only a marching unit keeps its collider on the unit layer enabled.</summary>
    public UnitState State
    {
        get => _state;
        private set
        {
            _state = value;
            Attacking = false;
            Mirror();
            // Searches only ever pair with marching units, so the others leave the physics index: a battle keeps
            // half its units paired or dying, and every search and every index rebuild is cheaper for it.
            var searchable = value == UnitState.Move;
            if (_collider is not null && _collider.Enabled != searchable) _collider.Enabled = searchable;
            // Marching moves nothing but the bob, fighting a weapon or a hand: a picture draws what stands still.
            _figure?.SetState(value);
        }
    }
    public int HP { get; private set; }
    public int Damage { get; private set; }
    public float Range { get; private set; }
    public int TeamIndex { get; private set; } = 1;

    protected Animator? _myAnim;
    protected Camp? _targetCamp;
    protected Vector2 _targetPos;
    private Unit? _enemy;
    protected SpriteRenderer?[] _sprites = [];

    // Rest pose of the children, put back at each Init: the death animation leaves them tipped over and faded.
    private Vector2[] _restPositions = [];
    private float[] _restRotations = [];
    private Vector2[] _restScales = [];
    private Color[] _restColors = [];
    private UnitState _state = UnitState.Move;
    // This unit's transform, held here: every unit is moved every frame, and the hop through its object is a cache miss.
    private Transform _self = null!;
    // The base draw order last given to the sprites; none yet for a unit fresh from its pool.
    private int _sortedAt = int.MinValue;
    private Collider2D? _collider;
    private UnitFigure? _figure;
    private UnitController? _controller;
    private Collider2D[] _hits = [];
    // The runtime's physics world, looked up once: every unit queries it every sixth frame.
    private PhysicsWorld? _physics;

    /// <summary>The forecast that last copied this unit, and where in its copy (see <see cref="OrderForecast"/>).</summary>
    internal int ForecastPass;
    internal int ForecastCopy;

    /// <summary>True while the unit is on its controller's list of units on the field.</summary>
    internal bool Listed { get; set; }

    /// <summary>This unit's transform.</summary>
    internal Transform Self => _self;

    /// <summary>While the unit is on its controller's list: the slot that finds its record there (see
    /// <see cref="FieldRecord"/>); -1 otherwise.</summary>
    internal int FieldSlot { get; set; } = -1;

    /// <summary>The controller whose list the unit is on, none while it is on none.</summary>
    internal UnitController? FieldOwner { get; set; }

    /// <summary>True from the moment a fighting unit has started its attack animation until its state next changes.</summary>
    internal bool Attacking { get; private set; }

    /// <summary>How far into its attack animation a fighting unit is, in seconds; 0 for any other.</summary>
    internal double AttackClock
    {
        get
        {
            if (_state != UnitState.Fight || _myAnim is null) return 0;
            var info = _myAnim.GetCurrentAnimatorStateInfo();
            var state = _myAnim.CurrentState;
            if (state is null || state.FullPathHash != AttackStateHash) return 0;
            return info.NormalizedTime * (double)state.Length;
        }
    }

    /// <summary>The paired enemy, none while marching or dying.</summary>
    public Unit? Enemy => _enemy;

    /// <summary>The camp this unit marches to.</summary>
    public Camp? TargetCamp => _targetCamp;

    /// <summary>The point it marches to: its lane point at the target camp, later the camp's centre.</summary>
    public Vector2 TargetPos => _targetPos;

    /// <summary>One sprite per direct child, in child order (none where a child has no sprite).</summary>
    public ReadOnlySpan<SpriteRenderer?> Sprites => _sprites;

    protected override void Awake()
    {
        _self = Transform;
        _collider = GetComponent<Collider2D>();
        _figure = GetComponent<UnitFigure>();
        var children = Transform.Children;
        var n = children.Count;
        _sprites = new SpriteRenderer?[n];
        _restPositions = new Vector2[n];
        _restRotations = new float[n];
        _restScales = new Vector2[n];
        _restColors = new Color[n];
        for (var i = 0; i < n; i++)
        {
            var child = children[i];
            _sprites[i] = child.SceneObject.GetComponent<SpriteRenderer>();
            _restPositions[i] = child.LocalPosition;
            _restRotations[i] = child.LocalRotation;
            _restScales[i] = child.LocalScale;
            _restColors[i] = _sprites[i]?.Color ?? Color.White;
        }
    }

    /// <summary>Makes the unit a fresh soldier of <paramref name="teamIndex"/> with the given statistics, marching.</summary>
    public void Init(Define.UnitType type, int hp, int damage, float range, int teamIndex)
    {
        Type = type;
        HP = hp;
        Damage = damage;
        Range = range;
        TeamIndex = teamIndex;
        // Enemy searches leave out the colliders of the searcher's own team.
        if (_collider is not null) _collider.Group = teamIndex;
        _enemy = null;
        State = UnitState.Move;
        _sortedAt = int.MinValue;
        RestorePose();
        _myAnim ??= GetComponent<Animator>();
        _myAnim?.Play(_moveHash);
        _controller ??= Managers.UnitCon;
        _controller.AddUnitList(this);
        ApplyTeamSprites();
    }

    /// <summary>Dresses body and hand in the team's colours of the chosen palette.</summary>
    public void ApplyTeamSprites()
    {
        var resources = Managers.Resource;
        var colorBlind = Managers.Data.ColorBlindPalette;
        SetSprite(BodyIndex, resources.Load<Sprite>(UnitSprites.BodyName(TeamIndex, colorBlind)));
        SetSprite(HandIndex, resources.Load<Sprite>(UnitSprites.HandName(TeamIndex, colorBlind)));
        _figure?.Dress(resources, Type, TeamIndex, colorBlind);
    }

    private void SetSprite(int index, Sprite? sprite)
    {
        if (index < _sprites.Length && _sprites[index] is { } renderer) renderer.Sprite = sprite;
    }

    // Writes what the movement pass reads of this unit to its record on the field, while it has one.
    private void Mirror() => FieldOwner?.Mirror(this);

    private void RestorePose()
    {
        var children = Transform.Children;
        var n = Math.Min(children.Count, _restPositions.Length);
        for (var i = 0; i < n; i++)
        {
            var child = children[i];
            child.LocalPosition = _restPositions[i];
            child.LocalRotation = _restRotations[i];
            child.LocalScale = _restScales[i];
            if (_sprites[i] is { } renderer) renderer.Color = _restColors[i];
        }
    }

    /// <summary>Sets the camp and the point to march to, and turns toward that point.</summary>
    public void SetTarget(Camp targetCamp, Vector2 targetPos)
    {
        _targetCamp = targetCamp;
        _targetPos = targetPos;
        Mirror();
        ChangeScaleX(targetPos.X - _self.Position.X);
    }

    /// <summary>Pairs this unit with <paramref name="unit"/>: it closes in on it from now on.</summary>
    public void SetEnemy(Unit unit)
    {
        _enemy = unit;
        // The state's change writes the pair through to the record.
        State = UnitState.Match;
        ChangeScaleX(unit._self.Position.X - _self.Position.X);
    }

    /// <summary>One movement step: toward the target point, or toward the paired enemy until within range, where it
    /// starts fighting.</summary>
    public void Move()
    {
        var transform = _self;
        var position = transform.Position;
        if (_enemy is null)
        {
            transform.Position = StepToward(position, _targetPos);
            return;
        }
        var enemyPosition = _enemy._self.Position;
        if (Vector2.Distance(position, enemyPosition) <= Range)
        {
            ChangeFightMode();
            return;
        }
        transform.Position = StepToward(position, enemyPosition);
    }

    /// <summary>At most one unit step from <paramref name="from"/> toward <paramref name="to"/>, landing on it when
    /// it is that near.</summary>
    public static Vector2 StepToward(Vector2 from, Vector2 to)
    {
        var delta = to - from;
        var distance = delta.Length();
        if (distance <= Define.UnitSpeed || distance == 0f) return to;
        return from + delta / distance * Define.UnitSpeed;
    }

    /// <summary>Draws lower units over higher ones, and within a unit later children over earlier ones.</summary>
    public void SortingLayer()
    {
        var baseOrder = 10000 - (int)(_self.Position.Y * 100f);
        // Most searches find the unit on the same hundredth of a unit of height: its sprites already hold that order.
        if (baseOrder == _sortedAt) return;
        _sortedAt = baseOrder;
        for (var i = 0; i < _sprites.Length; i++)
            if (_sprites[i] is { } renderer) renderer.SortingOrder = baseOrder + i;
        // The whole figure stands in the body's place.
        if (_figure?.Renderer is { } figure) figure.SortingOrder = baseOrder + BodyIndex;
    }

    /// <summary>Pairs with the first marching enemy within range, unless already paired.</summary>
    /// <remarks>A unit's collider carries its team as its group, so the query leaves teammates out and the nearest
    /// collider left is the enemy to pair with: the same unit as the first enemy of the ordered list of every unit in
    /// range, found without sorting that list. Anything else that answers (an object on the unit layer that is no
    /// marching unit) falls back to walking the ordered list.</remarks>
    public void SearchEnemy()
    {
        if (_enemy is not null) return;
        var physics = _physics ??= Runtime.Physics();
        var position = _self.Position;
        var nearest = physics.OverlapCircleExcept(position, Range, UnitMask, TeamIndex);
        if (nearest is null) return;
        if (nearest.GetComponent<Unit>() is { } first && IsEnemyToPair(first))
        {
            Pair(first);
            return;
        }
        var hits = Hits();
        var count = physics.OverlapCircleNonAlloc(position, Range, hits, UnitMask);
        for (var i = 0; i < count; i++)
        {
            if (hits[i].GetComponent<Unit>() is not { } other || !IsEnemyToPair(other)) continue;
            Pair(other);
            return;
        }
    }

    private bool IsEnemyToPair(Unit other) =>
        !ReferenceEquals(other, this) && other.TeamIndex != TeamIndex && other.State == UnitState.Move;

    private void Pair(Unit other)
    {
        _enemy = other;
        Mirror();
        other.SetEnemy(this);
        State = UnitState.Match;
        ChangeScaleX(other._self.Position.X - _self.Position.X);
    }

    /// <summary>Enters the target camp once near its centre; before that, heads for the centre on touching the camp.</summary>
    public void SearchTarget()
    {
        var camp = _targetCamp;
        if (camp is null || !camp.Exists()) return;
        camp.ArrivalGeometry(out var campPosition, out var campReach);
        var position = _self.Position;
        if (Vector2.DistanceSquared(_targetPos, campPosition) < 1e-10f)
        {
            if (Vector2.Distance(position, _targetPos) < ArriveDistance)
            {
                camp.EnterUnit(this);
                (_controller ?? Managers.UnitCon).RemoveUnitList(this);
                _self.Position = Define.UnitOffPos;
                Managers.Resource.Destroy(SceneObject, 0f);
            }
            return;
        }
        // A camp whose collider lies wholly beyond the search circle cannot be among the hits: skip the query.
        var reach = ArriveDistance + campReach;
        if (Vector2.DistanceSquared(position, campPosition) > reach * reach) return;
        var hits = Hits();
        var count = (_physics ??= Runtime.Physics()).OverlapCircleNonAlloc(position, ArriveDistance, hits, CampMask);
        for (var i = 0; i < count; i++)
        {
            if (!ReferenceEquals(hits[i].GetComponent<Camp>(), camp)) continue;
            _targetPos = campPosition;
            Mirror();
            ChangeScaleX(campPosition.X - position.X);
            return;
        }
    }

    // The query buffer is shared by every unit of the controller (queries run one at a time on the main thread).
    private Collider2D[] Hits()
    {
        if (_hits.Length == 0) _hits = (_controller ?? Managers.UnitCon).QueryBuffer;
        return _hits;
    }

    /// <summary>Starts fighting: the attack animation plays unless it already does.</summary>
    public void ChangeFightMode()
    {
        if (State == UnitState.Fight && _myAnim?.CurrentState is { } playing && playing.FullPathHash == AttackStateHash) return;
        State = UnitState.Fight;
        _myAnim?.Play(_attackHash);
        Attacking = _myAnim?.CurrentState is { } attack && attack.FullPathHash == AttackStateHash;
        Mirror();
    }

    /// <summary>One hit on the paired enemy, called by the attack animation; a unit whose enemy dies marches on.</summary>
    /// <remarks>Inside a frame a lethal hit takes effect at the end of it (<see cref="UnitController"/> settles it),
    /// so that two units whose hits land in the same frame strike each other whatever order their animations step
    /// in: an even duel is a draw, not a win for whichever unit was sent first. Outside a frame it takes effect at
    /// once.</remarks>
    public virtual void Attack()
    {
        var enemy = _enemy;
        if (enemy is null) return;
        Managers.Sound.Director?.Play(ClashSound(Type));
        enemy.HP -= GetFinalDamage(enemy.Type);
        if (enemy.HP > 0) return;
        if (Runtime.InFrame)
        {
            (_controller ?? Managers.UnitCon).SettleAtEndOfFrame(this);
            return;
        }
        SettleHit();
    }

    /// <summary>Settles this unit's lethal hit: its enemy dies unless it has already, and this unit, if it still
    /// stands, marches on.</summary>
    internal void SettleHit()
    {
        var enemy = _enemy;
        if (enemy is null) return;
        if (enemy.State != UnitState.Die && enemy.HP <= 0) enemy.Died();
        if (State == UnitState.Die || enemy.State != UnitState.Die) return;
        _enemy = null;
        // The state's change writes the lost enemy through to the record.
        State = UnitState.Move;
        // The attack animation stops mid-swing: march on with the weapon back in its rest pose.
        RestorePose();
        _myAnim?.Play(_moveHash);
        SearchEnemy();
        if (_targetCamp is not null && _targetCamp.Exists())
            ChangeScaleX(_targetCamp.Transform.Position.X - _self.Position.X);
    }

    private static SoundEffect ClashSound(Define.UnitType type) => type switch
    {
        Define.UnitType.Spear => SoundEffect.ClashSpear,
        Define.UnitType.Bow => SoundEffect.ClashBow,
        _ => SoundEffect.ClashBlade,
    };

    /// <summary>The damage of one of this unit's hits on a defender of <paramref name="defenderType"/>.</summary>
    private int GetFinalDamage(Define.UnitType defenderType) => (int)(_damageTable[(int)Type, (int)defenderType] * Damage);

    /// <summary>The damage of one hit by <paramref name="attacker"/> with <paramref name="damage"/> on <paramref name="defender"/>.</summary>
    public static int HitDamage(Define.UnitType attacker, int damage, Define.UnitType defender) =>
        (int)(_damageTable[(int)attacker, (int)defender] * damage);

    /// <summary>Takes <paramref name="damage"/> off the hit points, dying at 0 or less.</summary>
    public void TakeDamage(int damage)
    {
        HP -= damage;
        if (HP <= 0) Died();
    }

    /// <summary>Drops the enemy, plays the death animation and takes the unit off its team's tally.</summary>
    public void Died()
    {
        // Recorded before the tally changes: the last unit of a side judges the stage, and the record closes there.
        var stats = Managers.Game.Stats;
        var enemy = _enemy;
        stats.Fell(TeamIndex, enemy?.TeamIndex ?? -1);
        if (TeamIndex == 1 && enemy is not null && _targetCamp is not null) stats.FightLost(_targetCamp.StatsSlot, Type, enemy.Type);
        _enemy = null;
        // The state's change writes the lost enemy through to the record.
        State = UnitState.Die;
        _myAnim?.Play(_dieHash);
        Managers.Game.SubEnemyUnitCount(TeamIndex);
    }

    /// <summary>Leaves the field and goes back to the pool; called at the end of the death animation.</summary>
    public void SelfReturnUnit()
    {
        (_controller ?? Managers.UnitCon).RemoveUnitList(this);
        _self.Position = Define.UnitOffPos;
        Managers.Resource.Destroy(SceneObject, 0f);
    }

    /// <summary>Faces left for a negative <paramref name="dirX"/> and right for a positive one; 0 keeps the facing.</summary>
    public void ChangeScaleX(float dirX)
    {
        var scale = _self.LocalScale;
        if ((dirX < 0f && scale.X > 0f) || (dirX > 0f && scale.X < 0f))
            _self.LocalScale = scale with { X = -scale.X };
    }
}

using System.Collections;
using System.Numerics;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>A capturable base of a stage: it holds a unit count that grows to a capacity, sends its units on orders,
/// and is reinforced, worn down or captured by the units that reach it.</summary>
/// <remarks>
/// <para>On its first step it takes its capacity and starting count from the player's upgrades and the level, files
/// itself with the enemy AI's table, adds its units to the stage driver's tally and starts growing. Every change of
/// count or owner is reported to that tally, which judges victory and defeat.</para>
/// <para>Its growth and haptic routines run on its own object and stop with it. Main thread only.</para>
/// </remarks>
public sealed partial class Camp : Behaviour
{
    private const float NeutralGrowthSeconds = 2f;
    private const float StartGrowthDelay = 0.1f;
    private const float HapticCooldown = 0.1f;
    private const float SelectedCircleScale = 1.5f;
    private const int CampMask = 1 << Layers.Camp;

    private bool _isSelected;
    private Define.UnitType _type = Define.UnitType.Sword;

    /// <summary>The owning team: 0 neutral, 1 the player, 2 to 4 the enemies; changed only by capture once playing.</summary>
    public int TeamIndex = 1;

    private int _unitCount = 10;
    private int _maxUnitCount = 30;
    private int _neutralMaxUnitCount = 30;

    /// <summary>The flag, tinted in the owner's colour; its parent object is what the flag pulse scales.</summary>
    public SpriteRenderer? flagSpriteRenderer;

    private WorldText? _unitCountText;
    private SpriteRenderer? _selectCeircle;
    private SpriteRenderer? _textBackground;

    /// <summary>The drag arrow while the camp is selected and dragged from; none otherwise.</summary>
    public LineRenderer? arrowLine;

    /// <summary>The owner's colour at alpha 0.75; the selection circle wears it.</summary>
    public Color teamColor = new(0, 0, 0, 0);

    /// <summary>The forecast that last copied this camp, and where in its copy (see <see cref="OrderForecast"/>).</summary>
    internal int ForecastPass;
    internal int ForecastCopy;

    private Color _lineColor = new(0f, 108f / 255f, 1f, 200f / 255f);
    private Routine? _increaseUnitCountCoroutine;

    /// <summary>The weapon icon of the camp.</summary>
    public SpriteRenderer? weaponSpriteRenderer;

    /// <summary>Weapon icons by unit type; the icon of the camp's type is shown from start-up.</summary>
    public Sprite?[] WeaponSprites = [];

    private Vector2 _flagOriginSize = new(0.5f, 0.5f);

    // The arrival haptic's cool-down: a time stamp rather than a routine, as arrivals come by the hundred.
    private bool _hapticBusy;
    private double _hapticReadyAt;
    private readonly GrowthWait _growthWait;

    // The flag pulses are kept and replayed rather than made anew: units arrive every few frames in a big battle.
    private FlagPulse? _bigPulse;
    private FlagPulse? _upPulse;
    private FlagPulse? _downPulse;
    private readonly Collider2D[] _nearBuffer = new Collider2D[64];
    private Collider2D? _collider;
    // Where the camp stands and how far its colliders reach, as they were at this frame's first arrival check: every
    // marching unit asks for both at every search, and reading them means walking the stage's transforms.
    private long _arrivalFrame = -1;
    private Vector2 _arrivalPosition;
    private float _arrivalReach;

    public Camp()
    {
        _growthWait = new GrowthWait(this);
    }

    /// <summary>The unit type this camp sends; set by the stage asset before the camp starts.</summary>
    public Define.UnitType Type
    {
        get => _type;
        set => _type = value;
    }

    /// <summary>True while the camp is part of a drag: selecting grows the circle, deselecting shrinks it and removes the arrow.</summary>
    public bool IsSelected
    {
        get => _isSelected;
        set
        {
            if (value != _isSelected)
            {
                var circle = _selectCeircle?.Transform;
                circle?.DoKill();
                if (value) circle?.DoScale(SelectedCircleScale, 0.4f).SetEase(Ease.OutBack);
                else
                {
                    circle?.DoScale(0f, 0.2f).SetEase(Ease.Linear);
                    HideArrow();
                }
            }
            _isSelected = value;
        }
    }

    /// <summary>Units in the camp; setting it also shows the new count.</summary>
    public int UnitCount
    {
        get => _unitCount;
        set
        {
            _unitCount = value;
            if (_unitCountText is not null) _unitCountText.Content = CampCountText.Of(value);
            RefreshFullCue();
        }
    }

    /// <summary>The capacity while owned by teams 1 to 4: the stage asset's base value before start-up, raised by it.</summary>
    public int MaxUnitCount
    {
        get => _maxUnitCount;
        set => _maxUnitCount = value;
    }

    /// <summary>The capacity while neutral, worked out at start-up.</summary>
    public int NeutralMaxUnitCount => _neutralMaxUnitCount;

    /// <summary>Where the battle's record files this camp (−1 before start-up, or past what it tells apart).</summary>
    internal int StatsSlot { get; private set; } = -1;

    /// <summary>The capacity that applies to the current owner.</summary>
    public int Capacity => TeamIndex == 0 ? _neutralMaxUnitCount : _maxUnitCount;

    /// <summary>The farthest a point of the camp's colliders lies from its position, with a small margin; units use it
    /// to skip camp searches that cannot find this camp.</summary>
    public float ColliderReach
    {
        get
        {
            var collider = _collider ??= GetComponent<Collider2D>();
            if (collider is null || !collider.Exists()) return 0f;
            var bounds = collider.Bounds;
            return Vector2.Distance(bounds.Center, Transform.Position) + bounds.Extents.Length() + 0.05f;
        }
    }

    /// <summary>The camp's position and <see cref="ColliderReach"/> as of the frame's first call, for the arrival
    /// checks of marching units.</summary>
    /// <remarks>The same frame-long view the physics queries have: a camp moved later in the frame is seen where it
    /// was until the next frame.</remarks>
    internal void ArrivalGeometry(out Vector2 position, out float reach)
    {
        var frame = Runtime.Time.FrameCount;
        if (frame != _arrivalFrame)
        {
            _arrivalFrame = frame;
            _arrivalPosition = Transform.Position;
            _arrivalReach = ColliderReach;
        }
        position = _arrivalPosition;
        reach = _arrivalReach;
    }

    /// <summary>Rest scale of the flag's parent object, which the pulses return to.</summary>
    public Vector2 FlagOriginSize => _flagOriginSize;

    /// <summary>Connects the parts of the camp object; the camp asset calls it while it builds the camp.</summary>
    public void Bind(SpriteRenderer flag, WorldText countText, SpriteRenderer selectCircle, SpriteRenderer textBackground, SpriteRenderer weapon, Sprite?[] weaponSprites)
    {
        flagSpriteRenderer = flag;
        _unitCountText = countText;
        _selectCeircle = selectCircle;
        _textBackground = textBackground;
        weaponSpriteRenderer = weapon;
        WeaponSprites = weaponSprites;
        _flagOriginSize = flag.Transform.Parent?.LocalScale ?? _flagOriginSize;
    }

    private SpriteRenderer? _flagEmblem;
    private SpriteRenderer? _plateEmblem;
    private Sprite[] _emblems = [];

    /// <summary>Connects the owner's emblem on the flag and on the count plate, with the emblems by team index;
    /// a team outside the table shows the first.</summary>
    public void BindEmblems(SpriteRenderer flagEmblem, SpriteRenderer plateEmblem, Sprite[] emblems)
    {
        _flagEmblem = flagEmblem;
        _plateEmblem = plateEmblem;
        _emblems = emblems;
    }

    /// <summary>The owner's emblem on the flag; none on a camp built without one.</summary>
    public SpriteRenderer? FlagEmblem => _flagEmblem;

    /// <summary>The owner's emblem on the count plate; none on a camp built without one.</summary>
    public SpriteRenderer? PlateEmblem => _plateEmblem;

    /// <summary>The count text; none on a camp built without one.</summary>
    public WorldText? UnitCountText => _unitCountText;

    /// <summary>The selection circle; none on a camp built without one.</summary>
    public SpriteRenderer? SelectCircle => _selectCeircle;

    /// <summary>The plate behind the count; none on a camp built without one.</summary>
    public SpriteRenderer? TextBackground => _textBackground;

    protected override void Start()
    {
        var data = Managers.Data;
        var game = Managers.Game;
        var u = data.GetSkillLevel(Define.SkillType.UnitCount);
        // Counts saturate: a hand-edited upgrade level near the top must not wrap them negative.
        _maxUnitCount = DataManager.SaturatingAdd(_maxUnitCount, FiveCut(u));
        var quarter = FiveCut((int)(_maxUnitCount * 0.25f));
        _neutralMaxUnitCount = quarter > 10 ? quarter : 10;
        if (TeamIndex >= 2 && game.Level == 0) _maxUnitCount = 15;

        if (TeamIndex == 1) UnitCount = DataManager.SaturatingAdd(u, 10);
        else if (TeamIndex == 0) UnitCount = _neutralMaxUnitCount;
        else if (TeamIndex >= 2) UnitCount = DataManager.SaturatingAdd(FiveCut(game.Level), 10);
        else UnitCount = _unitCount;

        if (weaponSpriteRenderer is not null && (int)_type < WeaponSprites.Length && WeaponSprites[(int)_type] is { } icon)
            weaponSpriteRenderer.Sprite = icon;

        SetColorByTeamIndex();
        PreparePulses();
        PrepareFallFlash();
        RefreshFullCue();
        StatsSlot = game.Stats.AddCamp(this, Transform.Position);
        StartIncreaseUnitCount();
        Managers.EnemyCon.AddCamp(this);
        game.AddEnemyUnitCount(TeamIndex, UnitCount);
    }

    /// <summary><paramref name="value"/> truncated toward zero to a multiple of 5.</summary>
    private static int FiveCut(int value) => value / 5 * 5;

    /// <summary>Tints the flag, the selection circle and the count plate in the owner's colour and pulses the flag.</summary>
    public void SetColorByTeamIndex()
    {
        ApplyTeamColors();
        FlagSizeAction(2f, 0.2f);
    }

    /// <summary>Tints the flag, the selection circle and the count plate in the owner's colour, with no pulse.</summary>
    internal void ApplyTeamColors()
    {
        var color = TeamColor(TeamIndex);
        if (flagSpriteRenderer is not null) flagSpriteRenderer.Color = color;
        teamColor = color with { A = 0.75f };
        if (_selectCeircle is not null) _selectCeircle.Color = teamColor;
        if (_textBackground is not null) _textBackground.Color = color;
        var emblem = (uint)TeamIndex < (uint)_emblems.Length ? _emblems[TeamIndex] : _emblems.Length > 0 ? _emblems[0] : null;
        if (_flagEmblem is not null) _flagEmblem.Sprite = emblem;
        if (_plateEmblem is not null) _plateEmblem.Sprite = emblem;
    }

    // A team index outside the table (only a hand-made camp can have one) shows neutral grey rather than failing.
    private static Color TeamColor(int teamIndex) => Managers.Data.TeamColor(teamIndex);

    /// <summary>Scales the flag out to <paramref name="size"/> times its rest size and back over twice
    /// <paramref name="duration"/>, replacing a running pulse; nothing happens unless a stage is being played.</summary>
    public void FlagSizeAction(float size, float duration)
    {
        if (!Managers.Game.IsStageStart) return;
        var flagRoot = flagSpriteRenderer?.Transform.Parent;
        if (flagRoot is null) return;
        var pulse = PulseFor(size, duration);
        // Stop every pulse on the flag, the kept ones (paused for reuse) and any other tween on it.
        _bigPulse?.Stop();
        _upPulse?.Stop();
        _downPulse?.Stop();
        flagRoot.DoKill();
        flagRoot.LocalScale = _flagOriginSize;
        if (pulse is not null) pulse.Play();
        else flagRoot.DoScale(_flagOriginSize * size, duration).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
    }

    // A camp's first capture, reinforcement or hit can come in the thick of a battle: its pulses are made beforehand.
    private void PreparePulses()
    {
        if (flagSpriteRenderer?.Transform.Parent is null) return;
        PulseFor(2f, 0.2f)!.Prepare();
        PulseFor(1.2f, 0.1f)!.Prepare();
        PulseFor(0.8f, 0.1f)!.Prepare();
    }

    private FlagPulse? PulseFor(float size, float duration)
    {
        var flagRoot = flagSpriteRenderer!.Transform.Parent!;
        if (size == 2f && duration == 0.2f) return _bigPulse ??= new FlagPulse(this, flagRoot, _flagOriginSize * size, duration);
        if (size == 1.2f && duration == 0.1f) return _upPulse ??= new FlagPulse(this, flagRoot, _flagOriginSize * size, duration);
        if (size == 0.8f && duration == 0.1f) return _downPulse ??= new FlagPulse(this, flagRoot, _flagOriginSize * size, duration);
        return null;
    }

    /// <summary>Restarts the growth routine (stopping the running one), which then uses the current owner's interval.</summary>
    /// <remarks>The routine is made once and restarted by resetting its wait, so that sends and captures in a long
    /// battle allocate nothing; it behaves as a fresh routine: 0.1 s, then one interval per unit.</remarks>
    public void StartIncreaseUnitCount()
    {
        _growthWait.Restart(Time.GameTime + StartGrowthDelay);
        if (_increaseUnitCountCoroutine is not { IsRunning: true }) _increaseUnitCountCoroutine = StartRoutine(IncreaseUnitCount());
    }

    private IEnumerator IncreaseUnitCount()
    {
        while (true)
        {
            yield return _growthWait;
            if (_growthWait.Delaying)
            {
                _growthWait.Next(Time.GameTime + GrowthInterval());
                continue;
            }
            if (UnitCount < Capacity)
            {
                UnitCount += 1;
                Managers.Game.AddEnemyUnitCount(TeamIndex, 1);
            }
            _growthWait.Next(Time.GameTime + GrowthInterval());
        }
    }

    /// <summary>Seconds between two grown units for the current owner.</summary>
    public float GrowthInterval() => GrowthIntervalOf(TeamIndex);

    /// <summary>Seconds between two grown units for a camp of <paramref name="teamIndex"/>, by the player's spawn speed
    /// upgrade (team 1) or the level (enemy teams); a neutral camp grows one every 2 s.</summary>
    public static float GrowthIntervalOf(int teamIndex)
    {
        if (teamIndex == 0) return NeutralGrowthSeconds;
        if (teamIndex == 1)
        {
            var s = Managers.Data.GetSkillLevel(Define.SkillType.SpawnSpeed);
            return s >= 50 ? 0.5f : 1f + s * -0.01f;
        }
        // A cleared stage played again grows as it did the first time, not at the level the player has reached.
        var level = Managers.Game.PlayingAgain ? Managers.Game.Level : Managers.Data.Level;
        return level >= 100 ? 0.5f : 1f + level / 2 * -0.01f;
    }

    /// <summary>The wait from a restart of growth (a send from a full camp, a capture) to its first interval.</summary>
    public const float GrowthRestartDelay = StartGrowthDelay;

    /// <summary>When the growth routine next wakes, in game time, and whether that wake ends the opening delay rather
    /// than growing a unit.</summary>
    internal (double WakeAt, bool Delaying) GrowthClock => (_growthWait.WakeAt, _growthWait.Delaying);

    /// <summary>What a unit of <paramref name="unitTeam"/> does on reaching a camp of <paramref name="campTeam"/>
    /// holding <paramref name="campCount"/> units.</summary>
    public static CampArrival ArrivalOf(int campTeam, int campCount, int unitTeam) =>
        unitTeam == campTeam ? CampArrival.Reinforce : campCount <= 0 ? CampArrival.Capture : CampArrival.WearDown;

    /// <summary>Plays a medium haptic unless one was played by this camp less than 0.1 s of game time ago.</summary>
    private void PlayLightHaptic()
    {
        var now = Time.GameTime;
        if (_hapticBusy && !Time.IsDue(now, _hapticReadyAt)) return;
        _hapticBusy = true;
        _hapticReadyAt = now + HapticCooldown;
        Util.Haptic(2);
    }

    /// <summary>Sends this camp's units to <paramref name="targetCamp"/>; nothing for a missing target or a neutral camp.</summary>
    /// <remarks>A camp at full capacity restarts its growth timer first, so the first unit grown after sending comes a
    /// full interval later.</remarks>
    public void SpawnUnits(Camp? targetCamp) => SpawnUnits(targetCamp, SendShare.Whole);

    /// <summary>Sends <paramref name="percent"/> of this camp's units (25, 50, 75 or 100) to
    /// <paramref name="targetCamp"/>; 100 is the whole camp, as <see cref="SpawnUnits(Camp?)"/>.</summary>
    /// <remarks>The share is counted from the units the camp holds now (see <see cref="SendShare"/>).</remarks>
    public void SpawnUnits(Camp? targetCamp, int percent)
    {
        if (targetCamp is null || !targetCamp.Exists() || TeamIndex == 0) return;
        if (UnitCount == _maxUnitCount) StartIncreaseUnitCount();
        if (TeamIndex == 1) Managers.Sound.Director?.Play(SoundEffect.Send);
        Managers.UnitCon.SpawnUnits(this, targetCamp, _type, TeamIndex, SendShare.UnitsOf(UnitCount, percent));
    }

    /// <summary>Takes <paramref name="count"/> units out of the camp.</summary>
    public void SpawnCounting(int count) => UnitCount -= count;

    /// <summary>A unit reached this camp: its own team reinforces, any other wears the camp down or captures it.</summary>
    public void EnterUnit(Unit unit)
    {
        if (ArrivalOf(TeamIndex, UnitCount, unit.TeamIndex) == CampArrival.Reinforce)
        {
            UnitCount = DataManager.SaturatingAdd(UnitCount, 1);
            FlagSizeAction(1.2f, 0.1f);
            return;
        }
        if (unit.TeamIndex == 1) PlayLightHaptic();
        AttackedFromUnit(unit);
        FlagSizeAction(0.8f, 0.1f);
    }

    /// <summary>One hostile unit hits the camp: it loses a unit, or falls when it has none; the unit is used up.</summary>
    public void AttackedFromUnit(Unit unit)
    {
        var game = Managers.Game;
        // Recorded before the counts change: the last hit of a stage judges it, and the record closes there.
        var stats = game.Stats;
        if (unit.TeamIndex == 1 && TeamIndex != 1) stats.SpentOn(StatsSlot);
        if (UnitCount <= 0)
        {
            stats.Fell(unit.TeamIndex, -1);
            ChangeTeam(unit);
        }
        else
        {
            stats.Fell(TeamIndex, unit.TeamIndex);
            stats.Fell(unit.TeamIndex, TeamIndex);
            UnitCount -= 1;
            game.SubEnemyUnitCount(TeamIndex);
        }
        game.SubEnemyUnitCount(unit.TeamIndex);
    }

    /// <summary>The unit's team takes the camp, which starts over with no units in its new colour.</summary>
    public void ChangeTeam(Unit unit)
    {
        UnitCount = 0;
        var oldTeam = TeamIndex;
        TeamIndex = unit.TeamIndex;
        RefreshFullCue();
        Managers.Game.Stats.Captured(StatsSlot, oldTeam, TeamIndex, Time.GameTime);
        Managers.EnemyCon.ChangeCampTeam(oldTeam, this);
        StartIncreaseUnitCount();
        SetColorByTeamIndex();
        if (TeamIndex == 1) Managers.Sound.Director?.Play(SoundEffect.CaptureOurs);
        else if (oldTeam == 1)
        {
            Managers.Sound.Director?.Play(SoundEffect.CaptureLost);
            FlashFall();
        }
        if (TeamIndex == 1 && IsSelected) Managers.CampCon.SelectCamp(this);
        if (oldTeam == 1)
        {
            Managers.CampCon.UnselectCamp(this);
            IsSelected = false;
        }
        Managers.Game.CheckingStageState();
    }

    /// <summary>How many camps of other teams lie within the smallest whole radius from 2 to 29 that holds any; 0 for
    /// a camp under 10 units whose team holds two or more camps, and 0 when none is that near.</summary>
    public int NearEnemiesCount()
    {
        if (Managers.EnemyCon.GetTeamCampCount(TeamIndex) >= 2 && UnitCount < 10) return 0;
        var physics = Runtime.Physics();
        var center = Transform.Position;
        for (var r = 2; r <= 29; r++)
        {
            var hits = physics.OverlapCircleNonAlloc(center, r, _nearBuffer, CampMask);
            var count = 0;
            for (var i = 0; i < hits; i++)
            {
                var other = _nearBuffer[i].GetComponent<Camp>();
                if (other is not null && other.TeamIndex != TeamIndex) count++;
            }
            if (count > 0) return count;
        }
        return 0;
    }
}

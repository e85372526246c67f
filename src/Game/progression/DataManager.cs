using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The player's saved state and the game's economy: gold, tickets, upgrade levels, prices and their growth.</summary>
/// <remarks>
/// <para>Every change is written to the key-value store and flushed at once; there is no save step. What the player
/// sees as one operation (a win, a purchase, a payout) reaches the disk as one write: each operation here is one, and a
/// caller that combines several wraps them in <see cref="BatchSaves"/>, which holds the flushes back to its end. The in-memory
/// copies loaded by <see cref="GetData"/> are the authority afterwards, except <see cref="Level"/> and
/// <see cref="TryLevel"/>, which go to the store on every access. Haptics and sound are in-memory switches that start
/// off on every launch.</para>
/// <para>Money saturates: gold, tickets and prices stop at <see cref="int.MaxValue"/> (and at <see cref="int.MinValue"/>
/// going down) instead of wrapping around after long play. A stored value of the wrong type (a hand-edited store) reads
/// as the key's default, with one log line per key.</para>
/// <para>Main thread only.</para>
/// </remarks>
public sealed class DataManager : IPlayerSwitches
{
    public const int DefaultPrice = 100;
    public const float DefaultMulValue = 0.75f;
    public const float MulValueFloor = 0.015f;

    private static readonly string[] _skillNames = Enum.GetNames<Define.SkillType>();

    private readonly Runtime _runtime;
    private readonly Func<IGameScreen?> _screen;
    private readonly HashSet<string> _reportedKeys = new();

    private int[] _skillData = new int[_skillNames.Length];
    private int[] _skillUpgradePrices = new int[_skillNames.Length];
    private float[] _priceMulValues = new float[_skillNames.Length];
    private int _addGoldValue;
    private bool _useHaptic;
    private bool _useSound;

    /// <param name="screen">Finds the registered game screen at the moment of a refresh; none skips the refresh.</param>
    /// <param name="runtime">The runtime whose store keeps the data.</param>
    public DataManager(Runtime runtime, Func<IGameScreen?>? screen = null)
    {
        _runtime = runtime;
        var find = screen ?? (() => null);
        // A screen destroyed with its scene counts as none, even while it is still registered.
        _screen = () => find() is var found && (found is not Component c || c.Exists()) ? found : null;
    }

    public int Gold { get; private set; }
    public int Ticket { get; private set; }

    private IKeyValueStore Store => _runtime.Store;

    public int Level
    {
        get => ReadInt("Level", 0);
        set { Store.SetInt("Level", value); Store.Flush(); }
    }

    public int TryLevel
    {
        get => ReadInt("TryLevel", 0);
        set { Store.SetInt("TryLevel", value); Store.Flush(); }
    }

    public bool UseHaptic { get => _useHaptic; set => _useHaptic = value; }

    private bool? _colorBlindPalette;

    /// <summary>Whether teams are drawn in the colour-blind palette; kept in the store across restarts.</summary>
    public bool ColorBlindPalette
    {
        get => _colorBlindPalette ??= ReadInt(TeamPalette.StoreKey, 0) == 1;
        set
        {
            _colorBlindPalette = value;
            Store.SetInt(TeamPalette.StoreKey, value ? 1 : 0);
            Store.Flush();
        }
    }

    private GameDifficulty? _difficulty;

    /// <summary>The difficulty chosen in the settings (Normal until one is chosen); kept in the store across restarts.
    /// A stored value that names no difficulty reads as Normal.</summary>
    public GameDifficulty Difficulty
    {
        get => _difficulty ??= GameDifficulties.OfStored(ReadInt(GameDifficulties.StoreKey, (int)GameDifficulty.Normal)) ?? GameDifficulty.Normal;
        set
        {
            if (GameDifficulties.OfStored((int)value) is null) throw new ArgumentOutOfRangeException(nameof(value), value, "not a difficulty");
            _difficulty = value;
            Store.SetInt(GameDifficulties.StoreKey, (int)value);
            Store.Flush();
        }
    }

    /// <summary>The colour of <paramref name="teamIndex"/> in the chosen palette.</summary>
    public Color TeamColor(int teamIndex) => TeamPalette.Of(teamIndex, ColorBlindPalette);

    /// <summary>Holds every flush of the store back until the returned scope is disposed, then writes once: use it
    /// around an operation the player sees as one (<c>using (Managers.Data.BatchSaves()) { UseTicket(1); ... }</c>),
    /// so that a crash in the middle leaves all of it on the disk or none of it. Scopes nest.</summary>
    public IDisposable BatchSaves() => Store.BeginBatch();
    public bool UseSound { get => _useSound; set => _useSound = value; }

    public void Init() => GetData();

    /// <summary>Loads levels, prices, growth factors, gold and tickets from the store (absent keys give the defaults).</summary>
    public void GetData()
    {
        _skillData = new int[_skillNames.Length];
        _skillUpgradePrices = new int[_skillNames.Length];
        _priceMulValues = new float[_skillNames.Length];
        for (var i = 0; i < _skillNames.Length; i++) _skillData[i] = ReadInt(_skillNames[i], 0);
        for (var i = 0; i < _skillNames.Length; i++) _skillUpgradePrices[i] = ReadInt(_skillNames[i] + "Price", DefaultPrice);
        for (var i = 0; i < _skillNames.Length; i++) _priceMulValues[i] = ReadFloat(_skillNames[i] + "MulValue", DefaultMulValue);
        Gold = ReadInt("Gold", 0);
        Ticket = ReadInt("Ticket", 0);
    }

    public int GetSkillLevel(Define.SkillType type) => _skillData[(int)type];

    public int GetSkillUpPrice(Define.SkillType type) => _skillUpgradePrices[(int)type];

    /// <summary>The growth factor the next upgrade of <paramref name="type"/> applies to its price.</summary>
    public float GetPriceMulValue(Define.SkillType type) => _priceMulValues[(int)type];

    public int GetAddGoldValue() => _addGoldValue;

    /// <summary>An upgrade bought with gold: pays the price, raises it, stores the level. The caller checked the balance.</summary>
    public void SaveSkillLevel(Define.SkillType type, int level)
    {
        using var save = BatchSaves();
        UseGold(_skillUpgradePrices[(int)type]);
        SaveSkillLevel_RV(type, level);
    }

    /// <summary>An upgrade granted for a rewarded video or a ticket: the price still grows, no gold is spent.</summary>
    public void SaveSkillLevel_RV(Define.SkillType type, int level)
    {
        // The callers ask for the current level + 1: past the top that wraps, and the level stays at the top instead.
        if (level == int.MinValue && _skillData[(int)type] == int.MaxValue) level = int.MaxValue;
        IncreaseUpgradePrice(type);
        _skillData[(int)type] = level;
        _screen()?.CheckEnoughGold();
        Store.SetInt(_skillNames[(int)type], level);
        Store.Flush();
    }

    /// <summary>Raises the price of <paramref name="type"/> by its factor and lowers the factor (never below 0.015).</summary>
    /// <remarks>Writes the two keys without flushing; every caller flushes right after.</remarks>
    public void IncreaseUpgradePrice(Define.SkillType type)
    {
        var i = (int)type;
        var p = _skillUpgradePrices[i];
        var m = _priceMulValues[i];
        _skillUpgradePrices[i] = SaturatingAdd(p, TruncateToInt(m * p));
        var next = m * 0.75f;
        _priceMulValues[i] = next < MulValueFloor ? MulValueFloor : next;
        Store.SetInt(_skillNames[i] + "Price", _skillUpgradePrices[i]);
        Store.SetFloat(_skillNames[i] + "MulValue", _priceMulValues[i]);
    }

    /// <summary>Credits gold: <paramref name="addValue"/> exactly, or, when negative, a stage reward from the prices.</summary>
    public void AddGold(bool isWin, int addValue = -1)
    {
        int amount;
        if (addValue < 0)
        {
            long sum = 0;
            foreach (var p in _skillUpgradePrices) sum += p;
            var min = (int)Math.Min(int.MaxValue, isWin ? sum / 3 : sum / 6);
            var max = (int)Math.Min(int.MaxValue, isWin ? sum / 2 : sum / 4);
            var r = _runtime.Services.Random.Range(min, max);
            amount = TruncateToInt((_skillData[(int)Define.SkillType.Income] * 0.01f + 1f) * r);
        }
        else amount = addValue;

        _addGoldValue = amount;
        Gold = SaturatingAdd(Gold, amount);
        Store.SetInt("Gold", Gold);
        Store.Flush();
        var screen = _screen();
        if (screen is null) return;
        screen.CheckEnoughGold();
        screen.RefreshGold(true);
    }

    /// <summary>Spends gold without testing the balance (the caller did).</summary>
    public void UseGold(int value)
    {
        Gold = SaturatingSubtract(Gold, value);
        Store.SetInt("Gold", Gold);
        Store.Flush();
        _screen()?.RefreshGold(false);
    }

    public void AddTicket(int addValue = 1)
    {
        Ticket = SaturatingAdd(Ticket, addValue);
        Store.SetInt("Ticket", Ticket);
        Store.Flush();
        _screen()?.RefreshTicket();
    }

    /// <summary>Spends tickets; false, and nothing changes, when there are fewer than <paramref name="useValue"/>.</summary>
    public bool UseTicket(int useValue = 1)
    {
        if (Ticket < useValue) return false;
        Ticket = SaturatingSubtract(Ticket, useValue);
        Store.SetInt("Ticket", Ticket);
        Store.Flush();
        _screen()?.RefreshTicket();
        return true;
    }

    public bool HasTicket() => Ticket > 0;

    // ---- store reads that notice hand-edited values -------------------------------------------

    /// <summary>The integer under <paramref name="key"/>, or the default when it is absent or holds another type.</summary>
    internal int ReadInt(string key, int defaultValue)
    {
        var value = Store.GetInt(key, defaultValue);
        // A typed get answers the default for a value of another type; two different defaults tell the cases apart.
        if (value == defaultValue && Store.HasKey(key) && Store.GetInt(key, defaultValue ^ 1) != value)
            ReportWrongType(key, "an integer", defaultValue.ToString());
        return value;
    }

    internal float ReadFloat(string key, float defaultValue)
    {
        var value = Store.GetFloat(key, defaultValue);
        if (value.Equals(defaultValue) && Store.HasKey(key) && !Store.GetFloat(key, defaultValue + 1f).Equals(value))
            ReportWrongType(key, "a number", defaultValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return value;
    }

    private void ReportWrongType(string key, string expected, string fallback)
    {
        if (_reportedKeys.Add(key))
            _runtime.Log.Warning($"Saved value '{key}' is not {expected}; using {fallback}");
    }

    // ---- saturating money arithmetic ------------------------------------------------------------

    internal static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    internal static int SaturatingSubtract(int a, int b) => (int)Math.Clamp((long)a - b, int.MinValue, int.MaxValue);

    /// <summary>Truncates toward zero, saturating at the int range (a plain cast of a huge float wraps).</summary>
    internal static int TruncateToInt(float value)
    {
        if (float.IsNaN(value)) return 0;
        if (value >= 2147483648f) return int.MaxValue;
        if (value <= -2147483648f) return int.MinValue;
        return (int)value;
    }
}

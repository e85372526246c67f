using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>The game's packaged assets: flat names to prefabs, sprites, clips and controllers, per runtime.</summary>
/// <remarks>Content registers its assets once at boot; the resource manager loads from here by name and type. A name
/// stands for one asset; registering a name again replaces it.</remarks>
public static class GameAssets
{
    private static readonly RuntimeSlot<Dictionary<string, object>> _assets = new(() => new Dictionary<string, object>(StringComparer.Ordinal));

    /// <summary>How many loads reached the table (to show that the resource cache spares repeated loads).</summary>
    internal static int LoadCount(Runtime runtime) => _loads.Get(runtime).Value;

    private static readonly RuntimeSlot<Counter> _loads = new(() => new Counter());

    public static void Register(string name, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(asset);
        _assets.Value[name] = asset;
    }

    /// <summary>Registers a prefab under its own name.</summary>
    public static void Register(Prefab prefab) => Register(prefab.Name, prefab);

    public static bool Has(string name) => _assets.Value.ContainsKey(name);

    /// <summary>The asset named <paramref name="name"/> if it is a <typeparamref name="T"/>; none otherwise.</summary>
    public static T? Load<T>(string name) where T : class
    {
        _loads.Value.Value++;
        return _assets.Value.TryGetValue(name, out var asset) ? asset as T : null;
    }

    private sealed class Counter
    {
        public int Value;
    }
}

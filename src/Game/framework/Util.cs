using System.Text.Json;
using System.Text.Json.Serialization;
using Flagfall.Engine;

namespace Flagfall.Game;

/// <summary>Shared helpers: cached waits, component and child look-up, copying, enum parsing, a bell-shaped random
/// integer, haptics, camera conversions and particles.</summary>
/// <remarks>The wait cache is the only state, kept per runtime. Main thread only.</remarks>
public static partial class Util
{
    private static readonly RuntimeSlot<Dictionary<float, WaitSeconds>> _waitDic = new(() => new Dictionary<float, WaitSeconds>());

    private static readonly JsonSerializerOptions _copyOptions = new()
    {
        IncludeFields = true,
        ReferenceHandler = ReferenceHandler.Preserve,
    };

    /// <summary>The shared wait object for <paramref name="waitSec"/> seconds of game time, created on the first request.</summary>
    /// <remarks>Keys match exactly: durations that differ in the last bit are separate entries. A wait object holds no
    /// per-use state, so any number of routines may yield the same one at once.</remarks>
    public static WaitSeconds WaitGet(float waitSec)
    {
        var dic = _waitDic.Value;
        if (!dic.TryGetValue(waitSec, out var wait))
        {
            wait = new WaitSeconds(waitSec);
            dic.Add(waitSec, wait);
        }
        return wait;
    }

    /// <summary>Waits for the next physics step; physics runs once a frame, so this is the next frame.</summary>
    public static readonly WaitFrames WaitFixed = new(1);

    public static T GetOrAddComponent<T>(SceneObject go) where T : Component, new() => go.GetOrAddComponent<T>();

    /// <summary>A component of type T (or the transform, for T = <see cref="Transform"/>) on a child named <paramref name="name"/>.</summary>
    /// <remarks>Recursive: <paramref name="go"/> itself and every descendant, inactive ones too, depth-first with
    /// <paramref name="go"/> first. Not recursive: the direct children only, in order; a child of the right name that
    /// lacks a T lets the search go on. An empty name matches any object.</remarks>
    public static T? FindChild<T>(SceneObject? go, string? name = null, bool recursive = false) where T : class
    {
        if (go is null || !go.Exists()) return null;
        var anyName = string.IsNullOrEmpty(name);
        if (recursive) return FindInTree<T>(go, name, anyName);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!anyName && child.Name != name) continue;
            var found = Of<T>(child);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The scene object named <paramref name="name"/> below <paramref name="go"/> (see the generic form).</summary>
    public static SceneObject? FindChild(SceneObject? go, string? name = null, bool recursive = false) =>
        FindChild<Transform>(go, name, recursive)?.SceneObject;

    private static T? FindInTree<T>(SceneObject node, string? name, bool anyName) where T : class
    {
        if (anyName || node.Name == name)
        {
            var own = Of<T>(node);
            if (own is not null) return own;
        }
        var children = node.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindInTree<T>(children[i].SceneObject, name, anyName);
            if (found is not null) return found;
        }
        return null;
    }

    private static T? Of<T>(SceneObject obj) where T : class =>
        typeof(T) == typeof(Transform) ? obj.Transform as T : obj.GetComponent<T>();

    /// <summary>A deep copy of <paramref name="obj"/>, made by writing it to memory and reading it back.</summary>
    /// <remarks>Copies through a JSON round trip of the object's public fields and properties (references and cycles
    /// preserved); none stays none. A failure of the serializer reaches the caller. This replaces a binary object
    /// serializer that could be made to build arbitrary types from its input.</remarks>
    public static T? DeepCopy<T>(T? obj)
    {
        if (obj is null) return default;
        using var stream = new MemoryStream();
        JsonSerializer.Serialize(stream, obj, obj.GetType(), _copyOptions);
        stream.Position = 0;
        return (T?)JsonSerializer.Deserialize(stream, obj.GetType(), _copyOptions);
    }

    /// <summary>The member of <typeparamref name="T"/> named exactly <paramref name="name"/>; an unknown name throws.</summary>
    public static T StringToEnum<T>(string name) where T : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(name);
        // Enum.Parse also accepts numbers and lists; only a member's exact name is a valid input here.
        if (!Enum.GetNames<T>().Contains(name, StringComparer.Ordinal))
            throw new ArgumentException($"'{name}' is not a member of {typeof(T).Name}", nameof(name));
        return Enum.Parse<T>(name, ignoreCase: false);
    }

    /// <summary>A random integer within <paramref name="middleValue"/> ± <paramref name="range"/>, concentrated around the
    /// middle; a larger <paramref name="variance"/> concentrates it more.</summary>
    /// <exception cref="ArgumentException"><paramref name="range"/> is negative or not a finite number (no value could
    /// ever be accepted, so the draw would never end).</exception>
    public static int DistributionRandom(int middleValue, float range, int variance = 1)
    {
        if (!(range >= 0f) || float.IsInfinity(range))
            throw new ArgumentException("range must be a finite number of 0 or more", nameof(range));
        var k = variance > 1 ? variance : 1;
        var logBase = (double)(int)Math.Pow(10, k);
        var rng = Runtime.Current.Services.Random;
        var low = middleValue - range;
        var high = middleValue + range;
        while (true)
        {
            var u = rng.Range(0f, 1f);
            var x = (float)Math.Log(u / (1f - u), logBase);
            var value = TruncateOrMin(x * range + middleValue);
            if (low <= value && value <= high) return value;
        }
    }

    // Truncation toward zero; infinities, NaN and values outside the int range become int.MinValue (always rejected).
    private static int TruncateOrMin(float f) =>
        float.IsFinite(f) && f < 2147483648f && f >= -2147483648f ? (int)f : int.MinValue;

    /// <summary>Plays an impact preset when the player's haptic switch is on: 2 medium, 3 heavy, anything else light.</summary>
    public static void Haptic(int power = 1)
    {
        if (!Managers.Switches.UseHaptic) return;
        var strength = power switch
        {
            2 => HapticStrength.Medium,
            3 => HapticStrength.Heavy,
            _ => HapticStrength.Light,
        };
        Runtime.Current.Services.Haptics.Play(strength);
    }
}

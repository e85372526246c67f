/*
 * Reflects on a behaviour's type and caches the answer, so Runtime.RegisterUpdates lists the
 * behaviour only for the per-frame methods it overrides.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Flagfall.Engine;

/// <summary>Which per-frame methods a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTraits
{
    private static readonly ConcurrentDictionary<Type, BehaviourTraits> _cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }

    public static BehaviourTraits Of(Type type) => _cache.GetOrAdd(type, static t => new BehaviourTraits
    {
        HasUpdate = Overrides(t, nameof(Behaviour.Update)),
        HasLateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The lookup finds the most derived declaration, so an override inherited from an
        // intermediate base counts; with no override it finds Behaviour's own method, giving
        // false.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

using System.Collections.Concurrent;
using System.Reflection;

namespace Flagfall.Engine;

/// <summary>Finds the method an animation event calls on a component type, once per (type, name, argument type).</summary>
/// <remarks>The result is a delegate that takes the component and the event's argument; it is shared by every
/// animator and runtime (it describes types, not objects).</remarks>
internal static class AnimationEventMethods
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type Type, string Name, Type? Argument), Action<object, object?>?> _cache = new();
    private static readonly MethodInfo _bindNone = typeof(AnimationEventMethods).GetMethod(nameof(BindNone), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo _bindOne = typeof(AnimationEventMethods).GetMethod(nameof(BindOne), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The call for <paramref name="name"/> on <paramref name="componentType"/>, or none if it has no such method.</summary>
    public static Action<object, object?>? Find(Type componentType, string name, Type? argumentType) =>
        _cache.GetOrAdd((componentType, name, argumentType), static key => Resolve(key.Type, key.Name, key.Argument));

    private static Action<object, object?>? Resolve(Type type, string name, Type? argumentType)
    {
        MethodInfo? noParameter = null;
        MethodInfo? fitting = null;
        MethodInfo? anyParameter = null;
        // Most derived first; the engine's base classes hold lifecycle plumbing, not event receivers.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Declared))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition || m.IsAbstract) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) noParameter ??= m;
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef && !ps[0].ParameterType.IsPointer)
                {
                    anyParameter ??= m;
                    if (argumentType is not null && ps[0].ParameterType.IsAssignableFrom(argumentType)) fitting ??= m;
                }
            }
        }
        var chosen = argumentType is not null ? fitting ?? noParameter : noParameter ?? anyParameter;
        if (chosen is null) return null;
        var ps2 = chosen.GetParameters();
        var declaring = chosen.DeclaringType!;
        var binder = ps2.Length == 0
            ? _bindNone.MakeGenericMethod(declaring)
            : _bindOne.MakeGenericMethod(declaring, ps2[0].ParameterType);
        return (Action<object, object?>)binder.Invoke(null, [chosen])!;
    }

    private static Action<object, object?> BindNone<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return (target, _) => call((T)target);
    }

    private static Action<object, object?> BindOne<T, TArg>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T, TArg>>();
        return (target, argument) => call((T)target, argument is TArg value ? value : default!);
    }
}

/*
 * Uses reflection to find which per-frame methods a behaviour type overrides and keeps the answer
 * per type. Concurrent first lookups may compute it twice, which is harmless because the result
 * depends only on the type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Thumbkart.Platform;

/// <summary>Which per-frame steps a behaviour type overrides; worked out once per type.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

internal static class BehaviourCallbackCache
{
    // immutable facts about types, shared by every engine in the process
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> cache = new();

    public static BehaviourCallbacks For(Type type) => cache.GetOrAdd(type, Compute);

    private static BehaviourCallbacks Compute(Type type)
    {
        var result = BehaviourCallbacks.None;
        if (Overrides(type, nameof(Behaviour.Update))) result |= BehaviourCallbacks.Update;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) result |= BehaviourCallbacks.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) result |= BehaviourCallbacks.LateUpdate;
        return result;
    }

    private static bool Overrides(Type type, string method)
    {
        // The methods are protected internal, hence NonPublic; the empty parameter list ignores
        // overloads that take arguments.
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too, since its declaring
        // type is not Behaviour.
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}

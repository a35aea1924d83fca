/*
 * Finds by reflection which frame methods a behaviour type overrides and keeps the flags per type,
 * so later constructions of that type only look them up.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Whirlback.Platform.Core;

/// <summary>Which per-frame methods a behaviour type overrides, so the frame skips the empty ones.</summary>
internal sealed class BehaviourCallbacks
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Cache = new();

    public bool Update { get; private init; }
    public bool FixedUpdate { get; private init; }
    public bool LateUpdate { get; private init; }

    /// <summary>The type is marked <see cref="RunsWhilePausedAttribute"/>.</summary>
    public bool WhilePaused { get; private init; }

    /// <summary>
    /// Threads racing on a new type may each run Build, but all get the one stored instance.
    /// </summary>
    public static BehaviourCallbacks For(Type type) => Cache.GetOrAdd(type, Build);

    private static BehaviourCallbacks Build(Type type) => new()
    {
        Update = Overrides(type, nameof(Behaviour.Update)),
        FixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate)),
        LateUpdate = Overrides(type, nameof(Behaviour.LateUpdate)),
        WhilePaused = type.IsDefined(typeof(RunsWhilePausedAttribute), inherit: true),
    };

    private static bool Overrides(Type type, string name)
    {
        // NonPublic is needed because the callbacks are protected internal; the empty parameter
        // list passes over overloads such as Update(int).
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate class counts; a method that hides the
        // callback with "new" has itself as base definition and does not.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}

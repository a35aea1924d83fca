/*
 * Delivers an animation event to the behaviours on the animator's own object. Raise walks the
 * components, asks ReceiverOf for a matching method and invokes it with the argument its signature
 * takes. ReceiverOf answers from a cache shared by all animators, and Find fills it by reflection
 * on the first request for a type and name.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Animation;

/// <summary>Calls an event's method by name on the behaviours of the animated object; methods are looked up once per type.</summary>
internal static class AnimationEventDispatcher
{
    private enum Argument
    {
        None,
        Float,
        Int,
        Text,
        Event,
    }

    private sealed record Receiver(MethodInfo Method, Argument Argument);

    /// <summary>
    /// A null entry records that the type has no fitting method, so a miss is not searched for
    /// again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Receiver?> Receivers = new();

    public static void Raise(Animator animator, AnimationClip clip, AnimationEvent animationEvent)
    {
        var obj = animator.GameObject;
        var components = obj.Components;
        bool received = false;
        // A receiver may add components; those added now do not hear this event.
        int count = components.Count;
        // The second test guards the index when a receiver removes components during the walk.
        for (int i = 0; i < count && i < components.Count; i++)
        {
            // An earlier receiver may have destroyed this one. Being disabled does not exclude a
            // behaviour.
            if (components[i] is not Behaviour behaviour || behaviour.IsDestroyed) continue;
            if (ReceiverOf(behaviour.GetType(), animationEvent.FunctionName) is not { } receiver) continue;
            // Set before the call, so a receiver that throws is logged as failed and not also
            // reported as missing.
            received = true;
            object?[]? args = receiver.Argument switch
            {
                Argument.None => null,
                Argument.Float => [animationEvent.FloatParameter],
                Argument.Int => [animationEvent.IntParameter],
                Argument.Text => [animationEvent.StringParameter],
                _ => [animationEvent],
            };
            try
            {
                receiver.Method.Invoke(behaviour, args);
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what the method threw, so the inner exception is the useful
                // one. The loop then goes on to the next behaviour.
                animator.Engine.Log.Error($"Animation event {animationEvent.FunctionName} of {clip} on {behaviour} failed: {e.InnerException ?? e}");
            }
        }
        if (!received)
        {
            // The key joins clip, method and object name, so a repeating event warns once, while
            // an object with another name still gets its own warning.
            animator.Warn(
                "event:" + clip.Name + ":" + animationEvent.FunctionName + ":" + obj.Name,
                $"Animation event {animationEvent.FunctionName} of {clip} on \"{obj.Name}\" has no receiver: no behaviour there has a public method of that name");
        }
    }

    private static Receiver? ReceiverOf(Type type, string name) => Receivers.GetOrAdd((type, name), static key => Find(key.Item1, key.Item2));

    private static Receiver? Find(Type type, string name)
    {
        Receiver? best = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // The name must match in case too. Generic methods are passed over because they cannot
            // be invoked without type arguments.
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            // Parameter types must match exactly: a method taking a double or an object gives null
            // and is skipped.
            Argument? argument = ps.Length switch
            {
                0 => Argument.None,
                1 when ps[0].ParameterType == typeof(float) => Argument.Float,
                1 when ps[0].ParameterType == typeof(int) => Argument.Int,
                1 when ps[0].ParameterType == typeof(string) => Argument.Text,
                1 when ps[0].ParameterType == typeof(AnimationEvent) => Argument.Event,
                _ => null,
            };
            if (argument is null) continue;
            // Without arguments is preferred when a type has several overloads.
            if (best is null || argument == Argument.None) best = new Receiver(m, argument.Value);
        }
        // If Step(float) is met before Step(), Step() replaces it; between two overloads with one
        // argument, the first met stays.
        return best;
    }
}

using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.Animation;

/// <summary>Where an animator writes one float channel: a blend-shape weight or a component's float member.</summary>
internal abstract class FloatTarget
{
    public abstract float Read();

    public abstract void Write(float value);

    /// <summary>The target for a channel below <paramref name="root"/>, or null with the reason it cannot be bound.</summary>
    public static FloatTarget? Bind(Transform root, FloatChannel channel, out string? problem)
    {
        problem = null;
        var at = channel.Path.Length == 0 ? root : root.Find(channel.Path);
        if (at is null)
        {
            problem = $"no object at path \"{channel.Path}\"";
            return null;
        }
        if (channel.Kind == ChannelKind.BlendShape)
        {
            var renderer = at.GetComponent<SkinnedMeshRenderer>();
            int index = renderer?.SharedMesh?.GetBlendShapeIndex(channel.Detail) ?? -1;
            if (renderer is null || index < 0)
            {
                problem = $"no blend shape \"{channel.Detail}\" on a skinned mesh at \"{channel.Path}\"";
                return null;
            }
            // An animator that rests for a while (off until needed) writes its first weight late: room for it now.
            renderer.ReserveBlendShapeWeights();
            return new BlendShapeTarget(renderer, index);
        }
        var type = channel.ComponentType!;
        var component = FindComponent(at.GameObject, type);
        var accessor = MemberAccessor.For(type, channel.Detail);
        if (component is null || accessor is null)
        {
            problem = $"no float member {type.Name}.{channel.Detail} at \"{channel.Path}\"";
            return null;
        }
        return new MemberTarget(component, accessor);
    }

    /// <summary>
    /// Returns the first match in component order, so with several components of the type only that
    /// one is driven. Destroyed ones are passed over.
    /// </summary>
    private static Component? FindComponent(GameObject obj, Type type)
    {
        foreach (var c in obj.Components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

    /// <summary>
    /// Holds the shape index found at binding, so the name is not looked up for each read or write.
    /// </summary>
    private sealed class BlendShapeTarget(SkinnedMeshRenderer renderer, int index) : FloatTarget
    {
        public override float Read() => renderer.GetBlendShapeWeight(index);

        public override void Write(float value) => renderer.SetBlendShapeWeight(index, value);
    }

    private sealed class MemberTarget(Component component, MemberAccessor accessor) : FloatTarget
    {
        public override float Read() => accessor.Get(component);

        public override void Write(float value) => accessor.Set(component, value);
    }
}

using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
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

    private static Component? FindComponent(GameObject obj, Type type)
    {
        foreach (var c in obj.Components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        }
        return null;
    }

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

/// <summary>Compiled read and write of a public float field or property, cached per type and name.</summary>
internal sealed class MemberAccessor
{
    private static readonly ConcurrentDictionary<(Type, string), MemberAccessor?> Cache = new();

    private MemberAccessor(Func<object, float> get, Action<object, float> set)
    {
        Get = get;
        Set = set;
    }

    public Func<object, float> Get { get; }

    public Action<object, float> Set { get; }

    public static MemberAccessor? For(Type type, string name) => Cache.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    private static MemberAccessor? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        MemberInfo? member = type.GetProperty(name, flags) is { CanRead: true, CanWrite: true, PropertyType: var pt } p && pt == typeof(float)
            ? p
            : type.GetField(name, flags) is { FieldType: var ft, IsInitOnly: false } f && ft == typeof(float) ? f : null;
        if (member is null) return null;
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(float), "value");
        var access = Expression.MakeMemberAccess(Expression.Convert(target, type), member);
        var get = Expression.Lambda<Func<object, float>>(access, target).Compile();
        var set = Expression.Lambda<Action<object, float>>(Expression.Assign(access, value), target, value).Compile();
        return new MemberAccessor(get, set);
    }
}

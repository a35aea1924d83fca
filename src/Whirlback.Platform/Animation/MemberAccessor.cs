using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Whirlback.Platform.Animation;

/// <summary>Compiled read and write of a public float field or property, cached per type and name.</summary>
internal sealed class MemberAccessor
{
    /// <summary>
    /// Null results are stored too, so a name that cannot be bound is not searched for again.
    /// </summary>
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
        // A property of a class is called through delegates bound to its accessors: compiling an expression costs
        // a scene's first frame tens of milliseconds (the expression compiler's own code, then the compiled method).
        if (member is PropertyInfo property && !type.IsValueType && property.GetMethod is { IsStatic: false } && property.SetMethod is { IsStatic: false })
        {
            return (MemberAccessor)typeof(MemberAccessor).GetMethod(nameof(ForProperty), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(type).Invoke(null, [property])!;
        }
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(float), "value");
        var access = Expression.MakeMemberAccess(Expression.Convert(target, type), member);
        var get = Expression.Lambda<Func<object, float>>(access, target).Compile();
        var set = Expression.Lambda<Action<object, float>>(Expression.Assign(access, value), target, value).Compile();
        return new MemberAccessor(get, set);
    }

    private static MemberAccessor ForProperty<T>(PropertyInfo property) where T : class
    {
        var get = property.GetMethod!.CreateDelegate<Func<T, float>>();
        var set = property.SetMethod!.CreateDelegate<Action<T, float>>();
        return new MemberAccessor(target => get((T)target), (target, value) => set((T)target, value));
    }
}

/*
 * Copies an object tree in two phases that share one CloneMap. CopyTree first has CopyObject build
 * objects, poses and bare components from the root down, entering originals and copies in the map;
 * only then does CopyFields fill the components. BuildPlan and IsCopied choose the fields by type,
 * and CopyValue decides whether a value is remapped, copied deeply or shared. The map must be
 * complete before the first field is copied, or references could still point into the source tree.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Whirlback.Platform.Core;

/// <summary>
/// Deep copy of an object tree. Copied: objects with name, tag, layer and active flag; local poses; components
/// with their public fields, [Cloned] fields, public auto-properties and the "_name" fields behind public
/// settable properties "Name" of the same type. References into the tree are remapped
/// to the copy; others stay. Arrays and lists are new; [Serializable] plain classes are copied field by field;
/// meshes, materials and other assets are shared. Delegates and event lists are run-time subscriptions and
/// start empty on the copy, as do private fields.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldPlans = new();

    public static GameObject CopyTree(Engine engine, GameObject source, Transform? parent, CloneMap map)
    {
        var copies = new List<(Component Original, Component Copy)>();
        var root = CopyObject(engine, source, parent, isRoot: true, map, copies);
        foreach (var (original, copy) in copies) CopyFields(original, copy, map);
        // A loop of its own, so that an OnCloned hook that looks at another copied component finds
        // its fields already filled.
        foreach (var (original, copy) in copies) copy.OnCloned(original, map);
        return root;
    }

    private static GameObject CopyObject(Engine engine, GameObject source, Transform? parent, bool isRoot, CloneMap map, List<(Component, Component)> copies)
    {
        var copy = new GameObject(engine, source.Name, parent, scene: null, template: false);
        copy.Tag = source.Tag;
        copy.SetLayerSilently(source.Layer);
        // A template's root comes out active whatever its own flag says; an inactive child stays
        // inactive. The flag is applied before components and children are added, so they join an
        // object already in its final state.
        bool active = isRoot && source.IsTemplate || source.ActiveSelf;
        if (!active) copy.SetActive(false);
        copy.Transform.CopyPoseFrom(source.Transform);
        map.Add(source, copy);
        map.Add(source.Transform, copy.Transform);

        var components = source.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var original = components[i];
            if (original is Transform || original.IsDestroyed) continue;
            var component = (Component)Activator.CreateInstance(original.GetType(), nonPublic: true)!;
            // The field plan stops short of Behaviour, so the enabled flag is carried over by
            // hand, before attaching, so that the component joins with the right one.
            if (original is Behaviour ob) ((Behaviour)component).SetEnabledSilently(ob.Enabled);
            copy.AddComponentInstance(component);
            map.Add(original, component);
            copies.Add((original, component));
        }
        var children = source.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            CopyObject(engine, children[i].GameObject, copy.Transform, isRoot: false, map, copies);
        }
        return copy;
    }

    private static void CopyFields(object original, object copy, CloneMap map)
    {
        foreach (var field in PlanFor(original.GetType()))
        {
            field.SetValue(copy, CopyValue(field.GetValue(original), map));
        }
    }

    private static FieldInfo[] PlanFor(Type type) => FieldPlans.GetOrAdd(type, BuildPlan);

    private static FieldInfo[] BuildPlan(Type type)
    {
        var fields = new List<FieldInfo>();
        // Reflection does not return a base class's private fields for a derived type, so the walk
        // takes each level's declared fields in turn. Ending at Component or Behaviour keeps
        // bookkeeping such as Started and LiveIndex out of the copy.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Readonly fields keep what the constructor gave them, but get-only
                // auto-properties pass: TargetGroup.Members has no setter, yet its copy receives a
                // new list with the entries.
                if (f.IsInitOnly && !IsAutoPropertyBackingField(f, out _)) continue;
                if (IsCopied(t, f)) fields.Add(f);
            }
        }
        return fields.ToArray();
    }

    /// <summary>
    /// The order of tests sets precedence: [NotCloned] and run-time-only types rule out even a
    /// public or [Cloned] field. For an auto-property a public getter is enough, so
    /// VirtualCamera.State is copied despite its private setter, while _bodyPosition, with no
    /// matching property, is not.
    /// </summary>
    private static bool IsCopied(Type declaring, FieldInfo field)
    {
        if (field.IsDefined(typeof(NotClonedAttribute))) return false;
        if (IsRunTimeOnly(field.FieldType)) return false;
        if (field.IsPublic || field.IsDefined(typeof(ClonedAttribute))) return true;
        if (IsAutoPropertyBackingField(field, out var propertyName))
        {
            var property = declaring.GetProperty(propertyName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            return property is not null && property.GetMethod is { IsPublic: true } && !property.IsDefined(typeof(NotClonedAttribute));
        }
        // "_text" behind a public settable "Text" is that property's state, as an auto-property's backing field is.
        if (field.Name.Length > 1 && field.Name[0] == '_')
        {
            // Case is ignored so that "text", cut from "_text", finds Text. The types must be
            // equal, so a field that stores its property's value in another form is left out.
            var property = declaring.GetProperty(field.Name.Substring(1), BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly | BindingFlags.IgnoreCase);
            return property is not null && property.SetMethod is { IsPublic: true } && property.GetMethod is { IsPublic: true }
                && property.PropertyType == field.FieldType && !property.IsDefined(typeof(NotClonedAttribute));
        }
        return false;
    }

    private static bool IsAutoPropertyBackingField(FieldInfo field, out string propertyName)
    {
        propertyName = "";
        if (!field.IsDefined(typeof(CompilerGeneratedAttribute)) || !field.Name.StartsWith('<')) return false;
        // For a property Speed the closing bracket stands at index 6, so Substring(1, 5) gives
        // back "Speed".
        int end = field.Name.IndexOf(">k__BackingField", StringComparison.Ordinal);
        if (end < 0) return false;
        propertyName = field.Name.Substring(1, end - 1);
        return true;
    }

    // Subscriptions and hash-based collections belong to one live object; a copy starts with its own.
    private static bool IsRunTimeOnly(Type type)
    {
        if (typeof(Delegate).IsAssignableFrom(type)) return true;
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(EventListBase<>)) return true;
        }
        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>)) return typeof(Delegate).IsAssignableFrom(type.GetGenericArguments()[0]);
            if (definition == typeof(Dictionary<,>) || definition == typeof(HashSet<>) || definition == typeof(Queue<>) || definition == typeof(Stack<>)) return true;
        }
        return false;
    }

    /// <summary>
    /// Only engine objects keep their identity, through the map: an array, list or plain object
    /// reached by two fields becomes two copies, and such data must not loop back on itself.
    /// Whatever matches no case is shared with the original.
    /// </summary>
    private static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject engineObject:
                return map.Remap(engineObject);
            case string:
                return value;
            case Array array:
                return CopyArray(array, map);
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (IsPlainSerializable(type))
        {
            // No constructor runs here, unlike for components, so a run-time-only field is null on
            // the copy instead of holding its initial value.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                f.SetValue(copy, IsRunTimeOnly(f.FieldType) ? null : CopyValue(f.GetValue(value), map));
            }
            return copy;
        }
        return value;
    }

    private static Array CopyArray(Array array, CloneMap map)
    {
        var elementType = array.GetType().GetElementType()!;
        // These elements hold no references, so a shallow clone is already a full copy. The loop
        // below serves arrays whose elements may need remapping; it uses a single index and so
        // expects one dimension.
        if (elementType.IsPrimitive || elementType == typeof(Vector3) || elementType == typeof(Vector2) || elementType == typeof(Quaternion))
            return (Array)array.Clone();
        var copy = Array.CreateInstance(elementType, array.Length);
        for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
        return copy;
    }

    /// <summary>
    /// The attribute must be on the class itself, since a base's does not count, and a class
    /// without a namespace is shared, not copied.
    /// </summary>
    private static bool IsPlainSerializable(Type type) =>
        type.IsDefined(typeof(SerializableAttribute), inherit: false)
        && !typeof(EngineObject).IsAssignableFrom(type)
        && type.Namespace is { } ns && !ns.StartsWith("System", StringComparison.Ordinal) && !ns.StartsWith("Microsoft", StringComparison.Ordinal);
}

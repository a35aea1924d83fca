using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Diagnostics;

/// <summary>
/// Writes every object of the loaded scenes as JSON: path, active, tag, layer, world position, and for each
/// component its public fields and properties of simple types (numbers, booleans, text, enumerations by name,
/// vectors and colours as arrays); then the frame's instanced draws by mesh, sub-mesh, material and count.
/// </summary>
public static class SceneDumper
{
    /// <summary>
    /// Keyed by the component's runtime type, so the reflection filtering is not repeated for later
    /// components of that type. Concurrent callers may build the same plan twice, which does no
    /// harm as both results are equal.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> Plans = new();

    public static void WriteObjects(Engine engine, Utf8JsonWriter json)
    {
        json.WriteStartArray("objects");
        foreach (var scene in engine.LoadedScenes)
        {
            foreach (var root in scene.RootObjects) WriteTree(root, root.Name, json);
        }
        json.WriteEndArray();
        WriteInstancedDraws(engine, json);
    }

    private static void WriteInstancedDraws(Engine engine, Utf8JsonWriter json)
    {
        json.WriteStartArray("instanced");
        foreach (var draw in Rendering.RenderWorld.Of(engine).InstancedDraws)
        {
            json.WriteStartObject();
            json.WriteString("mesh", draw.Mesh.Name);
            json.WriteNumber("subMesh", draw.SubMesh);
            json.WriteString("material", draw.Material.Name);
            json.WriteNumber("count", draw.Count);
            json.WriteEndObject();
        }
        json.WriteEndArray();
    }

    private static void WriteTree(GameObject obj, string path, Utf8JsonWriter json)
    {
        json.WriteStartObject();
        json.WriteString("path", path);
        json.WriteBoolean("active", obj.ActiveInHierarchy);
        json.WriteString("tag", obj.Tag);
        var layerName = Layers.LayerToName(obj.Layer);
        json.WriteString("layer", layerName.Length > 0 ? layerName : obj.Layer.ToString(System.Globalization.CultureInfo.InvariantCulture));
        json.WritePropertyName("position");
        WriteVector(json, obj.Transform.Position);
        json.WritePropertyName("localScale");
        WriteVector(json, obj.Transform.LocalScale);
        json.WriteStartObject("components");
        var seen = new Dictionary<string, int>();
        foreach (var component in obj.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            var name = component.GetType().Name;
            seen[name] = seen.TryGetValue(name, out int n) ? n + 1 : 1;
            json.WriteStartObject(seen[name] == 1 ? name : $"{name}#{seen[name]}");
            WriteMembers(component, json);
            if (component is IDumpDetails details) details.WriteDumpDetails(json);
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.WriteEndObject();
        foreach (var child in obj.Transform.Children) WriteTree(child.GameObject, path + "/" + child.GameObject.Name, json);
    }

    private static void WriteMembers(Component component, Utf8JsonWriter json)
    {
        foreach (var member in Plans.GetOrAdd(component.GetType(), BuildPlan))
        {
            object? value;
            try
            {
                // The value is read before its name is written, so a getter that throws leaves no
                // name without a value in the JSON.
                value = member is FieldInfo f ? f.GetValue(component) : ((PropertyInfo)member).GetValue(component);
            }
            catch (TargetInvocationException)
            {
                continue; // a property that cannot be read in this state is left out
            }
            json.WritePropertyName(member.Name);
            WriteValue(json, value);
        }
    }

    private static MemberInfo[] BuildPlan(Type type)
    {
        var members = new List<MemberInfo>();
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (IsSimple(f.FieldType)) members.Add(f);
        }
        foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
        {
            if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || !IsSimple(p.PropertyType)) continue;
            // An override counts as declared by the overriding class, so it is kept even where the
            // base version is dropped.
            var declaring = p.DeclaringType;
            // The base types' bookkeeping says nothing about the game; keep only the enabled flag.
            if ((declaring == typeof(Component) || declaring == typeof(EngineObject) || declaring == typeof(Behaviour)) && p.Name != nameof(Behaviour.Enabled)) continue;
            members.Add(p);
        }
        return members.ToArray();
    }

    private static bool IsSimple(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)
        || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color);

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case bool b: json.WriteBooleanValue(b); break;
            case string s: json.WriteStringValue(s); break;
            case Enum e: json.WriteStringValue(e.ToString()); break;
            case float f: WriteNumber(json, f); break;
            case double d: WriteNumber(json, d); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case Vector2 v: WriteArray(json, v.X, v.Y); break;
            case Vector3 v: WriteVector(json, v); break;
            case Vector4 v: WriteArray(json, v.X, v.Y, v.Z, v.W); break;
            case Quaternion q: WriteArray(json, q.X, q.Y, q.Z, q.W); break;
            case Color c: WriteArray(json, c.R, c.G, c.B, c.A); break;
            case char c: json.WriteStringValue(c.ToString()); break;
            // Takes the remaining numeric types, such as byte, uint and decimal, without the
            // rounding of WriteNumber.
            default: json.WriteNumberValue(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    private static void WriteVector(Utf8JsonWriter json, Vector3 v) => WriteArray(json, v.X, v.Y, v.Z);

    private static void WriteArray(Utf8JsonWriter json, params float[] values)
    {
        json.WriteStartArray();
        foreach (var v in values) WriteNumber(json, v);
        json.WriteEndArray();
    }

    // JSON has no NaN or infinity; they are written as text so a broken value still shows.
    private static void WriteNumber(Utf8JsonWriter json, double v)
    {
        // Rounding hides the noise of widening float to double: 0.1f arrives as 0.10000000149 and
        // is written as 0.1. Magnitudes below 0.000005 come out as zero.
        if (double.IsFinite(v)) json.WriteNumberValue(Math.Round(v, 5));
        else json.WriteStringValue(v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

/*
 * Loads the playable levels from JSON files in one folder. Load reads the level list, then the
 * colour sets, then turns each entry into a LevelData whose levelPrefab is a template object
 * filled with copies from the TemplateLibrary. Data faults travel as DataException up to Load,
 * which records and prints them, so one bad entry costs only its own level. Values under "fields"
 * are written to components by reflection, which ties the level files to the names of C# types and
 * members.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Levels;

/// <summary>
/// Reads the level list (levels.json), the colour sets (colorsets.json) and one file per level, and builds each
/// level's content template. A faulty level file is reported with its file, line and place, and skipped.
/// </summary>
public sealed class LevelLoader
{
    public const string ListFile = "levels.json";

    private readonly string _folder;
    private readonly TemplateLibrary _templates;
    private readonly Func<string, Material?> _material;
    private readonly Func<string, Texture2D?> _texture;
    /// <summary>
    /// Cleared and refilled by Load; Faults exposes this same list, so a caller who keeps it sees
    /// the next load's faults.
    /// </summary>
    private readonly List<DataException> _faults = new();

    /// <summary>
    /// The two functions look up assets by name. A null from the texture lookup is a fault in the
    /// file, whereas a null material is stored as it is.
    /// </summary>
    public LevelLoader(string folder, TemplateLibrary templates, Func<string, Material?> material, Func<string, Texture2D?> texture)
    {
        _folder = folder;
        _templates = templates;
        _material = material;
        _texture = texture;
    }

    /// <summary>Faults found by the last <see cref="Load"/>, one per skipped file or entry.</summary>
    public IReadOnlyList<DataException> Faults => _faults;

    /// <summary>The playable levels in list order; faulty ones are left out and reported to <paramref name="errors"/>.</summary>
    public LevelData[] Load(TextWriter errors)
    {
        _faults.Clear();
        DataNode list;
        try
        {
            list = Read(ListFile);
        }
        catch (DataException e)
        {
            Report(e, errors);
            return [];
        }

        // Stays empty if the file below fails, because ReadColorSets returns all its sets or none.
        // Loading goes on, and the level entries then fault one by one.
        Dictionary<string, ColorSet> colorSets = new(StringComparer.Ordinal);
        try
        {
            colorSets = ReadColorSets(list.Optional("colorSets")?.AsString() ?? "colorsets.json");
        }
        catch (DataException e)
        {
            Report(e, errors);
        }

        var levels = new List<LevelData>();
        IReadOnlyList<DataNode> entries;
        try
        {
            entries = list["levels"].Items;
        }
        catch (DataException e)
        {
            Report(e, errors);
            return [];
        }
        foreach (var entry in entries)
        {
            // The try is inside the loop so that the remaining entries still load. A skipped level
            // leaves no gap, so an index in the result can be lower than the entry's index in the
            // list.
            try
            {
                levels.Add(ReadLevel(entry, colorSets));
            }
            catch (DataException e)
            {
                Report(e, errors);
            }
        }
        return levels.ToArray();
    }

    private void Report(DataException e, TextWriter errors)
    {
        _faults.Add(e);
        errors.WriteLine($"error: level data: {e.Message}; skipped");
    }

    private DataNode Read(string file)
    {
        var path = Path.Combine(_folder, file);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataException(file, 0, "", $"cannot be read ({e.Message.TrimEnd('.')})");
        }
        return DataNode.Parse(bytes, file);
    }

    private Dictionary<string, ColorSet> ReadColorSets(string file)
    {
        var sets = new Dictionary<string, ColorSet>(StringComparer.Ordinal);
        foreach (var node in Read(file)["colorSets"].Items)
        {
            // Two colours have a fallback within the set: the vertical fog takes the fog colour
            // and the buildings take the wall colour.
            var set = new ColorSet
            {
                name = node["name"].AsString(),
                floorColor = node["floorColor"].AsColor(),
                wallColor = node["wallColor"].AsColor(),
                enemyColor = node["enemyColor"].AsColor(),
                fogColor = node["fogColor"].AsColor(),
                verticalFogColor = node.Optional("verticalFogColor")?.AsColor() ?? node["fogColor"].AsColor(),
                buildingColor = node.Optional("buildingColor")?.AsColor() ?? node["wallColor"].AsColor(),
                floorSideTexture = TextureOf(node.Optional("floorSideTexture")),
                fenceTexture = TextureOf(node.Optional("fenceTexture")),
                crateTexture = TextureOf(node.Optional("crateTexture")),
                floorMaterial = _material("floor"),
                floorSideMaterial = _material("floorSide"),
                wallMaterial = _material("wall"),
                fenceMaterial = _material("fence"),
                crateMaterial = _material("crate"),
                enemyMaterial = _material("enemy"),
                buildingMaterial = _material("building"),
                fogMaterial = _material("fog"),
            };
            // The fault points at the second set of that name, the one to rename.
            if (!sets.TryAdd(set.name, set)) throw node["name"].Fault($"a colour set named \"{set.name}\" is given twice");
        }
        return sets;
    }

    /// <summary>
    /// An absent node is allowed and gives null; a name that finds no texture is a fault.
    /// </summary>
    private Texture2D? TextureOf(DataNode? node)
    {
        if (node is null) return null;
        var name = node.AsString();
        return _texture(name) ?? throw node.Fault($"no texture is named \"{name}\"");
    }

    private LevelData ReadLevel(DataNode entry, Dictionary<string, ColorSet> colorSets)
    {
        var setName = entry["colorSet"].AsString();
        // The colour set and the file are checked before the root is created, so a fault in them
        // leaves nothing to clean up.
        if (!colorSets.TryGetValue(setName, out var colorSet))
            throw entry["colorSet"].Fault($"no colour set is named \"{setName}\"");
        var file = entry["file"].AsString();
        var doc = Read(file);
        // Without a "name", "levels/level03.json" is called "level03".
        var name = doc.Optional("name")?.AsString() ?? Path.GetFileNameWithoutExtension(file);

        var root = GameObject.CreateTemplate(name);
        try
        {
            foreach (var item in doc["objects"].Items) Place(item, root);
        }
        catch
        {
            // Whatever went wrong, the half-filled root and the copies under it are destroyed
            // before the exception goes on; otherwise each failed load would leave a template
            // behind in the engine.
            root.Engine.DestroyImmediate(root);
            throw;
        }
        return new LevelData { name = name, colorSet = colorSet, levelPrefab = root };
    }

    private void Place(DataNode item, GameObject root)
    {
        var templateNode = item["template"];
        var templateName = templateNode.AsString();
        // Asked first because Get throws KeyNotFoundException for an unknown name. Load does not
        // catch that, so one misspelt template would end the whole load.
        if (!_templates.Contains(templateName))
            throw templateNode.Fault($"no template is named \"{templateName}\"; known templates: {string.Join(", ", _templates.Names)}");
        var template = _templates.Get(templateName);
        var copy = root.Engine.Instantiate(template, root.Transform);
        if (item.Optional("name") is { } nameNode) copy.Name = nameNode.AsString();
        // Position and rotation replace the template's values and are not added to them; what the
        // file omits comes from the template. Scale is written only when given.
        copy.Transform.LocalPosition = item.Optional("position")?.AsVector3() ?? template.Transform.LocalPosition;
        copy.Transform.LocalRotation = item.Optional("rotation") is { } r ? Rotation.Euler(r.AsVector3()) : template.Transform.LocalRotation;
        if (item.Optional("scale") is { } s) copy.Transform.LocalScale = s.AsVector3();
        if (item.Optional("fields") is { } fields) ApplyFields(copy, fields);
    }

    private static void ApplyFields(GameObject copy, DataNode fields)
    {
        foreach (var (componentName, values) in fields.Members)
        {
            // Matches the exact type name, not a base class, and takes the first hit in the copy
            // or its children, inactive ones included. {"Light": {"Intensity": 1.05}} thus sets
            // Intensity on the first Light found.
            var component = copy.GetComponentsInChildren<Component>(includeInactive: true).FirstOrDefault(c => c.GetType().Name == componentName)
                ?? throw fields[componentName].Fault($"the object has no {componentName} component");
            foreach (var (member, value) in values.Members) SetMember(component, member, value);
        }
    }

    private static void SetMember(Component component, string name, DataNode value)
    {
        var type = component.GetType();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        // Fields are tried before properties. Readonly fields do not match and end in the fault
        // below.
        if (type.GetField(name, flags) is { IsInitOnly: false } field)
        {
            field.SetValue(component, Convert(value, field.FieldType));
            return;
        }
        // CanWrite is true for a private setter as well, hence the second test.
        if (type.GetProperty(name, flags) is { CanWrite: true } property && property.SetMethod!.IsPublic)
        {
            property.SetValue(component, Convert(value, property.PropertyType));
            return;
        }
        throw value.Fault($"{type.Name} has no settable field or property \"{name}\"");
    }

    /// <summary>
    /// The result must have exactly the member's type, as reflection refuses a mismatch with an
    /// exception that Load does not catch. Types are compared for equality, so nullable types,
    /// lists and object references reach the final fault.
    /// </summary>
    private static object Convert(DataNode value, Type type)
    {
        if (type == typeof(float)) return value.AsFloat();
        if (type == typeof(int)) return value.AsInt();
        if (type == typeof(bool)) return value.AsBool();
        if (type == typeof(string)) return value.AsString();
        if (type == typeof(Vector3)) return value.AsVector3();
        if (type == typeof(Vector2)) return value.AsVector2();
        if (type == typeof(Color)) return value.AsColor();
        if (type.IsEnum)
        {
            var text = value.AsString();
            // TryParse also accepts numeric text, even for numbers that no member has; IsDefined
            // refuses those. Case must match.
            return Enum.TryParse(type, text, ignoreCase: false, out var parsed) && Enum.IsDefined(type, parsed!)
                ? parsed!
                : throw value.Fault($"must be one of {string.Join(", ", Enum.GetNames(type))}, not \"{text}\"");
        }
        // Written as an object: "color" is required, and "emission" is black when left out.
        if (type == typeof(ColorPair))
            return new ColorPair(value["color"].AsColor(), value.Optional("emission")?.AsColor() ?? Color.Black);
        throw value.Fault($"a value of type {type.Name} cannot be set from a level file");
    }
}

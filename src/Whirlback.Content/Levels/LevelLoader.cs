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
/// level's content template. Each file, entry and colour set fails on its own: it is reported with its file, line
/// and place, and everything else plays.
/// </summary>
public sealed class LevelLoader
{
    public const string ListFile = "levels.json";

    /// <summary>
    /// Caps on what one folder may ask for; each is far above the shipped content (its busiest level holds 140
    /// objects) and reported when hit. A mode caps its costliest templates further (<see cref="TemplateLibrary.MaxPerLevel"/>).
    /// </summary>
    public const int MaxLevels = 1000;
    public const int MaxColorSets = 1000;
    public const int MaxObjects = 1000;
    public const float MinScale = 0.001f;
    public const float MaxScale = 1000f;

    private readonly LevelFileReader _files;
    private readonly TemplateLibrary _templates;
    private readonly Func<string, Material?> _material;
    private readonly Func<string, Texture2D?> _texture;
    private readonly List<DataException> _faults = new();
    private Action<string> _report = _ => { };

    public LevelLoader(string folder, TemplateLibrary templates, Func<string, Material?> material, Func<string, Texture2D?> texture)
    {
        _files = new LevelFileReader(folder);
        _templates = templates;
        _material = material;
        _texture = texture;
    }

    /// <summary>Faults found by the last <see cref="Load(Action{string})"/>, one per skipped file, entry or colour set.</summary>
    public IReadOnlyList<DataException> Faults => _faults;

    /// <summary>The playable levels in list order; faulty ones are left out and reported to <paramref name="errors"/>.</summary>
    public LevelData[] Load(TextWriter errors) => Load(message => errors.WriteLine($"error: level data: {message}"));

    /// <summary>The playable levels in list order; each fault goes to <paramref name="report"/> as one line.</summary>
    /// <remarks>
    /// With <paramref name="buildOnFirstUse"/> every file is read and checked now (its JSON, templates, vectors and
    /// scales), but a level's content is built when it is first asked for, so a start costs only the level played.
    /// A fault found only by building (a component missing or refusing a value) is reported then, and that level
    /// has no content.
    /// </remarks>
    public LevelData[] Load(Action<string> report, bool buildOnFirstUse = false)
    {
        _faults.Clear();
        _report = report;
        DataNode list;
        IReadOnlyList<DataNode> entries;
        try
        {
            list = _files.Read(ListFile);
            list.OnlyKeys("colorSets", "levels");
            entries = list["levels"].Items;
        }
        catch (DataException e)
        {
            Report(e, "no level can be read");
            return [];
        }

        var colorSets = new Dictionary<string, ColorSet>(StringComparer.Ordinal);
        var faultySets = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            var setsFile = list.Optional("colorSets") is { } setsNode ? (setsNode.AsString(), setsNode) : ("colorsets.json", null);
            ReadColorSets(_files.Read(setsFile.Item1, setsFile.Item2), colorSets, faultySets);
        }
        catch (DataException e)
        {
            Report(e, "levels play in neutral colours");
        }

        if (entries.Count == 0)
            Report(list["levels"].Fault("lists no level"), "there is nothing to play");
        else if (entries.Count > MaxLevels)
            Report(list["levels"].Fault($"lists {entries.Count} levels; only the first {MaxLevels} are read"), "the rest skipped");
        var levels = new List<LevelData>();
        for (int i = 0; i < entries.Count && i < MaxLevels; i++)
        {
            try
            {
                levels.Add(ReadLevel(entries[i], colorSets, faultySets, buildOnFirstUse));
            }
            catch (DataException e)
            {
                Report(e, "skipped");
            }
        }
        return levels.ToArray();
    }

    private void Report(DataException e, string outcome)
    {
        _faults.Add(e);
        _report($"{e.Message}; {outcome}");
    }

    private void ReadColorSets(DataNode doc, Dictionary<string, ColorSet> sets, HashSet<string> faulty)
    {
        doc.OnlyKeys("colorSets");
        var items = doc["colorSets"].Items;
        if (items.Count > MaxColorSets)
            Report(doc["colorSets"].Fault($"holds {items.Count} colour sets; only the first {MaxColorSets} are read"), "the rest skipped");
        for (int i = 0; i < items.Count && i < MaxColorSets; i++)
        {
            var node = items[i];
            // A set fails alone; its name, when readable, lets its levels say why they look neutral.
            try
            {
                var set = ReadColorSet(node);
                if (!sets.TryAdd(set.name, set)) throw node["name"].Fault($"a colour set named \"{set.name}\" is given twice");
            }
            catch (DataException e)
            {
                if (node.Kind == System.Text.Json.JsonValueKind.Object && node.Optional("name") is { Kind: System.Text.Json.JsonValueKind.String } name)
                    faulty.Add(name.AsString());
                Report(e, "its levels play in neutral colours");
            }
        }
    }

    private static readonly string[] ColorSetKeys =
        ["name", "floorColor", "wallColor", "enemyColor", "fogColor", "verticalFogColor", "buildingColor", "floorSideTexture", "fenceTexture", "crateTexture"];

    private ColorSet ReadColorSet(DataNode node)
    {
        node.OnlyKeys(ColorSetKeys);
        return WithMaterials(new ColorSet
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
        });
    }

    /// <summary>The look of a level whose colour set is missing or faulty: plain greys, so the level still plays.</summary>
    private ColorSet NeutralColorSet() => WithMaterials(new ColorSet
    {
        name = "Neutral",
        floorColor = Color.FromHex("#b8bcc4"),
        wallColor = Color.FromHex("#e4e6ea"),
        enemyColor = Color.FromHex("#d0504a"),
        fogColor = Color.FromHex("#dfe4ec"),
        verticalFogColor = Color.FromHex("#e8ecf2"),
        buildingColor = Color.FromHex("#d4d8e0"),
    });

    private ColorSet WithMaterials(ColorSet set)
    {
        set.floorMaterial = _material("floor");
        set.floorSideMaterial = _material("floorSide");
        set.wallMaterial = _material("wall");
        set.fenceMaterial = _material("fence");
        set.crateMaterial = _material("crate");
        set.enemyMaterial = _material("enemy");
        set.buildingMaterial = _material("building");
        set.fogMaterial = _material("fog");
        return set;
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

    private LevelData ReadLevel(DataNode entry, Dictionary<string, ColorSet> colorSets, HashSet<string> faultySets, bool buildOnFirstUse)
    {
        entry.OnlyKeys("name", "colorSet", "file");
        var setNode = entry["colorSet"];
        var setName = setNode.AsString();
        var fileNode = entry["file"];
        var file = fileNode.AsString();
        var doc = _files.Read(file, fileNode);
        doc.OnlyKeys("name", "root", "objects");
        var name = doc.Optional("name")?.AsString() ?? Path.GetFileNameWithoutExtension(file);
        var objects = CheckedObjects(doc);

        var level = new LevelData { name = name };
        if (buildOnFirstUse)
        {
            CheckRoot(doc.Optional("root"));
            foreach (var item in objects.Items) ReadPlacement(item);
            // The parsed file is many times its size: it is dropped once checked and read again for the build, so
            // a folder costs one file's tree at a time however long its list.
            var report = _report;
            level.BuildOnFirstUse(() =>
            {
                try
                {
                    var again = _files.Read(file);
                    return Build(again, CheckedObjects(again), name, file);
                }
                catch (DataException e)
                {
                    _faults.Add(e);
                    report($"{e.Message}; skipped when its turn comes");
                    return null;
                }
            });
        }
        else
        {
            level.levelPrefab = Build(doc, objects, name, file);
        }

        if (!colorSets.TryGetValue(setName, out var colorSet))
        {
            Report(setNode.Fault(faultySets.Contains(setName)
                ? $"the colour set \"{setName}\" is faulty (see above)"
                : $"no colour set is named \"{setName}\""), "the level plays in neutral colours");
            colorSet = NeutralColorSet();
        }
        level.colorSet = colorSet;
        return level;
    }

    // The level's objects, within the caps: so many in all, and so many of each template that acts every frame.
    private DataNode CheckedObjects(DataNode doc)
    {
        var objects = doc["objects"];
        if (objects.Items.Count > MaxObjects)
            throw objects.Fault($"holds {objects.Items.Count} objects; a level holds at most {MaxObjects}");
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var item in objects.Items)
        {
            if (item.Kind != System.Text.Json.JsonValueKind.Object || item.Optional("template") is not { Kind: System.Text.Json.JsonValueKind.String } template) continue;
            string templateName = template.AsString();
            int n = counts[templateName] = counts.GetValueOrDefault(templateName) + 1;
            if (n > _templates.MaxPerLevel(templateName))
                throw template.Fault($"one \"{templateName}\" too many: a level holds at most {_templates.MaxPerLevel(templateName)}, so that it plays at full speed");
        }
        return objects;
    }

    private GameObject Build(DataNode doc, DataNode objects, string name, string file)
    {
        var root = BuildRoot(doc.Optional("root"), name);
        if (root.GetComponent<LevelSetup>() is { } setup) setup.SourceFile = file;
        try
        {
            if (doc.Optional("root") is { Kind: System.Text.Json.JsonValueKind.Object } rootNode && rootNode.Optional("fields") is { } rootFields)
                ApplyFields(root, rootFields);
            foreach (var item in objects.Items) Place(item, root);
        }
        catch (Exception e)
        {
            root.Engine.DestroyImmediate(root);
            // A template or component that refuses a value is this file's fault, not the whole list's.
            if (e is DataException) throw;
            throw new DataException(file, 0, "", $"cannot be built ({e.GetType().Name}: {e.Message})");
        }
        return root;
    }

    // The level's root decides its mode: "root": "RunnerLevel", or {"template": "RunnerLevel", "fields": {...}};
    // a file without one gets the library's default root.
    private GameObject BuildRoot(DataNode? node, string levelName)
    {
        var root = CheckRoot(node) is { } rootName ? _templates.BuildRoot(rootName)
            : GameObject.CreateTemplate(levelName); // a library without a default root (test content)
        root.Name = levelName;
        return root;
    }

    // The root template the node names (the default one when it names none), or null for a library without it.
    private string? CheckRoot(DataNode? node)
    {
        if (node is { Kind: System.Text.Json.JsonValueKind.Object }) node.OnlyKeys("template", "fields");
        var nameNode = node is { Kind: System.Text.Json.JsonValueKind.Object } ? node["template"] : node;
        var rootName = nameNode?.AsString() ?? _templates.DefaultRoot;
        if (_templates.ContainsRoot(rootName)) return rootName;
        if (nameNode is null) return null;
        throw nameNode.Fault($"no level root is named \"{rootName}\"; known roots: {string.Join(", ", _templates.RootNames)}");
    }

    private readonly record struct Placement(string Template, Vector3? Position, Vector3? Rotation, Vector3? Scale, string? Name, DataNode? Fields);

    // Everything about one object that can be checked without building it.
    private Placement ReadPlacement(DataNode item)
    {
        item.OnlyKeys("template", "position", "rotation", "scale", "name", "fields");
        var templateNode = item["template"];
        var templateName = templateNode.AsString();
        if (!_templates.Contains(templateName))
            throw templateNode.Fault($"no template is named \"{templateName}\"{NearestName.Suggestion(templateName, _templates.Names)}; known templates: {string.Join(", ", _templates.Names)}");
        var position = item.Optional("position")?.AsVector3();
        var rotation = item.Optional("rotation")?.AsVector3();
        Vector3? scale = item.Optional("scale") is { } s ? CheckScale(s) : null;
        var name = item.Optional("name")?.AsString();
        var fields = item.Optional("fields");
        // Which component and member a value is for is known once the copy is made; their shape is known now.
        if (fields is not null)
        {
            foreach (var values in fields.Members.Values) _ = values.Members;
        }
        return new Placement(templateName, position, rotation, scale, name, fields);
    }

    private void Place(DataNode item, GameObject root)
    {
        var placement = ReadPlacement(item);
        var template = _templates.Get(placement.Template);
        var copy = root.Engine.Instantiate(template, root.Transform);
        if (placement.Name is { } name) copy.Name = name;
        copy.Transform.LocalPosition = placement.Position ?? template.Transform.LocalPosition;
        copy.Transform.LocalRotation = placement.Rotation is { } r ? Rotation.Euler(r) : template.Transform.LocalRotation;
        if (placement.Scale is { } sc) copy.Transform.LocalScale = sc;
        if (placement.Fields is { } fields) ApplyFields(copy, fields);
    }

    // A zero or huge scale makes shapes no physics step or bound can work with.
    private static Vector3 CheckScale(DataNode node)
    {
        var scale = node.AsVector3();
        for (int i = 0; i < 3; i++)
        {
            float v = Math.Abs(scale[i]);
            if (v < MinScale || v > MaxScale)
                throw node.Items[i].Fault($"a scale of {scale[i].ToString(CultureInfo.InvariantCulture)} is out of range: its size must lie between {MinScale.ToString(CultureInfo.InvariantCulture)} and {MaxScale.ToString(CultureInfo.InvariantCulture)}");
        }
        return scale;
    }

    private static void ApplyFields(GameObject copy, DataNode fields)
    {
        foreach (var (componentName, values) in fields.Members)
        {
            var components = copy.GetComponentsInChildren<Component>(includeInactive: true);
            var component = components.FirstOrDefault(c => c.GetType().Name == componentName)
                ?? throw fields[componentName].Fault($"the object has no {componentName} component{NearestName.Suggestion(componentName, components.Select(c => c.GetType().Name).Distinct())}");
            // Its place goes through the checked "position", "rotation" and "scale", never around them.
            if (component is Transform)
                throw fields[componentName].Fault("an object's Transform is set through \"position\", \"rotation\" and \"scale\", not its fields");
            foreach (var (member, value) in values.Members) SetMember(component, member, value);
        }
    }

    private static void SetMember(Component component, string name, DataNode value)
    {
        var type = component.GetType();
        // A template's parts rely on each other (a player without its boomerang's behaviour throws nothing): a level
        // may leave an object out, but not switch a part of one off.
        if (name == nameof(Behaviour.Enabled) && component is Behaviour && value.Kind == System.Text.Json.JsonValueKind.False)
            throw value.Fault($"a level file cannot switch off a template's {type.Name}; leave the object out instead");
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        try
        {
            if (type.GetField(name, flags) is { IsInitOnly: false } field)
            {
                field.SetValue(component, Checked(Convert(value, field.FieldType), value, field));
                return;
            }
            if (type.GetProperty(name, flags) is { CanWrite: true } property && property.SetMethod!.IsPublic)
            {
                property.SetValue(component, Checked(Convert(value, property.PropertyType), value, property));
                return;
            }
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            throw value.Fault($"{type.Name} refuses it ({inner.GetType().Name}: {inner.Message})");
        }
        var settable = type.GetFields(flags).Where(f => !f.IsInitOnly).Select(f => f.Name)
            .Concat(type.GetProperties(flags).Where(p => p.SetMethod is { IsPublic: true }).Select(p => p.Name));
        throw value.Fault($"{type.Name} has no settable field or property \"{name}\"{NearestName.Suggestion(name, settable)}");
    }

    // A member may narrow the general number range, for counts and radii a frame cannot live with.
    private static object Checked(object converted, DataNode value, MemberInfo member)
    {
        if (member.GetCustomAttribute<ValueRangeAttribute>() is not { } range) return converted;
        double v = converted switch
        {
            float f => f,
            int i => i,
            _ => double.NaN,
        };
        if (!double.IsNaN(v) && (v < range.Min || v > range.Max)) throw value.OutOfRange(v, range.Min, range.Max);
        return converted;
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

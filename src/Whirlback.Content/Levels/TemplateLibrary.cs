using Whirlback.Game.Flow;
using Whirlback.Platform.Core;

namespace Whirlback.Content.Levels;

/// <summary>Named template builders; each template is built once per engine, on first use, and then shared.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Func<GameObject>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _built = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<GameObject>> _roots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _caps = new(StringComparer.Ordinal);

    /// <summary>The level root a level file gets when it names none; a mode's registration sets it.</summary>
    public string DefaultRoot { get; set; } = "";

    /// <summary>
    /// Registers a template; <paramref name="maxPerLevel"/> caps its copies in one level file, for a template whose
    /// copies each cost the frame (a figure that thinks, animates and is drawn with its outline).
    /// </summary>
    public void Register(string name, Func<GameObject> build, int maxPerLevel = int.MaxValue)
    {
        _builders[name] = build;
        if (maxPerLevel < int.MaxValue) _caps[name] = maxPerLevel;
        else _caps.Remove(name);
    }

    /// <summary>How many copies of the template one level may hold; unlimited but for the level's cap on all objects.</summary>
    public int MaxPerLevel(string name) => _caps.GetValueOrDefault(name, int.MaxValue);

    public bool Contains(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys.Order(StringComparer.Ordinal);

    /// <summary>The template of that name; builds it the first time.</summary>
    public GameObject Get(string name)
    {
        if (_built.TryGetValue(name, out var template) && !template.IsDestroyed) return template;
        if (!_builders.TryGetValue(name, out var build)) throw new KeyNotFoundException($"No template is named \"{name}\".");
        template = build();
        if (!template.IsTemplate) throw new InvalidOperationException($"The builder of \"{name}\" made a scene object, not a template.");
        _built[name] = template;
        return template;
    }

    /// <summary>
    /// Registers a level root: the template a level's content is built under, carrying its mode's set-up. Unlike
    /// the other templates it is built anew for each level, since each level fills its own.
    /// </summary>
    public void RegisterRoot(string name, Func<GameObject> build) => _roots[name] = build;

    /// <summary>Registers a level root that carries its mode's set-up and nothing else.</summary>
    public void RegisterRoot<TSetup>(string name) where TSetup : LevelSetup, new() => RegisterRoot(name, () =>
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<TSetup>();
        return root;
    });

    public bool ContainsRoot(string name) => _roots.ContainsKey(name);

    public IEnumerable<string> RootNames => _roots.Keys.Order(StringComparer.Ordinal);

    /// <summary>A new template of the level root of that name.</summary>
    public GameObject BuildRoot(string name)
    {
        if (!_roots.TryGetValue(name, out var build)) throw new KeyNotFoundException($"No level root is named \"{name}\".");
        var root = build();
        if (!root.IsTemplate) throw new InvalidOperationException($"The builder of the level root \"{name}\" made a scene object, not a template.");
        return root;
    }
}

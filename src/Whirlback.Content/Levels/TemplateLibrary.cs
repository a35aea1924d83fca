using Whirlback.Platform.Core;

namespace Whirlback.Content.Levels;

/// <summary>Named template builders; each template is built once per engine, on first use, and then shared.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Func<GameObject>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> _built = new(StringComparer.Ordinal);

    public void Register(string name, Func<GameObject> build) => _builders[name] = build;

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
}

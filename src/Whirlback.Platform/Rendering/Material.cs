using System.Numerics;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Rendering;

/// <summary>A shader kind with named properties (colours, floats, vectors, textures); shared between renderers unless copied.</summary>
public sealed class Material
{
    public const string BaseColor = "_BaseColor";
    public const string BaseMap = "_BaseMap";
    public const string EmissionColor = "_EmissionColor";
    public const string OutlineColor = "_OutlineColor";
    public const string LegacyColor = "_Color";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _textures = new(StringComparer.Ordinal);

    public Material(string shader = "Lit", string name = "Material")
    {
        Shader = shader;
        Name = name;
        _colors[BaseColor] = Color.White;
    }

    /// <summary>A copy with its own properties, for a renderer that changes its look alone.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name + " (Instance)";
        Transparent = source.Transparent;
        RenderQueue = source.RenderQueue;
        CopyPropertiesFrom(source);
    }

    public string Name { get; set; }

    /// <summary>Which shader draws it; the backend knows the kinds ("Lit", "Unlit", "Particle", "Sky").</summary>
    public string Shader { get; set; }

    /// <summary>Drawn in the transparent pass, blended and sorted back to front.</summary>
    public bool Transparent { get; set; }

    public int RenderQueue { get; set; } = 2000;

    /// <summary>Bumped on each change so the backend can refresh what it caches.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour: "_BaseColor", or "_Color" for materials that only have that.</summary>
    public Color Color
    {
        get => GetColor(MainColorName);
        set => SetColor(MainColorName, value);
    }

    private string MainColorName => _colors.ContainsKey(BaseColor) || !_colors.ContainsKey(LegacyColor) ? BaseColor : LegacyColor;

    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Black;

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public bool HasColor(string name) => _colors.ContainsKey(name);

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    public T? GetTexture<T>(string name) where T : class => _textures.TryGetValue(name, out var t) ? t as T : null;

    /// <summary>The main texture: "_BaseMap", or "_MainTex" for materials that only have that.</summary>
    public Texture2D? MainTexture => GetTexture<Texture2D>(BaseMap) ?? GetTexture<Texture2D>("_MainTex");

    public void SetTexture(string name, object? texture)
    {
        if (texture is null) _textures.Remove(name);
        else _textures[name] = texture;
        Version++;
    }

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public void CopyPropertiesFrom(Material source)
    {
        _colors.Clear();
        _floats.Clear();
        _vectors.Clear();
        _textures.Clear();
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        Version++;
    }

    public override string ToString() => $"{Name} ({Shader})";
}

using System.Numerics;
using Whirlback.Platform.Rendering;
using Color = Whirlback.Platform.Mathematics.Color;

namespace Whirlback.Platform.Raylib;

/// <summary>
/// The materials of one renderer's sub-meshes when they differ only in base colour (a figure's skin, top and
/// bottom; a tree's bark and leaves): the renderer then draws as one mesh, each sub-mesh's colour baked into its
/// vertices (and its outline colour beside the outline normal). A draw call costs the software rasteriser as much as hundreds of triangles, so one draw instead of
/// three per figure is most of a group of figures' draws.
/// </summary>
internal sealed class MergedLook
{
    public const int MaxSubMeshes = 4;

    private readonly Material[] _sources;
    private readonly int[] _versions;
    private readonly bool[] _transparent;
    private readonly string[] _shaders;

    public MergedLook(ReadOnlySpan<Material> sources)
    {
        _sources = sources.ToArray();
        _versions = new int[_sources.Length];
        _transparent = new bool[_sources.Length];
        _shaders = new string[_sources.Length];
        Palette = new Color[_sources.Length];
        OutlinePalette = new Color[_sources.Length];
        Material = new Material(_sources[0].Shader, _sources[0].Name + " (merged)");
        Array.Fill(_versions, -1);
        Update();
    }

    /// <summary>What the one draw uses: a white base, and the emission, lighting and outline the sources share.</summary>
    public Material Material { get; }

    /// <summary>Each sub-mesh's base colour.</summary>
    public Color[] Palette { get; }

    /// <summary>Each sub-mesh's outline colour, when the sources have outlines (baked beside the outline normal).</summary>
    public Color[] OutlinePalette { get; }

    public bool HasOutline { get; private set; }

    /// <summary>Whether the sources still differ only in base colour (a material may turn transparent or textured).</summary>
    public bool Mergeable { get; private set; }

    /// <summary>Bumped when the palette changes, so the baked colours are made again.</summary>
    public int Version { get; private set; }

    /// <summary>Looks again at the sources when one of them changed since the last frame.</summary>
    public void Update()
    {
        bool changed = false;
        for (int i = 0; i < _sources.Length; i++)
        {
            var m = _sources[i];
            if (m.Version == _versions[i] && m.Transparent == _transparent[i] && ReferenceEquals(m.Shader, _shaders[i])) continue;
            _versions[i] = m.Version;
            _transparent[i] = m.Transparent;
            _shaders[i] = m.Shader;
            changed = true;
        }
        if (!changed) return;
        var first = _sources[0];
        Mergeable = true;
        bool paletteChanged = false;
        for (int i = 0; i < _sources.Length; i++)
        {
            var m = _sources[i];
            if (m.Transparent || m.MainTexture is not null || m.Shader != first.Shader || Emission(m) != Emission(first)
                || m.HasColor(Material.OutlineColor) != first.HasColor(Material.OutlineColor))
                Mergeable = false;
            var color = m.Color;
            var outline = m.HasColor(Material.OutlineColor) ? m.GetColor(Material.OutlineColor) : Color.White;
            if (Palette[i] != color || OutlinePalette[i] != outline) paletteChanged = true;
            Palette[i] = color;
            OutlinePalette[i] = outline;
        }
        HasOutline = first.HasColor(Material.OutlineColor);
        Material.Shader = first.Shader;
        Material.SetColor(Material.BaseColor, Color.White);
        if (first.HasColor(Material.EmissionColor)) Material.SetColor(Material.EmissionColor, first.GetColor(Material.EmissionColor));
        if (HasOutline) Material.SetColor(Material.OutlineColor, Color.White);
        if (paletteChanged) Version++;
    }

    public static Vector4 Emission(Material m)
    {
        if (!m.HasColor(Material.EmissionColor)) return Vector4.Zero;
        var c = m.GetColor(Material.EmissionColor);
        return new Vector4(c.R, c.G, c.B, 0f);
    }
}

/*
 * Builds a fixed set of code-painted textures and named materials, and shares it across an engine.
 * Of asks the engine's services for the set and creates it only when none is there yet. The
 * constructor paints the textures first, because the materials created after them take their maps
 * from _textures by name. The materials are handed out as live objects, so a colour written into
 * one shows on everything that uses it.
 */
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Course;

/// <summary>
/// The shared level materials that colour sets write into, and the textures they name, one set per engine:
/// "floor", "floorSide", "wall", "fence", "crate", "enemy", "building", "fog" and the obstacle and finish looks.
/// </summary>
public sealed class LevelArt
{
    /// <summary>
    /// Keys compare ordinally, so case matters: "floorSide" is found, "floorside" is not.
    /// </summary>
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    public static LevelArt Of(Engine engine) => engine.GetOrAddService(() => new LevelArt());

    private LevelArt()
    {
        _textures["stripes"] = Textures.Stripes("stripes", new Color(1f, 1f, 1f), new Color(0.82f, 0.84f, 0.9f), 8);
        _textures["stripesWarm"] = Textures.Stripes("stripesWarm", new Color(1f, 0.96f, 0.9f), new Color(0.93f, 0.8f, 0.7f), 8);
        _textures["fence"] = Textures.Planks("fence", new Color(0.95f, 0.9f, 0.82f), new Color(0.72f, 0.6f, 0.46f));
        _textures["fenceDark"] = Textures.Planks("fenceDark", new Color(0.7f, 0.55f, 0.4f), new Color(0.45f, 0.32f, 0.22f));
        _textures["crate"] = Textures.Crate("crate", new Color(0.93f, 0.7f, 0.38f), new Color(0.62f, 0.38f, 0.16f));
        _textures["crateBlue"] = Textures.Crate("crateBlue", new Color(0.5f, 0.72f, 0.95f), new Color(0.2f, 0.36f, 0.62f));
        _textures["checker"] = Textures.Checker("checker", Color.White, new Color(0.12f, 0.12f, 0.16f), 8);
        _textures["floorTiles"] = Textures.Checker("floorTiles", Color.White, new Color(0.9f, 0.92f, 0.88f), 2);
        _textures["hazard"] = Textures.Stripes("hazard", new Color(1f, 0.82f, 0.1f), new Color(0.15f, 0.15f, 0.18f), 6, diagonal: true);

        Add("floor", new Color(0.55f, 0.82f, 0.45f), _textures["floorTiles"]);
        Add("floorSide", Color.White, _textures["stripes"]);
        Add("wall", new Color(0.95f, 0.85f, 0.7f));
        Add("fence", Color.White, _textures["fence"]);
        Add("crate", Color.White, _textures["crate"]);
        Add("enemy", new Color(0.9f, 0.25f, 0.3f), outline: true);
        Add("building", new Color(0.8f, 0.85f, 0.95f));
        // Add gives a lit, opaque-style material, so fog is adjusted afterwards: unlit, and
        // transparent so that its alpha of 0.5 can blend. Its colour is held under two properties,
        // BaseColor from Add and LegacyColor below; change both together or they will disagree.
        var fog = Add("fog", new Color(0.8f, 0.9f, 1f, 0.5f));
        fog.Shader = "Unlit";
        fog.Transparent = true;
        fog.SetColor(Platform.Rendering.Material.LegacyColor, new Color(0.8f, 0.9f, 1f, 0.5f));
        Add("obstacle", Color.White, _textures["hazard"], outline: true);
        Add("finish", Color.White, _textures["checker"]);
        Add("finishPost", new Color(0.98f, 0.35f, 0.4f), outline: true);
        Add("grass", new Color(0.48f, 0.8f, 0.4f));
        Add("bark", new Color(0.6f, 0.36f, 0.2f), outline: true);
        Add("leaves", new Color(0.2f, 0.72f, 0.42f), outline: true);
    }

    /// <summary>
    /// Registers the material under its name, replacing an earlier one with the same name, and
    /// returns it so the caller can adjust it further. The map and the outline colour are set only
    /// on request, leaving the other materials at the shader's defaults.
    /// </summary>
    private Material Add(string name, Color color, Texture2D? texture = null, bool outline = false)
    {
        var material = new Material("Lit", name);
        material.SetColor(Platform.Rendering.Material.BaseColor, color);
        if (texture is not null) material.SetTexture(Platform.Rendering.Material.BaseMap, texture);
        if (outline) material.SetColor(Platform.Rendering.Material.OutlineColor, new Color(0.12f, 0.1f, 0.16f));
        _materials[name] = material;
        return material;
    }

    /// <summary>
    /// Gives null for an unknown name, for callers that can do without the material; the indexer is
    /// for names that must exist and throws with the name in the message.
    /// </summary>
    public Material? Find(string name) => _materials.GetValueOrDefault(name);

    public Material this[string name] => _materials.TryGetValue(name, out var m) ? m : throw new KeyNotFoundException($"No level material is named \"{name}\".");

    public Texture2D? Texture(string name) => _textures.GetValueOrDefault(name);
}

/*
 * Supplies the vase's appearance as data: a mesh turned from a profile of rings, a glazed outer
 * material and a terracotta one for the inside. ThrowerMode hands Look to BreakableTemplate as the
 * factory for this prop.
 */
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using static Whirlback.Content.Modes.Thrower.BreakableLathe;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>A tall glazed vase with painted bands, shattering into ten shards of terracotta inside.</summary>
public static class VaseTemplate
{
    public const string Name = "Vase";
    /// <summary>
    /// Sets only the rim ring; the rings below have fixed heights up to 1.82, so a smaller value
    /// would fold the lip back down.
    /// </summary>
    public const float Height = 1.9f;

    public static readonly Color Glaze = Color.FromHex("#3F6FE8");
    public static readonly Color Band = Color.FromHex("#FFF2D6");
    public static readonly Color Terracotta = Color.FromHex("#D9825B");

    public static BreakableTemplate.Look Look()
    {
        var g = Color.White;
        // Rings hold radius, height and colour, from foot to rim. Colours change between rings
        // 0.01 apart, as at 0.56 and 0.57, which keeps a band's edge crisp instead of blended.
        Ring[] profile =
        [
            new(0.26f, 0f, g), new(0.3f, 0.08f, g), new(0.27f, 0.16f, g),
            new(0.42f, 0.42f, g), new(0.47f, 0.56f, g), new(0.475f, 0.57f, Band), new(0.5f, 0.72f, Band), new(0.5f, 0.73f, g),
            new(0.47f, 0.98f, g), new(0.36f, 1.24f, g), new(0.22f, 1.46f, g),
            new(0.2f, 1.56f, g), new(0.2f, 1.57f, Band), new(0.21f, 1.68f, Band), new(0.21f, 1.69f, g),
            new(0.27f, 1.82f, g), new(0.3f, Height, g),
        ];
        var mesh = BreakableLathe.Build(Name, profile, segments: 16, wraps: 1f);
        var glaze = new Material("Lit", "Vase glaze") { Color = Glaze };
        glaze.SetColor(Material.EmissionColor, new Color(0.05f, 0.08f, 0.18f));
        glaze.SetColor(Material.OutlineColor, new Color(0.06f, 0.1f, 0.3f));
        var inside = new Material("Lit", "Vase inside") { Color = Terracotta };
        inside.SetColor(Material.OutlineColor, new Color(0.3f, 0.12f, 0.06f));
        return new BreakableTemplate.Look(mesh, [glaze], inside, Pieces: 10, Seed: 37, Splinters: Glaze, Round: true);
    }
}

/*
 * Describes the barrel as a bottom-to-top profile of coloured rings, has BreakableLathe turn it
 * into a mesh, and bundles that with its materials and breaking settings in a
 * BreakableTemplate.Look. Each call creates new materials.
 */
using Whirlback.Content.Course;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using static Whirlback.Content.Modes.Thrower.BreakableLathe;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>A bellied barrel of staves with two dark iron hoops, breaking into eight pieces with pale wood inside.</summary>
public static class BarrelTemplate
{
    public const string Name = "Barrel";
    /// <summary>
    /// Sets only the top ring of the profile; the other ring heights are literals, so changing this
    /// alone stretches or folds the last band above 1.66.
    /// </summary>
    public const float Height = 1.8f;

    public static readonly Color Wood = Color.FromHex("#C9803F");
    public static readonly Color Hoop = Color.FromHex("#4A4550");
    public static readonly Color PaleWood = Color.FromHex("#EBC48C");

    public static BreakableTemplate.Look Look()
    {
        // The profile mirrors about y = 0.9: a ring at 0.2 matches one at 1.6, both with radius
        // 0.555. Move rings in pairs to keep the hoops level.
        var w = Color.White;
        Ring[] profile =
        [
            new(0.5f, 0f, w), new(0.54f, 0.14f, w),
            // Hard-edged hoops: two rings at almost the same height switch the colour.
            new(0.555f, 0.2f, w), new(0.565f, 0.21f, Hoop), new(0.59f, 0.33f, Hoop), new(0.6f, 0.34f, w),
            new(0.66f, 0.7f, w), new(0.67f, 0.9f, w), new(0.66f, 1.1f, w),
            new(0.6f, 1.46f, w), new(0.59f, 1.47f, Hoop), new(0.565f, 1.59f, Hoop), new(0.555f, 1.6f, w),
            new(0.54f, 1.66f, w), new(0.5f, Height, w),
        ];
        var mesh = BreakableLathe.Build(Name, profile, segments: 16, wraps: 3f);
        var staves = new Material("Lit", "Barrel") { Color = Wood };
        staves.SetTexture(Material.BaseMap, Textures.Planks("barrelStaves", Color.White, new Color(0.7f, 0.62f, 0.55f)));
        staves.SetColor(Material.OutlineColor, new Color(0.25f, 0.12f, 0.05f));
        var inside = new Material("Lit", "Barrel inside") { Color = PaleWood };
        inside.SetColor(Material.OutlineColor, new Color(0.3f, 0.18f, 0.08f));
        // One outer material serves staves and hoops, since the rings carry the hoop colour.
        return new BreakableTemplate.Look(mesh, [staves], inside, Pieces: 8, Seed: 23, Splinters: Wood, Round: true);
    }
}

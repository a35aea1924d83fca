using System.Numerics;
using Whirlback.Content.Course;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>
/// The wooden crate, in the level's crate look (the shared material "crate", whose texture the colour set picks),
/// breaking into eight splintered chunks with raw wood inside.
/// </summary>
public static class CrateTemplate
{
    public const string Name = "Crate";

    /// <summary>Tall enough that the boomerang's flight height passes through its top part.</summary>
    public static readonly Vector3 Size = new(1.5f, 1.8f, 1.5f);

    public static readonly Color RawWood = Color.FromHex("#F2D29B");

    public static BreakableTemplate.Look Look(LevelArt art)
    {
        var mesh = MeshShapes.Transformed(MeshShapes.Box(Size), Matrix4x4.CreateTranslation(0f, Size.Y * 0.5f, 0f), Name);
        var inside = new Material("Lit", "Crate inside") { Color = RawWood };
        inside.SetColor(Material.OutlineColor, new Color(0.35f, 0.22f, 0.1f));
        return new BreakableTemplate.Look(mesh, [art["crate"]], inside, Pieces: 8, Seed: 11, Splinters: RawWood, Round: false);
    }
}

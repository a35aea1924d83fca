using System.Numerics;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.Slicing;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>
/// Breaks a prop's mesh into pieces that fit back together into the whole: the biggest piece so far is cut again
/// and again by planes near its middle, across its longest side, with the mesh cutter the game slices enemies with.
/// </summary>
/// <remarks>
/// Each piece keeps the whole's sub-meshes (so its materials) and has one more, last, for every cut face together:
/// the inside. Seeded, so a template is the same on every run.
/// </remarks>
internal static class BreakableFracture
{
    /// <summary>How far a cut may lean away from straight across the longest side (0.25: up to about 14°), so pieces stay chunky and their boxes fit them.</summary>
    private const float Lean = 0.25f;

    /// <summary>How far off the middle a cut may pass, as a share of the piece's half size.</summary>
    private const float Offset = 0.3f;

    /// <summary>Frames tried for each piece's box besides its own axes.</summary>
    private const int FrameTries = 300;

    public static List<Mesh> Split(Mesh whole, int count, int seed)
    {
        var random = new RandomSource(seed);
        var cutter = new MeshCutter();
        int outer = whole.SubMeshCount;
        // A copy, so that the whole prop's own mesh is never moved or cut into.
        var pieces = new List<Mesh> { whole.Copy(whole.Name + " piece") };
        for (int attempt = 0; pieces.Count < count && attempt < count * 8; attempt++)
        {
            int index = Biggest(pieces);
            var piece = pieces[index];
            var bounds = piece.Bounds;
            var extents = bounds.Extents;
            var point = bounds.Center + new Vector3(
                random.Range(-Offset, Offset) * extents.X,
                random.Range(-Offset, Offset) * extents.Y,
                random.Range(-Offset, Offset) * extents.Z);
            var normal = LongestAxis(extents) + random.InsideUnitSphere() * Lean;
            var below = new Mesh(whole.Name + " piece");
            var above = new Mesh(whole.Name + " piece");
            if (!cutter.Cut(piece, point, normal, below, above)) continue;
            pieces[index] = WithOneInside(below, outer);
            pieces.Add(WithOneInside(above, outer));
        }
        return pieces;
    }

    /// <summary>
    /// Turns and moves <paramref name="piece"/> into its own frame, the one in which its box is smallest (so a box
    /// collider fits it closely), with its middle at the origin; returns where that frame sits in the whole.
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) Settle(Mesh piece, RandomSource random)
    {
        var vertices = piece.Vertices;
        var best = Quaternion.Identity;
        float smallest = BoxVolume(vertices, best);
        for (int i = 0; i < FrameTries; i++)
        {
            var q = random.RotationUniform();
            float volume = BoxVolume(vertices, q);
            if (volume < smallest)
            {
                smallest = volume;
                best = q;
            }
        }

        var toFrame = Quaternion.Inverse(best);
        var normals = piece.Normals;
        for (int i = 0; i < vertices.Length; i++) vertices[i] = Vector3.Transform(vertices[i], toFrame);
        for (int i = 0; i < normals.Length; i++) normals[i] = Vector3.Transform(normals[i], toFrame);
        piece.RecalculateBounds();
        var centre = piece.Bounds.Center;
        for (int i = 0; i < vertices.Length; i++) vertices[i] -= centre;
        piece.Touch();
        piece.RecalculateBounds();
        return (Vector3.Transform(centre, best), best);
    }

    private static float BoxVolume(Vector3[] vertices, Quaternion frame)
    {
        var toFrame = Quaternion.Inverse(frame);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices)
        {
            var p = Vector3.Transform(v, toFrame);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var size = max - min;
        return size.X * size.Y * size.Z;
    }

    // A cut adds a cap sub-mesh; the caps of earlier cuts are folded into one, after the whole's own sub-meshes.
    private static Mesh WithOneInside(Mesh mesh, int outer)
    {
        if (mesh.SubMeshCount > outer + 1)
        {
            var inside = new List<int>();
            for (int s = outer; s < mesh.SubMeshCount; s++) inside.AddRange(mesh.GetTriangles(s));
            mesh.SubMeshCount = outer + 1;
            mesh.SetTriangles(inside.ToArray(), outer);
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    private static int Biggest(List<Mesh> pieces)
    {
        int best = 0;
        float most = -1f;
        for (int i = 0; i < pieces.Count; i++)
        {
            var e = pieces[i].Bounds.Extents;
            float volume = e.X * e.Y * e.Z;
            if (volume > most)
            {
                most = volume;
                best = i;
            }
        }
        return best;
    }

    private static Vector3 LongestAxis(Vector3 e) =>
        e.X >= e.Y && e.X >= e.Z ? Vector3.UnitX : e.Y >= e.Z ? Vector3.UnitY : Vector3.UnitZ;
}

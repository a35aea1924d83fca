using System.Numerics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Course;

/// <summary>
/// Drops the triangles of a prop that no camera of the game ever sees (faces under the grass, against a post, turned
/// away from the course), so rows of many props do not pay for them every frame.
/// </summary>
public static class MeshTrim
{
    /// <summary>
    /// A copy of <paramref name="mesh"/> without the triangles for which <paramref name="hidden"/> holds, given the
    /// triangle's centre and its mean vertex normal; the sub-meshes keep their order.
    /// </summary>
    public static Mesh Without(Mesh mesh, Func<Vector3, Vector3, bool> hidden, string? name = null)
    {
        var copy = mesh.Copy(name);
        var v = copy.Vertices;
        var n = copy.Normals;
        for (int s = 0; s < copy.SubMeshCount; s++)
        {
            var tris = copy.GetTriangles(s);
            var kept = new List<int>(tris.Length);
            for (int i = 0; i < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var centre = (v[a] + v[b] + v[c]) / 3f;
                var normal = n.Length == v.Length ? n[a] + n[b] + n[c] : Vector3.Zero;
                if (normal != Vector3.Zero) normal = Vector3.Normalize(normal);
                if (hidden(centre, normal)) continue;
                kept.Add(a);
                kept.Add(b);
                kept.Add(c);
            }
            copy.SetTriangles(kept.ToArray(), s);
        }
        return copy;
    }
}

/*
 * Checks the geometry of the built-in mesh shapes: which way triangles wind, whether normals agree
 * with them, and how parts are combined. The closed shapes share one data set and are judged
 * against their own centre, while the flat ones go through AssertFaces with a known direction.
 * Both rest on the same cross product of a triangle's first two edges.
 */
using System.Numerics;
using Whirlback.Platform.Rendering;
using Color = Whirlback.Platform.Mathematics.Color;

namespace Whirlback.Platform.Tests.Rendering;

public class MeshShapesTests
{
    /// <summary>
    /// A shape added here must be convex and surround the origin, since the winding test takes the
    /// direction from the origin to a triangle as outward.
    /// </summary>
    public static TheoryData<string, Mesh> ClosedShapes => new()
    {
        { "box", MeshShapes.Box(new Vector3(1f, 2f, 3f)) },
        { "sphere", MeshShapes.Sphere(0.5f, 16) },
        { "capsule", MeshShapes.Capsule(0.5f, 2f, 12) },
        { "cylinder", MeshShapes.Cylinder(0.5f, 1f, 10) },
    };

    // Clockwise seen from outside is our front: the triangle's cross product points away from the centre.
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapes_WindEveryTriangleToFaceOutward(string name, Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        Assert.True(t.Length > 0, name);
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            var centroid = (a + b + c) / 3f;
            // Strictly greater than zero, so a triangle without area fails as well as one turned
            // inward.
            Assert.True(Vector3.Dot(n, centroid) > 0f, $"{name}: triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void ClosedShapes_HaveNormalsThatAgreeWithTheirFaces(string name, Mesh mesh)
    {
        var v = mesh.Vertices;
        var normals = mesh.Normals;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // Left at its raw length, as only the sign of the dot product matters. A smooth vertex
            // normal may lean away from the face, so equality would be too strict.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            for (int k = 0; k < 3; k++) Assert.True(Vector3.Dot(face, normals[t[i + k]]) > 0f, $"{name}: vertex normal against its face");
        }
    }

    [Fact]
    public void PlaneFacesUp_AndQuadFacesTheCamera()
    {
        var plane = MeshShapes.Plane(new Vector2(4f, 2f), 2, 3);
        // Two by three cells of two triangles each make 12.
        Assert.Equal(2 * 3 * 2, plane.TriangleCount);
        AssertFaces(plane, Vector3.UnitY);
        AssertFaces(MeshShapes.Quad(), -Vector3.UnitZ);
        Assert.Equal(new Vector3(4f, 0f, 2f), plane.Bounds.Size);
    }

    [Fact]
    public void Combine_KeepsPartsInTheirOwnSubMeshes_AndTintsThem()
    {
        var mesh = MeshShapes.Combine([MeshShapes.Box(Vector3.One), MeshShapes.Quad()], "Parts", [0, 1],
            [Color.Red, Color.Blue]);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal(12, mesh.GetTriangles(0).Length / 3);
        Assert.Equal(2, mesh.GetTriangles(1).Length / 3);
        Assert.Equal(Color.Blue, mesh.Colors[^1]);
        // The box takes the first 24 vertices, four for each of six faces, so the quad's indices
        // must be shifted past them. Unshifted, they would draw corners of the box.
        Assert.All(mesh.GetTriangles(1), i => Assert.True(i >= 24));
    }

    private static void AssertFaces(Mesh mesh, Vector3 expected)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            // A dot product of 0.99 allows a tilt of about 8 degrees. A triangle without area
            // normalizes to NaN and fails the comparison.
            Assert.True(Vector3.Dot(n, expected) > 0.99f);
        }
    }
}

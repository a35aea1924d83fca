/*
 * Cuts solid shapes with planes and checks that the pieces are closed, lie on the right sides and
 * together hold the volume of the whole. Most tests build a victim with SliceShapes, call
 * MeshSlicer.Slice and measure the result, the broad ones through MeshChecks in world space. A
 * null result means that the plane missed. The first piece is the one behind the plane and the
 * second the one the normal points to, an order the tests rely on. Other tests cover what a piece
 * inherits, how its cap is mapped, interpolation along the cut, and posed skins.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.Slicing;
using Whirlback.Platform.Tests.Mathematics;

namespace Whirlback.Platform.Tests.Slicing;

public class MeshSlicerTests
{
    /// <summary>
    /// Each row gives a shape, a label for messages, a point on the plane, a normal of any length
    /// and whether a cut is expected. Touching is not cutting: the cube's top is at y 0.5, so a
    /// plane there gives nothing, while one at 0.45 takes off a slab 0.05 thick.
    /// </summary>
    [Theory]
    [InlineData("cube", "through the middle", 0f, 0f, 0f, 0f, 1f, 0f, true)]
    [InlineData("cube", "tilted, off centre", 0.1f, 0f, 0f, 1f, 1f, 0.3f, true)]
    [InlineData("cube", "along two vertical edges", 0f, 0f, 0f, 1f, 0f, 1f, true)]
    [InlineData("cube", "shaving the top", 0f, 0.45f, 0f, 0f, 1f, 0f, true)]
    [InlineData("cube", "grazing the top face", 0f, 0.5f, 0f, 0f, 1f, 0f, false)]
    [InlineData("cube", "grazing a corner", 0.5f, 0.5f, 0.5f, 1f, 1f, 1f, false)]
    [InlineData("cube", "missing", 0f, 2f, 0f, 0f, 1f, 0f, false)]
    [InlineData("turned box", "through the middle", 0f, 0f, 0f, 0f, 1f, 0f, true)]
    [InlineData("turned box", "missing", 0f, -3f, 0f, 0.2f, 1f, 0f, false)]
    [InlineData("sphere", "through the equator's vertices", 0f, 0f, 0f, 0f, 1f, 0f, true)]
    [InlineData("sphere", "tilted, off centre", 0.3f, 0.2f, 0f, 1f, 2f, 0.5f, true)]
    [InlineData("sphere", "shaving the top", 0f, 0.95f, 0f, 0f, 1f, 0f, true)]
    [InlineData("sphere", "grazing the pole", 0f, 1f, 0f, 0f, 1f, 0f, false)]
    [InlineData("sphere", "missing", 0f, -1.5f, 0f, 0f, -1f, 0f, false)]
    [InlineData("torus", "flat through the middle: a ring with a hole", 0f, 0f, 0f, 0f, 1f, 0f, true)]
    [InlineData("torus", "upright through the axis: two loops", 0f, 0f, 0f, 1f, 0f, 0f, true)]
    [InlineData("torus", "upright beside the hole: one bent loop", 0.8f, 0f, 0f, 1f, 0f, 0f, true)]
    [InlineData("torus", "grazing the top ring", 0f, 0.35f, 0f, 0f, 1f, 0f, false)]
    [InlineData("star prism", "flat: a concave star", 0f, 0.1f, 0f, 0f, 1f, 0f, true)]
    [InlineData("star prism", "tilted through the spikes", 0f, 0f, 0f, 0.3f, 1f, 0.2f, true)]
    [InlineData("figure", "across the hips and both thighs", 0f, 0.9f, 0f, 0f, 1f, 0f, true)]
    [InlineData("figure", "across the chest and arms", 0f, 1.35f, 0f, 0.2f, 1f, 0.1f, true)]
    [InlineData("figure", "upright through an arm and a leg", 0.12f, 0f, 0f, 1f, 0f, 0.15f, true)]
    [InlineData("figure", "missing above the head", 0f, 2.5f, 0f, 0f, 1f, 0f, false)]
    public void Slice_GivesTwoClosedPiecesOnTheirSides_OrNothing(
        string shape, string plane, float px, float py, float pz, float nx, float ny, float nz, bool cuts)
    {
        using var f = new EngineFixture();
        var victim = SliceShapes.Make(shape);
        var anchor = new Vector3(px, py, pz);
        var normal = Vector3.Normalize(new Vector3(nx, ny, nz));
        var (wholePositions, wholeTriangles) = MeshChecks.World(victim);
        double whole = MeshChecks.Volume(wholePositions, wholeTriangles);
        // Proves the shape itself closed and wound outwards first, so a later failure points to
        // the slicer and not to the fixture.
        Assert.True(whole > 0 && MeshChecks.OpenEdges(wholePositions, wholeTriangles) == 0, $"the {shape} fixture is not a closed solid");

        var pieces = MeshSlicer.Slice(victim, anchor, normal, SliceShapes.Cap);

        if (!cuts)
        {
            // A miss must have no side effects: the victim stays active and is not queued for
            // destruction.
            Assert.Null(pieces);
            Assert.True(victim.ActiveSelf && !victim.IsDestroyPending, "a missed victim is left alone");
            return;
        }
        Assert.NotNull(pieces);
        Assert.Equal(2, pieces.Length);
        // Distance of the farthest vertex from the origin, which scales the side tolerance with
        // the shape. For the unit cube it is about 0.87, which allows 0.000087.
        float size = wholePositions.Aggregate(0f, (m, p) => MathF.Max(m, p.Length()));
        double sum = 0;
        for (int k = 0; k < 2; k++)
        {
            var (positions, triangles) = MeshChecks.World(pieces[k]);
            Assert.True(MeshChecks.OpenEdges(positions, triangles) == 0, $"{plane}: piece {k} has open edges");
            double volume = MeshChecks.Volume(positions, triangles);
            // A positive volume also proves the winding, since a piece turned inside out would
            // measure negative.
            Assert.True(volume > 0, $"{plane}: piece {k} has volume {volume}");
            sum += volume;
            // The first piece lies behind the plane, the second on the side the normal points to.
            float sign = k == 0 ? -1f : 1f;
            // The sign makes the correct side positive for both pieces, so the minimum is the
            // vertex that strays farthest. For piece 0, a vertex 0.2 behind the plane counts as
            // 0.2 and one 0.01 across it as -0.01, which fails.
            float worst = positions.Min(p => sign * Vector3.Dot(p - anchor, normal));
            Assert.True(worst >= -1e-4f * size, $"{plane}: piece {k} reaches {-worst} across the plane");
        }
        // Open edges alone would not reveal a part that is lost or given to both pieces; the sum
        // does, within one percent.
        Assert.True(Math.Abs(sum - whole) <= 0.01 * whole, $"{plane}: pieces hold {sum}, the whole held {whole}");
    }

    // Planes through vertices and along the axes, where rounding decides which side a vertex is on.
    [Theory]
    [InlineData("cube")]
    [InlineData("torus")]
    [InlineData("figure")]
    public void Slice_KeepsPiecesClosed_ForSeededPlanesThroughVerticesAndAlongAxes(string shape)
    {
        using var f = new EngineFixture();
        // The fixed seed gives the same 60 planes on each run, so a plane number in a failure
        // message can be reproduced.
        var random = new Random(7);
        var axes = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new(1, 1, 0), new(0, 1, 1), new(1, 1, 1) };
        for (int k = 0; k < 60; k++)
        {
            var victim = SliceShapes.Make(shape);
            var (positions, triangles) = MeshChecks.World(victim);
            double whole = MeshChecks.Volume(positions, triangles);
            // Even rounds take an axis or a diagonal, which can run along whole faces and edges;
            // odd rounds take an arbitrary direction.
            var normal = k % 2 == 0
                ? Vector3.Normalize(axes[random.Next(axes.Length)])
                : Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
            // Taking a vertex as the anchor puts at least that one on the plane, up to rounding.
            var anchor = positions[random.Next(positions.Length)];

            var pieces = MeshSlicer.Slice(victim, anchor, normal, SliceShapes.Cap);

            // A plane through a vertex may only graze the shape, such as a level one through a top
            // corner of the cube, so no pieces is a valid answer here.
            if (pieces is null) continue;
            double sum = 0;
            foreach (var piece in pieces)
            {
                var (p, t) = MeshChecks.World(piece);
                Assert.True(MeshChecks.OpenEdges(p, t) == 0, $"plane {k} through {anchor} along {normal} leaves open edges");
                sum += MeshChecks.Volume(p, t);
                // Removes the pieces at once, so they do not pile up in the scene over the 60
                // rounds.
                f.Engine.DestroyImmediate(piece);
            }
            Assert.True(Math.Abs(sum - whole) <= 0.01 * whole, $"plane {k}: pieces hold {sum}, the whole held {whole}");
        }
    }

    [Fact]
    public void Slice_ReplacesTheVictim_WithPiecesAtItsPose_CarryingItsMaterialsAndTheCap()
    {
        using var f = new EngineFixture();
        var parent = new GameObject("Scenery");
        var victim = SliceShapes.Make("turned box");
        // Hanging the victim under a parent makes the parent check below mean something, as a
        // piece left at the scene's root would fail it.
        victim.Transform.SetParent(parent.Transform, worldPositionStays: false);
        victim.Layer = 5;
        victim.Tag = "Breakable";
        var inner = new Material(name: "Inner");
        // The box has a single sub-mesh, so this second material draws nothing. The pieces are
        // expected to drop it; carried over, it would take the slot of the cap's sub-mesh.
        victim.GetComponent<MeshRenderer>()!.SharedMaterials = [SliceShapes.Body, inner];

        var pieces = MeshSlicer.Slice(victim, victim.Transform.Position, Vector3.UnitY, SliceShapes.Cap)!;

        // The victim is switched off within the call but destroyed only by the step further down,
        // so it is hidden while it still exists.
        Assert.False(victim.ActiveSelf);
        foreach (var piece in pieces)
        {
            Assert.Same(parent.Transform, piece.Transform.Parent);
            MathAssert.Close(victim.Transform.Position, piece.Transform.Position);
            MathAssert.SameRotation(victim.Transform.Rotation, piece.Transform.Rotation);
            MathAssert.Close(victim.Transform.LossyScale, piece.Transform.LossyScale);
            Assert.Equal((5, "Breakable"), (piece.Layer, piece.Tag));
            var mesh = piece.GetComponent<MeshFilter>()!.Mesh!;
            // One sub-mesh per material: the box's one, then the cap's.
            Assert.Equal(new[] { SliceShapes.Body, SliceShapes.Cap }, piece.GetComponent<MeshRenderer>()!.SharedMaterials);
            Assert.Equal(2, mesh.SubMeshCount);
            // The second sub-mesh is the cap; a cut straight through a solid must have filled it.
            Assert.NotEmpty(mesh.GetTriangles(1));
        }
        // With one array for both pieces, a material changed on one would change on the other.
        Assert.NotSame(pieces[0].GetComponent<MeshRenderer>()!.SharedMaterials, pieces[1].GetComponent<MeshRenderer>()!.SharedMaterials);

        // Lets the pending destruction run, then makes sure it took the victim and left the pieces
        // alone.
        f.Step();
        Assert.True(victim.IsDestroyed);
        Assert.All(pieces, p => Assert.True(p.ActiveInHierarchy && !p.IsDestroyed));
    }

    [Fact]
    public void Cap_FacesOutOfEachPiece_WithPlanarUvsInsideTheUnitSquare()
    {
        using var f = new EngineFixture();
        var victim = SliceShapes.Make("sphere");
        var normal = Vector3.Normalize(new Vector3(1f, 2f, -1f));
        var pieces = MeshSlicer.Slice(victim, new Vector3(0.1f, 0.2f, 0f), normal, SliceShapes.Cap)!;

        for (int k = 0; k < 2; k++)
        {
            var mesh = pieces[k].GetComponent<MeshFilter>()!.Mesh!;
            // The cap is the last sub-mesh, after those of the original surface.
            var cap = mesh.GetTriangles(mesh.SubMeshCount - 1);
            // A cap faces away from its own piece. Piece 0 lies behind the plane, so its cap looks
            // along the normal, and piece 1's looks against it.
            var expected = k == 0 ? normal : -normal;
            for (int i = 0; i < cap.Length; i += 3)
            {
                var a = mesh.Vertices[cap[i]];
                var faceNormal = Vector3.Normalize(Vector3.Cross(mesh.Vertices[cap[i + 1]] - a, mesh.Vertices[cap[i + 2]] - a));
                // A triangle without area has a zero cross product, which normalizes to NaN and
                // has no direction to check. Its stored normal is still compared below.
                if (!float.IsNaN(faceNormal.X)) MathAssert.Close(expected, faceNormal, 1e-3f);
                MathAssert.Close(expected, mesh.Normals[cap[i]]);
            }
            var uvs = cap.Select(i => mesh.Uv[i]).ToList();
            Assert.All(uvs, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f, $"cap UV {uv}"));
            // The cut's extent spans the texture on its longer side.
            Assert.Equal(1f, MathF.Max(uvs.Max(u => u.X), uvs.Max(u => u.Y)), 3);
        }
    }

    /// <summary>
    /// The attributes are made to follow height, so the right value at the cut is known: at y 0.25
    /// both v and the grey level are 0.25 + 0.5 = 0.75.
    /// </summary>
    [Fact]
    public void SplitEdges_GetInterpolatedUvsNormalsAndColours()
    {
        using var f = new EngineFixture();
        var mesh = SliceShapes.Box(new Vector3(0.5f));
        // Colour and v follow the height, from black and 0 at the bottom to white and 1 at the top.
        mesh.Colors = mesh.Vertices.Select(v => Color.Lerp(Color.Black, Color.White, v.Y + 0.5f)).ToArray();
        mesh.Uv = mesh.Vertices.Select(v => new Vector2(0f, v.Y + 0.5f)).ToArray();
        var victim = SliceShapes.WithMesh("Graded box", mesh);

        var pieces = MeshSlicer.Slice(victim, new Vector3(0f, 0.25f, 0f), Vector3.UnitY, SliceShapes.Cap)!;

        var lower = pieces[0].GetComponent<MeshFilter>()!.Mesh!;
        // Takes the original surface only; the cap's vertices lie at the same height but have UVs
        // of their own.
        var side = lower.GetTriangles(0);
        // Triangles share vertices, so each index is kept once. The check for a non-empty list
        // matters because the loop below would pass without a single vertex.
        var onCut = side.Where(i => MathF.Abs(lower.Vertices[i].Y - 0.25f) < 1e-5f).Distinct().ToList();
        Assert.NotEmpty(onCut);
        foreach (int i in onCut)
        {
            Assert.Equal(0.75f, lower.Uv[i].Y, 4);
            Assert.Equal(0.75f, lower.Colors[i].G, 4);
            // Blended normals can come out shorter than one, so the length is checked as well.
            Assert.Equal(1f, lower.Normals[i].Length(), 4);
        }
    }

    [Fact]
    public void SkinnedVictim_IsCutAsPosedNow_NotAtRest()
    {
        using var f = new EngineFixture();
        var figure = SliceShapes.Make("figure");
        // Raise the whole body by 3: at rest the plane y = 3.9 is far above the head.
        figure.GetComponent<SkinnedMeshRenderer>()!.RootBone!.LocalPosition += new Vector3(0f, 3f, 0f);

        // The hip height of the resting figure now passes below the raised body. The miss leaves
        // the figure whole, so it can be cut again three units higher, at 0.9 + 3.
        Assert.Null(MeshSlicer.Slice(figure, new Vector3(0f, 0.9f, 0f), Vector3.UnitY, SliceShapes.Cap));
        var pieces = MeshSlicer.Slice(figure, new Vector3(0f, 3.9f, 0f), Vector3.UnitY, SliceShapes.Cap);

        Assert.NotNull(pieces);
        // The pieces are plain meshes frozen in the pose of the cut, with no bones to follow.
        Assert.All(pieces, p => Assert.Null(p.GetComponent<SkinnedMeshRenderer>()));
        // The lower piece must begin near y 3, where the raised feet are; built from the resting
        // mesh it would reach down to about 0.
        Assert.True(pieces[0].GetComponent<MeshRenderer>()!.WorldBounds.Min.Y > 2.9f);
    }

    /// <summary>
    /// An object without a mesh is an error by the caller and throws, unlike a plane that misses,
    /// which returns null.
    /// </summary>
    [Fact]
    public void Slice_RefusesAVictimWithoutAMesh()
    {
        using var f = new EngineFixture();
        var empty = new GameObject("Nothing to cut");
        Assert.Throws<ArgumentException>(() => MeshSlicer.Slice(empty, Vector3.Zero, Vector3.UnitY, SliceShapes.Cap));
    }
}

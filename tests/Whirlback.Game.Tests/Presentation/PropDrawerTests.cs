/*
 * Checks how PropDrawer and PropDrawerMulti turn the children of a row object into instanced
 * draws. Row builds the parent and its markers, a drawer component is added with its mesh and
 * materials, and one engine step then submits the draws that the tests read back from RenderWorld.
 * The engine writes its log to a string, which the last test searches for warnings.
 */
using System.Numerics;
using Whirlback.Game.Presentation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Tests.Presentation;

public sealed class PropDrawerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly StringWriter _log = new();
    private readonly Engine _engine;
    /// <summary>
    /// Box as submesh 0 and sphere as submesh 1, so a test can tell which part a draw covers.
    /// </summary>
    private readonly Mesh _twoParts = MeshShapes.Combine([MeshShapes.Box(Vector3.One), MeshShapes.Sphere(0.5f, 6)], "TwoParts", [0, 1]);
    private readonly Material _a = new("Lit", "A");
    private readonly Material _b = new("Lit", "B");

    public PropDrawerTests()
    {
        _engine = new Engine(1, new EngineLog(_log));
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Copied out at each call, so read it again after every Step to see the new frame's draws.
    /// </summary>
    private InstancedDraw[] Draws => RenderWorld.Of(_engine).InstancedDraws.ToArray();

    /// <summary>
    /// Markers stand 2 units apart along X. A null mesh leaves the row without a MeshFilter, so
    /// Single then hands its drawer a null one.
    /// </summary>
    private static GameObject Row(int markers, Mesh? mesh)
    {
        var row = new GameObject("Row");
        if (mesh is not null) row.AddComponent<MeshFilter>().Mesh = mesh;
        for (int i = 0; i < markers; i++) new GameObject($"Marker{i}", row.Transform).Transform.LocalPosition = new Vector3(i * 2f, 0f, 0f);
        return row;
    }

    private PropDrawer Single(GameObject row)
    {
        var drawer = row.AddComponent<PropDrawer>();
        drawer.meshFilter = row.GetComponent<MeshFilter>();
        drawer.meshMaterial = _a;
        return drawer;
    }

    [Fact]
    public void PropDrawer_DrawsOneInstancePerShownChild_InOneDraw_AndNothingWithoutOne()
    {
        var row = Row(4, _twoParts);
        var drawer = Single(row);
        row.Transform.GetChild(2).GameObject.SetActive(false);
        _engine.Step(Frame);

        var draw = Assert.Single(Draws);
        // Four markers less the hidden one give 3 instances. With a single material only submesh 0
        // is drawn, although the mesh has two.
        Assert.Equal((3, 0, _a, true), (draw.Count, draw.SubMesh, draw.Material, draw.CastShadows));
        // Shown markers are packed without a gap: they stand at X 0, 2 and 6, so index 2 holds the
        // fourth marker.
        Assert.Equal(new Vector3(6f, 0f, 0f), draw.Matrices[2].Translation);
        Assert.Empty(drawer.matrices);

        for (int i = 0; i < 4; i++) row.Transform.GetChild(i).GameObject.SetActive(false);
        _engine.Step(Frame);
        Assert.Empty(Draws);
    }

    [Fact]
    public void AMarkerScaled2_UnderAParentScaled3_IsDrawnAtScale2_AtItsWorldPlace()
    {
        var row = Row(1, _twoParts);
        row.Transform.LocalScale = new Vector3(3f);
        row.Transform.Position = new Vector3(0f, 0f, 5f);
        var marker = row.Transform.GetChild(0);
        marker.LocalPosition = new Vector3(1f, 0f, 0f);
        marker.LocalScale = new Vector3(2f);
        Single(row);
        _engine.Step(Frame);

        var m = Assert.Single(Draws).Matrices[0];
        Matrix4x4.Decompose(m, out var scale, out _, out var translation);
        // The parent's scale moves the marker but does not enlarge it: X is 1 x 3 = 3, while the
        // drawn scale stays the marker's own 2 and not 2 x 3 = 6.
        Assert.Equal(2f, scale.X, 4);
        Assert.Equal(new Vector3(3f, 0f, 5f), translation);
    }

    [Fact]
    public void PropDrawerMulti_DrawsEachPartWithItsMaterial_OverEveryChild_HiddenOnesToo_AndFollowsMoves()
    {
        var row = Row(3, _twoParts);
        var drawer = row.AddComponent<PropDrawerMulti>();
        drawer.meshFilter = row.GetComponent<MeshFilter>();
        drawer.meshMaterials = [_a, _b];
        row.Transform.GetChild(1).GameObject.SetActive(false);
        _engine.Step(Frame);

        Assert.True(drawer.canDraw);
        // Still 3 instances per part with one marker hidden, unlike PropDrawer, which skips hidden
        // children.
        Assert.Equal([(0, "A", 3), (1, "B", 3)], Draws.Select(d => (d.SubMesh, d.Material.Name, d.Count)));

        row.Transform.GetChild(0).Position = new Vector3(0f, 4f, 0f);
        _engine.Step(Frame);
        // M42 is the matrix's Y translation, so the moved marker must be picked up on the next
        // step.
        Assert.Equal(4f, Draws[0].Matrices[0].M42);
    }

    [Fact]
    public void MoreMaterialsThanParts_OrNoMesh_IsReportedOnce_AndWhatCanBeDrawnIsDrawn()
    {
        var row = Row(2, _twoParts);
        var drawer = row.AddComponent<PropDrawerMulti>();
        drawer.meshFilter = row.GetComponent<MeshFilter>();
        drawer.meshMaterials = [_a, _b, new Material("Lit", "C")];
        var bare = Row(2, null);
        Single(bare);
        // Several frames, so that a warning repeated on each one would fail the single-line checks
        // below.
        for (int i = 0; i < 5; i++) _engine.Step(Frame);

        // Both draws come from the first row: the third material has no part to go on, and the
        // bare row adds nothing.
        Assert.Equal(2, Draws.Length);
        var lines = _log.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains("3 materials for 2 parts"));
        Assert.Single(lines, l => l.Contains("has no mesh"));
    }
}

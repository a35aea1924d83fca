using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Presentation;

/// <summary>
/// Draws a mesh of several parts (a trunk and a crown, posts and rails) at every child of its object, one
/// instanced draw per part, material i on sub-mesh i. Hidden children are drawn too; moved children are followed.
/// </summary>
public sealed class PropDrawerMulti : Behaviour
{
    // Set in the scene; the drawer draws the mesh, not copies of the template.
    public GameObject? prefab;
    public MeshFilter? meshFilter;
    public List<Material> meshMaterials = new();
    /// <summary>One placement per child, made at start and refilled every frame.</summary>
    public List<Matrix4x4> matrices = new();
    public bool canDraw;
    public bool updateBlocks;

    private bool _reported;
    private readonly ChildPlacements _placements = new();

    /// <summary>Instanced draws issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    protected override void Start()
    {
        Fill();
        canDraw = true;
    }

    protected override void LateUpdate()
    {
        DrawCalls = 0;
        if (!canDraw) return;
        // Markers added or removed since start: the list follows the count (made anew only then).
        Fill();
        if (matrices.Count == 0) return;
        var mesh = meshFilter?.Mesh;
        if (mesh is null || mesh.SubMeshCount == 0)
        {
            ReportOnce("has no mesh to draw; it draws nothing");
            return;
        }
        int parts = Math.Min(meshMaterials.Count, mesh.SubMeshCount);
        if (meshMaterials.Count > mesh.SubMeshCount)
            ReportOnce($"has {meshMaterials.Count} materials for {mesh.SubMeshCount} parts of \"{mesh.Name}\"; the extra materials draw nothing");
        for (int i = 0; i < parts; i++)
        {
            if (meshMaterials[i] is not { } material) continue;
            Graphics.DrawMeshInstanced(mesh, i, material, matrices, castShadows: true);
            DrawCalls++;
        }
    }

    private void Fill()
    {
        var parent = Transform;
        int count = parent.ChildCount;
        if (matrices.Count != count)
        {
            matrices.Clear();
            if (matrices.Capacity < count) matrices.Capacity = count;
            for (int i = 0; i < count; i++) matrices.Add(default);
        }
        for (int i = 0; i < count; i++) matrices[i] = _placements.Of(parent, i);
    }

    private void ReportOnce(string what)
    {
        if (_reported) return;
        _reported = true;
        Engine.Log.Warning($"Prop drawer on \"{GameObject.Name}\" {what}.");
    }
}

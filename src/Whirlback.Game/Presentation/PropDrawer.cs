using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Presentation;

/// <summary>
/// Draws one prop mesh at every shown child of its object, as one instanced draw: the children are placement
/// markers, so a row of props is moved, thinned or grown by moving, hiding or adding children.
/// </summary>
public sealed class PropDrawer : Behaviour
{
    // Set in the scene; the drawer draws the mesh, not copies of the template.
    public GameObject? prefab;
    public MeshFilter? meshFilter;
    public Material? meshMaterial;
    /// <summary>This frame's placements; refilled every frame so shown and hidden children are followed.</summary>
    public List<Matrix4x4> matrices = new();

    private bool _reported;
    private readonly ChildPlacements _placements = new();

    /// <summary>Placements drawn in the last frame.</summary>
    public int DrawnCount { get; private set; }

    protected override void LateUpdate()
    {
        // The list is kept and refilled rather than made anew each frame: same result, no garbage per frame.
        matrices.Clear();
        DrawnCount = 0;
        var parent = Transform;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            // The child's own flag alone decides, as the marker of a hidden prop.
            if (!child.GameObject.ActiveSelf) continue;
            matrices.Add(_placements.Of(parent, i));
        }
        if (matrices.Count == 0) return;
        var mesh = meshFilter?.Mesh;
        if (mesh is null || mesh.SubMeshCount == 0 || meshMaterial is null)
        {
            ReportOnce(mesh is null || mesh.SubMeshCount == 0 ? "has no mesh to draw" : "has no material");
            matrices.Clear();
            return;
        }
        Graphics.DrawMeshInstanced(mesh, 0, meshMaterial, matrices, castShadows: true);
        DrawnCount = matrices.Count;
        matrices.Clear();
    }

    /// <summary>Where a marker puts its prop: world position and rotation, but its own local scale.</summary>
    public static Matrix4x4 PropMatrix(Transform marker) =>
        Matrix4x4.CreateScale(marker.LocalScale) * Matrix4x4.CreateFromQuaternion(marker.Rotation) * Matrix4x4.CreateTranslation(marker.Position);

    private void ReportOnce(string what)
    {
        if (_reported) return;
        _reported = true;
        Engine.Log.Warning($"Prop drawer on \"{GameObject.Name}\" {what}; it draws nothing.");
    }
}

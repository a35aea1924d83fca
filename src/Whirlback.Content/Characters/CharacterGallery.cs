using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using C = Whirlback.Content.Characters.CharacterAnimatorController;

namespace Whirlback.Content.Characters;

/// <summary>
/// The scene "character-gallery": every variant side by side (left to right in <see cref="CharacterVariant"/>
/// order), a row looping idle, a row running on the spot and a row throwing and catching, all facing the camera.
/// </summary>
public static class CharacterGallery
{
    public const string SceneName = "character-gallery";

    public const float ColumnSpacing = 1.5f;

    public const float RowSpacing = 3f;

    /// <summary>A free place at the front, between the camera and the rows, for showing cut pieces.</summary>
    public static readonly Vector3 FrontSpot = new(0f, 0f, -2.6f);

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>().FieldOfView = 55f;
        camera.Transform.Position = new Vector3(0f, 10.5f, -9.5f);
        camera.Transform.EulerAngles = new Vector3(40f, 0f, 0f);

        AddFloor();
        AddSlicedEnemy();

        var variants = Enum.GetValues<CharacterVariant>();
        var rows = new[] { C.IdleState, C.RunState, C.ThrowState };
        for (int r = 0; r < rows.Length; r++)
        {
            for (int v = 0; v < variants.Length; v++)
            {
                var model = CharacterFactory.Build(variants[v]);
                model.Root.Name = $"{variants[v]} {rows[r]}";
                model.Root.Transform.Position = new Vector3((v - ((variants.Length - 1) * 0.5f)) * ColumnSpacing, 0f, r * RowSpacing);
                model.Root.Transform.Rotation = Rotation.Euler(0f, 180f, 0f);
                var animator = model.Animator;
                // Nothing here receives the throw's release.
                animator.FireEvents = false;
                animator.SetFloat(C.IdleCycleOffset, v * 0.19f);
                animator.SetFloat(C.RunCycleOffset, v * 0.13f);
                switch (rows[r])
                {
                    case C.RunState:
                        animator.Play(C.RunState, 0);
                        break;
                    case C.ThrowState:
                        LoopThrows(model);
                        break;
                }
            }
        }
    }

    // On this figure's own controller: throw, hold the arm ready, catch, rest, and again.
    private static void LoopThrows(CharacterModel model)
    {
        var arms = model.Controller.Layers[1];
        arms.FindState(C.EmptyState)!.AddTransition(arms.FindState(C.ThrowState)!).AtExitTime(0.7f).Over(0.1f);
        arms.FindState(C.ReadyState)!.AddTransition(arms.FindState(C.CatchState)!).AtExitTime(0.6f).Over(0.06f);
    }

    // An enemy cut at the boomerang's flight height, its two closed pieces set apart at the front.
    private static void AddSlicedEnemy()
    {
        var model = CharacterFactory.Build(CharacterVariant.Enemy);
        model.Root.Transform.Position = FrontSpot;
        model.Root.Transform.Rotation = Rotation.Euler(0f, 150f, 0f);
        model.Animator.Play(C.RunState, 0, 0.3f);
        model.Animator.Evaluate(0f);
        var cap = new Material("Lit", "Cut");
        cap.SetColor(Material.BaseColor, new Color(0.95f, 0.35f, 0.45f));
        var snapshot = new GameObject("SlicedMesh");
        snapshot.Transform.SetPositionAndRotation(model.Body.Transform.Position, model.Body.Transform.Rotation);
        var mesh = new Mesh("NewMesh");
        model.Body.BakeMesh(mesh);
        snapshot.AddComponent<MeshFilter>().Mesh = mesh;
        snapshot.AddComponent<MeshRenderer>().SharedMaterials = model.Body.SharedMaterials;
        model.Root.SetActive(false);
        var pieces = Platform.Slicing.MeshSlicer.Slice(snapshot, FrontSpot + new Vector3(0f, 1.54f, 0f), Vector3.UnitY, cap);
        if (pieces is null) return;
        // The upper piece lifted and tipped back, the lower left standing: the cut faces show.
        pieces[1].Transform.Position += new Vector3(0.9f, 0.6f, -0.2f);
        pieces[1].Transform.Rotation = Rotation.Euler(-35f, 0f, 20f) * pieces[1].Transform.Rotation;
        pieces[0].Transform.Position += new Vector3(-0.6f, 0f, 0f);
    }

    private static void AddFloor()
    {
        var floor = new GameObject("Floor");
        var mesh = new Mesh("Gallery floor")
        {
            Vertices = [new(-6f, 0f, -5f), new(-6f, 0f, 8f), new(6f, 0f, 8f), new(6f, 0f, -5f)],
            Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
            Uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)],
        };
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        mesh.RecalculateBounds();
        floor.AddComponent<MeshFilter>().Mesh = mesh;
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Lit", "Gallery floor") { Color = new Color(0.78f, 0.84f, 0.72f) };
        renderer.DrawOutline = false;
    }
}

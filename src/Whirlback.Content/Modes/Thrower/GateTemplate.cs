using System.Numerics;
using Whirlback.Content.Interface;
using Whirlback.Game;
using Whirlback.Game.Collectibles;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>
/// The arithmetic gate: a frame (material slot 0, the outside) around a see-through pane (slot 1, the inside) with
/// its amount or factor in big letters. Blue for a gain, red when set negative; the value and the sign come from
/// the level file.
/// </summary>
/// <remarks>It has no collider: nothing in the running game passes a number through a gate yet, and a trigger would turn the boomerang back.</remarks>
public static class GateTemplate
{
    public const string Name = "Gate";
    public const string Tag = GameTags.Multiplier;

    public const float Width = 3.2f;
    public const float Height = 3.2f;
    public const float PostThickness = 0.35f;

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(Name);
        root.Tag = Tag;
        root.AddComponent<MeshFilter>().Mesh = BuildMesh();
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = [Outside("Gate outside", Color.FromHex("#3FA9FF")), Inside("Gate inside", Color.FromHex("#8FD3FF"))];

        var textObject = new GameObject(Multiplier.TextChildName, root.Transform);
        textObject.Transform.LocalPosition = new Vector3(0f, Height * 0.5f, -0.1f);
        var text = textObject.AddComponent<WorldText>();
        text.CharacterSize = 1.1f;
        text.Color = Color.White;
        text.OutlineWidth = 0.1f;
        text.OutlineColor = Ui.Ink;

        var gate = root.AddComponent<Multiplier>();
        gate.value = MULTIPLIER_VALUE.MUL_2;
        gate.negMaterialOutside = Outside("Gate outside negative", Color.FromHex("#FF4D5E"));
        gate.negMaterialInside = Inside("Gate inside negative", Color.FromHex("#FF9AA4"));
        return root;
    }

    private static Material Outside(string name, Color color)
    {
        var material = new Material("Lit", name) { Color = color };
        material.SetColor(Material.OutlineColor, new Color(0.12f, 0.1f, 0.16f));
        return material;
    }

    private static Material Inside(string name, Color color) =>
        new("Unlit", name) { Color = color.WithAlpha(0.45f), Transparent = true, RenderQueue = 3000 };

    // Two posts and a lintel as sub-mesh 0, the pane between them as sub-mesh 1; standing on y = 0, facing -Z.
    private static Mesh BuildMesh()
    {
        float t = PostThickness;
        float x = (Width - t) * 0.5f;
        var post = MeshShapes.Box(new Vector3(t, Height, t));
        var left = MeshShapes.Transformed(post, Matrix4x4.CreateTranslation(-x, Height * 0.5f, 0f));
        var right = MeshShapes.Transformed(post, Matrix4x4.CreateTranslation(x, Height * 0.5f, 0f));
        var lintel = MeshShapes.Transformed(MeshShapes.Box(new Vector3(Width, t, t)), Matrix4x4.CreateTranslation(0f, Height - t * 0.5f, 0f));
        var pane = MeshShapes.Transformed(MeshShapes.Box(new Vector3(Width - 2f * t, Height - t, 0.05f)), Matrix4x4.CreateTranslation(0f, (Height - t) * 0.5f, 0f));
        return MeshShapes.Combine([left, right, lintel, pane], "Gate", subMeshOf: [0, 0, 0, 1]);
    }
}

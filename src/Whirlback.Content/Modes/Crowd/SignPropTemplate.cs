using System.Numerics;
using Whirlback.Content.Interface;
using Whirlback.Game.Crowd;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Content.Modes.Crowd;

/// <summary>
/// The sign a crowd figure carries: a pole with a board on top, six boards in bright colours with a short painted
/// word each, all hidden; the figure shows one of them.
/// </summary>
/// <remarks>
/// The root is the foot of the pole, which the figure puts at its hand's resting place; the grip point (either
/// hand) sits up the pole, where the arm reaches to. The words face −Z, toward the camera behind the crowd. Pole
/// and board are one mesh in one material, so a sign costs one draw.
/// </remarks>
public static class SignPropTemplate
{
    public const string Name = "Sign";
    public const string SignsName = "Signs";

    public const float PoleLength = 1.35f;
    public const float GripHeight = 0.42f;
    public static readonly Vector3 BoardSize = new(0.78f, 0.46f, 0.05f);

    public static readonly (string Word, string Color)[] Boards =
    [
        ("YES!", "#FF4D5E"),
        ("GO GO", "#3FA9FF"),
        ("WOW", "#FFD83D"),
        ("HEY!", "#52D873"),
        ("MORE", "#FF9A3C"),
        ("LOVE", "#FF7AC8"),
    ];

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(Name);
        var signs = new GameObject(SignsName, root.Transform);
        var mesh = BoardMesh();
        foreach (var (word, hex) in Boards)
        {
            var board = new GameObject("Board " + word, signs.Transform);
            board.AddComponent<MeshFilter>().Mesh = mesh;
            var color = Color.FromHex(hex);
            var material = new Material("Lit", "Sign " + word) { Color = color };
            material.SetColor(Material.OutlineColor, new Color(color.R * 0.3f, color.G * 0.3f, color.B * 0.3f));
            var renderer = board.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = material;
            // The sign's shadow is lost in the crowd's own; skipping it halves its cost.
            renderer.CastShadows = false;

            var text = new GameObject("Word", board.Transform);
            text.Transform.LocalPosition = new Vector3(0f, BoardCentre, -BoardSize.Z * 0.5f - 0.01f);
            var label = text.AddComponent<WorldText>();
            label.Text = word;
            label.CharacterSize = 0.2f;
            label.Color = Color.White;
            label.OutlineWidth = 0.025f;
            label.OutlineColor = Ui.Ink;
            board.SetActive(false);
        }

        var grip = new GameObject("Grip", root.Transform).Transform;
        grip.LocalPosition = new Vector3(0f, GripHeight, 0f);
        var attachment = root.AddComponent<Attachment>();
        attachment.signs = signs.Transform;
        attachment.rightHandAttc = grip;
        attachment.leftHandAttc = grip;
        return root;
    }

    private static float BoardCentre => PoleLength + BoardSize.Y * 0.5f - 0.08f;

    private static Mesh BoardMesh()
    {
        var pole = MeshShapes.Transformed(MeshShapes.Cylinder(0.028f, PoleLength, 8), Matrix4x4.CreateTranslation(0f, PoleLength * 0.5f, 0f));
        var board = MeshShapes.Transformed(MeshShapes.Box(BoardSize), Matrix4x4.CreateTranslation(0f, BoardCentre, 0f));
        return MeshShapes.Combine([pole, board], "Sign");
    }
}

using System.Numerics;
using Whirlback.Content.Interface;
using Whirlback.Content.Sounds;
using Whirlback.Game.Collectibles;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>
/// The bonus staircase after the finish: ten broad steps in rainbow colours, each a solid block reaching down into
/// the ground with its factor on the riser, and the bonus throw that plays on them.
/// </summary>
/// <remarks>
/// Placed with its origin on the ground at the foot of the first riser; the steps climb along its +Z. A step's
/// origin is the middle of its top front edge. The section's <c>stepHeight</c> and <c>stepDims</c> match the
/// step block; a level that changes them gets gaps or overlaps.
/// </remarks>
public static class BonusStairsTemplate
{
    public const string Name = "BonusStairs";
    public const string StepName = "BonusStep";
    public const string MultiplierTextName = "MultiplierText";
    public const string CameraFocusName = "CameraFocus";

    public const float StepWidth = 6f;
    public const float StepRise = 0.6f;
    public const float StepDepth = 1.6f;

    /// <summary>How far a block reaches below its top: the highest of ten steps still stands in the grass.</summary>
    public const float BlockHeight = 9f;

    public const int StepCount = 10;

    /// <summary>First step warm, last cool; the steps take 0.0 … 0.9 of it.</summary>
    public static Gradient StepColors() => new(
        new GradientKey(0f, Color.FromHex("#FF4D5E")),
        new GradientKey(0.22f, Color.FromHex("#FF9A3C")),
        new GradientKey(0.44f, Color.FromHex("#FFD83D")),
        new GradientKey(0.66f, Color.FromHex("#52D873")),
        new GradientKey(0.88f, Color.FromHex("#3FA9FF")),
        new GradientKey(1f, Color.FromHex("#9B5BFF")));

    public static GameObject Build()
    {
        var step = BuildStep();
        var root = GameObject.CreateTemplate(Name);

        var section = root.AddComponent<BonusSection>();
        section.stepPrefab = step;
        section.stepDims = new Vector3(StepWidth, StepRise, StepDepth);
        section.numSteps = StepCount;
        section.stepHeight = StepRise;
        section.initialOffset = new Vector3(0f, StepRise, 0f);
        section.gradient = StepColors();

        var textObject = new GameObject(MultiplierTextName, root.Transform);
        var text = textObject.AddComponent<WorldText>();
        text.CharacterSize = 1.5f;
        text.Color = Ui.Gold;
        text.OutlineWidth = 0.12f;
        text.OutlineColor = Ui.Ink;
        text.AlwaysOnTop = true;

        var focus = new GameObject(CameraFocusName, root.Transform);

        root.AddComponent<AudioSource>();
        var run = root.AddComponent<BonusThrow>();
        run.multiplierText = text;
        run.cameraFocus = focus.Transform;
        run.throwSound = SoundClips.Clip("whoosh");
        run.reachSound = SoundClips.Clip("growth");
        return root;
    }

    /// <summary>
    /// One step: the block "Step" (own colour, solid, tagged) and one label on its riser, which both the run camera
    /// and the bonus camera see face on; a label on the tread lay at a grazing angle and broke into streaks.
    /// </summary>
    public static BonusStep BuildStep()
    {
        var root = GameObject.CreateTemplate(StepName);
        root.Tag = BonusStep.BonusStepTag;

        var block = new GameObject(BonusStep.StepChildName, root.Transform) { Tag = BonusStep.BonusStepTag };
        var size = new Vector3(StepWidth, BlockHeight, StepDepth);
        block.AddComponent<MeshFilter>().Mesh = MeshShapes.Transformed(MeshShapes.Box(size, "BonusStep"), Matrix4x4.CreateTranslation(0f, -BlockHeight / 2f, StepDepth / 2f));
        var material = new Material("Lit", "Bonus step");
        material.SetColor(Material.OutlineColor, new Color(0.12f, 0.1f, 0.16f));
        material.SetColor(Material.EmissionColor, Color.Black);
        var renderer = block.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        var box = block.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, -BlockHeight / 2f, StepDepth / 2f);

        var front = Label("TextFront", root.Transform, new Vector3(0f, -StepRise / 2f, -0.03f), Quaternion.Identity, StepRise * 0.85f);

        var step = root.AddComponent<BonusStep>();
        step.textFront = front;
        return step;
    }

    private static WorldText Label(string name, Transform parent, Vector3 position, Quaternion rotation, float size)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.SetLocalPositionAndRotation(position, rotation);
        var text = obj.AddComponent<WorldText>();
        text.CharacterSize = size;
        text.Color = Color.White;
        text.OutlineWidth = size * 0.12f;
        text.OutlineColor = Ui.Ink;
        return text;
    }
}

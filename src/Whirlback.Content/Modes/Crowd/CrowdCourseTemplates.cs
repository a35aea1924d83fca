using System.Numerics;
using Whirlback.Content.Course;
using Whirlback.Content.Interface;
using Whirlback.Content.Modes.Thrower;
using Whirlback.Content.Sounds;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Combat;
using Whirlback.Game.Crowd;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Content.Modes.Crowd;

/// <summary>The course pieces of the crowd mode: police grids, walls to squeeze through, and the flat bonus row.</summary>
public static class CrowdCourseTemplates
{
    public const string PoliceGrid = "PoliceGrid";
    public const string CrowdWall = "CrowdWall";
    public const string BonusRow = "BonusRow";

    public const float WallHeight = 1.6f;
    public const float WallDepth = 0.5f;

    public const int BonusSteps = 10;
    public const float TileDepth = 0.8f;
    public const float RowStart = 1f;
    public const string SolidName = "Solid";
    public const string MultiplierTextName = "MultiplierText";

    /// <summary>
    /// A grid of police under an <see cref="EnemySpawner"/>: four across, two rows, 1.1 apart. The rows run back along
    /// the grid's −z; turned about (yaw 180) in a level, the police face the coming crowd.
    /// </summary>
    public static GameObject BuildPoliceGrid(GameObject police)
    {
        var root = GameObject.CreateTemplate(PoliceGrid);
        var spawner = root.AddComponent<EnemySpawner>();
        spawner.prefab = police;
        spawner.numColumns = 4;
        spawner.numChars = 8;
        spawner.margin = 1.1f;
        spawner.y = PoliceTemplate.PivotHeight;
        return root;
    }

    /// <summary>
    /// A wall block one unit wide, standing on its base's middle, untagged: every figure that runs into it is lost. Levels
    /// stretch it across with the x scale and leave gaps between blocks.
    /// </summary>
    public static GameObject BuildWall(LevelArt art)
    {
        var root = GameObject.CreateTemplate(CrowdWall);
        var size = new Vector3(1f, WallHeight, WallDepth);
        root.AddComponent<MeshFilter>().Mesh = MeshShapes.Transformed(MeshShapes.Box(size, CrowdWall), Matrix4x4.CreateTranslation(0f, size.Y / 2f, 0f));
        root.AddComponent<MeshRenderer>().SharedMaterial = art["wall"];
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, size.Y / 2f, 0f);
        return root;
    }

    /// <summary>
    /// The bonus row after the finish: ten flat coloured tiles across the course, "x1" to "x10" in letters a
    /// figure's height long, each taking three figures (the leader's <c>figuresPerStep</c>) before the crowd walks
    /// on over it, and the big factor that pops up over the tile reached. Placed with its origin on the floor where
    /// the finish line ends; the first tile lies a unit on, past the finish arch's shadow, and the tiles follow along +z.
    /// </summary>
    public static GameObject BuildBonusRow()
    {
        var root = GameObject.CreateTemplate(BonusRow);
        var section = root.AddComponent<BonusSection>();
        section.stepPrefab = BuildTile();
        section.stepDims = new Vector3(CourseTemplates.FloorWidth, 0f, TileDepth);
        section.numSteps = BonusSteps;
        section.stepHeight = 0f;
        section.initialOffset = new Vector3(0f, 0f, RowStart);
        section.gradient = BonusStairsTemplate.StepColors();

        var textObject = new GameObject(MultiplierTextName, root.Transform);
        var text = textObject.AddComponent<WorldText>();
        text.CharacterSize = 1.8f;
        text.Color = Ui.Gold;
        text.OutlineWidth = 0.13f;
        text.OutlineColor = Ui.Ink;
        text.AlwaysOnTop = true;

        root.AddComponent<AudioSource>();
        var show = root.AddComponent<CrowdBonusRow>();
        show.multiplierText = text;
        show.reachSound = SoundClips.Clip("growth");
        return root;
    }

    // The tile ("Step") lies flat on the floor with its factor on top; the part the figures meet ("Solid", tagged)
    // is a low invisible trigger at its front edge, tall enough to meet their capsules, which goes once the tile is
    // full, leaving the tile and its label in place. A trigger, so that the figures the tile has no room for walk
    // on without stopping at its edge.
    private static BonusStep BuildTile()
    {
        var root = GameObject.CreateTemplate("BonusTile");
        root.Tag = BonusStep.BonusStepTag;
        var solid = new GameObject(SolidName, root.Transform) { Tag = BonusStep.BonusStepTag };
        var box = solid.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(CourseTemplates.FloorWidth - 0.6f, 1f, 0.2f);
        box.Center = new Vector3(0f, 0.6f, 0.15f);

        var tile = new GameObject(BonusStep.StepChildName, root.Transform);
        var size = new Vector3(CourseTemplates.FloorWidth - 0.1f, 0.05f, TileDepth - 0.08f);
        tile.AddComponent<MeshFilter>().Mesh = MeshShapes.Transformed(MeshShapes.Box(size, "BonusTile"), Matrix4x4.CreateTranslation(0f, 0.025f, TileDepth / 2f));
        var material = new Material("Lit", "Bonus tile");
        material.SetColor(Material.EmissionColor, Color.Black);
        var renderer = tile.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        renderer.DrawOutline = false;

        var label = new GameObject("TextTop", root.Transform);
        label.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0.07f, TileDepth / 2f), Rotation.Euler(90f, 0f, 0f));
        var text = label.AddComponent<WorldText>();
        text.CharacterSize = TileDepth * 0.8f;
        text.Color = Color.White;
        text.OutlineWidth = 0.06f;
        text.OutlineColor = Ui.Ink;

        var step = root.AddComponent<BonusStep>();
        step.textTop = text;
        return step;
    }
}

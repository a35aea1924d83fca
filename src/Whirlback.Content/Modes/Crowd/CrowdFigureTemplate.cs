using System.Numerics;
using Whirlback.Content.Characters;
using Whirlback.Game;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Combat;
using Whirlback.Game.Crowd;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Content.Modes.Crowd;

/// <summary>
/// The figures of the crowd mode: the crowd member (the crowd build with its arm rig, a capsule that joins the
/// leader's body, and its <see cref="Character"/> holding a sign) and the collectable figure waiting on the course.
/// </summary>
/// <remarks>
/// Feet at the origin, facing +z. The member's capsule has no body of its own: under the leader it becomes part of
/// the leader's body, so it moves with the crowd and its contacts reach both the figure and the leader. Its sign's
/// foot stands at a fixed point beside the hip under the chest, so the sign sways with the upper body.
/// </remarks>
public static class CrowdFigureTemplate
{
    public const string Name = "CrowdFigure";
    public const string CollectableName = "CollectableFigure";
    public const float Radius = 0.3f;

    /// <summary>The capsule stops short of the floor, so the crowd glides over floor seams instead of catching on them.</summary>
    public const float FloorClearance = 0.05f;

    public static GameObject Build(GameObject signTemplate)
    {
        var root = GameObject.CreateTemplate(Name);
        root.Tag = Character.CharacterTag;
        root.Layer = GameLayers.Player;
        var model = CharacterFactory.Build(CharacterVariant.Crowd, root, withArmRig: true);
        AddCapsule(root, model);

        var character = root.AddComponent<Character>();
        character.attachmentPrefab = signTemplate.GetComponent<Attachment>();
        character.body = model.Chest;
        character.rightHandAttc = HandRest(model, model.RightGrip, "SignRest.R");
        character.leftHandAttc = HandRest(model, model.LeftGrip, "SignRest.L");
        character.rightHandIKConst = model.RightArmIK;
        character.leftHandIKConst = model.LeftArmIK;
        character.model = model.Model;
        character.delta = 0.9f;
        character.gap = 0.12f;
        return root;
    }

    /// <summary>A figure waiting on the course for the crowd to take it; its yellow shirt marks it.</summary>
    public static GameObject BuildCollectable()
    {
        var root = GameObject.CreateTemplate(CollectableName);
        root.Tag = GameTags.Collectible;
        var model = CharacterFactory.Build(CharacterVariant.Crowd, root);
        model.Top.Color = new Platform.Mathematics.Color(1f, 0.83f, 0.2f);
        AddCapsule(root, model);
        root.AddComponent<CharacterCollectible>();
        return root;
    }

    private static void AddCapsule(GameObject root, CharacterModel model)
    {
        float height = model.Body.SharedMesh!.Bounds.Max.Y - FloorClearance;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, FloorClearance + height * 0.5f, 0f);
    }

    // In front of the hand as it hangs, a little in, at the height of the hand's rest: the pole's foot.
    private static Transform HandRest(CharacterModel model, Transform grip, string name)
    {
        var rest = new GameObject(name, model.Chest).Transform;
        var p = grip.Position;
        rest.Position = new Vector3(p.X * 0.8f, p.Y + 0.05f, p.Z + 0.22f);
        return rest;
    }
}

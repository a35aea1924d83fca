using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.IK;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Characters;

/// <summary>A built figure: its object tree and the parts game templates hook up (animator, body, face, hands, arm IK).</summary>
public sealed class CharacterModel
{
    internal CharacterModel(CharacterStyle style, GameObject root, Transform[] bones)
    {
        Style = style;
        Root = root;
        Bones = bones;
    }

    public CharacterStyle Style { get; }

    /// <summary>The object that carries the animator; game behaviours that receive animation events go here too.</summary>
    public GameObject Root { get; }

    public Animator Animator { get; internal set; } = null!;

    /// <summary>The controller made for this figure alone: game code may add state behaviours to its states.</summary>
    public AnimatorController Controller { get; internal set; } = null!;

    public CharacterClips Clips { get; internal set; } = null!;

    /// <summary>The model's own object below the root; move it to set where the feet are relative to the root.</summary>
    public Transform Model { get; internal set; } = null!;

    public SkinnedMeshRenderer Body { get; internal set; } = null!;

    /// <summary>The face object below the head bone, with its own skinned renderer and expression shapes.</summary>
    public GameObject Face { get; internal set; } = null!;

    public SkinnedMeshRenderer FaceRenderer { get; internal set; } = null!;

    /// <summary>The skinned bones in the order of <see cref="CharacterBones.Order"/>.</summary>
    public Transform[] Bones { get; }

    public Transform Bone(string name) => Bones[CharacterBones.IndexOf(name)];

    public Transform Hips => Bone(CharacterBones.Hips);

    public Transform Chest => Bone(CharacterBones.Chest);

    public Transform Head => Bone(CharacterBones.Head);

    public Transform RightGrip { get; internal set; } = null!;

    public Transform LeftGrip { get; internal set; } = null!;

    public Material Skin { get; internal set; } = null!;

    public Material Top { get; internal set; } = null!;

    public Material Bottom { get; internal set; } = null!;

    public Material Features { get; internal set; } = null!;

    /// <summary>The arm rig (layer 0 right arm, layer 1 left arm, both off); null unless asked for.</summary>
    public RigBuilder? RigBuilder { get; internal set; }

    public TwoBoneIKConstraint? RightArmIK { get; internal set; }

    public TwoBoneIKConstraint? LeftArmIK { get; internal set; }

    public int TriangleCount => Body.SharedMesh!.TriangleCount + FaceRenderer.SharedMesh!.TriangleCount;
}

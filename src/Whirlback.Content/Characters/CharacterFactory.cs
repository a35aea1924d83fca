using System.Collections.Concurrent;
using System.Numerics;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.IK;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using static Whirlback.Content.Characters.CharacterBones;

namespace Whirlback.Content.Characters;

/// <summary>
/// Builds figures: the bone tree under a "Model" object, the skinned body, the face on the head, the animator with
/// the figure's own controller, and on request the arm rig. Feet stand at the root's origin, facing +Z.
/// </summary>
/// <remarks>
/// Meshes and clips depend only on the style and are made once per style and shared; materials and controllers are
/// made per call, so each template can recolour its figure and hang its own state behaviours.
/// </remarks>
public static class CharacterFactory
{
    private static readonly ConcurrentDictionary<CharacterStyle, Lazy<Assets>> Cache = new();

    private sealed record Assets(CharacterBones Bones, Mesh Body, Mesh Face, CharacterClips Clips);

    /// <summary>Builds a figure of the variant, on <paramref name="root"/> or on a new object in the active scene.</summary>
    public static CharacterModel Build(CharacterVariant variant, GameObject? root = null, bool withArmRig = false) =>
        Build(CharacterStyle.For(variant), root, withArmRig || variant == CharacterVariant.Crowd);

    public static CharacterModel Build(CharacterStyle style, GameObject? root = null, bool withArmRig = false)
    {
        var assets = AssetsFor(style);
        root ??= new GameObject(style.Name);
        var modelObject = new GameObject(Model, root.Transform);
        var bones = new Transform[Order.Length];
        for (int i = 0; i < Order.Length; i++)
        {
            var parent = Order[i].Parent < 0 ? modelObject.Transform : bones[Order[i].Parent];
            bones[i] = new GameObject(Order[i].Name, parent).Transform;
            bones[i].LocalPosition = assets.Bones.LocalOffset(i);
        }
        var model = new CharacterModel(style, root, bones) { Model = modelObject.Transform, Clips = assets.Clips };

        model.RightGrip = new GameObject(GripRight, model.Bone(HandRight)).Transform;
        model.RightGrip.LocalPosition = assets.Bones.GripOffset;
        model.LeftGrip = new GameObject(GripLeft, model.Bone(HandLeft)).Transform;
        model.LeftGrip.LocalPosition = assets.Bones.GripOffset;

        model.Skin = Paint(style.Name + " Skin", style.Skin);
        model.Top = Paint(style.Name + " Top", style.Top);
        model.Bottom = Paint(style.Name + " Bottom", style.Bottom);
        model.Features = Paint(style.Name + " Face", style.Features);

        var body = new GameObject(CharacterBones.Body, modelObject.Transform).AddComponent<SkinnedMeshRenderer>();
        body.SharedMesh = assets.Body;
        body.Bones = bones;
        body.RootBone = model.Hips;
        body.SharedMaterials = [model.Skin, model.Top, model.Bottom];
        model.Body = body;

        var face = new GameObject(Face, model.Head);
        var faceRenderer = face.AddComponent<SkinnedMeshRenderer>();
        faceRenderer.SharedMesh = assets.Face;
        faceRenderer.SharedMaterials = [model.Features];
        // Small dark features read better without an outline of their own.
        faceRenderer.DrawOutline = false;
        faceRenderer.CastShadows = false;
        model.Face = face;
        model.FaceRenderer = faceRenderer;

        model.Controller = CharacterAnimatorController.Build(assets.Clips, style.Name);
        model.Animator = root.AddComponent<Animator>();
        model.Animator.Controller = model.Controller;

        CharacterLooseParts.Add(model, assets.Bones);
        if (withArmRig) AddArmRig(model, assets.Bones);
        return model;
    }

    /// <summary>Triangles of the variant's body and face together.</summary>
    public static int TriangleCount(CharacterStyle style)
    {
        var assets = AssetsFor(style);
        return assets.Body.TriangleCount + assets.Face.TriangleCount;
    }

    /// <summary>The clips made for a style (shared by every figure of that style).</summary>
    public static CharacterClips ClipsFor(CharacterStyle style) => AssetsFor(style).Clips;

    /// <summary>The body mesh of a style (shared by every figure of that style).</summary>
    public static Mesh BodyMeshFor(CharacterStyle style) => AssetsFor(style).Body;

    private static Assets AssetsFor(CharacterStyle style) =>
        Cache.GetOrAdd(style, s => new Lazy<Assets>(() =>
        {
            var bones = new CharacterBones(s);
            return new Assets(bones, CharacterBody.Build(bones), CharacterFace.Build(bones), new CharacterClips(bones));
        })).Value;

    /// <summary>A lit colour with an outline in a deep shade of itself.</summary>
    private static Material Paint(string name, Color color)
    {
        var m = new Material("Lit", name) { Color = color };
        m.SetColor(Material.OutlineColor, new Color(color.R * 0.3f, color.G * 0.3f, color.B * 0.3f));
        return m;
    }

    // Rig layer 0 drives the right arm, layer 1 the left; both start off, with the elbows bending back and out.
    private static void AddArmRig(CharacterModel model, CharacterBones bones)
    {
        var rigRoot = new GameObject("Rig", model.Root.Transform);
        var builder = model.Root.AddComponent<RigBuilder>();
        foreach (var (name, upper, lower, hand, side) in new[]
        {
            ("Rig.R", UpperArmRight, LowerArmRight, HandRight, 1f),
            ("Rig.L", UpperArmLeft, LowerArmLeft, HandLeft, -1f),
        })
        {
            var rigObject = new GameObject(name, rigRoot.Transform);
            var rig = rigObject.AddComponent<Rig>();
            var constraint = rigObject.AddComponent<TwoBoneIKConstraint>();
            constraint.Root = model.Bone(upper);
            constraint.Mid = model.Bone(lower);
            constraint.Tip = model.Bone(hand);
            var target = new GameObject(name + " Target", rigObject.Transform).Transform;
            target.LocalPosition = bones.Joint(hand);
            constraint.Target = target;
            var hint = new GameObject(name + " Hint", model.Chest).Transform;
            hint.LocalPosition = bones.Joint(lower) + new Vector3(side * 0.25f, 0f, -0.35f) - bones.Joint(Chest);
            constraint.Hint = hint;
            constraint.TargetRotationWeight = 0f;
            builder.AddLayer(rig, active: false);
            if (side > 0f) model.RightArmIK = constraint;
            else model.LeftArmIK = constraint;
        }
        model.RigBuilder = builder;
    }
}

using System.Numerics;

namespace Whirlback.Content.Characters;

/// <summary>
/// The skeleton every figure shares: bone names, parents, paths below the animated object, and the rest joint
/// positions of one style. All bones rest unrotated, so a bone's rest direction is its offset from its parent.
/// </summary>
public sealed class CharacterBones
{
    public const string Model = "Model";
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Chest = "Chest";
    public const string Neck = "Neck";
    public const string Head = "Head";
    public const string UpperArmLeft = "UpperArm.L";
    public const string LowerArmLeft = "LowerArm.L";
    public const string HandLeft = "Hand.L";
    public const string UpperArmRight = "UpperArm.R";
    public const string LowerArmRight = "LowerArm.R";
    public const string HandRight = "Hand.R";
    public const string UpperLegLeft = "UpperLeg.L";
    public const string LowerLegLeft = "LowerLeg.L";
    public const string FootLeft = "Foot.L";
    public const string UpperLegRight = "UpperLeg.R";
    public const string LowerLegRight = "LowerLeg.R";
    public const string FootRight = "Foot.R";
    public const string GripLeft = "Grip.L";
    public const string GripRight = "Grip.R";
    public const string Face = "Face";
    public const string Body = "Body";

    /// <summary>Skinned bones in mesh order, each with its parent (-1 for the hips, whose parent is the model object).</summary>
    public static readonly (string Name, int Parent)[] Order =
    [
        (Hips, -1), (Spine, 0), (Chest, 1), (Neck, 2), (Head, 3),
        (UpperArmLeft, 2), (LowerArmLeft, 5), (HandLeft, 6),
        (UpperArmRight, 2), (LowerArmRight, 8), (HandRight, 9),
        (UpperLegLeft, 0), (LowerLegLeft, 11), (FootLeft, 12),
        (UpperLegRight, 0), (LowerLegRight, 14), (FootRight, 15),
    ];

    private readonly Vector3[] _joints = new Vector3[Order.Length];

    public CharacterBones(CharacterStyle s)
    {
        Style = s;
        float hipJoint = s.AnkleHeight + s.LowerLeg + s.UpperLeg;
        var hips = new Vector3(0f, hipJoint + 0.05f, 0f);
        var spine = hips + new Vector3(0f, s.Pelvis, 0f);
        var chest = spine + new Vector3(0f, s.Spine, 0f);
        var neck = chest + new Vector3(0f, s.Chest, 0f);
        var head = neck + new Vector3(0f, s.Neck, 0f);
        Set(Hips, hips);
        Set(Spine, spine);
        Set(Chest, chest);
        Set(Neck, neck);
        Set(Head, head);
        foreach (var (side, upper, lower, hand) in new[] { (-1f, UpperArmLeft, LowerArmLeft, HandLeft), (1f, UpperArmRight, LowerArmRight, HandRight) })
        {
            var shoulder = new Vector3(side * s.ShoulderSpread, neck.Y - s.ShoulderDrop, 0f);
            Set(upper, shoulder);
            Set(lower, shoulder - new Vector3(0f, s.UpperArm, 0f));
            Set(hand, shoulder - new Vector3(0f, s.UpperArm + s.LowerArm, 0f));
        }
        foreach (var (side, upper, lower, foot) in new[] { (-1f, UpperLegLeft, LowerLegLeft, FootLeft), (1f, UpperLegRight, LowerLegRight, FootRight) })
        {
            var hip = new Vector3(side * s.HipSpread, hipJoint, 0f);
            Set(upper, hip);
            Set(lower, hip - new Vector3(0f, s.UpperLeg, 0f));
            Set(foot, new Vector3(hip.X, s.AnkleHeight, 0f));
        }
    }

    public CharacterStyle Style { get; }

    public static int IndexOf(string bone) => Array.FindIndex(Order, b => b.Name == bone);

    /// <summary>Rest position of a joint in the model's space.</summary>
    public Vector3 Joint(string bone) => _joints[IndexOf(bone)];

    public Vector3 Joint(int bone) => _joints[bone];

    /// <summary>Rest offset of a bone from its parent joint (from the model origin for the hips).</summary>
    public Vector3 LocalOffset(int bone) => Order[bone].Parent < 0 ? _joints[bone] : _joints[bone] - _joints[Order[bone].Parent];

    /// <summary>The slash-separated path of a bone below the animated object ("Model/Hips/Spine/...").</summary>
    public static string PathOf(string bone)
    {
        int i = IndexOf(bone);
        if (i < 0) throw new ArgumentException($"No bone \"{bone}\".", nameof(bone));
        var parts = new List<string>();
        for (; i >= 0; i = Order[i].Parent) parts.Add(Order[i].Name);
        parts.Add(Model);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>Where the hand grips (the middle of the fist), from the hand joint.</summary>
    public Vector3 GripOffset => new(0f, -Style.Hand * 0.55f, 0.01f);

    private void Set(string bone, Vector3 position) => _joints[IndexOf(bone)] = position;
}

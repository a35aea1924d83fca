/*
 * Tests two-bone inverse kinematics, first by calling the solver directly on a bare arm, then
 * through rig components run by the engine. The direct tests check reach, bone lengths and bend
 * direction from world positions after a single Solve call. The rig tests add an animator, a rig,
 * a constraint and a builder, then step frames to see how solving combines with animation and how
 * a copied figure behaves. Changes to a layer's active state or a constraint's target are followed
 * by Build, while the rig's weight is changed without it.
 */
using System.Numerics;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.IK;

namespace Whirlback.Platform.Tests.IK;

public sealed class TwoBoneIKTests : IDisposable
{
    private readonly EngineFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>An arm hanging from the origin: upper bone 1 long, forearm 0.8 long, slightly bent forward.</summary>
    private sealed class Arm
    {
        public Arm()
        {
            Root = new GameObject("Figure");
            Upper = new GameObject("Upper", Root.Transform).Transform;
            Lower = new GameObject("Lower", Upper).Transform;
            Lower.LocalPosition = new Vector3(0f, -1f, 0f);
            Lower.LocalRotation = Whirlback.Platform.Mathematics.Rotation.Euler(-10f, 0f, 0f);
            Hand = new GameObject("Hand", Lower).Transform;
            Hand.LocalPosition = new Vector3(0f, -0.8f, 0f);
        }

        public GameObject Root { get; }
        public Transform Upper { get; }
        public Transform Lower { get; }
        public Transform Hand { get; }

        /// <summary>
        /// Both lengths are measured from current world positions, so a solve that stretched or
        /// moved a bone instead of rotating it would show up.
        /// </summary>
        public float UpperLength => Vector3.Distance(Upper.Position, Lower.Position);
        public float LowerLength => Vector3.Distance(Lower.Position, Hand.Position);
    }

    /// <summary>
    /// With bones of 1 and 0.8 the hand can be between 0.2 and 1.8 from the shoulder. The points
    /// run from about 0.27, where the arm is folded almost shut, to 1.75, where it is almost
    /// straight.
    /// </summary>
    public static TheoryData<Vector3> WithinReach => new()
    {
        new Vector3(0.5f, -1f, 0.6f),
        new Vector3(0f, 0.9f, 0.9f),
        new Vector3(-1.2f, -0.8f, -0.3f),
        new Vector3(0f, -1.75f, 0f),
        new Vector3(0.1f, 0.15f, 0.2f),
    };

    [Theory]
    [MemberData(nameof(WithinReach))]
    public void Chain_ReachesATargetWithinReach_KeepingItsBoneLengths(Vector3 target)
    {
        var arm = new Arm();
        TwoBoneSolver.Solve(arm.Upper, arm.Lower, arm.Hand, target, Quaternion.Identity, 1f, 0f);
        Assert.True(Vector3.Distance(arm.Hand.Position, target) < 1e-3f, $"hand at {arm.Hand.Position}, target {target}");
        Assert.Equal(1f, arm.UpperLength, 4);
        Assert.Equal(0.8f, arm.LowerLength, 4);
    }

    [Theory]
    [InlineData(4f, 1f, 2f)]
    [InlineData(0f, -3f, 0f)]
    [InlineData(-2f, 0f, 0f)]
    public void Chain_PointsStraightAtATargetBeyondReach(float x, float y, float z)
    {
        var arm = new Arm();
        var target = new Vector3(x, y, z);
        TwoBoneSolver.Solve(arm.Upper, arm.Lower, arm.Hand, target, Quaternion.Identity, 1f, 0f);
        var toHand = arm.Hand.Position - arm.Upper.Position;
        // For unit vectors the dot product is the cosine of the angle between them, so this allows
        // about a quarter of a degree of error.
        Assert.True(Vector3.Dot(Vector3.Normalize(toHand), Vector3.Normalize(target)) > 0.99999f, $"hand at {arm.Hand.Position}");
        // The straight arm measures 1.8, so anything above 1.79 means the elbow has opened almost
        // completely.
        Assert.True(toHand.Length() > 1.79f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Chain_BendsItsMiddleJointTowardTheHint(float side)
    {
        var arm = new Arm();
        var hint = new GameObject("Hint").Transform;
        hint.Position = new Vector3(side * 2f, -0.5f, 0f);
        TwoBoneSolver.Solve(arm.Upper, arm.Lower, arm.Hand, new Vector3(0f, -1.2f, 0f), Quaternion.Identity, 1f, 0f, hint.Position);
        // Multiplying by side lets one check serve both hints. With the target 1.2 away, the elbow
        // lies 0.75 along the line to it and about 0.66 off that line, so more than 0.5 sideways
        // means it bends mostly toward the hint.
        Assert.True(arm.Lower.Position.X * side > 0.5f, $"elbow at {arm.Lower.Position}");
        Assert.True(Vector3.Distance(arm.Hand.Position, new Vector3(0f, -1.2f, 0f)) < 1e-3f);
    }

    [Fact]
    public void RigLayer_AppliesAfterAnimation_OnceSwitchedOnAndRebuilt()
    {
        var arm = new Arm();
        // The animation swings the upper bone every frame; IK must correct the animated pose, not last frame's.
        var swing = new AnimationClip("swing", 1f, loop: true);
        // The keys swing the bone to 40 degrees at half a second and back by the end, so the
        // looping clip has no jump where it restarts.
        swing.SetRotation("Upper", CurveInterpolation.Linear,
            (0f, Quaternion.Identity), (0.5f, Whirlback.Platform.Mathematics.Rotation.Euler(40f, 0f, 0f)), (1f, Quaternion.Identity));
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Swing", swing);
        arm.Root.AddComponent<Animator>().Controller = controller;

        var rigObject = new GameObject("Rig", arm.Root.Transform);
        var rig = rigObject.AddComponent<Rig>();
        var constraint = rigObject.AddComponent<TwoBoneIKConstraint>();
        constraint.Root = arm.Upper;
        constraint.Mid = arm.Lower;
        constraint.Tip = arm.Hand;
        var first = new GameObject("First").Transform;
        first.Position = new Vector3(0.6f, -0.9f, 0.5f);
        var second = new GameObject("Second").Transform;
        second.Position = new Vector3(-0.6f, -0.9f, 0.5f);
        constraint.Target = first;
        var builder = arm.Root.AddComponent<RigBuilder>();
        var layer = builder.AddLayer(rig, active: false);

        _fx.Step(10);
        // With the layer off the hand must be clearly away from the target; otherwise the later
        // check could pass on animation alone.
        Assert.True(Vector3.Distance(arm.Hand.Position, first.Position) > 0.3f);

        layer.Active = true;
        builder.Build();
        _fx.Step(10);
        Assert.True(Vector3.Distance(arm.Hand.Position, first.Position) < 1e-3f);

        // A new target waits for the next build.
        constraint.Target = second;
        _fx.Step();
        Assert.True(Vector3.Distance(arm.Hand.Position, first.Position) < 1e-3f);
        builder.Build();
        _fx.Step();
        Assert.True(Vector3.Distance(arm.Hand.Position, second.Position) < 1e-3f);

        // At weight 0 the pose shows through again, unchanged by earlier solves: the animated upper bone and the
        // forearm that no clip drives alike.
        rig.Weight = 0f;
        // Stopping game time holds the clip at one point, so the same animated rotation comes back
        // every frame and can be compared exactly.
        _fx.Engine.Time.TimeScale = 0f;
        _fx.Step();
        var animated = arm.Upper.LocalRotation;
        rig.Weight = 1f;
        // One solved frame between two at weight 0 would leave its rotations behind if the
        // solver's result were not undone.
        _fx.Step();
        rig.Weight = 0f;
        _fx.Step();
        Assert.Equal(animated, arm.Upper.LocalRotation);
        Assert.Equal(Whirlback.Platform.Mathematics.Rotation.Euler(-10f, 0f, 0f), arm.Lower.LocalRotation);
    }

    [Fact]
    public void Copy_OfARiggedFigure_SolvesForItsOwnBonesAndLayers()
    {
        var template = GameObject.CreateTemplate("Figure");
        var upper = new GameObject("Upper", template.Transform).Transform;
        var lower = new GameObject("Lower", upper).Transform;
        lower.LocalPosition = new Vector3(0f, -1f, 0.1f);
        var hand = new GameObject("Hand", lower).Transform;
        hand.LocalPosition = new Vector3(0f, -1f, 0f);
        var target = new GameObject("Target", template.Transform).Transform;
        // The target is a child of the figure, so it moves with each copy. It is about 1.41 from
        // the shoulder, within the reach of about 2.
        target.LocalPosition = new Vector3(1f, -1f, 0f);
        var rig = new GameObject("Rig", template.Transform).AddComponent<Rig>();
        var c = rig.GameObject.AddComponent<TwoBoneIKConstraint>();
        (c.Root, c.Mid, c.Tip, c.Target) = (upper, lower, hand, target);
        template.AddComponent<RigBuilder>().AddLayer(rig);

        var copy = _fx.Engine.Instantiate(template, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        // No Build call comes first: one step after Instantiate must be enough for the copied
        // builder to solve.
        _fx.Step();
        // The copy stands at (5, 0, 0) and its target's offset is (1, -1, 0), which gives (6, -1,
        // 0). References still pointing at the template's bones or target would not bring this
        // hand there.
        Assert.True(Vector3.Distance(copy.Transform.FindDeep("Hand")!.Position, new Vector3(6f, -1f, 0f)) < 1e-3f);
        Assert.Equal(new Vector3(0f, -1f, 0f), hand.LocalPosition);
    }
}

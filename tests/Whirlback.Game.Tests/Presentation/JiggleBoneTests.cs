/*
 * Checks that a JiggleBone trails its animated pose by a limited amount and then settles back onto
 * it. The constructor hangs a bone one unit above a parent and takes one step, so each test begins
 * after a first frame at rest. Tests then move or turn the parent, step the fixture's engine and
 * compare the bone with the place the parent alone would give it. The last test does the same on
 * complete running characters.
 */
using System.Numerics;
using Whirlback.Content.Characters;
using Whirlback.Game.Presentation;
using Whirlback.Game.Tests.Characters;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Game.Tests.Presentation;

public sealed class JiggleBoneTests : IDisposable
{
    private readonly CharacterFixture _f = new();
    private readonly Transform _parent;
    private readonly Transform _bone;
    private readonly JiggleBone _jiggle;
    private static readonly Vector3 Rest = new(0f, 1f, 0f);

    public JiggleBoneTests()
    {
        _parent = new GameObject("Parent").Transform;
        _parent.Position = new Vector3(0f, 0f, 10f);
        _bone = new GameObject("Bone", _parent).Transform;
        _bone.LocalPosition = Rest;
        _jiggle = _bone.GameObject.AddComponent<JiggleBone>();
        _f.Step();
    }

    public void Dispose() => _f.Dispose();

    // Where the animation has the bone: no clip writes it, so its rest place under the moving parent.
    private Vector3 Animated => _parent.TransformPoint(Rest);

    [Fact]
    public void AJump_IsShownAtMostTheLimitAway_OnTheSideItCameFrom_ThenConverges()
    {
        _f.Step(30);
        _parent.Position += new Vector3(1f, 0f, 0f);
        _f.Step();

        var lag = _bone.Position - Animated;
        // The one unit jump is more than the bone may trail, so the lag is cut to maxTranslation
        // exactly.
        Assert.Equal(_jiggle.maxTranslation, lag.Length(), 4);
        Assert.True(lag.X < 0f, $"lag {lag} should point back where it came from");

        _f.Step(60);
        Assert.True(Vector3.Distance(_bone.Position, Animated) < 1e-3f);
    }

    [Fact]
    public void AStillPose_IsConvergedOnto_AndATurnLagsWithinItsAngle()
    {
        // The bone has no rotation of its own, so the parent's rotation is its animated one. The
        // turn also carries its rest place about 0.68 units (2 x sin 20°), which is why the
        // position is checked at the end too.
        _parent.Rotation = Rotation.Euler(0f, 0f, 40f);
        _f.Step();
        Assert.InRange(Rotation.Angle(_bone.Rotation, _parent.Rotation), _jiggle.maxRotationDegrees - 0.01f, _jiggle.maxRotationDegrees + 0.01f);

        _f.Step(90);
        Assert.True(Rotation.Angle(_bone.Rotation, _parent.Rotation) < 0.05f);
        Assert.True(Vector3.Distance(_bone.Position, Animated) < 1e-3f);
    }

    [Fact]
    public void AtATenthOfASecondAFrame_TheBoneShowsItsAnimationUnchanged()
    {
        _parent.Position += new Vector3(0f, 0f, 3f);
        _parent.Rotation = Rotation.Euler(0f, 30f, 0f);
        // Steps the engine directly to choose the frame length. At 0.1 seconds the bone must match
        // the new pose within this same frame, although the parent moved 3 units and turned 30
        // degrees.
        _f.Engine.Step(0.1f);

        Assert.True(Vector3.Distance(_bone.Position, Animated) < 1e-4f);
        Assert.True(Rotation.Angle(_bone.Rotation, _parent.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(CharacterVariant.Enemy, CharacterLooseParts.EarLeft)]
    [InlineData(CharacterVariant.Player, CharacterLooseParts.Tuft)]
    [InlineData(CharacterVariant.Runner, CharacterLooseParts.Ponytail)]
    public void OnARunningFigure_TheLoosePartStaysWithinItsLimitsOfItsAnimatedPlace(CharacterVariant variant, string part)
    {
        var model = CharacterFactory.Build(variant);
        model.Root.AddComponent<Mover>().speed = 5f;
        model.Animator.FireEvents = false;
        model.Animator.Play(CharacterAnimatorController.RunState, 0);
        var bone = model.Head.Find(part)!;
        var jiggle = bone.GameObject.GetComponent<JiggleBone>()!;
        var rest = bone.LocalPosition;
        // Largest values seen over the run. The first two measure lag behind the animated pose,
        // while swing is measured against the head and so also holds any turn the animation gives
        // the part.
        float farthest = 0f, turned = 0f, swing = 0f;

        for (int i = 0; i < 120; i++)
        {
            _f.Step();
            // No clip moves the part's root: its animated place is its rest place on the head.
            farthest = MathF.Max(farthest, Vector3.Distance(bone.Position, model.Head.TransformPoint(rest)));
            turned = MathF.Max(turned, Rotation.Angle(bone.Rotation, jiggle.animatedBoneWorldRotation));
            swing = MathF.Max(swing, Rotation.Angle(bone.Rotation, model.Head.Rotation));
        }

        // Guards the checks below: a figure that stood still would give the part little to lag
        // behind. At speed 5, passing 9 units takes 1.8 seconds.
        Assert.True(model.Root.Transform.Position.Z > 9f);
        Assert.InRange(farthest, 0.01f, jiggle.maxTranslation + 1e-3f); // it lags, but never drifts off
        // The lower bound proves that the part does lag in rotation; the upper one allows a small
        // rounding margin over the limit.
        Assert.InRange(turned, 0.5f, jiggle.maxRotationDegrees + 0.05f);
        Assert.True(swing > 4f, $"the part swings only {swing} degrees on the head");
    }
}

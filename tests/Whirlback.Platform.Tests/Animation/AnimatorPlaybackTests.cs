/*
 * Checks how an Animator turns states, layers, masks, parameters and root motion into values on a
 * small figure. The tests build a controller from short clips whose position at a given time is
 * easy to work out, step the engine and read the bones back. The expected numbers follow one rule:
 * a state is entered at its start time in its first frame and advances from the next, so after n
 * frames it has run n - 1 of them.
 */
using System.Numerics;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.Tests.Animation;

public sealed class AnimatorPlaybackTests : IDisposable
{
    /// <summary>
    /// A power of two keeps the sums of frame times exact, which lets many tests compare floats
    /// without a tolerance.
    /// </summary>
    private const float Frame = 1f / 64f;
    private readonly EngineFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The upper layer's first state has no clip and is where the layer begins, so it changes
    /// nothing until a test plays the second state. The speed parameter has no effect unless a test
    /// binds a state to it.
    /// </summary>
    private static AnimatorController TwoLayers(AnimationClip baseClip, AnimationClip? upperClip = null, string upperState = "Upper")
    {
        var controller = new AnimatorController();
        controller.AddParameter("speed", AnimatorParameterType.Float, 1f);
        controller.AddLayer("Base").AddState("Main", baseClip);
        var upper = controller.AddLayer("Upper");
        upper.AddState("Empty");
        upper.AddState(upperState, upperClip);
        return controller;
    }

    /// <summary>
    /// The clip lasts 2 s and moves one unit per second, so a normalised time of 0.75 is 1.5 s in
    /// and shows x = 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 1.5f)]
    public void Play_AtANormalisedTime_ShowsThatPointOfTheClipInTheSameFrame_ThenRunsOn(float normalizedTime, float x)
    {
        var figure = new AnimatedFigure(TwoLayers(AnimatedFigure.Hold("still", 0f), AnimatedFigure.Slide("slide", 2f), "Slide"));
        _fx.Step(3, Frame);

        // No layer given: the first layer that has the state, here the upper one.
        figure.Animator.Play("Slide", -1, normalizedTime);
        _fx.Step(1, Frame);
        Assert.Equal(x, figure.Bone.LocalPosition.X);
        Assert.Equal(normalizedTime, figure.Animator.GetCurrentStateInfo(1).NormalizedTime);
        Assert.True(figure.Animator.GetCurrentStateInfo(0).IsName("Main"));

        _fx.Step(1, Frame);
        // Only now does the time advance, by one frame, which at one unit per second is also the
        // distance moved.
        Assert.Equal(x + Frame, figure.Bone.LocalPosition.X);
    }

    [Fact]
    public void Play_WithoutATime_LetsAPlayingStateGoOn_AndStartsAnotherFromTheBeginning()
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        layer.AddState("A", AnimatedFigure.Slide("a", 2f));
        layer.AddState("B", AnimatedFigure.Slide("b", 2f));
        var figure = new AnimatedFigure(controller);
        _fx.Step(9, Frame);

        // A is already playing, so this call changes nothing: after nine frames the clip is at
        // 8/64 and the next step takes it to 9/64. A restart would show 0.
        figure.Animator.Play("A");
        _fx.Step(1, Frame);
        Assert.Equal(9 * Frame, figure.Bone.LocalPosition.X);

        figure.Animator.Play("B");
        _fx.Step(1, Frame);
        Assert.Equal(0f, figure.Bone.LocalPosition.X);
    }

    [Fact]
    public void Play_OfAMissingState_IsReportedOnce_AndChangesNothing()
    {
        var figure = new AnimatedFigure(TwoLayers(AnimatedFigure.Hold("still", 3f)));
        figure.Animator.Play("Nowhere");
        figure.Animator.Play("Nowhere");
        figure.Animator.SetFloat("nothing", 1f);
        _fx.Step();
        Assert.Equal(3f, figure.Bone.LocalPosition.X);
        // The two calls for the missing state give one warning together, and the missing parameter
        // gives the other.
        Assert.Equal(2, _fx.Engine.Log.WarningCount);
        Assert.Contains("no state \"Nowhere\"", _fx.LogText.ToString());
        Assert.Contains("no parameter \"nothing\"", _fx.LogText.ToString());
    }

    /// <summary>
    /// The result runs from the base value to the upper one by weight: 6 + (12 - 6) × 0.25 = 7.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 12f)]
    [InlineData(0.25f, 7.5f)]
    [InlineData(0f, 6f)]
    public void UpperLayer_OverridesByItsWeight_OnlyWhereItsMaskAllows(float weight, float boneX)
    {
        var baseClip = new AnimationClip("base", 1f, loop: true);
        baseClip.SetPosition("Bone", CurveInterpolation.Constant, (0f, new Vector3(6f, 0f, 0f)));
        baseClip.SetPosition("Bone/Tip", CurveInterpolation.Constant, (0f, new Vector3(0f, 1f, 0f)));
        var upperClip = new AnimationClip("upper", 1f, loop: true);
        upperClip.SetPosition("Bone", CurveInterpolation.Constant, (0f, new Vector3(12f, 0f, 0f)));
        upperClip.SetPosition("Bone/Tip", CurveInterpolation.Constant, (0f, new Vector3(0f, 9f, 0f)));
        var controller = TwoLayers(baseClip, upperClip);
        // The mask names only the bone and doesn't extend to its child, so the tip keeps the base
        // layer's height of 1 even at full weight, not the upper clip's 9.
        controller.Layers[1].Mask = new BoneMask().AddPath("Bone");
        var figure = new AnimatedFigure(controller);

        figure.Animator.SetLayerWeight(1, weight);
        figure.Animator.Play("Upper", 1, 0f);
        _fx.Step();
        Assert.Equal(boneX, figure.Bone.LocalPosition.X, 4);
        Assert.Equal(1f, figure.Tip.LocalPosition.Y);
        Assert.Equal(weight, figure.Animator.GetLayerWeight(1));
    }

    [Fact]
    public void UpperLayer_InAStateWithoutAClip_LeavesTheBaseAsItIs()
    {
        var figure = new AnimatedFigure(TwoLayers(AnimatedFigure.Hold("base", 6f), AnimatedFigure.Hold("upper", 12f)));
        _fx.Step();
        Assert.Equal(6f, figure.Bone.LocalPosition.X);
        // No weight is set here, and the upper clip still replaces the base value completely, as a
        // layer starts with weight 1.
        figure.Animator.Play("Upper", 1);
        _fx.Step();
        Assert.Equal(12f, figure.Bone.LocalPosition.X);
    }

    [Fact]
    public void Channel_NoLongerDriven_ReturnsToItsRestValue()
    {
        var controller = new AnimatorController();
        var layer = controller.AddLayer("Base");
        var lift = new AnimationClip("lift", 1f, loop: true);
        lift.SetPosition("Bone/Tip", CurveInterpolation.Constant, (0f, new Vector3(0f, 5f, 0f)));
        layer.AddState("Lift", lift);
        layer.AddState("Slide", AnimatedFigure.Slide("slide", 1f));
        var figure = new AnimatedFigure(controller);
        _fx.Step();
        Assert.Equal(5f, figure.Tip.LocalPosition.Y);

        figure.Animator.Play("Slide");
        _fx.Step();
        // The slide clip has no curve for the tip, so the tip goes back to the height
        // AnimatedFigure gave it instead of staying at the lifted 5.
        Assert.Equal(1f, figure.Tip.LocalPosition.Y);
    }

    [Fact]
    public void Copy_HasItsOwnParametersWeightsAndStates_SharingTheController()
    {
        var controller = TwoLayers(AnimatedFigure.Slide("slide", 4f, loop: true));
        controller.Layers[0].States[0].SpeedParameter = "speed";
        var template = new AnimatedFigure(controller, template: true);
        // This value stays on the template: copies start from the controller's default of 1, as
        // the second copy shows.
        template.Animator.SetFloat("speed", 3f);

        var first = _fx.Engine.Instantiate(template.Root).GetComponent<Animator>()!;
        var second = _fx.Engine.Instantiate(template.Root).GetComponent<Animator>()!;
        first.SetFloat("speed", 2f);
        first.SetLayerWeight(1, 0.5f);
        _fx.Step(17, Frame);

        Assert.Same(controller, second.Controller);
        Assert.Equal(1f, second.GetFloat("speed"));
        Assert.Equal(1f, second.GetLayerWeight(1));
        Assert.Equal(3f, template.Animator.GetFloat("speed"));
        // Of 17 frames the first enters the state and 16 advance it, so the copy at speed 2 has
        // moved 0.5 and the other 0.25.
        Assert.Equal(16 * Frame * 2f, first.Transform.Find("Bone")!.LocalPosition.X);
        Assert.Equal(16 * Frame, second.Transform.Find("Bone")!.LocalPosition.X);
    }

    [Fact]
    public void Enabling_AgainAfterADisable_StartsFromTheDefaults_UnlessToldToKeepState()
    {
        var controller = new AnimatorController();
        controller.AddParameter("flag", AnimatorParameterType.Bool);
        var layer = controller.AddLayer("Base");
        layer.AddState("A", AnimatedFigure.Hold("a", 1f));
        layer.AddState("B", AnimatedFigure.Hold("b", 2f));
        var figure = new AnimatedFigure(controller);
        figure.Animator.Play("B");
        figure.Animator.SetBool("flag", true);
        _fx.Step();

        // Nothing is stepped between the two calls, so switching off and on is enough to bring
        // back the first state and clear the flag.
        figure.Root.SetActive(false);
        figure.Root.SetActive(true);
        _fx.Step();
        Assert.Equal(1f, figure.Bone.LocalPosition.X);
        Assert.False(figure.Animator.GetBool("flag"));

        figure.Animator.KeepStateOnDisable = true;
        // Play is followed by a disable with no frame in between, so the request itself has to
        // survive along with the state.
        figure.Animator.Play("B");
        figure.Animator.Enabled = false;
        figure.Animator.Enabled = true;
        _fx.Step();
        Assert.Equal(2f, figure.Bone.LocalPosition.X);
    }

    /// <summary>
    /// A quarter turn about Y points the object's forward axis along +X, so one unit of forward
    /// motion in the clip appears as X = 1 in the world and leaves Z at 0.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 1f, 0f)]
    public void RootMotion_MovesTheObjectAlongItsOwnAxes_OnlyWhenSwitchedOn(bool applyRootMotion, float expectedX, float expectedZ)
    {
        // The clip moves 1 unit forward over its second; the object faces +X.
        var clip = new AnimationClip("lunge", 1f);
        clip.SetRootMotion(new Vector3Curve([(0f, Vector3.Zero), (1f, Vector3.UnitZ)], CurveInterpolation.Linear));
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Lunge", clip);
        var figure = new AnimatedFigure(controller);
        figure.Root.Transform.Rotation = Whirlback.Platform.Mathematics.Rotation.Euler(0f, 90f, 0f);
        figure.Animator.ApplyRootMotion = applyRootMotion;

        // 80 frames are 1.25 s, longer than the clip, so the result also shows that motion stops
        // at the clip's end.
        _fx.Step(80, Frame);
        Assert.Equal(expectedX, figure.Root.Transform.Position.X, 4);
        Assert.Equal(expectedZ, figure.Root.Transform.Position.Z, 4);
    }

    [Fact]
    public void BlendShapeAndComponentCurves_DriveTheirTargets()
    {
        var face = new Mesh("face") { Vertices = [Vector3.Zero] };
        face.AddBlendShape(new BlendShape("Smile", [Vector3.UnitY]));
        var clip = new AnimationClip("smile", 1f);
        clip.SetBlendShape("Bone", "Smile", CurveInterpolation.Linear, (0f, 0f), (1f, 100f));
        clip.SetMember("Bone", typeof(Gauge), nameof(Gauge.Level), CurveInterpolation.Linear, (0f, 0f), (1f, 2f));
        clip.SetMember("Bone", typeof(Gauge), nameof(Gauge.Fill), CurveInterpolation.Linear, (0f, 1f), (1f, 0f));
        var controller = new AnimatorController();
        controller.AddLayer("Base").AddState("Smile", clip);
        var figure = new AnimatedFigure(controller);
        var renderer = figure.Bone.GameObject.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = face;
        var gauge = figure.Bone.GameObject.AddComponent<Gauge>();

        // After 33 frames the clip is at 0.5 s, halfway along each curve: 50 of 100, 1 of 2, and
        // 0.5 on the way from 1 down to 0.
        _fx.Step(33, Frame);
        Assert.Equal(50f, renderer.GetBlendShapeWeight(0), 3);
        Assert.Equal(1f, gauge.Level, 4);
        Assert.Equal(0.5f, gauge.Fill, 4);
    }

    /// <summary>
    /// Offers one float as a property and one as a field, so that both ways of setting a member
    /// from a curve are used.
    /// </summary>
    public sealed class Gauge : Component
    {
        public float Level { get; set; }

        // A field goes another way than a property.
        public float Fill;
    }
}

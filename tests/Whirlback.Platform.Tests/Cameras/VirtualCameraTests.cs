/*
 * Checks how a CameraBrain picks among virtual cameras, blends between them and moves the real
 * camera, and how a virtual camera follows and aims at its targets. Each test creates an
 * EngineFixture, builds a real camera with MainCamera and virtual ones with Standing, then changes
 * priorities or targets and steps frames. The virtual camera is worked out in stages, body before
 * aim, and extensions may change the state in between.
 */
using System.Numerics;
using Whirlback.Platform.Cameras;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.Tests.Mathematics;
using Whirlback.Platform.Tweening;

namespace Whirlback.Platform.Tests.Cameras;

public class VirtualCameraTests
{
    /// <summary>
    /// Without a blend the brain keeps its own default. Tests that expect an immediate change
    /// between cameras pass one of zero length.
    /// </summary>
    private static CameraBrain MainCamera(CameraBlendDefinition? blend = null)
    {
        var obj = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        obj.AddComponent<Camera>();
        var brain = obj.AddComponent<CameraBrain>();
        if (blend is { } b) brain.DefaultBlend = b;
        return brain;
    }

    /// <summary>
    /// With no follow or look-at target set, the camera stays where it is placed, so its position
    /// tells which camera the brain has taken.
    /// </summary>
    private static VirtualCamera Standing(string name, Vector3 at, int priority = 10)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = at;
        var vcam = obj.AddComponent<VirtualCamera>();
        vcam.Priority = priority;
        return vcam;
    }

    [Theory]
    [InlineData(new[] { 0, 1, 0 }, 1)]
    [InlineData(new[] { 5, 3, 4 }, 0)]
    [InlineData(new[] { 0, 0, 0 }, 2)] // a tie goes to the camera enabled last
    [InlineData(new[] { -3, -1, -2 }, 1)]
    public void Brain_PlacesTheRealCameraAtTheHighestPriorityCamera(int[] priorities, int live)
    {
        using var f = new EngineFixture();
        var brain = MainCamera();
        var cams = priorities.Select((p, i) => Standing("Cam " + i, new Vector3(i * 10f, 2f, 0f), p)).ToArray();

        // The first camera chosen is taken at once, without a blend, so a single step is enough
        // for the real camera to be in place.
        f.Step();

        Assert.Same(cams[live], brain.ActiveVirtualCamera);
        MathAssert.Close(cams[live].Transform.Position, brain.Transform.Position);
    }

    [Fact]
    public void Brain_FollowsPriorityChanges_KeepsTheLiveCameraOnATie_AndSkipsDisabledCameras()
    {
        using var f = new EngineFixture();
        var brain = MainCamera(new CameraBlendDefinition(Ease.Linear, 0f));
        var a = Standing("A", new Vector3(0, 0, 0), 1);
        var b = Standing("B", new Vector3(5, 0, 0), 0);
        f.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);

        // Equal priority doesn't take over from a camera that is already live, even though B was
        // enabled later. That later-wins rule settles only a choice made with no live camera.
        b.Priority = 1;
        f.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);

        b.Priority = 2;
        f.Step();
        Assert.Same(b, brain.ActiveVirtualCamera);
        MathAssert.Close(new Vector3(5, 0, 0), brain.Transform.Position);

        b.Enabled = false;
        f.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);
        MathAssert.Close(Vector3.Zero, brain.Transform.Position);
    }

    [Fact]
    public void Brain_BlendsToTheNewLiveCamera_WithItsEaseOverItsDuration()
    {
        using var f = new EngineFixture();
        var brain = MainCamera(new CameraBlendDefinition(Ease.Linear, 1f));
        var from = Standing("From", new Vector3(0, 2, 0), 1);
        var to = Standing("To", new Vector3(12, 2, 0), 0);
        to.FieldOfView = 40f;
        to.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        f.Step();

        to.Priority = 2;
        // 30 steps are half of the one-second blend, so position, rotation and field of view all
        // stand midway: 6 of 12, 45 of 90 degrees, and 50 between 60 and 40.
        f.Step(30);
        Assert.True(brain.IsBlending);
        Assert.True(brain.IsLive(from) && brain.IsLive(to));
        MathAssert.Close(new Vector3(6, 2, 0), brain.Transform.Position, 1e-3f);
        MathAssert.SameRotation(Rotation.Euler(0f, 45f, 0f), brain.Transform.Rotation, 0.1f);
        Assert.Equal(50f, brain.GetComponent<Camera>()!.FieldOfView, 2);

        f.Step(30);
        Assert.False(brain.IsBlending);
        Assert.False(brain.IsLive(from));
        MathAssert.Close(new Vector3(12, 2, 0), brain.Transform.Position);
    }

    [Fact]
    public void Body_DampsTowardItsOffset_ButPlacesDirectly_WhenThePreviousStateIsInvalid()
    {
        using var f = new EngineFixture();
        MainCamera();
        var target = new GameObject("Target").Transform;
        var vcam = Standing("Follow cam", Vector3.Zero);
        vcam.Follow = target;
        vcam.FollowOffset = new Vector3(0, 4, -8);
        vcam.Damping = new Vector3(1f, 1f, 1f);
        f.Step();
        MathAssert.Close(new Vector3(0, 4, -8), vcam.Transform.Position); // first frame: no state to damp from

        target.Position = new Vector3(0, 0, 10);
        f.Step();
        float z = vcam.Transform.Position.Z;
        // The target moved 10 along Z, so the camera should end at z = 2. One damped frame must
        // move it, but only part of the way.
        Assert.True(z > -8f && z < 0f, $"damped camera at z {z}");
        f.Step(59);
        // With the frame above, 60 frames make up the damping time of one second. One percent of
        // 10 is left, which puts the camera at 2 - 0.1 = 1.9.
        Assert.Equal(1.9f, vcam.Transform.Position.Z, 3); // 99 % of the gap of 10 closed in the damping time

        target.Position = new Vector3(0, 0, 50);
        // Clearing the flag makes the next frame place the camera directly, at 50 - 8 = 42. The
        // camera sets the flag again by itself.
        vcam.PreviousStateIsValid = false;
        f.Step();
        MathAssert.Close(new Vector3(0, 4, 42), vcam.Transform.Position);
        Assert.True(vcam.PreviousStateIsValid);
    }

    [Fact]
    public void Aim_TurnsTowardTheLookAtTarget_AndClearedTargetsStopTracking()
    {
        using var f = new EngineFixture();
        var brain = MainCamera();
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(3, 0, 5);
        var vcam = Standing("Cam", Vector3.Zero);
        vcam.Follow = target;
        vcam.LookAt = target;
        vcam.FollowOffset = new Vector3(0, 4, -8);
        vcam.Damping = Vector3.Zero;
        f.Step();
        // The camera sits at the target plus its offset, so the direction back to the target is
        // the offset negated, wherever the target stands.
        MathAssert.Close(Vector3.Normalize(new Vector3(0, -4, 8)), brain.Transform.Forward, 1e-4f);

        vcam.Follow = null;
        vcam.LookAt = null;
        var before = (brain.Transform.Position, brain.Transform.Rotation);
        // With both targets cleared, this move must have no effect; the camera holds its last
        // position and rotation.
        target.Position = new Vector3(-20, 0, 40);
        f.Step(5);
        MathAssert.Close(before.Position, brain.Transform.Position);
        MathAssert.SameRotation(before.Rotation, brain.Transform.Rotation);
    }

    [Fact]
    public void Cameras_TrackWhatLateUpdateMoved_InTheSameFrame()
    {
        using var f = new EngineFixture();
        var brain = MainCamera();
        var target = new GameObject("Target");
        target.AddComponent<LateMover>();
        var vcam = Standing("Cam", Vector3.Zero);
        vcam.Follow = target.Transform;
        vcam.FollowOffset = new Vector3(0, 1, -2);
        vcam.Damping = Vector3.Zero;

        f.Step(3);

        // Three frames bring the target to z = 3 and the offset of -2 puts the camera at 1. A
        // camera updated before LateUpdate would lag a frame and stand at 0. Damping is zero so
        // that it can't hide the difference.
        MathAssert.Close(new Vector3(0, 1, 1), brain.Transform.Position);
    }

    private sealed class LateMover : Behaviour
    {
        protected internal override void LateUpdate() => Transform.Position += new Vector3(0, 0, 1);
    }

    /// <summary>Pins the height after the body stage, as the game's axis lock does, and logs the stages it sees.</summary>
    private sealed class HeightLock : CameraExtension
    {
        public float Height = 10f;
        public readonly List<CameraStage> Stages = new();

        /// <summary>
        /// Only the body stage changes the position; the other stages are just logged, so the list
        /// shows the order and number of calls.
        /// </summary>
        public override void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
        {
            Stages.Add(stage);
            if (stage == CameraStage.Body) state.RawPosition = state.RawPosition with { Y = Height };
        }
    }

    [Fact]
    public void Extensions_RunAfterEachStage_AndAPositionPinnedAfterTheBodyIsWhereAimStarts()
    {
        using var f = new EngineFixture();
        var brain = MainCamera();
        var target = new GameObject("Target").Transform;
        var vcam = Standing("Cam", Vector3.Zero);
        vcam.Follow = target;
        vcam.LookAt = target;
        vcam.FollowOffset = new Vector3(0, 3, -10);
        var lockY = vcam.GameObject.AddComponent<HeightLock>();

        f.Step();

        Assert.Equal(new[] { CameraStage.Body, CameraStage.Aim, CameraStage.Noise, CameraStage.Finalize }, lockY.Stages);
        MathAssert.Close(new Vector3(0, 10, -10), brain.Transform.Position);
        // The aim starts from the pinned height of 10 and not the offset's 3, so the camera looks
        // down at 45 degrees.
        MathAssert.Close(Vector3.Normalize(new Vector3(0, -10, 10)), brain.Transform.Forward, 1e-4f);

        lockY.Enabled = false;
        // Without this the camera would ease down from height 10 instead of being at 3 in the next
        // frame.
        vcam.PreviousStateIsValid = false;
        f.Step();
        MathAssert.Close(new Vector3(0, 3, -10), brain.Transform.Position);
        // The count stays at the four calls of the first frame, which shows that a disabled
        // extension is not called.
        Assert.Equal(4, lockY.Stages.Count);
    }
}

/*
 * Tests two ways a camera follows a target: a virtual camera with an axis lock in its pipeline,
 * and the simpler FollowCamera that keeps a fixed offset. Each test creates a CharacterFixture
 * first, then builds objects and steps frames through it, and compares the resulting positions
 * within a small tolerance. The lock is tested both through whole frames and by calling its stage
 * callback directly.
 */
using System.Numerics;
using Whirlback.Game.Presentation.Cameras;
using Whirlback.Game.Tests.Characters;
using Whirlback.Platform.Cameras;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Tests.Presentation.Cameras;

public class CameraFollowTests
{
    private static void Close(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static (VirtualCamera Cam, CamrigAxisLock Lock, Transform Target) LockedCamera()
    {
        var target = new GameObject("Target").Transform;
        var cam = new GameObject("Cam").AddComponent<VirtualCamera>();
        cam.Follow = target;
        cam.LookAt = target;
        cam.FollowOffset = new Vector3(0f, 4f, -6f);
        // Without damping the camera reaches its place in a single step, so the tests can compare
        // exact positions.
        cam.Damping = Vector3.Zero;
        var axisLock = cam.GameObject.AddComponent<CamrigAxisLock>();
        axisLock.lockY = true;
        axisLock.m_YPosition = 10f;
        return (cam, axisLock, target);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, -2f, 15f)]
    [InlineData(-8f, 40f, 2f)]
    public void AxisLock_PinsOnlyTheLockedAxis_AndTheAimWorksFromThePinnedPosition(float x, float y, float z)
    {
        using var f = new CharacterFixture();
        var (cam, _, target) = LockedCamera();
        target.Position = new Vector3(x, y, z);

        f.Step();

        // For the target (3, -2, 15) the offset (0, 4, -6) gives (3, 2, 9), and the lock then
        // replaces only y, giving (3, 10, 9).
        Close(new Vector3(x, 10f, z - 6f), cam.State.RawPosition);
        var forward = Vector3.Transform(Vector3.UnitZ, cam.State.RawOrientation);
        // The aim has to be worked out after the pin; aiming from the unpinned height would give
        // another direction.
        Close(Vector3.Normalize(target.Position - cam.State.RawPosition), forward, 1e-4f);
    }

    [Fact]
    public void AxisLock_Disabled_OrAfterAnotherStage_LeavesThePositionAlone()
    {
        using var f = new CharacterFixture();
        var (cam, axisLock, target) = LockedCamera();
        axisLock.lockX = true;
        target.Position = new Vector3(2f, 1f, 3f);
        var state = new CameraState { RawPosition = new Vector3(5f, 6f, 7f) };
        // The lock must not act at these stages. If it did, y would jump from 6 to the pinned 10.
        foreach (var stage in new[] { CameraStage.Aim, CameraStage.Noise, CameraStage.Finalize })
        {
            axisLock.PostPipelineStageCallback(cam, stage, ref state, CharacterFixture.Frame);
        }
        Close(new Vector3(5f, 6f, 7f), state.RawPosition);

        axisLock.Enabled = false;
        f.Step();
        // With the lock disabled the plain offset shows: (2, 1, 3) plus (0, 4, -6).
        Close(new Vector3(2f, 5f, -3f), cam.State.RawPosition);
    }

    [Fact]
    public void FollowCamera_KeepsItsStartingOffset_AndStandsStillOnceThePlayerIsGone()
    {
        using var f = new CharacterFixture();
        var player = new GameObject("Player").Transform;
        player.Position = new Vector3(0f, 0f, 2f);
        var follow = new GameObject("Follow").AddComponent<FollowCamera>();
        follow.Transform.Position = new Vector3(0f, 8f, -6f);
        follow.player = player;
        f.Step();
        // The offset is camera minus player at the start: (0, 8, -6) less (0, 0, 2).
        Close(new Vector3(0f, 8f, -8f), follow.offset);

        player.Position = new Vector3(1f, 0f, 12f);
        f.Step(60);
        // The target place is the player's (1, 0, 12) plus the offset (0, 8, -8). Sixty frames and
        // the wider tolerance leave room for a gradual approach.
        Close(new Vector3(1f, 8f, 4f), follow.Transform.Position, 1e-3f);

        f.Engine.Destroy(player.GameObject);
        f.Step();
        // The position is taken after the player is gone, so any later drift shows up against it.
        var still = follow.Transform.Position;
        f.Step(30);
        Close(still, follow.Transform.Position);
    }
}

/*
 * Checks how CameraController drives the virtual cameras in its cams list: which one gets
 * priority, and what a change of target resets. The engine is created first in each test because
 * the game objects are made without naming one.
 */
using Whirlback.Game.Flow;
using Whirlback.Platform.Cameras;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Tests.Flow;

public class CameraControllerTests
{
    /// <summary>
    /// Indexes 5 and -1 lie outside the three cameras. They must not throw, and they leave every
    /// priority at 0.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 1, 0 })]
    [InlineData(0, new[] { 1, 0, 0 })]
    [InlineData(5, new[] { 0, 0, 0 })]
    [InlineData(-1, new[] { 0, 0, 0 })]
    public void SetActiveCamera_GivesPriorityOneToThatCameraOnly(int index, int[] priorities)
    {
        using var engine = new Engine();
        var controller = new GameObject("Controller").AddComponent<CameraController>();
        for (int i = 0; i < 3; i++) controller.cams.Add(new GameObject($"Cam {i}").AddComponent<VirtualCamera>());
        controller.SetActiveCamera(index);
        Assert.Equal(priorities, controller.cams.Select(c => c.Priority));
    }

    [Fact]
    public void SetTarget_ClearsFollowAndLookAt_AndTheDampingState()
    {
        using var engine = new Engine();
        var controller = new GameObject("Controller").AddComponent<CameraController>();
        var target = new GameObject("Runner").Transform;
        var cam = new GameObject("Cam").AddComponent<VirtualCamera>();
        cam.Follow = target;
        cam.LookAt = target;
        // Set to true first, so that the false below can only come from SetTarget. Otherwise a
        // default value could pass the test.
        cam.PreviousStateIsValid = true;
        controller.cams.Add(cam);
        controller.SetTarget(null, null);
        Assert.Null(cam.Follow);
        Assert.Null(cam.LookAt);
        Assert.False(cam.PreviousStateIsValid);
    }
}

/*
 * Runs tweens by stepping an EngineFixture frame by frame, then checks values, callbacks and
 * lifetime. The frame counts rest on 60 steps to a second, so a duration of 0.5 s is 30 steps.
 * Tweens are started through extension-style calls on a transform or canvas group, or directly
 * through Engine.Tweens, and they advance only when the fixture steps. The easing curves are
 * checked on their own, without an engine.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Tweening;
using Whirlback.Platform.UI;

namespace Whirlback.Platform.Tests.Tweening;

public class TweenTests
{
    [Fact]
    public void PositionTween_EndsExactlyAfterItsDelayAndDuration_WithCallbacksInOrder()
    {
        using var f = new EngineFixture();
        var obj = new GameObject("Mover");
        var log = new List<string>();
        obj.Transform.TweenPosition(new Vector3(0, 0, 6), 0.5f).SetDelay(0.25f)
            .OnStart(() => log.Add($"start@{f.Engine.Time.FrameCount}"))
            .OnComplete(() => log.Add($"complete@{f.Engine.Time.FrameCount}"));
        f.Step(15); // the delay: 0.25 s
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        // The move lasts 30 steps after the delay of 15, so 29 more stop one short of the end.
        f.Step(29);
        Assert.True(obj.Transform.Position.Z is > 0f and < 6f);
        f.Step();
        // Exact equality: the last step must land on the end value itself, not close to it.
        Assert.Equal(new Vector3(0, 0, 6), obj.Transform.Position);
        Assert.Equal(new[] { "start@15", "complete@45" }, log);
    }

    /// <summary>
    /// Values follow from the curves: OutQuad at 0.5 is 1 - 0.5² = 0.75, and InOutCubic at 0.75 is
    /// 1 - 0.5³ / 2 = 0.9375. OutBack is checked at both ends because it leaves the range in
    /// between.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    public void Eases_HaveTheirShapes(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void OutBack_OvershootsBeforeSettling()
    {
        float peak = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.True(peak > 1.05f);
    }

    [Fact]
    public void DefaultEase_IsOutQuad_AndFloatTweensReadTheirStartWhenTheyBegin()
    {
        using var f = new EngineFixture();
        float value = 0f;
        var tween = f.Engine.Tweens.To(() => value, v => value = v, 10f, 1f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        value = 4f; // changed before the tween begins: the tween starts from here
        f.Step(30);
        // Thirty steps are half of the second, where OutQuad gives 0.75: 4 + 6 * 0.75 = 8.5. A
        // start captured at creation, from 0, would give 7.5.
        Assert.Equal(4f + 6f * 0.75f, value, 3);
    }

    [Fact]
    public void Tween_DiesWithItsTarget_AndKillStopsItWithoutCompletion()
    {
        using var f = new EngineFixture();
        var obj = new GameObject("Doomed");
        bool completed = false;
        var tween = obj.Transform.TweenLocalScale(3f, 1f).OnComplete(() => completed = true);
        f.Step(10);
        f.Engine.Destroy(obj);
        // Runs well past the 60 steps the tween needed, so a tween that outlived its object would
        // have completed by now.
        f.Step(100);
        Assert.False(completed);
        Assert.True(tween.IsKilled);

        var group = new GameObject("Group").AddComponent<CanvasGroup>();
        var fade = group.TweenAlpha(0f, 0.4f);
        f.Step(5);
        f.Engine.Tweens.KillAll();
        // Read after the kill and compared after 30 more steps. The fade needed 24 in all, so it
        // would have reached 0 had it gone on.
        float alpha = group.Alpha;
        f.Step(30);
        Assert.Equal(alpha, group.Alpha);
        Assert.False(fade.IsPlaying);
        Assert.Equal(0, f.Engine.Tweens.Count);
    }

    [Fact]
    public void JumpTween_ArcsAboveTheLineAndLandsOnTheEnd()
    {
        using var f = new EngineFixture();
        var obj = new GameObject("Jumper");
        // Linear easing puts the top of the arc halfway through, instead of early as with the
        // default ease.
        obj.Transform.TweenJump(new Vector3(0, 0, 4), power: 2f, jumps: 1, duration: 1f).SetEase(Ease.Linear);
        float highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Step();
            highest = MathF.Max(highest, obj.Transform.Position.Y);
        }
        // One step beyond the 60 leaves room for rounding in the summed frame times before the end
        // is checked.
        f.Step();
        // The path starts and ends at height 0, so the peak should equal the power of 2. The lower
        // bound allows for frames that miss the exact top, the upper one for rounding.
        Assert.InRange(highest, 1.95f, 2.0001f);
        Assert.Equal(new Vector3(0, 0, 4), obj.Transform.Position);
    }
}

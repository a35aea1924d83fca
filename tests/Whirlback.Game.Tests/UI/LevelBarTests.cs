/*
 * Checks the level bar's numbers, fill and subgoal circles, and the row of sublevel icons, on
 * objects put together by hand, with no level loaded. The constructor makes an engine and a
 * three-circle bar and steps one frame; a test then calls the bar and reads the outcome back
 * through Fill, Ticked and Active. Calls that set a state outright are checked at once, while the
 * tick's shrink is a tween that moves only when the test steps the engine.
 */
using System.Numerics;
using Whirlback.Game.UI;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.UI;

public sealed class LevelBarTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// NewBar is given no engine, so this initializer matters: it runs before the constructor body,
    /// and the engine exists by the time the first GameObject is made.
    /// </summary>
    private readonly Engine _engine = new(1, new EngineLog(TextWriter.Null));
    private readonly LevelBar _bar;

    public LevelBarTests()
    {
        _bar = NewBar(3);
        _engine.Step(Frame);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Builds a bar with the given number of circles, so that tests can also try one with too few
    /// or none.
    /// </summary>
    private static LevelBar NewBar(int circles)
    {
        var obj = new GameObject("LevelBar");
        var bar = obj.AddComponent<LevelBar>();
        bar.levelBarForeground = new GameObject("Fill", obj.Transform).AddComponent<Image>();
        bar.currentLevelText = new GameObject("Current", obj.Transform).AddComponent<Label>();
        bar.nextLevelText = new GameObject("Next", obj.Transform).AddComponent<Label>();
        for (int i = 0; i < circles; i++)
        {
            var c = new GameObject($"Circle{i}", obj.Transform);
            // Black differs from defaultColor, so a white circle later on proves that completing
            // it wrote the colour.
            c.AddComponent<Image>().Color = Color.Black;
            c.AddComponent<DropShadow>();
            var circle = c.AddComponent<SubgoalCircle>();
            circle.defaultColor = Color.White;
            circle.completedShadowColor = Color.Red;
            circle.tickImage = new GameObject("Tick", c.Transform).AddComponent<Image>();
            circle.activeImage = new GameObject("Active", c.Transform).AddComponent<Image>();
            // Tick and active images start hidden; one found showing was switched on by the call
            // under test.
            circle.tickImage.GameObject.SetActive(false);
            circle.activeImage.GameObject.SetActive(false);
            bar.subgoalCircles.Add(circle);
        }
        return bar;
    }

    private float Fill => _bar.levelBarForeground!.FillAmount;

    private bool Ticked(int i) => _bar.subgoalCircles[i].tickImage!.GameObject.ActiveSelf;

    private bool Active(int i) => _bar.subgoalCircles[i].activeImage!.GameObject.ActiveSelf;

    /// <summary>
    /// The index counts from 0 and the labels from 1, so index 9 reads 10 and 11. For int.MaxValue
    /// the sums no longer fit an int and must be made in a wider type.
    /// </summary>
    [Theory]
    [InlineData(0, "1", "2")]
    [InlineData(9, "10", "11")]
    [InlineData(int.MaxValue, "2147483648", "2147483649")] // an edited save must not wrap to negative numbers
    public void SetLevel_ShowsThisLevelAndTheNext(int index, string current, string next)
    {
        _bar.SetLevel(index);
        Assert.Equal(current, _bar.currentLevelText!.Text);
        Assert.Equal(next, _bar.nextLevelText!.Text);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(float.NaN, 0f)]
    public void SetProgress_FillsTheBar_AndLeavesTheCircles(float progress, float fill)
    {
        _bar.SetProgress(progress);
        Assert.Equal(fill, Fill);
        Assert.False(Ticked(0) || Active(0));
    }

    [Theory]
    [InlineData(0, 0f, new[] { false, false, false }, 0)]
    [InlineData(1, 0.5f, new[] { true, false, false }, 1)]
    [InlineData(2, 1f, new[] { true, true, false }, 2)]
    public void SetSubgoals_PutsTheBarInThatStateAtOnce(int subgoals, float fill, bool[] ticks, int active)
    {
        // A fill that no row expects, so the call has to overwrite it. One subgoal of three
        // circles then gives 0.5, not the 0.33 that SetSubgoalComplete gives for the first circle.
        _bar.SetProgress(0.8f);
        _bar.SetSubgoals(subgoals);
        Assert.Equal(fill, Fill);
        Assert.Equal(ticks, new[] { Ticked(0), Ticked(1), Ticked(2) });
        Assert.True(Active(active));
        Assert.Equal(0, _engine.Tweens.Count); // no animation
    }

    [Fact]
    public void SetSubgoals_OutOfRange_ChangesNothing_AndNeedsTheCirclesItNames()
    {
        _bar.SetProgress(0.4f);
        _bar.SetSubgoals(5);
        _bar.SetSubgoals(-1);
        Assert.Equal(0.4f, Fill);
        Assert.False(Active(0) || Ticked(0));

        var two = NewBar(2);
        two.SetProgress(0.3f);
        // Two subgoals make index 2 the active circle, and this bar ends at index 1. The call is
        // refused whole: the fill stays at 0.3 and circle 0 gets no tick.
        two.SetSubgoals(2); // needs a third circle to make active
        Assert.Equal(0.3f, two.levelBarForeground!.FillAmount);
        Assert.False(two.subgoalCircles[0].tickImage!.GameObject.ActiveSelf);
        // Passes by not throwing.
        NewBar(0).SetSubgoals(0); // no circles at all: guarded like the others
    }

    [Fact]
    public void SetSubgoalComplete_InTurn_FillsByTheTable_AndTicksShrinkFromSixToHalf()
    {
        float[] fills = [0.33f, 0.66f, 1f];
        for (int i = 0; i < 3; i++)
        {
            _bar.SetSubgoalComplete(i);
            var tick = _bar.subgoalCircles[i].tickImage!;
            Assert.Equal(fills[i], Fill);
            Assert.Equal(Color.Red, _bar.subgoalCircles[i].GetComponent<DropShadow>()!.EffectColor);
            Assert.Equal(Color.White, _bar.subgoalCircles[i].GetComponent<Image>()!.Color);
            Assert.Equal(new Vector3(6f), tick.Transform.LocalScale);
            Assert.False(tick.GameObject.ActiveSelf); // shown when its tween starts playing

            _engine.Step(Frame);
            Assert.True(tick.GameObject.ActiveSelf);
            float s = tick.Transform.LocalScale.X;
            Assert.InRange(s, 4f, 6f); // one frame into an out-back shrink: most of the size is still there

            // With the step above this makes 43 frames, about 0.72 s, by which time the tick must
            // rest at 0.5. Each tween is thus over before the next circle is completed.
            for (int f = 0; f < 42; f++) _engine.Step(Frame); // 0.7 s
            Assert.Equal(0.5f, tick.Transform.LocalScale.X, 4);
        }
    }

    [Fact]
    public void SetSubgoalComplete_OutOfRange_TouchesNeitherCircleNorFill()
    {
        _bar.SetProgress(0.2f);
        _bar.SetSubgoalComplete(3);
        _bar.SetSubgoalComplete(-1);
        _bar.SetSubgoalActive(7);
        Assert.Equal(0.2f, Fill);
        Assert.Equal(0, _engine.Tweens.Count);
        // Completing a circle sets its tick to scale 6 at once, so a scale still at 1 shows that
        // no circle was reached.
        Assert.All(_bar.subgoalCircles, c => Assert.Equal(Vector3.One, c.tickImage!.Transform.LocalScale));
    }

    [Fact]
    public void ResettingACircle_WhileItsTickAnimates_KeepsTheTickHidden()
    {
        _bar.SetSubgoalComplete(0);
        // The pending tween would show the tick on its first frame, so the reset has to keep it
        // from doing that; the steps below give it the chance.
        _bar.SetSubgoals(0); // before the tween's first frame
        _engine.Step(Frame);
        _engine.Step(Frame);
        Assert.False(Ticked(0));
        Assert.True(Active(0));
    }

    [Fact]
    public void SetSubgoals_Zero_AfterAllThree_ReactivatesOnlyTheFirst()
    {
        _bar.SetSubgoals(2);
        // Ticks the last circle with no engine step needed, so all three are ticked before the
        // reset.
        _bar.subgoalCircles[2].SetCompleted(false);
        _bar.SetSubgoals(0);
        // Going back to 0 clears the tick of circle 0 alone; those after it keep theirs.
        Assert.Equal([false, true, true], new[] { Ticked(0), Ticked(1), Ticked(2) });
        Assert.Equal(0f, Fill);
    }

    [Theory]
    [InlineData(0, new[] { false, false, false, false, false })]
    [InlineData(2, new[] { true, true, false, false, false })]
    [InlineData(9, new[] { true, true, true, true, true })]
    public void SublevelCounter_ShowsOneIconPerSublevel(int sublevels, bool[] shown)
    {
        var row = new GameObject("Row").AddComponent<SublevelCounter>();
        var passed = new Sprite(new Texture2D(2, 2, "passed"));
        row.passedSublevelSprite = passed;
        for (int i = 0; i < 5; i++) row.sublevelIcons.Add(new GameObject($"Icon{i}", row.Transform).AddComponent<Image>().GameObject);
        row.SetNumSublevels(sublevels);
        Assert.Equal(shown, row.sublevelIcons.Select(i => i.ActiveSelf).ToArray());

        // Marks the icon at index 1 only, not those before it, and does so even in the case where
        // the whole row is hidden.
        row.UpdateSublevelCounter(1);
        row.UpdateSublevelCounter(5); // past the row: rejected
        Assert.Equal([null, passed, null, null, null], row.sublevelIcons.Select(i => i.GetComponent<Image>()!.Sprite).ToArray());
    }
}

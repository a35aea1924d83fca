/*
 * Checks that health stays between zero and its maximum, that death is raised once, and that a
 * health bar follows it. Live builds a started Health in its own engine and hands both to the
 * test, which must dispose the engine. Damage takes effect on the call itself, while the bar is
 * checked only after a further engine step.
 */
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.Combat;

public class HealthTests
{
    private static (Engine Engine, Health Health) Live(float max = 10f)
    {
        var engine = new Engine(seed: 1);
        var obj = new GameObject("Target");
        // The object stays inactive until MAX_HEALTH is set, so activation and the first step
        // already see the test's maximum.
        obj.SetActive(false);
        var health = obj.AddComponent<Health>();
        health.MAX_HEALTH = max;
        obj.SetActive(true);
        engine.Step(1f / 60f);
        return (engine, health);
    }

    [Theory]
    // damage in turn, health left, dead, deaths raised
    [InlineData(new[] { 0.4f }, 9.6f, false, 0)]
    [InlineData(new[] { 4f, 6f }, 0f, true, 1)]
    [InlineData(new[] { 25f }, 0f, true, 1)]
    [InlineData(new[] { 25f, 3f, -5f }, 0f, true, 1)]
    [InlineData(new[] { 3f, -1f }, 8f, false, 0)]
    [InlineData(new[] { 3f, -10f }, 10f, false, 0)]
    public void Health_NeverLeavesItsRange_AndDiesOnce(float[] damage, float left, bool dead, int deaths)
    {
        var (engine, health) = Live();
        using var _ = engine;
        Assert.Equal(10f, health.currHealth);
        int raised = 0;
        health.onDie.Add(() => raised++);
        foreach (float d in damage) health.TakeDamage(d);
        Assert.Equal(left, health.currHealth, 1e-4f);
        Assert.Equal(dead, health.isDead);
        Assert.Equal(deaths, raised);
    }

    [Fact]
    public void HealthBar_ShowsTheShareLeft_FacingTheCamera_AndGoesForGoodWhenEmpty()
    {
        var (engine, health) = Live(max: 4f);
        using var _ = engine;
        var camera = new GameObject("Camera").Transform;
        camera.Position = new System.Numerics.Vector3(0f, 5f, -10f);
        var barObject = new GameObject("Bar");
        barObject.SetActive(false);
        var bar = barObject.AddComponent<HealthBar>();
        bar.health = health;
        bar.camera = camera;
        bar.healthBarForeground = new GameObject("Fill", barObject.Transform).AddComponent<Image>();
        barObject.SetActive(true);

        health.TakeDamage(1f);
        engine.Step(1f / 60f);
        // One damage out of 4 leaves 3, and 3 / 4 = 0.75.
        Assert.Equal(0.75f, bar.healthBarForeground.FillAmount, 1e-5f);
        var toCamera = System.Numerics.Vector3.Normalize(camera.Position - barObject.Transform.Position);
        // A dot product of unit vectors above 0.999 means the bar points within about 2.6 degrees
        // of the camera.
        Assert.True(System.Numerics.Vector3.Dot(barObject.Transform.Forward, toCamera) > 0.999f);

        health.TakeDamage(10f);
        engine.Step(1f / 60f);
        Assert.False(barObject.ActiveSelf);
        health.TakeDamage(-2f); // ignored once dead; the bar stays off either way
        engine.Step(1f / 60f);
        Assert.False(barObject.ActiveSelf);
    }
}

using System.Numerics;
using Whirlback.Game.Airplane;
using Whirlback.Game.Combat;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Tests.Airplane;

public class WeaponControllerTests
{
    private static (FlightCourse Course, WeaponController Gun, Health Giant) Aim(Action<Transform>? between = null)
    {
        var course = new FlightCourse(c =>
        {
            FlightCourse.Gun(c, new Vector3(0f, 10f, 0f));
            FlightCourse.Block(c, "Giant", WeaponController.GiantTag, new Vector3(0f, 10f, 60f), new Vector3(6f, 20f, 4f));
            between?.Invoke(c);
        });
        var gun = course.Find("Gun").GetComponent<WeaponController>()!;
        gun.crosshair = course.Crosshair;
        return (course, gun, course.Find("Giant").GetComponent<Health>()!);
    }

    [Fact]
    public void LiveGiantUnderTheAim_TakesPointFourAtOnce_ThenEveryTenthOfASecond_WithTheMuzzleShown()
    {
        var (c, gun, giant) = Aim();
        using var _ = c;
        var muzzle = c.Find("Gun/Muzzle");
        c.Step(10);
        Assert.Equal(10f, giant.currHealth);
        Assert.False(muzzle.ActiveSelf);

        c.Press();
        c.Step();
        Assert.Equal(9.6f, giant.currHealth, 1e-4f);
        Assert.True(gun.firing);
        Assert.True(muzzle.ActiveSelf);
        // The timer grows by whole frames: no second hit before 0.1 s have added up, which takes 5 or 6 frames
        // of 0.02 s as the sums round.
        c.Step(4);
        Assert.Equal(9.6f, giant.currHealth, 1e-4f);
        c.Step(2);
        Assert.Equal(9.2f, giant.currHealth, 1e-4f);
        c.RunSeconds(1.2f);
        Assert.InRange(giant.currHealth, 4.4f, 5.6f);
        Assert.True(muzzle.ActiveSelf);
    }

    [Fact]
    public void AGiantOfTen_DiesOnTheTwentySixthHit_AndTheDeadGiantStopsTheFiringAtOnce()
    {
        var (c, gun, giant) = Aim();
        using var _ = c;
        int hits = 0;
        float last = giant.currHealth;
        c.Press();
        while (!giant.isDead && hits < 40)
        {
            c.Step();
            if (giant.currHealth < last) hits++;
            last = giant.currHealth;
        }
        // Single-precision steps of 0.4 from 10 leave a sliver after the 25th hit.
        Assert.Equal(26, hits);
        Assert.True(gun.firing); // the killing hit shows the flash for its frame
        c.Step();
        Assert.False(gun.firing);
        Assert.False(c.Find("Gun/Muzzle").ActiveSelf);
        Assert.Equal(0f, giant.currHealth);
    }

    [Theory]
    [InlineData(false, false)] // a solid wall in front hides the Giant behind it
    [InlineData(true, true)]   // a trigger is not solid: the aim goes through it
    public void TheFirstSolidThingOnTheRayDecides(bool trigger, bool hitsGiant)
    {
        var (c, gun, giant) = Aim(course => FlightCourse.Block(course, "Wall", "Untagged", new Vector3(0f, 10f, 30f), new Vector3(10f, 10f, 1f), trigger));
        using var _ = c;
        c.Press();
        c.Step(10);
        Assert.Equal(hitsGiant, giant.currHealth < 10f);
        Assert.Equal(hitsGiant, gun.firing);
    }

    [Fact]
    public void OutsidePlay_TheGunNeverFires_ButTheCrosshairEasesOverThePointAhead()
    {
        var (c, gun, giant) = Aim();
        using var _ = c;
        c.Crosshair.AnchoredPosition = new Vector2(300f, -400f);
        c.Step();
        var first = c.Crosshair.AnchoredPosition;
        // The fraction is min(6 × frame time, 1): 12 % of the way per 0.02 s frame.
        var target = new Vector2(300f, -400f) + ((first - new Vector2(300f, -400f)) / 0.12f);
        Assert.True(Vector2.Distance(first, new Vector2(300f, -400f)) > 10f);
        c.Step(200);
        Assert.True(Vector2.Distance(c.Crosshair.AnchoredPosition, target) < 1f, $"{c.Crosshair.AnchoredPosition} vs {target}");
        Assert.Equal(GAME_STATE.LEVEL_START, c.Game.gameState);
        Assert.Equal(10f, giant.currHealth);
        Assert.False(gun.firing);
    }

    [Theory]
    [InlineData(0.8f, false, true)]  // off the nose's line but inside the ring: hit
    [InlineData(1.6f, false, false)] // outside the ring
    [InlineData(0.8f, true, false)]  // in the ring, but a wall stands between the gun and it
    public void WithAnAimRadius_WhatTheRingCovers_IsHit_IfTheGunHasAClearLine(float share, bool wall, bool hits)
    {
        var course = new FlightCourse(c =>
        {
            FlightCourse.Gun(c, new Vector3(0f, 10f, 0f));
            FlightCourse.Block(c, "Giant", WeaponController.GiantTag, new Vector3(500f, 0f, 0f), Vector3.One);
        });
        using var _ = course;
        var gun = course.Find("Gun").GetComponent<WeaponController>()!;
        gun.crosshair = course.Crosshair;
        gun.aimRadius = 40f;
        // Let the crosshair settle over the point ahead, then put a small Giant where the camera sees it through the ring.
        course.Step(200);
        var camera = Platform.Rendering.Camera.Main!;
        float radius = gun.aimRadius * course.Crosshair.Transform.LossyScale.X;
        var ray = camera.ScreenPointToRay(course.Crosshair.Transform.Position + new Vector3(share * radius, 0f, 0f));
        var at = ray.Origin + (Vector3.Normalize(ray.Direction) * 70f);
        var giant = course.Find("Giant");
        giant.Transform.Position = at;
        if (wall)
        {
            // Across the gun's line to it, below the camera's.
            var mid = Vector3.Lerp(new Vector3(0f, 10f, 0f), at, 0.5f);
            FlightCourse.Block(course.Find("Gun").Transform.Parent!, "Wall", "Untagged", mid, new Vector3(4f, 2f, 1f)).Transform.Position = mid;
        }
        course.Press();
        course.Step(10);
        Assert.Equal(hits, giant.GetComponent<Health>()!.currHealth < 10f);
        Assert.Equal(hits, gun.target is not null);
    }
}

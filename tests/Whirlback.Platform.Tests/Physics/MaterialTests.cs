/*
 * Checks how PhysicsMaterial values act on moving bodies and how two of them mix. The simulated
 * tests let a body meet the floor of a PhysicsScene, then judge friction by the speed left along X
 * and bounciness by the height regained. The mixing and range tests need no stepping and compare
 * material values directly.
 */
using System.Numerics;
using Whirlback.Platform.Physics;

namespace Whirlback.Platform.Tests.Physics;

public class MaterialTests
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, which a PhysicsMaterial is not, so the
    /// theory rows carry this enum and Of turns it into a material. It is public because a public
    /// test method takes it as a parameter.
    /// </summary>
    public enum Grip { Default, Frictionless, Grippy }

    private static PhysicsMaterial Of(Grip grip) => grip switch
    {
        Grip.Frictionless => PhysicsMaterial.Frictionless,
        Grip.Grippy => new PhysicsMaterial(1f, 0f),
        _ => PhysicsMaterial.Default,
    };

    // A unit box resting on the floor, pushed along X at 4 units/s; returns its speed a second later.
    private static float SpeedAfterSliding(Grip box, Grip floor, bool pressed = false)
    {
        using var s = new PhysicsScene();
        s.Floor().Material = Of(floor);
        var rb = s.Body<BoxCollider>("Box", new Vector3(0f, 0.5f, 0f));
        rb.GetComponent<BoxCollider>()!.Material = Of(box);
        // With rotation frozen the box cannot tip or tumble, so friction alone decides the X speed
        // that is returned.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        s.Steps(10); // settle
        rb.Velocity = new Vector3(4f, 0f, 0f);
        // 50 steps of 0.02 s make the one second after which the speed is read.
        for (int i = 0; i < 50; i++)
        {
            // A walking body's grounded step: its speed set again and pressed into the floor each step.
            if (pressed) rb.Velocity = new Vector3(4f, -10f, 0f);
            s.Steps();
        }
        return rb.Velocity.X;
    }

    [Theory]
    [InlineData(Grip.Default, Grip.Default, false)]
    [InlineData(Grip.Grippy, Grip.Default, false)]
    [InlineData(Grip.Frictionless, Grip.Default, true)]
    [InlineData(Grip.Default, Grip.Frictionless, true)]
    [InlineData(Grip.Frictionless, Grip.Frictionless, true)]
    public void Friction_DecidesWhetherABodySlides(Grip box, Grip floor, bool slides)
    {
        // One frictionless side is enough to keep the box near 4 units/s, whichever side it is;
        // between the other pairs it comes to rest within the second.
        float speed = SpeedAfterSliding(box, floor);
        if (slides) Assert.InRange(speed, 3.9f, 4.01f);
        else Assert.InRange(speed, -0.05f, 0.05f);
    }

    [Fact]
    public void PressedIntoTheFloor_AFrictionlessBodyKeepsItsSpeed_TheDefaultOneIsHeldBack()
    {
        Assert.InRange(SpeedAfterSliding(Grip.Frictionless, Grip.Frictionless, pressed: true), 3.9f, 4.01f);
        Assert.True(SpeedAfterSliding(Grip.Default, Grip.Default, pressed: true) < 1f);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.9f, true)]
    public void Bounciness_SendsAFallingBallBackUp(float bounciness, bool bounces)
    {
        using var s = new PhysicsScene();
        s.Floor();
        var rb = s.Body<SphereCollider>("Ball", new Vector3(0f, 3f, 0f));
        rb.GetComponent<SphereCollider>()!.Material = new PhysicsMaterial(0.6f, bounciness);
        // The resting centre is at y = 0.5, so falling below 0.6 counts as touching. Heights are
        // recorded only from 0.6 up and only after a touch, which keeps the drop from y = 3 out of
        // the result; a ball that never leaves the floor again reports 0.
        float highestAfterTouch = 0f;
        bool touched = false;
        for (int i = 0; i < 120; i++)
        {
            s.Steps();
            if (rb.Position.Y < 0.6f) touched = true;
            else if (touched) highestAfterTouch = MathF.Max(highestAfterTouch, rb.Position.Y);
        }
        Assert.True(touched);
        if (bounces) Assert.True(highestAfterTouch > 1.5f, $"rose to {highestAfterTouch}");
        else Assert.True(highestAfterTouch < 0.7f, $"rose to {highestAfterTouch}");
    }

    [Fact]
    public void ChangingTheMaterial_ActsOnAContactAlreadyTouching()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var rb = s.Body<BoxCollider>("Box", new Vector3(0f, 0.5f, 0f));
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        // The contact has to exist before the floor's material changes, otherwise the test would
        // only show that new contacts read the new material.
        s.Steps(10);
        floor.Material = PhysicsMaterial.Frictionless;
        rb.Velocity = new Vector3(4f, 0f, 0f);
        s.Steps(25);
        Assert.InRange(rb.Velocity.X, 3.9f, 4.01f);
    }

    [Theory]
    // friction a, rule a, friction b, rule b, mixed
    [InlineData(0.6f, PhysicsMaterialCombine.Average, 0.2f, PhysicsMaterialCombine.Average, 0.4f)]
    [InlineData(0.6f, PhysicsMaterialCombine.Average, 0f, PhysicsMaterialCombine.Minimum, 0f)]
    [InlineData(0.5f, PhysicsMaterialCombine.Multiply, 0.5f, PhysicsMaterialCombine.Minimum, 0.25f)]
    [InlineData(0.1f, PhysicsMaterialCombine.Maximum, 0f, PhysicsMaterialCombine.Minimum, 0.1f)]
    public void Friction_MixesByTheStrongerRule(float a, PhysicsMaterialCombine ruleA, float b, PhysicsMaterialCombine ruleB, float mixed)
    {
        // The rows show Minimum winning over Average, and both Multiply and Maximum winning over
        // Minimum. For 0.5 and 0.5 the product 0.25 is expected, where Minimum would give 0.5.
        // Mixing in both orders proves that the result does not depend on which collider comes
        // first.
        var x = new PhysicsMaterial(a, 0f, ruleA);
        var y = new PhysicsMaterial(b, 0f, ruleB);
        Assert.Equal(mixed, PhysicsMaterial.CombineFriction(x, y), 1e-5f);
        Assert.Equal(mixed, PhysicsMaterial.CombineFriction(y, x), 1e-5f);
    }

    [Fact]
    public void OutOfRangeValues_AreBroughtIntoRange_AndCopiesKeepTheirMaterial()
    {
        using var s = new PhysicsScene();
        var box = s.Collider<BoxCollider>("Box", Vector3.Zero);
        box.Material = new PhysicsMaterial(-1f, 3f);
        Assert.Equal(new PhysicsMaterial(0f, 1f), box.Material);
        // NaN friction becomes 0, while the valid bounciness and the combine rule are kept; the
        // copy made by Instantiate must carry the corrected material, not a default one.
        box.Material = new PhysicsMaterial(float.NaN, 0.5f, PhysicsMaterialCombine.Minimum);
        var copy = s.Engine.Instantiate(box.GameObject).GetComponent<BoxCollider>()!;
        Assert.Equal(new PhysicsMaterial(0f, 0.5f, PhysicsMaterialCombine.Minimum), copy.Material);
    }
}

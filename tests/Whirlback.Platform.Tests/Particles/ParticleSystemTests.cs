/*
 * Exercises particle emission, motion, lifetime and copying by stepping a small engine, 60 frames
 * to the second, and reading back counts, positions and colours. Tests that need frames create an
 * EngineFixture first, configure an emitter before the first step, then step and compare. Make
 * switches continuous emission off, so a test sees only the emission it asks for. The shape and
 * over-life tests run without an engine and call the sampling and evaluation methods directly.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// RateOverTime is cleared before setUp runs, so setUp may turn it on again. No frame has been
    /// stepped when this returns, which is why a burst at time zero still falls in the test's first
    /// step.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem>? setUp = null, GameObject? on = null)
    {
        var obj = on ?? new GameObject("Effect");
        var ps = obj.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        setUp?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void ABurstAtZero_ComesOutInTheFirstFrame_AndOnlyOncePerCycle()
    {
        using var f = new EngineFixture();
        var ps = Make(p =>
        {
            p.Bursts = [new ParticleBurst(0f, 30)];
            p.StartLifetime = 5f;
            p.Duration = 1f;
        });
        f.Step();
        Assert.Equal(30, ps.ParticleCount);
        // These frames run past the one-second Duration, so a second cycle would show as 60
        // particles. The 5-second lifetime keeps the first 30 from dying and hiding it.
        f.Step(60);
        Assert.Equal(30, ps.ParticleCount);
        Assert.False(ps.IsPlaying); // one cycle, not looping
    }

    [Fact]
    public void ALoopingBurst_RepeatsEachCycle()
    {
        using var f = new EngineFixture();
        var ps = Make(p =>
        {
            p.Bursts = [new ParticleBurst(0f, 10), new ParticleBurst(0.5f, 5)];
            p.Duration = 1f;
            p.Looping = true;
            p.StartLifetime = 10f;
        });
        f.Step(60); // one second: the cycle's two bursts
        // 10 + 5 = 15. The burst that opens the next cycle must not fire within the 60th step, or
        // the count would already be 25.
        Assert.Equal(15, ps.ParticleCount);
        f.Step(60);
        Assert.Equal(30, ps.ParticleCount);
    }

    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(60f, 0.5f)]
    [InlineData(7f, 2f)]
    public void RateOverTime_EmitsRateTimesSeconds(float rate, float seconds)
    {
        using var f = new EngineFixture();
        var ps = Make(p =>
        {
            p.RateOverTime = rate;
            p.Looping = true;
            p.StartLifetime = 100f;
        });
        f.Step((int)MathF.Round(seconds * 60f));
        // One particle of slack either way absorbs rounding where the running total reaches a
        // whole number: 7 a second over 120 frames accepts 13 to 15.
        Assert.InRange(ps.ParticleCount, (int)(rate * seconds) - 1, (int)(rate * seconds) + 1);
    }

    [Fact]
    public void RateOverDistance_EmitsPerUnitMoved_AndNothingStandingStill()
    {
        using var f = new EngineFixture();
        var ps = Make(p =>
        {
            p.RateOverDistance = 2f;
            p.Looping = true;
            p.StartLifetime = 100f;
        });
        f.Step(10);
        Assert.Equal(0, ps.ParticleCount);
        // Ten moves of 0.5 make 5 units, and at 2 particles a unit that is 10. Moving before each
        // step lets every frame see its own distance.
        for (int i = 0; i < 10; i++)
        {
            ps.Transform.Position += new Vector3(0f, 0f, 0.5f);
            f.Step();
        }
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Particles_DieAtTheEndOfTheirLife_ThenTheStopActionDestroysTheObject()
    {
        using var f = new EngineFixture();
        var ps = Make(p =>
        {
            p.Bursts = [new ParticleBurst(0f, 5)];
            p.StartLifetime = 0.5f;
            p.Duration = 0.2f;
            p.StopAction = ParticleStopAction.Destroy;
        });
        // 20 frames are 0.33 s, past the 0.2 s Duration but short of the 0.5 s lifetime, so all
        // five still live. 15 more reach 0.58 s.
        f.Step(20);
        Assert.Equal(5, ps.ParticleCount);
        f.Step(15);
        Assert.Equal(0, ps.ParticleCount);
        f.Step();
        Assert.True(ps.GameObject.IsDestroyed);
    }

    [Fact]
    public void Gravity_PullsDown_AndDragSlows()
    {
        using var f = new EngineFixture();
        var ps = Make(p =>
        {
            // A point shape and zero speed leave gravity as the only source of motion, so about
            // one second of free fall should give -9.81 for velocity and -4.9 for height.
            p.Shape = new EmitterShape { Kind = EmitterShapeKind.Point };
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
            p.StartLifetime = 10f;
            p.Bursts = [new ParticleBurst(0f, 1)];
        });
        f.Step(61);
        var p0 = ps.Particles[0];
        Assert.InRange(p0.Velocity.Y, -9.9f, -9.6f);
        Assert.InRange(p0.Position.Y, -5.2f, -4.6f);
    }

    [Fact]
    public void WorldSpaceParticles_StayBehind_LocalOnesFollowTheObject()
    {
        using var f = new EngineFixture();
        static void SetUp(ParticleSystem p)
        {
            p.Shape = new EmitterShape { Kind = EmitterShapeKind.Point };
            p.StartSpeed = 0f;
            p.StartLifetime = 10f;
            p.Bursts = [new ParticleBurst(0f, 1)];
        }
        var world = Make(p => { SetUp(p); p.SimulationSpace = ParticleSimulationSpace.World; });
        var local = Make(p => { SetUp(p); p.SimulationSpace = ParticleSimulationSpace.Local; });
        // The particles are born here, while both emitters stand at the origin. Moving the
        // emitters earlier would put both particles at X 5 and hide the difference between the
        // spaces.
        f.Step();
        world.Transform.Position = new Vector3(5f, 0f, 0f);
        local.Transform.Position = new Vector3(5f, 0f, 0f);
        f.Step();
        Assert.Equal(Vector3.Zero, world.WorldPosition(world.Particles[0]));
        Assert.Equal(new Vector3(5f, 0f, 0f), local.WorldPosition(local.Particles[0]));
    }

    [Fact]
    public void EmitWithParams_PlacesOneParticleWithItsRotation_EvenWhenStopped()
    {
        using var f = new EngineFixture();
        var ps = Make(p => p.PlayOnAwake = false);
        ps.Emit(new EmitParams { Position = new Vector3(1f, 0f, 2f), Rotation = 270f, StartColor = Color.Red }, 1);
        var p = Assert.Single(ps.Particles.ToArray());
        Assert.Equal(new Vector3(1f, 0f, 2f), p.Position);
        // The single angle goes into the Z component as given, without being wrapped to -90.
        Assert.Equal(270f, p.Rotation.Z);
        Assert.Equal(Color.Red, p.StartColor);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void MaxParticles_CapsTheCount()
    {
        using var f = new EngineFixture();
        var ps = Make(p =>
        {
            p.MaxParticles = 20;
            p.Bursts = [new ParticleBurst(0f, 100)];
        });
        f.Step();
        // The burst asks for five times the limit in one frame, so the cap has to hold inside a
        // single emission.
        Assert.Equal(20, ps.ParticleCount);
    }

    [Fact]
    public void Stop_EndsEmission_ClearRemovesTheLiving()
    {
        using var f = new EngineFixture();
        var ps = Make(p =>
        {
            p.RateOverTime = 30f;
            p.Looping = true;
            p.StartLifetime = 10f;
        });
        f.Step(30);
        int alive = ps.ParticleCount;
        ps.Stop();
        f.Step(30);
        Assert.Equal(alive, ps.ParticleCount);
        // Living particles keep the system running after Stop; it ends here only once they are
        // cleared.
        Assert.True(ps.IsRunning);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsRunning);
    }

    [Fact]
    public void ACopyOfATemplate_PlaysOnItsOwn_WithTheTemplatesSettings()
    {
        using var f = new EngineFixture();
        var template = GameObject.CreateTemplate("Sparks");
        var tp = template.AddComponent<ParticleSystem>();
        tp.RateOverTime = 0f;
        tp.Bursts = [new ParticleBurst(0f, 12)];
        tp.ColorOverLifetime = new Gradient(Color.White, Color.Clear);
        f.Step();
        Assert.Equal(0, tp.ParticleCount);
        var copy = f.Engine.Instantiate(template).GetComponent<ParticleSystem>()!;
        f.Step();
        Assert.Equal(12, copy.ParticleCount);
        // With a shared collection, editing the bursts of one copy would also change the template.
        Assert.NotSame(tp.Bursts, copy.Bursts);
        Assert.Equal(0, tp.ParticleCount);
    }

    [Fact]
    public void TheSameSeed_GivesTheSameParticles()
    {
        static Vector3[] Run()
        {
            // Each run builds a fresh engine with the same seed, so the random sequence starts
            // over and the positions must match exactly and in order.
            using var f = new EngineFixture(seed: 42);
            var ps = Make(p =>
            {
                p.Shape = new EmitterShape { Kind = EmitterShapeKind.Sphere, Radius = 1f };
                p.Bursts = [new ParticleBurst(0f, 8)];
            });
            f.Step(5);
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(EmitterShapeKind.Sphere)]
    [InlineData(EmitterShapeKind.Cone)]
    [InlineData(EmitterShapeKind.Disc)]
    public void Shapes_StartInsideTheirRadius_WithUnitDirections(EmitterShapeKind kind)
    {
        var shape = new EmitterShape { Kind = kind, Radius = 2f, Angle = 30f };
        var random = new RandomSource(5);
        for (int i = 0; i < 200; i++)
        {
            var (position, direction) = shape.Sample(random);
            Assert.True(position.Length() <= 2.0001f);
            Assert.Equal(1f, direction.Length(), 3);
            if (kind == EmitterShapeKind.Cone)
            {
                // A cone starts on a disc in the XY plane and opens along +Z. Directions within 30
                // degrees of the axis have Z of at least cos 30° ≈ 0.866; the extra 0.01 degree is
                // for rounding.
                Assert.Equal(0f, position.Z);
                Assert.True(direction.Z >= MathF.Cos(30.01f * Scalar.Deg2Rad));
            }
            // A disc lies in the XZ plane instead, so here Y is the flat axis.
            if (kind == EmitterShapeKind.Disc) Assert.Equal(0f, position.Y);
        }
    }

    [Fact]
    public void OverLifeCurves_ScaleSizeAndColour()
    {
        var ps = new ParticleSystem
        {
            SizeOverLifetime = ParticleCurve.Linear(1f, 0f),
            ColorOverLifetime = new Gradient(Color.White, Color.White.WithAlpha(0f)),
        };
        // Age 1.5 of 2 is 0.75 of the life, where both curves have fallen to 0.25: size 2 × 0.25 =
        // 0.5, alpha 1 × 0.25. White multiplies the red start colour without changing it.
        var p = new Particle { StartSize = 2f, StartColor = Color.Red, Lifetime = 2f, Age = 1.5f };
        Assert.Equal(0.5f, ps.SizeOf(p), 4);
        Assert.Equal(0.25f, ps.ColorOf(p).A, 4);
        Assert.Equal(1f, ps.ColorOf(p).R);
    }
}

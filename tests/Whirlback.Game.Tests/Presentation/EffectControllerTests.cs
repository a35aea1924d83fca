/*
 * Tests the effect controller's particle bursts and splashes: where they are placed, how they turn
 * and fade, and when they go. The nested World gives each test a fresh engine and a controller
 * with simple templates. Two lifecycles are covered: the Instantiate calls for collect, smoke,
 * spark and splash make copies that are destroyed after their time, while death bursts and
 * ShowSplash reuse copies made ready by PrepareFigureEnds, which are hidden and shown again.
 * Lifetimes are checked on the last frame before the end and again one frame later, at 60 frames a
 * second.
 */
using System.Numerics;
using Whirlback.Game.Presentation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Tests.Presentation;

public class EffectControllerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>An effect controller whose templates are plain tilted quads, so placement and rotation show.</summary>
    private sealed class World : IDisposable
    {
        /// <summary>
        /// The tilt is far from identity, so a copy that keeps the template's rotation can be told
        /// from one that resets it.
        /// </summary>
        public static readonly Quaternion TemplateRotation = Rotation.Euler(-90f, 30f, 0f);

        /// <summary>
        /// A field initialiser runs before the constructor body, so the engine exists by the time
        /// the controller's object is made.
        /// </summary>
        public readonly Engine Engine = new(5, new EngineLog(TextWriter.Null));
        public readonly EffectController Effects;

        public World()
        {
            Effects = new GameObject("Main Controller").AddComponent<EffectController>();
            Effects.deathParticles = Template("Death");
            Effects.collectParticles = Template("Collect");
            Effects.smokeParticles = Template("Smoke");
            Effects.sparkParticles = Template("Spark");
            Effects.splashPrefab = Template("Splash");
            Effects.enemySplashPrefab = Template("EnemySplash");
            // One frame passes before a test begins, so the controller's start-up is over and the
            // frame counts in the tests begin from a settled state.
            Step();
        }

        private static GameObject Template(string name)
        {
            var root = GameObject.CreateTemplate(name);
            root.Transform.LocalRotation = TemplateRotation;
            root.AddComponent<MeshFilter>().Mesh = MeshShapes.Quad();
            // Each template has its own material, with full alpha to begin with, which is what the
            // fade tests compare against.
            root.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit", name) { Transparent = true, Color = Color.Red };
            return root;
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Engine.Step(Frame);
        }

        public void Dispose() => Engine.Dispose();
    }

    // The death burst is shown from ready copies instead (FigureEnds_… below).
    public static TheoryData<string, float, bool> Bursts => new()
    {
        // operation, seconds it lives, whether it keeps the template's rotation
        { nameof(EffectController.InstantiateCollectParticles), 1f, false },
        { nameof(EffectController.InstatiateSmokeParticles), 2f, false },
        { nameof(EffectController.InstantiateSparkParticles), 1f, false },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Burst_IsACopyAtThePosition_RemovedAfterItsTime(string operation, float seconds, bool keepsTemplateRotation)
    {
        using var w = new World();
        var at = new Vector3(1f, 2f, 3f);
        var copy = Call(w.Effects, operation, at);

        Assert.Equal(at, copy.Transform.Position);
        // Each operation in the table passes false, so these bursts are expected upright in spite
        // of the template's tilt.
        var expected = keepsTemplateRotation ? World.TemplateRotation : Quaternion.Identity;
        Assert.True(Rotation.Angle(expected, copy.Transform.Rotation) < 0.01f);
        Assert.True(copy.ActiveInHierarchy);

        // The lifetime becomes whole frames: 1 s is 60 and 2 s is 120. The copy must outlive the
        // frame before and be gone after the last.
        int frames = (int)MathF.Round(seconds * 60f);
        w.Step(frames - 1);
        Assert.False(copy.IsDestroyed);
        w.Step();
        Assert.True(copy.IsDestroyed);
    }

    private static GameObject Call(EffectController effects, string operation, Vector3 at) => operation switch
    {
        nameof(EffectController.InstantiateCollectParticles) => effects.InstantiateCollectParticles(at)!,
        nameof(EffectController.InstatiateSmokeParticles) => effects.InstatiateSmokeParticles(at)!,
        _ => effects.InstantiateSparkParticles(at)!,
    };

    public static TheoryData<bool, Vector3> Splashes => new()
    {
        { false, Vector3.UnitY },                              // the floor
        { true, Vector3.Normalize(new Vector3(-1f, 0f, 1f)) }, // a wall
    };

    [Theory]
    [MemberData(nameof(Splashes))]
    public void Splash_SitsOffTheSurface_FacesIntoIt_AndGoesAfterThreeAndAHalfSeconds(bool enemy, Vector3 normal)
    {
        using var w = new World();
        var point = new Vector3(2f, 0f, 5f);
        var splash = enemy ? w.Effects.InstantiateEnemySplash(point, normal)! : w.Effects.InstantiateSplash(point, normal)!;

        // The splash is lifted 0.2 along the normal. For the floor case, (2, 0, 5) becomes (2,
        // 0.2, 5).
        Assert.True(Vector3.Distance(point + 0.2f * normal, splash.Transform.Position) < 1e-5f);
        Assert.True(Vector3.Distance(-normal, splash.Transform.Forward) < 1e-4f);
        // 3.5 s is 210 frames, so the splash is still there after 209 and gone after one more.
        w.Step(209);
        Assert.False(splash.IsDestroyed);
        w.Step();
        Assert.True(splash.IsDestroyed);
    }

    /// <summary>Why the fade tests wait: a copy of a renderer comes without its template's materials.</summary>

    [Fact]
    public void Splash_FadesItsOwnMaterial_FromThreeSeconds_LeavingTheTemplatesAlone()
    {
        using var w = new World();
        var splash = w.Effects.InstantiateSplash(Vector3.Zero, Vector3.UnitY)!;
        // The material is fetched before the fade and held, so its alpha can be followed frame by
        // frame.
        var material = splash.GetComponent<MeshRenderer>()!.SharedMaterial!;

        w.Step(179); // just short of 3 s: still whole
        Assert.Equal(1f, material.Color.A);
        // 195 frames is 3.25 s, halfway between the fade's start at 3 s and the removal at 3.5 s.
        // The range is wide because the shape of the curve is not being tested.
        w.Step(16); // half-way through the fade
        Assert.InRange(material.Color.A, 0.05f, 0.95f);
        // At frame 209, the last before removal, the splash should be all but invisible.
        w.Step(14);
        Assert.InRange(material.Color.A, 0f, 0.05f);

        var shared = w.Effects.splashPrefab!.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // Each splash needs its own material: fading a shared one would also fade the template and
        // the splashes made from it later.
        Assert.NotSame(shared, material);
        Assert.Equal(1f, shared.Color.A);
    }

    [Fact]
    public void TwoSplashes_AtOnePoint_Overlap_WithDifferentRolls()
    {
        using var w = new World();
        var a = w.Effects.InstantiateSplash(Vector3.Zero, Vector3.UnitY)!;
        var b = w.Effects.InstantiateSplash(Vector3.Zero, Vector3.UnitY)!;

        Assert.Equal(a.Transform.Position, b.Transform.Position);
        Assert.True(Vector3.Distance(a.Transform.Forward, b.Transform.Forward) < 1e-4f);
        // Both face the same way, so the difference can only be a roll about the normal, which
        // keeps overlapping splashes from looking identical.
        Assert.True(Rotation.Angle(a.Transform.Rotation, b.Transform.Rotation) > 1f);
    }

    [Fact]
    public void Splash_RemovedEarlyBySomethingElse_EndsItsFadeQuietly()
    {
        using var w = new World();
        var splash = w.Effects.InstantiateSplash(Vector3.Zero, Vector3.UnitY)!;
        w.Step(60);
        w.Engine.Destroy(splash);
        // 260 frames in total is past both the fade at 180 and the removal at 210, so either would
        // have met the destroyed object by now.
        w.Step(200);

        Assert.True(splash.IsDestroyed);
        Assert.Equal(0, w.Engine.Log.ErrorCount);
        // The fade must also leave no tween behind once its target is gone.
        Assert.Equal(0, w.Engine.Tweens.Count);
    }

    [Fact]
    public void UnsetTemplate_MakesNothing()
    {
        using var w = new World();
        w.Effects.sparkParticles = null;
        w.Effects.splashPrefab = null;
        // Counting the scene's roots before and after shows that nothing was left behind, beyond
        // the null results.
        int roots = w.Engine.ActiveScene.RootObjects.Count;

        Assert.Null(w.Effects.InstantiateSparkParticles(Vector3.Zero));
        Assert.Null(w.Effects.InstantiateSplash(Vector3.Zero, Vector3.UnitY));
        Assert.Equal(roots, w.Engine.ActiveScene.RootObjects.Count);
    }

    [Fact]
    public void DeathBurstsAndFigureEnds_ShowReadyCopies_AsLongAsFreshOnesWouldLive_ThenShowThemAgain()
    {
        using var w = new World();
        w.Effects.PrepareFigureEnds(deaths: 2, enemyDeaths: 1);
        // The count is taken after the copies are made ready, so any object made from here on
        // means that a ready copy was not used.
        long made = w.Engine.ObjectsMade;
        var at = new Vector3(1f, 2f, 3f);

        var burst = w.Effects.InstantiateDeathParticles(at)!;
        var splash = w.Effects.ShowSplash(Vector3.Zero, Vector3.UnitY)!;
        var enemySplash = w.Effects.ShowSplash(Vector3.Zero, Vector3.UnitY, enemy: true)!;
        Assert.Equal(made, w.Engine.ObjectsMade);
        Assert.Equal(at, burst.Transform.Position);
        // Unlike the other bursts, the death burst keeps its template's rotation.
        Assert.True(Rotation.Angle(World.TemplateRotation, burst.Transform.Rotation) < 0.01f);
        Assert.NotSame(splash, enemySplash);

        // A fresh burst is destroyed at the end of its 60th frame: the copy is hidden before the 61st is drawn.
        w.Step(60);
        Assert.True(burst.ActiveSelf);
        w.Step();
        Assert.False(burst.ActiveSelf);
        Assert.False(burst.IsDestroyed);
        // Both ready copies are free at this point, and the one that has just ended is handed out
        // again.
        Assert.Same(burst, w.Effects.InstantiateDeathParticles(Vector3.Zero));

        // The splash fades as a fresh one does, goes once faded, and comes back whole.
        var material = splash.GetComponent<MeshRenderer>()!.SharedMaterial!;
        // With the 61 frames already run this makes 210, the last frame on which the splash is
        // shown; the next step hides it.
        w.Step(149);
        Assert.True(splash.ActiveSelf);
        Assert.InRange(material.Color.A, 0f, 0.05f);
        w.Step();
        Assert.False(splash.ActiveSelf);
        Assert.Same(splash, w.Effects.ShowSplash(Vector3.Zero, Vector3.UnitY));
        // The fade left the alpha near 0, so showing the copy again has to restore it or the
        // splash would be invisible.
        Assert.Equal(1f, material.Color.A);

        // More ends at once than were made ready: one more copy.
        for (int i = 0; i < 3; i++) w.Effects.InstantiateDeathParticles(Vector3.Zero);
        // Two copies were made ready and both are free again, so the third burst in a row has to
        // make a new object.
        Assert.True(w.Engine.ObjectsMade > made);

        // A copy something else removed is left out from then on.
        w.Engine.Destroy(burst);
        // 61 frames let the bursts still showing run out, so the destroyed copy comes due for
        // reuse along with the others and has to be passed over.
        w.Step(61);
        Assert.False(w.Effects.InstantiateDeathParticles(Vector3.Zero)!.IsDestroyed);
        Assert.Equal(0, w.Engine.Log.ErrorCount);
    }
}

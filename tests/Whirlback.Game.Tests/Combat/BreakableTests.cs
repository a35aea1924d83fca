/*
 * Checks how props break and what happens to things that fall into a catch volume. One theory
 * throws the boomerang at each shipped prop and follows the pieces until they rest; two tests call
 * Shatter directly with the held boomerang's body, to control the template or the flight
 * direction. The scatter is also measured alone, by sampling RandomVector3 and comparing the
 * widest angle with the cone's half angle. The full-flight checks depend on that same cone.
 */
using Whirlback.Content.Modes.Thrower;
using System.Numerics;
using Whirlback.Content.Templates;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Tests.Combat;

public class BreakableTests
{
    [Theory]
    [InlineData(CrateTemplate.Name)]
    [InlineData(BarrelTemplate.Name)]
    [InlineData(VaseTemplate.Name)]
    public void Boomerang_BurstsAProp_IntoItsPiecesOnLayerBroken_WithSmoke_AndFliesOn(string prop)
    {
        using var c = new ThrowerCourse(course =>
        {
            ThrowerCourse.Place(course, prop, "Prop", new Vector3(0f, 0f, 9f));
            // Wide enough for every piece to come down on.
            ThrowerCourse.Block(course, "Apron", "Floor", new Vector3(0f, -0.5f, 40f), new Vector3(120f, 1f, 120f)).Layer = GameLayers.Floor;
        });
        var whole = c.Find("Prop")!;
        // Taken while the prop stands, because it is destroyed by the time the smoke and the
        // broken copy are compared with it.
        var standing = whole.Transform.Position;
        c.Press();
        c.Release();
        c.RunUntil(() => whole.IsDestroyed, 90);

        Assert.True(c.Boomerang.IsForward, "a prop does not turn the boomerang back");
        var smoke = Assert.Single(c.Loose("SmokeParticles"));
        Assert.Equal(standing, smoke.Transform.Position);
        Assert.Empty(c.Loose("SparkParticles"));
        var broken = Assert.Single(c.Loose(prop + BreakableTemplate.BrokenSuffix));
        Assert.Equal(standing, broken.Transform.Position);
        var pieces = broken.Transform.Children.Select(t => t.GameObject).ToList();
        Assert.True(pieces.Count >= 8);

        // Each piece flies off along the flight, tipped upward, at the speed the impulse gives a mass of 1.
        var tipped = Vector3.Normalize(Vector3.UnitZ + new Vector3(0f, 0.5f, 0f));
        // The tipped direction points about 26.6° above the horizontal. The cone around it is
        // about 41.8° wide on each side, so 45° leaves a few degrees for what physics does before
        // the velocities are read; the 1.5 on the speed serves the same end.
        foreach (var piece in pieces)
        {
            Assert.Equal(GameLayers.Broken, piece.Layer);
            var rb = piece.GetComponent<Rigidbody>()!;
            Assert.Equal(Breakable.PieceImpulse, rb.Velocity.Length(), 1.5f);
            Assert.InRange(VectorMath.Angle(rb.Velocity, tipped), 0f, 45f);
        }

        // They come down on the floor and on each other, and lie still there.
        c.RunSeconds(8f);
        foreach (var piece in pieces)
        {
            // The apron's top is at y = 0. A resting piece may sink 0.05 into it, and one lying on
            // other pieces may be up to 1.5 high.
            Assert.InRange(SliceTests.Lowest(piece), -0.05f, 1.5f);
            Assert.True(piece.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f, $"{piece.Name} still moving");
        }
        Assert.Equal(0, c.Engine.Log.ErrorCount);
    }

    [Fact]
    public void Shatter_LeavesInactivePiecesInPlaceWithoutPhysics_ButOnLayerBroken()
    {
        using var c = new ThrowerCourse();
        var brokenTemplate = GameObject.CreateTemplate("Broken");
        // Neither piece has a Rigidbody in the template, so one found on a copy was added by
        // Shatter. The two differ in their active state alone.
        var loose = new GameObject("Loose", brokenTemplate.Transform);
        loose.AddComponent<SphereCollider>().Radius = 0.2f;
        var kept = new GameObject("Kept", brokenTemplate.Transform);
        kept.AddComponent<SphereCollider>().Radius = 0.2f;
        kept.SetActive(false);
        var prop = new GameObject("Prop");
        prop.Transform.Position = new Vector3(2f, 0.5f, 6f);
        prop.Transform.Rotation = Rotation.Euler(0f, 30f, 0f);
        // A turned and doubled prop shows that the broken copy takes over rotation and scale as
        // well as position.
        prop.Transform.LocalScale = new Vector3(2f);
        var breakable = prop.AddComponent<Breakable>();
        breakable.breakableVersionPrefab = brokenTemplate;
        c.Step();

        breakable.Shatter(c.Boomerang.GetComponent<Rigidbody>()!);
        var copy = Assert.Single(c.Loose("Broken"));
        Assert.Equal(prop.Transform.Position, copy.Transform.Position);
        Assert.True(Rotation.Angle(prop.Transform.Rotation, copy.Transform.Rotation) < 1e-3f);
        Assert.Equal(new Vector3(2f), copy.Transform.LocalScale);
        var copiedKept = copy.Transform.Find("Kept")!.GameObject;
        // The inactive piece is still moved to the Broken layer, but gets no body and therefore no
        // impulse.
        Assert.Equal(GameLayers.Broken, copiedKept.Layer);
        Assert.Null(copiedKept.GetComponent<Rigidbody>());
        Assert.NotNull(copy.Transform.Find("Loose")!.GetComponent<Rigidbody>());
    }

    [Fact]
    public void ShardsOfAPropHitOnTheWayBack_FlyInsideAConeAroundStraightUp()
    {
        using var c = new ThrowerCourse(course => ThrowerCourse.Place(course, CrateTemplate.Name, "Prop", new Vector3(0f, 0f, 30f)));
        // The held boomerang is kinematic and still, as a returning one is.
        var still = c.Boomerang.GetComponent<Rigidbody>()!;
        // With zero velocity the flight adds no direction, and what remains is the upward half
        // unit.
        Assert.Equal(Vector3.Zero, still.Velocity);
        c.Find("Prop")!.GetComponent<Breakable>()!.Shatter(still);
        foreach (var piece in Assert.Single(c.Loose(CrateTemplate.Name + BreakableTemplate.BrokenSuffix)).Transform.Children)
        {
            // The steepest lean is atan(2), about 63.43°, which the limit of 63.5 rounds up.
            var v = piece.GameObject.GetComponent<Rigidbody>()!.Velocity;
            // Half a unit up, five times over, against a disc of radius 5: at most atan(5 / 2.5) off the vertical.
            Assert.InRange(VectorMath.Angle(v, Vector3.UnitY), 0f, 63.5f);
        }
    }

    /// <summary>
    /// The half angle follows from a disc of radius 5 at five times the direction's length. For
    /// length √1.25 that is atan(5 / 5.59), about 41.8°; for length 0.5 it is atan(5 / 2.5), about
    /// 63.4°.
    /// </summary>
    [Theory]
    // direction, widest angle: a horizontal flight tipped up (length √1.25), and straight up (a still boomerang)
    [InlineData(0f, 0.5f, 1f, 41.82f)]
    [InlineData(1f, 0.5f, 0f, 41.82f)]
    [InlineData(0f, 0.5f, 0f, 63.44f)]
    public void RandomVector3_IsAUnitVectorInsideTheConeAroundTheDirection(float x, float y, float z, float halfAngle)
    {
        using var engine = new Engine(seed: 5);
        var breakable = new GameObject("Prop").AddComponent<Breakable>();
        var from = new GameObject("Boomerang").Transform;
        // Away from the origin on purpose: a result that mixed in this position would leave the
        // cone or lose its unit length.
        from.Position = new Vector3(3f, 1.54f, -2f);
        var direction = new Vector3(x, y, z);
        float widest = 0f;
        for (int i = 0; i < 400; i++)
        {
            var r = breakable.RandomVector3(from, direction);
            Assert.Equal(1f, r.Length(), 1e-4f);
            widest = MathF.Max(widest, VectorMath.Angle(r, direction));
        }
        // The upper bound is the cone itself; the lower one demands real spread. For 41.82 the
        // widest of 400 samples has to lie between about 33.5 and 41.87, so a generator that keeps
        // returning the axis fails.
        Assert.InRange(widest, halfAngle * 0.8f, halfAngle + 0.05f);
    }

    [Fact]
    public void CatchVolume_SwitchesOffWhatFallsIntoIt_ButLeavesBaseAndSphere()
    {
        using var c = new ThrowerCourse(course => ThrowerCourse.Place(course, CatchVolumeTemplate.Name, "Catcher", new Vector3(0f, -4f, 30f)));
        // The four balls differ in their tag and in x (-25, -22, -19, -16), far enough apart not
        // to touch. They start at y = -1, above the volume placed at y = -4.
        var falling = new[] { "Untagged", "Enemy", GameTags.Base, GameTags.Sphere }.Select((tag, i) =>
        {
            var obj = new GameObject(tag) { Tag = tag };
            obj.Transform.Position = new Vector3(-25f + 3f * i, -1f, 30f);
            obj.AddComponent<SphereCollider>().Radius = 0.3f;
            obj.AddComponent<Rigidbody>();
            return obj;
        }).ToList();
        c.RunSeconds(1.5f);
        // The results follow the order of the tags above: the first two are switched off, Base and
        // Sphere stay active.
        Assert.Equal([false, false, true, true], falling.Select(o => o.ActiveSelf));
    }
}

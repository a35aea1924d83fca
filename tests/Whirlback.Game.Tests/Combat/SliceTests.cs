using Whirlback.Content.Modes.Thrower;
using System.Numerics;
using Whirlback.Content.Templates;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Tests.Combat;

public class SliceTests
{
    private const string Lower = "SlicedMesh lower";
    private const string Upper = "SlicedMesh upper";

    private static ThrowerCourse Thrown(Action<Transform> furnish)
    {
        var c = new ThrowerCourse(furnish);
        c.Press();
        c.Release();
        c.RunUntil(() => c.Boomerang.IsForward, 30);
        return c;
    }

    [Fact]
    public void OutboundBoomerang_CutsAnEnemyInTwo_FaceOnTheUpperHalf_AndFliesOn()
    {
        using var c = Thrown(course =>
        {
            ThrowerCourse.Place(course, EnemyTemplate.Name, "Enemy", new Vector3(0f, 0f, 9f));
            // Far out of reach: it must keep its colours when the other one's halves darken.
            ThrowerCourse.Place(course, EnemyTemplate.Name, "Bystander", new Vector3(0f, 0f, 80f));
        });
        var enemy = c.Find("Enemy")!;
        var face = enemy.GetComponent<Enemy>()!.face!;
        c.RunUntil(() => enemy.IsDestroyed, 60);

        var lower = Assert.Single(c.Loose(Lower));
        var upper = Assert.Single(c.Loose(Upper));
        Assert.True(c.Boomerang.IsForward, "an enemy does not turn the boomerang back");
        Assert.Same(upper.Transform, face.Transform.Parent);
        Assert.True(face.ActiveInHierarchy);
        foreach (var piece in new[] { lower, upper })
        {
            Assert.Equal(GameLayers.Dead, piece.Layer);
            Assert.Equal(Tags.Untagged, piece.Tag); // no longer an enemy: the runner and the boomerang leave it alone
            Assert.False(piece.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.True(piece.GetComponent<MeshCollider>()!.Convex);
        }
        Assert.True(upper.Transform.Position.Y + upper.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Max.Y > Boomerang.FlightHeight);
        // The burst plays from one of the copies the level made for its cuts.
        var burst = Assert.Single(c.Loose("DeathParticles"), b => b.GetComponentsInChildren<ParticleSystem>().Any(ps => ps.IsRunning));
        Assert.Equal(Boomerang.FlightHeight, burst.Transform.Position.Y, 0.3f);

        // The halves tumble apart, the upper one up and ahead; they darken to black with a dead glow.
        c.Step(4);
        var up = upper.GetComponent<Rigidbody>()!;
        var down = lower.GetComponent<Rigidbody>()!;
        Assert.True(up.Velocity.Y > 2f && up.Velocity.Z > 8f, $"upper half {up.Velocity}");
        Assert.InRange(down.Velocity.Z, 2f, 6f);
        Assert.True(up.AngularVelocity.Length() > 1f && down.AngularVelocity.Length() > 1f);
        c.RunSeconds(Boomerang.DarkenSeconds);
        foreach (var material in upper.GetComponent<MeshRenderer>()!.SharedMaterials)
        {
            Assert.Equal(0f, material.Color.R + material.Color.G + material.Color.B, 1e-3f);
            Assert.Equal(c.Boomerang.deadColor, material.GetColor(Material.EmissionColor));
        }
        var bystander = c.Find("Bystander")!.GetComponent<Enemy>()!.skinnedMeshRenderer!;
        Assert.All(bystander.SharedMaterials, m => Assert.True(m.Color.R + m.Color.G + m.Color.B > 0.5f));

        // Then they fall on the floor and come to rest on it and on each other.
        c.RunSeconds(3f);
        foreach (var piece in new[] { lower, upper })
        {
            // Their colliders are hulls of a few outermost points, so a body part may dip a little into the floor.
            Assert.InRange(Lowest(piece), -0.1f, 1f);
            Assert.True(piece.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f, $"{piece.Name} still moving");
        }
        Assert.Equal(0, c.Engine.Log.ErrorCount);
    }

    /// <summary>The world height of a piece's lowest vertex: where it touches what it lies on.</summary>
    internal static float Lowest(GameObject piece)
    {
        var toWorld = piece.Transform.LocalToWorldMatrix;
        return piece.GetComponent<MeshFilter>()!.Mesh!.Vertices.Min(v => Vector3.Transform(v, toWorld).Y);
    }

    [Fact]
    public void ReturningBoomerang_PopsTheUpperHalfStraightUp_AndOnlySpinsTheLower()
    {
        using var c = Thrown(_ => { });
        c.RunUntil(() => c.Boomerang.IsReturning, 90);
        // An enemy steps into the way home.
        var p = c.Boomerang.Transform.Position;
        var template = Whirlback.Content.ContentLibrary.Of(c.Engine).Templates.Get(EnemyTemplate.Name);
        var enemy = c.Engine.Instantiate(template, new Vector3(p.X, 0f, p.Z - 4f), Quaternion.Identity);
        enemy.GetComponent<Enemy>()!.range = 0f;
        c.RunUntil(() => enemy.IsDestroyed, 60);

        var upper = Assert.Single(c.Loose(Upper)).GetComponent<Rigidbody>()!;
        var lower = Assert.Single(c.Loose(Lower)).GetComponent<Rigidbody>()!;
        Assert.True(c.Boomerang.IsReturning);
        Assert.Equal(0f, upper.Velocity.X, 0.05f);
        Assert.Equal(0f, upper.Velocity.Z, 0.05f);
        Assert.True(upper.Velocity.Y > 3f, $"upper half {upper.Velocity}");
        Assert.True(new Vector2(lower.Velocity.X, lower.Velocity.Z).Length() < 0.05f, $"lower half {lower.Velocity}");
        Assert.True(lower.AngularVelocity.Length() > 1f);
        c.RunUntil(() => c.Boomerang.IsHeld, 120);
    }

    [Fact]
    public void FailedCut_LeavesTheStillCopyWhereItIs_WithoutParticles()
    {
        using var c = new ThrowerCourse();
        var copy = new GameObject("SlicedMesh");
        copy.Transform.Position = new Vector3(0f, 10f, 5f); // far above the plane through the held boomerang
        copy.AddComponent<MeshFilter>().Mesh = MeshShapes.Box(Vector3.One);
        copy.AddComponent<MeshRenderer>().SharedMaterial = new Material();
        var face = new GameObject("Face");

        c.Boomerang.SliceMesh(copy, face, new Vector3(0f, 10f, 5f));
        c.Step();

        Assert.True(copy.ActiveSelf && !copy.IsDestroyed);
        Assert.Null(copy.GetComponent<Rigidbody>());
        Assert.Null(face.Transform.Parent);
        Assert.Empty(c.Loose("DeathParticles"));
        Assert.False(c.Engine.Time.IsFrozen);
    }

    [Theory]
    // tag of what stands in the way, whether it turns the boomerang back (with sparks)
    [InlineData("Untagged", true)]
    [InlineData("Obstacle", true)]
    [InlineData("Finish", true)]
    [InlineData("Sliceable", false)]
    public void WhatStandsInTheWay_TurnsTheBoomerangBackWithSparks_UnlessItIsFlownThrough(string tag, bool turnsBack)
    {
        using var c = Thrown(course => ThrowerCourse.Block(course, "Thing", tag, new Vector3(1f, 1.5f, 8f), new Vector3(6f, 3f, 0.5f), trigger: tag == "Finish"));
        c.RunUntil(() => c.Boomerang.Transform.Position.Z > 9f || c.Boomerang.IsReturning, 60);
        Assert.Equal(turnsBack, c.Boomerang.IsReturning);
        var sparks = c.Loose("SparkParticles");
        if (!turnsBack)
        {
            Assert.Empty(sparks);
            return;
        }
        // At the point of the thing's box nearest to the boomerang when it touched: its near face, in line with the flight.
        var at = Assert.Single(sparks).Transform.Position;
        Assert.Equal(8f - 0.25f, at.Z, 1e-3f);
        Assert.Equal(0f, at.X, 1e-3f);
        Assert.Equal(Boomerang.FlightHeight, at.Y, 1e-3f);
    }
}

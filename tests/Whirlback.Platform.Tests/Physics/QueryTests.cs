/*
 * Checks raycasts, sphere casts, overlap queries and bounds against colliders whose geometry can
 * be worked out by hand. Each test builds its own PhysicsScene, places static colliders, mostly at
 * the origin, and asks PhysicsWorld or the collider itself. The engine is never stepped here, so
 * every answer has to reflect the components as they were last set. Make builds the collider kinds
 * that the Rays table names, and AssertNear compares points.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Used in world units, both for the straight-line distance between two points in AssertNear
    /// and for single distances; the ray tests give normals a wider limit of their own.
    /// </summary>
    private const float Tolerance = 2e-3f;

    // Each kind at the origin, 1 unit across unless the case scales it.
    private static Collider Make(PhysicsScene s, string kind)
    {
        // The kind strings are the first column of Rays; a misspelt one throws at the default
        // case, so a bad row cannot pass as a miss.
        switch (kind)
        {
            case "sphere":
                return s.Collider<SphereCollider>("Sphere", Vector3.Zero);
            case "box":
                var box = s.Collider<BoxCollider>("Box", Vector3.Zero);
                box.Size = new Vector3(1f, 2f, 1f);
                return box;
            case "capsule":
                // Left at its default size, which the rays below take to be 2 units tall with a
                // radius of 0.5: the top is at y = 1 and the side at x = -0.5.
                return s.Collider<CapsuleCollider>("Capsule", Vector3.Zero);
            case "convex":
                var convex = s.Collider<MeshCollider>("Convex", Vector3.Zero);
                convex.Convex = true;
                convex.SetMesh(CubeCorners(), null);
                return convex;
            case "surface":
                var surface = s.Collider<MeshCollider>("Surface", Vector3.Zero);
                // The winding gives the surface its front. For corners 0, 1, 2 the edges are (0,
                // 0, 2) and (2, 0, 2), whose cross product is (0, 4, 0), so both triangles face up
                // and rays from above hit. Reversing the index order would turn them away from
                // those rays.
                surface.SetMesh(
                    [new(-1f, 0f, -1f), new(-1f, 0f, 1f), new(1f, 0f, 1f), new(1f, 0f, -1f)],
                    [0, 1, 2, 0, 2, 3]);
                return surface;
            case "scaled sphere":
                var sphere = s.Collider<SphereCollider>("Sphere", Vector3.Zero);
                sphere.Transform.LocalScale = new Vector3(1f, 3f, 1f);
                return sphere;
            case "rotated box":
                var turned = s.Collider<BoxCollider>("Box", Vector3.Zero);
                turned.Size = new Vector3(2f, 1f, 1f);
                // The quarter turn lays the 2-unit side along Z, so the box reaches z = ±1 but
                // only x = ±0.5. That is why a ray along X hits at z = 0.9 and misses at z = 1.1.
                turned.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
                return turned;
            case "offset sphere":
                var offset = s.Collider<SphereCollider>("Sphere", Vector3.Zero);
                // The centre offset is scaled along with the radius: the middle lands at y = 2 and
                // the radius becomes 1, so a ray from y = 5 meets the top at y = 3 after 2 units.
                offset.Center = new Vector3(0f, 1f, 0f);
                offset.Transform.LocalScale = new Vector3(2f, 2f, 2f);
                return offset;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Columns are kind, origin, direction, hits, point and normal. The plane is 4 units wide and
    /// so ends at x = 2, which the ray at x = 2.5 passes. The ray at y = 0.6 passes over the sphere
    /// of radius 0.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, Vector3, Vector3> MeshRays => new()
    {
        // a floor made from a rendering mesh: its front faces up, and rays do not hit back faces
        { "plane", new(0.5f, 2f, -0.7f), -Vector3.UnitY, true, new(0.5f, 0f, -0.7f), Vector3.UnitY },
        { "plane", new(0.5f, -2f, -0.7f), Vector3.UnitY, false, default, default },
        { "plane", new(2.5f, 2f, 0f), -Vector3.UnitY, false, default, default },
        // a rendering sphere as a convex piece: its hull, corners on the sphere
        { "convex sphere", new(0f, 5f, 0f), -Vector3.UnitY, true, new(0f, 0.5f, 0f), Vector3.UnitY },
        { "convex sphere", new(-5f, 0.6f, 0f), Vector3.UnitX, false, default, default },
    };

    [Theory]
    [MemberData(nameof(MeshRays))]
    public void Raycast_AgainstMeshColliders_BuiltFromRenderingMeshes(string kind, Vector3 origin, Vector3 direction, bool hits, Vector3 point, Vector3 normal)
    {
        using var s = new PhysicsScene();
        var collider = s.Collider<MeshCollider>(kind, Vector3.Zero);
        collider.Convex = kind == "convex sphere";
        collider.SharedMesh = kind == "plane" ? MeshShapes.Plane(new Vector2(4f, 4f), 2, 2) : MeshShapes.Sphere(0.5f);

        Assert.Equal(hits, s.World.Raycast(new Ray(origin, direction), out var hit));
        // A miss leaves no hit to compare, which is why those rows give default for point and
        // normal.
        if (!hits) return;
        Assert.Same(collider, hit.Collider);
        AssertNear(point, hit.Point);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-2f, $"normal {hit.Normal}");
    }

    private static Vector3[] CubeCorners()
    {
        var corners = new Vector3[8];
        // The three low bits of i choose the X, Y and Z side, so the eight values visit each
        // corner once: i = 5 is binary 101 and gives (0.5, -0.5, 0.5).
        for (int i = 0; i < 8; i++) corners[i] = new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
        return corners;
    }

    /// <summary>
    /// Most kinds have a ray that hits and one that just passes, such as y = 0.6 against a radius
    /// of 0.5. The direction (0, 0, -3) from z = 9 must still report 8.5 units, not 8.5 divided by
    /// 3. The scaled sphere's top is at 0.5 * 3 = 1.5, hence 3.5 units from y = 5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, Vector3, Vector3, float> Rays => new()
    {
        // kind, origin, direction, hits, point, normal, distance
        { "sphere", new(-5f, 0f, 0f), Vector3.UnitX, true, new(-0.5f, 0f, 0f), -Vector3.UnitX, 4.5f },
        { "sphere", new(-5f, 0.6f, 0f), Vector3.UnitX, false, default, default, 0f },
        { "box", new(0.2f, 5f, 0.1f), -Vector3.UnitY, true, new(0.2f, 1f, 0.1f), Vector3.UnitY, 4f },
        { "box", new(-5f, 0f, 0.6f), Vector3.UnitX, false, default, default, 0f },
        { "capsule", new(0f, 5f, 0f), -Vector3.UnitY, true, new(0f, 1f, 0f), Vector3.UnitY, 4f },
        { "capsule", new(-5f, 0.5f, 0f), Vector3.UnitX, true, new(-0.5f, 0.5f, 0f), -Vector3.UnitX, 4.5f },
        { "capsule", new(-5f, 0f, 0.6f), Vector3.UnitX, false, default, default, 0f },
        { "convex", new(-5f, 0.2f, 0.1f), Vector3.UnitX, true, new(-0.5f, 0.2f, 0.1f), -Vector3.UnitX, 4.5f },
        { "convex", new(0f, -5f, 0f), Vector3.UnitY, true, new(0f, -0.5f, 0f), -Vector3.UnitY, 4.5f },
        { "convex", new(-5f, 0.6f, 0f), Vector3.UnitX, false, default, default, 0f },
        { "surface", new(0.3f, 3f, 0.2f), -Vector3.UnitY, true, new(0.3f, 0f, 0.2f), Vector3.UnitY, 3f },
        { "surface", new(1.2f, 3f, 0f), -Vector3.UnitY, false, default, default, 0f },
        // the direction need not be unit length; distances are in world units
        { "sphere", new(0f, 0f, 9f), new(0f, 0f, -3f), true, new(0f, 0f, 0.5f), Vector3.UnitZ, 8.5f },
        // scale, rotation and centre are honoured
        { "scaled sphere", new(0f, 5f, 0f), -Vector3.UnitY, true, new(0f, 1.5f, 0f), Vector3.UnitY, 3.5f },
        { "rotated box", new(0f, 0f, -5f), Vector3.UnitZ, true, new(0f, 0f, -1f), -Vector3.UnitZ, 4f },
        { "rotated box", new(-5f, 0f, 1.1f), Vector3.UnitX, false, default, default, 0f },
        { "rotated box", new(-5f, 0f, 0.9f), Vector3.UnitX, true, new(-0.5f, 0f, 0.9f), -Vector3.UnitX, 4.5f },
        { "offset sphere", new(0f, 5f, 0f), -Vector3.UnitY, true, new(0f, 3f, 0f), Vector3.UnitY, 2f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_ReportsNearestHit_OnEachColliderKind(string kind, Vector3 origin, Vector3 direction, bool hits, Vector3 point, Vector3 normal, float distance)
    {
        using var s = new PhysicsScene();
        var collider = Make(s, kind);

        Assert.Equal(hits, s.World.Raycast(origin, direction, out var hit));
        // The same ray is put to the collider alone. With a single collider in the scene both
        // paths must agree on whether it hits and how far away.
        Assert.Equal(hits, collider.Raycast(origin, direction, out var own));
        if (!hits) return;
        Assert.Same(collider, hit.Collider);
        AssertNear(point, hit.Point);
        // normals of round shapes come from an iterative search and are good to about a hundredth
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-2f, $"normal {hit.Normal}");
        Assert.Equal(distance, hit.Distance, Tolerance);
        Assert.Equal(distance, own.Distance, Tolerance);
    }

    /// <summary>
    /// The sphere's near side is 4.5 units from the origin of the ray, so a length of 4 falls short
    /// and 4.6 reaches it.
    /// </summary>
    [Theory]
    [InlineData(4f, false)]
    [InlineData(4.6f, true)]
    public void Raycast_StopsAtItsMaximumLength(float maxDistance, bool hits)
    {
        using var s = new PhysicsScene();
        Make(s, "sphere");
        Assert.Equal(hits, s.World.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, maxDistance));
    }

    [Fact]
    public void Raycast_StartingInsideACollider_HitsTheNextOne()
    {
        using var s = new PhysicsScene();
        s.Collider<BoxCollider>("Inside", Vector3.Zero);
        var far = s.Collider<BoxCollider>("Far", new Vector3(4f, 0f, 0f));

        // The ray starts at the centre of the first box, and leaving through its far side must not
        // count as a hit. The next box is centred at x = 4, so its near face is 3.5 units away.
        Assert.True(s.World.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Same(far, hit.Collider);
        Assert.Equal(3.5f, hit.Distance, Tolerance);
    }

    [Theory]
    // layer of the collider, query mask, trigger?, trigger choice, hit expected
    [InlineData(TestLayers.Floor, Layers.AllLayers, false, QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(TestLayers.Floor, 1 << TestLayers.Floor, false, QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(TestLayers.Floor, 1 << TestLayers.Surface, false, QueryTriggerInteraction.UseGlobal, false)]
    [InlineData(Layers.IgnoreRaycast, PhysicsWorld.DefaultQueryLayers, false, QueryTriggerInteraction.UseGlobal, false)]
    [InlineData(Layers.Default, Layers.AllLayers, true, QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(Layers.Default, Layers.AllLayers, true, QueryTriggerInteraction.Collide, true)]
    [InlineData(Layers.Default, Layers.AllLayers, true, QueryTriggerInteraction.Ignore, false)]
    public void Queries_FilterByLayerMask_AndTriggerChoice(int layer, int mask, bool trigger, QueryTriggerInteraction triggers, bool hit)
    {
        using var s = new PhysicsScene();
        var target = s.Collider<SphereCollider>("Target", Vector3.Zero, trigger, layer: layer);

        // The same filter is put through all three kinds of query, so that none of them can treat
        // masks or triggers differently. The overlap sphere reaches from x = 1 to x = 0.4 and so
        // cuts into the target's radius of 0.5; only the filter can keep the target out.
        Assert.Equal(hit, s.World.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, 100f, mask, triggers));
        Assert.Equal(hit, s.World.SphereCast(new Vector3(-5f, 0f, 0f), 0.25f, Vector3.UnitX, out _, 100f, mask, triggers));
        Assert.Equal(hit, s.World.OverlapSphere(new Vector3(0.7f, 0f, 0f), 0.3f, mask, triggers).Contains(target));
    }

    [Fact]
    public void Queries_FollowTheWorldSetting_ForTriggers_WhenAskedToUseIt()
    {
        using var s = new PhysicsScene();
        s.Collider<SphereCollider>("Trigger", Vector3.Zero, trigger: true);
        // UseGlobal, the choice when none is given, reads this setting on each query, while an
        // explicit Collide overrides it. The filter test above relies on the setting being true in
        // a new world.
        s.World.QueriesHitTriggers = false;
        Assert.False(s.World.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX));
        Assert.True(s.World.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, 100f, triggers: QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void SphereCast_ReportsSurfacePoint_NormalFacingTheSphere_AndTravel()
    {
        using var s = new PhysicsScene();
        var box = s.Collider<BoxCollider>("Box", Vector3.Zero);

        Assert.True(s.World.SphereCast(new Vector3(-5f, 0f, 0f), 0.5f, Vector3.UnitX, out var hit, 10f));
        Assert.Same(box, hit.Collider);
        // Distance is how far the sphere's centre travels, not how far away the surface is: the
        // face at x = -0.5 stops a radius of 0.5 at x = -1, which is 4 units from -5. The hit
        // point still lies on the box, and a cast of 3.9 units stops just short.
        Assert.Equal(4f, hit.Distance, Tolerance);
        AssertNear(new Vector3(-0.5f, 0f, 0f), hit.Point);
        AssertNear(-Vector3.UnitX, hit.Normal);
        Assert.False(s.World.SphereCast(new Vector3(-5f, 0f, 0f), 0.5f, Vector3.UnitX, out _, 3.9f));
    }

    [Fact]
    public void SphereCast_SkipsCollidersItStartsIn()
    {
        using var s = new PhysicsScene();
        s.Collider<BoxCollider>("Start", Vector3.Zero);
        var far = s.Collider<BoxCollider>("Far", new Vector3(5f, 0f, 0f));

        Assert.True(s.World.SphereCast(Vector3.Zero, 0.25f, Vector3.UnitX, out var hit));
        Assert.Same(far, hit.Collider);
        // The far box's near face is at x = 4.5, and the sphere touches it one radius earlier, at
        // 4.25.
        Assert.Equal(4.25f, hit.Distance, Tolerance);
    }

    [Fact]
    public void OverlapSphere_FindsEachOverlappingColliderOnce()
    {
        using var s = new PhysicsScene();
        var near = s.Collider<SphereCollider>("Near", new Vector3(1.2f, 0f, 0f));
        s.Collider<SphereCollider>("Far", new Vector3(3f, 0f, 0f));
        var box = s.Collider<BoxCollider>("Box", new Vector3(0f, 0f, -1.4f));
        var surface = (MeshCollider)Make(s, "surface");
        // Lowered to half a unit under the query's centre, the surface has both of its triangles
        // within the radius of 1. It must still be listed once, as a collider and not per
        // triangle.
        surface.Transform.Position = new Vector3(0f, -0.5f, 0f);

        var results = new List<Collider>();
        Assert.Equal(3, s.World.OverlapSphere(Vector3.Zero, 1f, results));
        // Sorting both sides by InstanceId keeps the test from depending on the order of results.
        // Near is 1.2 away against a combined radius of 1.5, the box's face is 0.9 away, and the
        // other sphere, 3 away, is out of reach.
        Assert.Equal(new Collider[] { near, box, surface }.OrderBy(c => c.InstanceId), results.OrderBy(c => c.InstanceId));
        // a sphere whose box touches the far sphere's box but not the sphere itself
        Assert.DoesNotContain(s.World.OverlapSphere(new Vector3(2.2f, 0.6f, 0.6f), 0.3f), c => c.Name == "Far");
    }

    [Fact]
    public void Queries_SeeMovesAndNewColliders_BeforeTheNextStep()
    {
        using var s = new PhysicsScene();
        var box = s.Collider<BoxCollider>("Box", Vector3.Zero);
        // The move comes after the collider was created and no step follows, so the query itself
        // has to pick up the new place: the old spot must be empty and the new one filled.
        // Deactivating the object must take effect just as soon.
        box.Transform.Position = new Vector3(0f, 0f, 10f);
        Assert.False(s.World.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX));
        Assert.True(s.World.Raycast(new Vector3(-5f, 0f, 10f), Vector3.UnitX));
        box.GameObject.SetActive(false);
        Assert.False(s.World.Raycast(new Vector3(-5f, 0f, 10f), Vector3.UnitX));
    }

    [Fact]
    public void Bounds_EncloseTheTurnedShape_AndClosestPointLiesOnThem()
    {
        using var s = new PhysicsScene();
        var box = s.Collider<BoxCollider>("Box", new Vector3(1f, 2f, 3f));
        box.Transform.Rotation = Rotation.Euler(0f, 45f, 0f);
        // Half the width of a unit square turned by 45 degrees: 0.5 * cos 45° + 0.5 * sin 45° =
        // √0.5, about 0.707. The turn is about Y, so the half height stays 0.5.
        float half = MathF.Sqrt(0.5f);

        var bounds = box.Bounds;
        AssertNear(new Vector3(1f, 2f, 3f), bounds.Center);
        AssertNear(new Vector3(half, 0.5f, half), bounds.Extents);
        // The closest point is taken on the axis-aligned bounds, not on the turned box: x = 10 is
        // brought back to 1.707 while y and z stay. A point already inside the bounds is returned
        // unchanged, not pushed out to a face.
        AssertNear(new Vector3(1f + half, 2f, 3f), box.ClosestPointOnBounds(new Vector3(10f, 2f, 3f)));
        AssertNear(new Vector3(1.1f, 2.1f, 3f), box.ClosestPointOnBounds(new Vector3(1.1f, 2.1f, 3f)));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
    }
}

/*
 * Checks the two pools and the resource cache. A pool makes a fixed number of copies of a template
 * under a holder object and hands them out in turn, without waiting for one to be given back.
 * ObjectPool is keyed by the template object and ObjectPool2 by a component on it. ResourceCache
 * keeps the first result for a path, even when that result is a miss.
 */
using System.Numerics;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;

namespace Whirlback.Game.Tests.Services;

public class ObjectPoolTests
{
    private sealed class Marker : Behaviour;

    /// <summary>
    /// The engine is created before the objects that live in it. The caller owns it and must
    /// dispose it, which each test does through its using declaration.
    /// </summary>
    private static (Engine Engine, ObjectPool Pool, GameObject Template) Setup()
    {
        var engine = new Engine();
        var pool = new GameObject("Pools").AddComponent<ObjectPool>();
        var template = GameObject.CreateTemplate("Coin Burst");
        template.AddComponent<Marker>();
        return (engine, pool, template);
    }

    [Fact]
    public void Pool_RotatesThroughAFixedSet_AndReusesTheFirstAfterTheLast()
    {
        var (engine, pool, template) = Setup();
        using var _ = engine;
        pool.CreatePool(template, 3);
        pool.CreatePool(template, 10); // a second pool for the same template is ignored

        var holder = pool.Transform.Find("Coin Burst Pool");
        Assert.NotNull(holder);
        Assert.Equal(3, holder!.ChildCount);
        Assert.All(holder.Children, c => Assert.False(c.GameObject.ActiveSelf));

        var first = pool.GetObject(template)!;
        var second = pool.GetObject(template)!;
        var third = pool.GetObject(template)!;
        Assert.Equal(3, new[] { first, second, third }.Distinct().Count());
        // The fourth request on a pool of three wraps round to the first object, although that one
        // is still active.
        Assert.Same(first, pool.GetObject(template));
        Assert.True(first.ActiveSelf);
        Assert.Same(holder, first.Transform.Parent);
        Assert.Same(ObjectPool.instance, pool);
    }

    [Fact]
    public void DestroyAll_DeactivatesTheUsedOnes_AndKeepsTheOrder()
    {
        var (engine, pool, template) = Setup();
        using var _ = engine;
        var taken = new List<GameObject>();
        pool.HandlePoolObjectDestroyed = taken.Add;
        pool.CreatePool(template, 3);
        var a = pool.GetObject(template)!;
        var b = pool.GetObject(template)!;
        pool.DestroyAll(template);
        // Only the two objects handed out reach the callback, in the order they were taken; the
        // unused third is not reported.
        Assert.Equal(new[] { a, b }, taken);
        // DestroyAll does not restart the rotation: the next request yields the third object, not
        // the first.
        var c = pool.GetObject(template)!;
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.Null(pool.GetObject(GameObject.CreateTemplate("Unpooled")));
    }

    [Fact]
    public void ComponentPool_HandsOutAtTheOrigin_WhileTheObjectPoolLeavesThePlace()
    {
        var (engine, pool, template) = Setup();
        using var _ = engine;
        var typed = new GameObject("Typed").AddComponent<ObjectPool2<Marker>>();
        var marker = template.GetComponent<Marker>()!;
        var holder = typed.CreatePool(marker, 1);
        Assert.Equal("Coin Burst Pool", holder!.Name);
        // A repeated CreatePool for the same component returns null and not the existing holder.
        Assert.Null(typed.CreatePool(marker, 1));
        var item = typed.GetObject(marker)!;
        item.Transform.Position = new Vector3(5, 5, 5);
        // With a pool of one, both requests return the same item, so the zero position shows that
        // it was moved back when handed out.
        Assert.Equal(Vector3.Zero, typed.GetObject(marker)!.Transform.Position);

        pool.CreatePool(template, 1);
        var obj = pool.GetObject(template)!;
        obj.Transform.Position = new Vector3(5, 5, 5);
        Assert.Equal(new Vector3(5, 5, 5), pool.GetObject(template)!.Transform.Position);
    }

    [Fact]
    public void ResourceCache_LoadsAPathOnce_AndRemembersAMiss()
    {
        int loads = 0;
        // The loader counts its own calls, so a second load that missed the cache would show as 2.
        // The cache is reached through static calls, so these paths should stay unique to this
        // test.
        Assets.Register("test/cache-once", () => { loads++; return "text"; });
        Assert.Equal("text", ResourceCache.Load<string>("test/cache-once"));
        Assert.Equal("text", ResourceCache.Load<string>("test/cache-once"));
        Assert.Equal(1, loads);
        Assert.Null(ResourceCache.Load<string>("test/missing"));
        Assets.Register("test/missing", () => "late");
        Assert.Null(ResourceCache.Load<string>("test/missing")); // never retried
        // The cached value is a string, so asking for the same path as another type throws and
        // does not return null as a miss does.
        Assert.Throws<InvalidCastException>(() => ResourceCache.Load<int[]>("test/cache-once"));
    }
}

using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Platform.Tests.Physics;

/// <summary>An engine stepped one fixed physics step per frame, with helpers that build bodies and colliders.</summary>
public sealed class PhysicsScene : IDisposable
{
    public const float Step = 0.02f;

    private readonly EngineFixture _fixture = new();

    public Engine Engine => _fixture.Engine;

    public PhysicsWorld World => PhysicsWorld.Of(Engine);

    public string Log => _fixture.LogText.ToString();

    /// <summary>Runs whole frames of exactly one fixed step each.</summary>
    public void Steps(int count = 1) => _fixture.Step(count, Step);

    public GameObject Object(string name, Vector3 position, Transform? parent = null, int layer = Layers.Default)
    {
        var obj = new GameObject(name, parent);
        obj.Layer = layer;
        obj.Transform.Position = position;
        return obj;
    }

    public T Collider<T>(string name, Vector3 position, bool trigger = false, Transform? parent = null, int layer = Layers.Default)
        where T : Collider, new()
    {
        var collider = Object(name, position, parent, layer).AddComponent<T>();
        collider.IsTrigger = trigger;
        return collider;
    }

    /// <summary>A static floor box whose top face is at y = <paramref name="top"/>.</summary>
    public BoxCollider Floor(float top = 0f, int layer = Layers.Default)
    {
        var floor = Collider<BoxCollider>("Floor", new Vector3(0f, top - 0.5f, 0f), layer: layer);
        floor.Size = new Vector3(40f, 1f, 40f);
        return floor;
    }

    /// <summary>A body with a unit box (or sphere) on its own object.</summary>
    public Rigidbody Body<T>(string name, Vector3 position, bool kinematic = false, bool gravity = true, int layer = Layers.Default)
        where T : Collider, new()
    {
        var obj = Object(name, position, layer: layer);
        obj.AddComponent<T>();
        var rb = obj.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        return rb;
    }

    public void Dispose()
    {
        World.Dispose();
        _fixture.Dispose();
    }
}

/// <summary>Writes every contact message it receives as "Receiver:Trigger:Other" or "Receiver:Collision:Other".</summary>
public sealed class ContactLog : Behaviour
{
    public List<string>? lines;
    public List<Collision> collisions = new();

    protected internal override void OnTriggerEnter(Collider other) => lines?.Add($"{Name}:Trigger:{other.Name}");

    protected internal override void OnCollisionEnter(Collision collision)
    {
        collisions.Add(collision);
        lines?.Add($"{Name}:Collision:{collision.Collider.Name}");
    }
}

public static class ContactLogExtensions
{
    public static ContactLog Listen(this Component component, List<string> lines)
    {
        var log = component.GameObject.AddComponent<ContactLog>();
        log.lines = lines;
        return log;
    }
}

using System.Numerics;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Physics;

/// <summary>What a collision-begin message says about the other side; copied out of the solver at once.</summary>
/// <remarks>Valid during the message only: the physics world reuses these objects for the next step's messages.</remarks>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[4];
    private int _count;

    internal Collision()
    {
        Collider = null!;
    }

    internal void Set(Collider collider, Rigidbody? rigidbody, Vector3 relativeVelocity, ReadOnlySpan<ContactPoint> contacts, bool flipNormals)
    {
        Collider = collider;
        Rigidbody = rigidbody;
        RelativeVelocity = relativeVelocity;
        _count = Math.Min(contacts.Length, _contacts.Length);
        for (int i = 0; i < _count; i++) _contacts[i] = flipNormals ? contacts[i] with { Normal = -contacts[i].Normal } : contacts[i];
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>The other collider's body; null for a static collider.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's velocity minus this side's, as they met (before the contact was resolved).</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, _count);

    public int ContactCount => _count;

    public ContactPoint GetContact(int index) => (uint)index < (uint)_count ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {_count} contacts.");
}

/// <summary>One point of a contact with its normal, pointing from the other collider toward this one; separation is negative while they overlap.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

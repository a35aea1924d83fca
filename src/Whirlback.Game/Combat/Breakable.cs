using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;

namespace Whirlback.Game.Combat;

/// <summary>A prop that the boomerang bursts: it gives way to a copy of its pre-broken version whose pieces fly off.</summary>
public sealed class Breakable : Behaviour
{
    public const float PieceImpulse = 15f;
    public const float PieceSpin = 15f;
    public const float ConeRadius = 5f;
    public const float ConeDistance = 5f;

    /// <summary>The broken prop: a parent whose direct children are the pieces, laid out as they sit in the whole prop.</summary>
    public GameObject? breakableVersionPrefab;

    /// <summary>Played on the game controller's first audio source as the prop bursts.</summary>
    public Whirlback.Platform.Audio.AudioClip? breakSound;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Boomerang)) return;
        Destroy(GameObject);
        if (breakSound is not null) Flow.GameController.instance?.effectsAudio?.PlayOneShot(breakSound, 0.9f);
        Shatter(other.AttachedRigidbody!);
        // Out of the physics now: the pieces appear inside this prop, and later steps of this frame must not meet it.
        GameObject.SetActive(false);
    }

    /// <summary>Puts the pieces where the prop stands and throws each off in a cone around the boomerang's flight, tipped upward.</summary>
    public void Shatter(Rigidbody boomerang)
    {
        if (breakableVersionPrefab is null) return;
        var copy = Instantiate(breakableVersionPrefab, Transform.Position, Transform.Rotation);
        copy.Transform.LocalScale = Transform.LocalScale;
        var pieces = copy.Transform;
        for (int i = 0; i < pieces.ChildCount; i++)
        {
            var piece = pieces.GetChild(i).GameObject;
            piece.Layer = GameLayers.Broken;
            if (piece.ActiveSelf) piece.AddComponent<Rigidbody>();
        }
        // Pushed once all have their bodies: the first push brings the physics up to date, once for all of them.
        var random = Engine.Random;
        for (int i = 0; i < pieces.ChildCount; i++)
        {
            if (pieces.GetChild(i).GameObject.GetComponent<Rigidbody>() is not { } rb) continue;
            var d = Direction(boomerang.Velocity) + new Vector3(0f, 0.5f, 0f);
            var r = RandomVector3(boomerang.Transform, d);
            rb.AddForce(PieceImpulse * r, ForceMode.Impulse);
            rb.AddTorque(PieceSpin * random.OnUnitSphere(), ForceMode.Impulse);
        }
    }

    /// <summary>
    /// A unit vector from <paramref name="transform"/>'s position toward a random point of a disc of radius 5 that
    /// stands across <paramref name="direction"/>, 5 times its length ahead: a random pick inside a cone around it.
    /// </summary>
    public Vector3 RandomVector3(Transform transform, Vector3 direction)
    {
        var c = Engine.Random.InsideUnitCircle() * ConeRadius;
        var q = Rotation.LookRotation(direction, Vector3.UnitY);
        var origin = transform.Position;
        var target = origin + direction * ConeDistance + Vector3.Transform(new Vector3(c.X, c.Y, 0f), q);
        return VectorMath.NormalizeSafe(target - origin);
    }

    // A flight direction, or nothing for a boomerang that is all but still (a returning one is moved kinematically).
    internal static Vector3 Direction(Vector3 velocity)
    {
        float length = velocity.Length();
        return length > 1e-5f ? velocity / length : Vector3.Zero;
    }
}

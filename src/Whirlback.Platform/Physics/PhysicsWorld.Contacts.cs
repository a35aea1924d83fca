using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Physics;

// Contacts: which collider pairs touch. Collisions come from the library's arbiters (one per touching shape pair),
// counted per collider pair: a pair begins with its first arbiter and ends when the last one is gone. Triggers are
// in PhysicsWorld.Triggers.cs, the messages in PhysicsWorld.Messages.cs.
public sealed partial class PhysicsWorld
{
    // A contact counts as touching down to this separation; the library's predicted contacts may lie further apart.
    private const float ContactSlop = 1e-3f;

    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    // Sized for a busy scene's contacts and shapes, so that a burst of new contacts (or of colliders joining a body) in
    // the middle of play does not grow them.
    private const int ContactCapacity = 256;
    private readonly Dictionary<ulong, Collider> _shapeOwners = new(4 * ContactCapacity);
    private readonly Dictionary<Arbiter, ArbiterEntry> _arbiters = new(ContactCapacity, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PairKey, CollisionPair> _collisionPairs = new(ContactCapacity);
    private readonly List<PairKey> _unannounced = new(64);
    private readonly List<PairKey> _emptied = new(64);
    private readonly List<Arbiter> _arbiterScratch = new(64);
    private readonly List<PairKey> _pairScratch = new(64);
    private readonly List<(RigidBodyShape A, RigidBodyShape B)> _triggerCandidates = new(ContactCapacity);
    private readonly List<Message> _messages = new(64);
    // Reused message objects and pair records, made up front: a contact that begins or ends allocates nothing.
    private readonly List<Collision> _collisionPool = Prewarmed(() => new Collision()).ToList();
    private int _collisionsInUse;
    private readonly Stack<CollisionPair> _pairPool = new(Prewarmed(() => new CollisionPair()));
    private HashSet<PairKey> _touching = new(ContactCapacity);
    private HashSet<PairKey> _touchingNext = new(ContactCapacity);
    private int _stepCount;

    internal static Collider? OwnerOf(object? proxy) => proxy switch
    {
        ColliderShape shape => shape.Owner,
        ColliderTriangleShape triangle => triangle.Owner,
        _ => null,
    };

    private void RegisterShapes(List<RigidBodyShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            if (OwnerOf(shapes[i]) is { } owner) _shapeOwners[shapes[i].ShapeId] = owner;
        }
    }

    private void ForgetShapes(Collider collider)
    {
        var shapes = collider.Shapes;
        for (int i = 0; i < shapes.Count; i++) _shapeOwners.Remove(shapes[i].ShapeId);
        shapes.Clear();
    }

    /// <summary>Drops the arbiters of a library body that is about to lose its shapes; the library removes them without a word.</summary>
    /// <remarks>With <paramref name="grace"/> the shapes come back (a rebuild), so a touching pair waits a step for a new arbiter before it ends.</remarks>
    private void ForgetArbiters(RigidBody body, bool grace)
    {
        _arbiterScratch.Clear();
        foreach (var (arbiter, entry) in _arbiters)
        {
            if (entry.Body1 == body || entry.Body2 == body) _arbiterScratch.Add(arbiter);
        }
        for (int i = 0; i < _arbiterScratch.Count; i++)
        {
            var arbiter = _arbiterScratch[i];
            _arbiters.Remove(arbiter, out var entry);
            if (!_collisionPairs.TryGetValue(entry.Key, out var pair)) continue;
            if (pair.Probe == arbiter) pair.Probe = null;
            if (--pair.Arbiters > 0) continue;
            if (grace) pair.GraceUntil = _stepCount + 2;
            _emptied.Add(entry.Key);
        }
        _arbiterScratch.Clear();
    }

    /// <summary>Forgets every pair of a collider that leaves (or changes kind) without sending anything.</summary>
    private void DropPairs(Collider collider)
    {
        _pairScratch.Clear();
        foreach (var key in _touching)
        {
            if (key.Has(collider)) _pairScratch.Add(key);
        }
        for (int i = 0; i < _pairScratch.Count; i++) _touching.Remove(_pairScratch[i]);

        _pairScratch.Clear();
        foreach (var key in _collisionPairs.Keys)
        {
            if (key.Has(collider)) _pairScratch.Add(key);
        }
        if (_pairScratch.Count == 0) return;
        for (int i = 0; i < _pairScratch.Count; i++)
        {
            if (_collisionPairs.Remove(_pairScratch[i], out var gone)) _pairPool.Push(gone);
        }
        _arbiterScratch.Clear();
        foreach (var (arbiter, entry) in _arbiters)
        {
            if (entry.Key.Has(collider)) _arbiterScratch.Add(arbiter);
        }
        for (int i = 0; i < _arbiterScratch.Count; i++) _arbiters.Remove(_arbiterScratch[i]);
        _arbiterScratch.Clear();
        _pairScratch.Clear();
    }

    private void OnMatrixChanged()
    {
        for (int i = 0; i < _bodies.Count; i++) WakeAround(_bodies[i].Body!);
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i].StaticBody is { } body) WakeAround(body);
        }
    }

    private void BeginContactStep() => _triggerCandidates.Clear();

    // Raised by the library inside its step, once for each body of a new arbiter, before the contact is solved.
    private void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_shapeOwners.TryGetValue(data.Key.Key1, out var first) || !_shapeOwners.TryGetValue(data.Key.Key2, out var second)) return;
        var key = new PairKey(first, second);
        if (_arbiters.TryGetValue(arbiter, out var known))
        {
            // Raised for both bodies: the second time it is the same pair.
            if (known.Key.Equals(key) && known.Body1 == arbiter.Body1 && known.Body2 == arbiter.Body2) return;
            // The library reuses its arbiter records, and drops some without a word (a body turned kinematic
            // loses its contacts with static ones): this record is back for another pair, so the old one ended.
            OnEndCollide(arbiter);
        }
        MixMaterials(arbiter, first, second);
        _arbiters.Add(arbiter, new ArbiterEntry(key, arbiter.Body1, arbiter.Body2));
        if (!_collisionPairs.TryGetValue(key, out var pair))
        {
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new CollisionPair();
            pair.Reset();
            _collisionPairs.Add(key, pair);
            _unannounced.Add(key);
        }
        pair.Arbiters++;
        if (pair.Announced) return;
        pair.Probe = arbiter;
        if (!pair.Real) Capture(pair, key, arbiter);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (!_arbiters.Remove(arbiter, out var entry)) return;
        if (!_collisionPairs.TryGetValue(entry.Key, out var pair)) return;
        if (pair.Probe == arbiter) pair.Probe = null;
        if (--pair.Arbiters <= 0) _emptied.Add(entry.Key);
    }

    // Copies the contact points out of the library's record at once: the record is reused afterwards.
    private void Capture(CollisionPair pair, in PairKey key, Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        // The library's first body carries the shape of Key1; our pair may list the colliders the other way round.
        bool flipped = !_shapeOwners.TryGetValue(data.Key.Key1, out var first) || first != key.A;
        var body1 = arbiter.Body1.Data.Position;
        var body2 = arbiter.Body2.Data.Position;
        pair.Count = 0;
        pair.Real = false;
        CaptureOne(pair, ref data.Contact0, data.UsageMask & ContactData.MaskContact0, body1, body2, flipped);
        CaptureOne(pair, ref data.Contact1, data.UsageMask & ContactData.MaskContact1, body1, body2, flipped);
        CaptureOne(pair, ref data.Contact2, data.UsageMask & ContactData.MaskContact2, body1, body2, flipped);
        CaptureOne(pair, ref data.Contact3, data.UsageMask & ContactData.MaskContact3, body1, body2, flipped);
        var v1 = arbiter.Body1.Data.Velocity.ToNumerics();
        var v2 = arbiter.Body2.Data.Velocity.ToNumerics();
        pair.VelocityA = flipped ? v2 : v1;
        pair.VelocityB = flipped ? v1 : v2;
    }

    private static void CaptureOne(CollisionPair pair, ref ContactData.Contact contact, uint used, in JVector body1, in JVector body2, bool flipped)
    {
        if (used == 0) return;
        var p1 = body1 + contact.RelativePosition1;
        var p2 = body2 + contact.RelativePosition2;
        var normal = contact.Normal;
        float penetration = JVector.Dot(p1 - p2, normal);
        var n = normal.ToNumerics();
        pair.Points[pair.Count++] = new ContactPoint((p1.ToNumerics() + p2.ToNumerics()) * 0.5f, flipped ? -n : n, -penetration);
        // Touching, or a predicted contact that had to push (a swept body stopped just short of the other).
        if (penetration >= -ContactSlop || contact.Impulse > 0f) pair.Real = true;
    }

    private void EndContactStep()
    {
        _stepCount++;
        EndEmptiedPairs();
        AnnounceNewPairs();
        UpdateTriggers();
    }

    private void EndEmptiedPairs()
    {
        int write = 0;
        for (int i = 0; i < _emptied.Count; i++)
        {
            var key = _emptied[i];
            if (!_collisionPairs.TryGetValue(key, out var pair) || pair.Arbiters > 0) continue;
            if (_stepCount < pair.GraceUntil)
            {
                _emptied[write++] = key;
                continue;
            }
            if (_collisionPairs.Remove(key, out var gone)) _pairPool.Push(gone);
        }
        _emptied.RemoveRange(write, _emptied.Count - write);
    }

    private void AnnounceNewPairs()
    {
        int write = 0;
        for (int i = 0; i < _unannounced.Count; i++)
        {
            var key = _unannounced[i];
            if (!_collisionPairs.TryGetValue(key, out var pair) || pair.Announced) continue;
            // A predicted contact (fast bodies) may have turned into a real one during the step.
            if (!pair.Real && pair.Probe is { } probe) Capture(pair, key, probe);
            if (!pair.Real)
            {
                _unannounced[write++] = key;
                continue;
            }
            pair.Announced = true;
            QueueCollision(key, pair);
        }
        _unannounced.RemoveRange(write, _unannounced.Count - write);
    }

    private void QueueCollision(in PairKey key, CollisionPair pair)
    {
        var points = pair.Points.AsSpan(0, pair.Count);
        // Stored normals point from A to B; each side is told the normal that points at itself.
        var collisionForA = RentCollision();
        collisionForA.Set(key.B, key.B.Attached, pair.VelocityB - pair.VelocityA, points, flipNormals: true);
        var collisionForB = RentCollision();
        collisionForB.Set(key.A, key.A.Attached, pair.VelocityA - pair.VelocityB, points, flipNormals: false);
        _messages.Add(new Message(key.A, key.B, BodyObject(key.A), BodyObject(key.B), collisionForA, collisionForB));
    }

    private static IEnumerable<T> Prewarmed<T>(Func<T> make) => Enumerable.Range(0, 32).Select(_ => make());

    private Collision RentCollision()
    {
        if (_collisionsInUse == _collisionPool.Count) _collisionPool.Add(new Collision());
        return _collisionPool[_collisionsInUse++];
    }

    private static GameObject? BodyObject(Collider collider) =>
        collider.Attached is { } rb && rb.GameObject != collider.GameObject ? rb.GameObject : null;

    /// <summary>Two colliders in a fixed order (by instance id), so a pair has one key whichever side finds it.</summary>
    private readonly struct PairKey : IEquatable<PairKey>
    {
        public PairKey(Collider x, Collider y)
        {
            if (x.InstanceId <= y.InstanceId)
            {
                A = x;
                B = y;
            }
            else
            {
                A = y;
                B = x;
            }
        }

        public Collider A { get; }

        public Collider B { get; }

        public bool Has(Collider c) => A == c || B == c;

        public bool Equals(PairKey other) => A == other.A && B == other.B;

        public override bool Equals(object? obj) => obj is PairKey other && Equals(other);

        public override int GetHashCode() => HashCode.Combine(A.InstanceId, B.InstanceId);
    }

    private readonly record struct ArbiterEntry(PairKey Key, RigidBody Body1, RigidBody Body2);

    private sealed class CollisionPair
    {
        public readonly ContactPoint[] Points = new ContactPoint[4];
        public int Count;
        public int Arbiters;
        public bool Announced;
        public bool Real;
        public int GraceUntil;
        public Arbiter? Probe;
        public Vector3 VelocityA;
        public Vector3 VelocityB;

        public void Reset()
        {
            Count = 0;
            Arbiters = 0;
            Announced = false;
            Real = false;
            GraceUntil = 0;
            Probe = null;
        }
    }
}

/*
 * Simulates a floor with boxes, balls, capsules and random convex pieces, then writes one line per
 * body and a contact count to standard output. Main collects the bodies in one list, which fixes
 * both where the contact counters go and the order of the printout. Two outputs can be compared
 * line by line only if creation order, random draws and step count are the same.
 */
using System.Globalization;
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Physics.Probe;

/// <summary>Runs a fixed physics scene and prints every body's final pose bit for bit, so two processes can be compared.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // Without an argument 200 steps of 0.02 s run, which is 4 s of simulated time; text that
        // is not an integer throws.
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        using var engine = new Engine(seed: 3);
        var bodies = new List<Rigidbody>();
        int contacts = 0;

        // One unit thick and centred at y = -0.5, the floor has its top at y = 0. It gets no
        // Rigidbody and is not printed.
        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(30f, 1f, 30f);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);

        // A stack of boxes, a row of mixed shapes thrown at it, convex pieces spun by angular impulses.
        for (int i = 0; i < 6; i++) bodies.Add(Make<BoxCollider>(new Vector3(0f, 0.5f + i * 1.01f, 0f)));
        for (int i = 0; i < 4; i++)
        {
            var ball = Make<SphereCollider>(new Vector3(-6f + i * 0.3f, 1f + i, 0.2f * i));
            ball.AddForce(new Vector3(8f, 1f, 0f), ForceMode.Impulse);
            bodies.Add(ball);
            var capsule = Make<CapsuleCollider>(new Vector3(4f, 2f + i, i - 1.5f));
            capsule.AddTorque(new Vector3(0.3f, 0f, 0.1f * i), ForceMode.Impulse);
            bodies.Add(capsule);
        }
        var random = engine.Random;
        for (int i = 0; i < 8; i++)
        {
            var points = new Vector3[40];
            // Each point takes three draws in x, y, z order; changing their order or number shifts
            // the later draws, torques included.
            for (int p = 0; p < points.Length; p++) points[p] = new Vector3(random.Range(-0.4f, 0.4f), random.Range(-0.3f, 0.3f), random.Range(-0.4f, 0.4f));
            var obj = new GameObject($"Piece{i}");
            obj.Transform.Position = new Vector3(-3f + i, 3f, 3f);
            var mesh = obj.AddComponent<MeshCollider>();
            mesh.Convex = true;
            mesh.SetMesh(points, null);
            var rb = obj.AddComponent<Rigidbody>();
            rb.AddForce(new Vector3(0f, 2f, -1f), ForceMode.Impulse);
            rb.AddTorque(random.OnUnitSphere() * 2f, ForceMode.Impulse);
            bodies.Add(rb);
        }
        // The counters all raise the same local, so a contact between two listed bodies can count
        // from both sides.
        foreach (var rb in bodies) rb.GameObject.AddComponent<Counter>().onContact = () => contacts++;

        for (int f = 0; f < frames; f++) engine.Step(0.02f);

        foreach (var rb in bodies)
        {
            var p = rb.Position;
            var q = rb.Rotation;
            Console.WriteLine($"{rb.Name} {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)}");
        }
        Console.WriteLine($"contacts {contacts}");
        return 0;
    }

    private static Rigidbody Make<T>(Vector3 position) where T : Collider, new()
    {
        var obj = new GameObject(typeof(T).Name);
        obj.Transform.Position = position;
        obj.AddComponent<T>();
        return obj.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// Raw bits show differences that decimal output could round away: 1 prints as 3f800000 and
    /// negative zero as 80000000.
    /// </summary>
    private static string Bits(float value) => BitConverter.SingleToInt32Bits(value).ToString("x8", CultureInfo.InvariantCulture);

    private sealed class Counter : Behaviour
    {
        public Action? onContact;

        protected override void OnCollisionEnter(Collision collision) => onContact?.Invoke();
    }
}

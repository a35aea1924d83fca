/*
 * Plays one heap of falling boxes in a new engine and again in an engine that has already run
 * other scenes, then compares the two runs. Heap builds the scene and gives every box a ContactLog
 * that writes to a shared list; Play loads it, steps it and returns the final poses and the
 * contacts. Both are returned as text, so a difference in order, frame or printed position fails
 * the comparison.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Physics;

namespace Whirlback.Platform.Tests.Physics;

/// <summary>A scene loaded after others simulates as it does in a new engine: nothing of the old scenes' physics carries over.</summary>
public class ReloadDeterminismTests
{
    private sealed class ContactLog : Behaviour
    {
        /// <summary>
        /// Set by Heap right after AddComponent, before any step, so it is filled in by the time a
        /// contact can arrive.
        /// </summary>
        public List<string>? log;
        protected internal override void OnCollisionEnter(Collision collision) => log!.Add($"{Engine.Time.FrameCount}:{GameObject.Name}>{collision.GameObject.Name}");
    }

    // A tumbling heap: boxes dropped, turned, onto a floor and each other, every contact logged in order.
    private static void Heap(List<string> log, int boxes)
    {
        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(40f, 1f, 40f);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        for (int i = 0; i < boxes; i++)
        {
            // Four columns, each box 0.9 higher than the last: box 5 starts at x 0.7, y 5.5, z
            // 0.6. The index alone decides place and turn, so two heaps start identical.
            var box = new GameObject($"Box{i}");
            box.Transform.Position = new Vector3((i % 4) * 0.7f, 1f + i * 0.9f, (i / 4) * 0.6f);
            box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.3f, 0f);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
            box.AddComponent<ContactLog>().log = log;
        }
    }

    private static (string Poses, List<string> Contacts) Play(Engine engine, string scene, int frames)
    {
        var log = new List<string>();
        engine.RegisterScene(scene, _ => Heap(log, 12));
        engine.LoadScene(scene);
        // Frame numbers go on counting across scenes in a used engine, so the run's length and its
        // contacts are measured from here.
        int start = engine.Time.FrameCount;
        while (engine.Time.FrameCount < start + frames) engine.Step(PhysicsScene.Step);
        // Sorted by name, so the order in which FindAll returns the bodies cannot make equal runs
        // look different.
        var poses = string.Join(";", engine.FindAll<Rigidbody>().OrderBy(b => b.GameObject.Name, StringComparer.Ordinal)
            .Select(b => $"{b.GameObject.Name}@{b.Transform.Position}{b.Transform.Rotation}"));
        // Turns the absolute frame into one relative to the start: with start 20, "45:Box3>Floor"
        // becomes "Box3>Floor+25".
        return (poses, log.Select(l => l[(l.IndexOf(':') + 1)..] + "+" + (int.Parse(l[..l.IndexOf(':')]) - start)).ToList());
    }

    [Fact]
    public void ASceneAfterOthers_SimulatesAsInANewEngine()
    {
        using var fresh = new EngineFixture();
        var first = Play(fresh.Engine, "Heap", 150);

        using var used = new EngineFixture();
        // Gives the used engine a different past: another number of boxes, then the same heap
        // stopped at frame 61, while it may still be moving.
        var noise = new List<string>();
        used.Engine.RegisterScene("Other", _ => Heap(noise, 23));
        used.Engine.LoadScene("Other");
        used.Step(97, PhysicsScene.Step);
        Play(used.Engine, "Heap", 61);
        var again = Play(used.Engine, "Heap2", 150);

        // Two empty logs would also be equal, so the heap must have touched something.
        Assert.NotEmpty(first.Contacts);
        Assert.Equal(first.Contacts, again.Contacts);
        Assert.Equal(first.Poses, again.Poses);
    }
}

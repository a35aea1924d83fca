/*
 * Measures three frame costs, each in an engine of its own so that one load does not add to
 * another. Setup fills the engines and steps two of them, so their first frames stay out of the
 * timings. Each benchmark first makes its engine current, because Setup leaves several engines
 * alive and behaviours such as Spinner read the time through Engine without naming an instance.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Whirlback.Platform.Core;
using Whirlback.Platform.Loop;

namespace Whirlback.Bench.Core;

/// <summary>The cost of the frame itself: behaviour updates, copies of templates, routine resumes.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    public const int Behaviours = 1000;

    private Engine _steady = null!;
    private Engine _copies = null!;
    private GameObject _template = null!;
    private Engine _routines = null!;

    private sealed class Spinner : Behaviour
    {
        public float speed = 90f;

        protected internal override void Update()
        {
            var t = Transform;
            t.LocalPosition += new Vector3(0f, 0f, speed * Engine.Time.DeltaTime * 0.01f);
        }
    }

    private sealed class Part : Behaviour
    {
        public Transform? target;
        public float value = 1f;
    }

    private sealed class Looper : Behaviour
    {
        /// <summary>
        /// The condition holds at once, so a routine is ready again at each check and makes one
        /// pass per resume. One shared instance means the loop creates no new wait object per pass.
        /// </summary>
        private static readonly WaitUntil Always = new(static () => true);
        public int ticks;

        public IEnumerator Loop()
        {
            while (true)
            {
                ticks++;
                yield return Always;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _steady = new Engine();
        // New objects name no engine, so each group is built right after its own engine and before
        // the next one is created.
        for (int i = 0; i < Behaviours; i++) new GameObject("Spinner " + i).AddComponent<Spinner>();
        for (int i = 0; i < 120; i++) _steady.Step(1f / 60f);

        _copies = new Engine();
        _template = GameObject.CreateTemplate("Enemy");
        var parent = _template.Transform;
        for (int i = 1; i < 20; i++)
        {
            // Every fourth part starts a new chain at the root and the others hang from the part
            // before: 1-2-3, then 4-5-6-7, up to 16-19. With the root that makes twenty objects.
            var child = new GameObject("Part " + i, i % 4 == 0 ? _template.Transform : parent);
            child.Transform.LocalPosition = new Vector3(0, 0.1f * i, 0);
            var part = child.AddComponent<Part>();
            part.target = _template.Transform;
            parent = child.Transform;
        }

        _routines = new Engine();
        for (int i = 0; i < Behaviours; i++)
        {
            var looper = new GameObject("Looper " + i).AddComponent<Looper>();
            looper.StartRoutine(looper.Loop());
        }
        _routines.Step(1f / 60f);
    }

    /// <summary>One frame with 1,000 updating behaviours; divide by 1,000 for the cost of one update.</summary>
    [Benchmark]
    public void SteadyFrameWith1000Behaviours()
    {
        _steady.MakeCurrent();
        _steady.Step(1f / 60f);
    }

    [Benchmark]
    public void InstantiateTwentyObjectTemplate()
    {
        _copies.MakeCurrent();
        var copy = _copies.Instantiate(_template);
        // Removes the copy within the same call, so copies do not pile up between invocations; the
        // measured cost therefore includes the destruction.
        _copies.DestroyImmediate(copy);
    }

    /// <summary>Resuming 1,000 waiting routines; reported per resume.</summary>
    [Benchmark(OperationsPerInvoke = Behaviours)]
    public void RoutineResume()
    {
        _routines.MakeCurrent();
        // Calls the routine scheduler directly, which leaves the rest of a frame out of the
        // figure.
        _routines.Routines.ResumeFrame();
    }
}

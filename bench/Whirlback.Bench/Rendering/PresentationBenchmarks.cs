/*
 * Times particles, canvas and culling separately, each against its own engine, which SetUp fills
 * once and CleanUp disposes. The particle and canvas benchmarks step a whole engine frame, so
 * their state carries on from one invocation to the next. The culling benchmark steps nothing: it
 * tests a fixed list of renderers against the camera. Each benchmark makes its engine current
 * first, since all three engines stay alive together.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Whirlback.Platform.Core;
using Whirlback.Platform.Input;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Bench.Rendering;

/// <summary>
/// The CPU side of presentation that runs in every frame, window or not: particles, the canvas (layout and a
/// press dispatched to the topmost element) and culling the renderers of a busy course against the camera.
/// </summary>
[MemoryDiagnoser]
public class PresentationBenchmarks
{
    public const int ParticleSystems = 20;
    public const int CanvasElements = 150;
    public const int Renderers = 300;

    private Engine _particles = null!;
    private Engine _canvas = null!;
    private Engine _course = null!;
    private Camera _camera = null!;
    private List<Renderer> _renderers = null!;

    private sealed class Tapper : IPointerSource
    {
        /// <summary>
        /// Presses on even frames and releases on odd ones at the same point, so two successive
        /// frames make one full tap and the canvas timing averages both kinds.
        /// </summary>
        public void Feed(int frame, PointerInput input)
        {
            if (frame % 2 == 0) input.PointerDown(new Vector2(270f, 480f));
            else input.PointerUp(new Vector2(270f, 480f));
        }
    }

    [GlobalSetup]
    public void SetUp()
    {
        _particles = new Engine(1);
        for (int i = 0; i < ParticleSystems; i++)
        {
            var ps = new GameObject("Effect").AddComponent<ParticleSystem>();
            ps.Looping = true;
            ps.RateOverTime = 100f;
            // The mean life is 0.75 s, so 20 systems at 100 particles a second hold about 20 * 100
            // * 0.75 = 1,500 live ones.
            ps.StartLifetime = new ParticleRange(0.5f, 1f);
            ps.GravityModifier = 1f;
            ps.ColorOverLifetime = new Gradient(Color.White, Color.Clear);
            ps.SizeOverLifetime = ParticleCurve.Linear(1f, 0f);
        }
        // Two seconds, longer than the longest lifetime of 1 s, so births and deaths balance
        // before timing starts.
        for (int i = 0; i < 120; i++) _particles.Step(1f / 60f);

        _canvas = new Engine(1) { PointerSource = new Tapper() };
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        for (int i = 0; i < CanvasElements; i++)
        {
            var obj = new GameObject("Element", root.Transform);
            var rect = obj.AddComponent<RectTransform>();
            // Lays out 10 columns by 15 rows; i / 10 is an integer division that gives the row.
            // Element 37 is anchored at (0.7, 0.2).
            rect.AnchorMin = rect.AnchorMax = new Vector2((i % 10) / 10f, (i / 10) / 15f);
            rect.SizeDelta = new Vector2(90f, 90f);
            // Gives 50 buttons, 75 images and 75 labels; a button shares its object with an image
            // when i is even and with a label when it is odd.
            if (i % 3 == 0) obj.AddComponent<Button>();
            if (i % 2 == 0) obj.AddComponent<Image>();
            else obj.AddComponent<Label>().Text = "x" + i;
        }
        _canvas.Step(1f / 60f);

        _course = new Engine(1);
        var cam = new GameObject("Camera") { Tag = Tags.MainCamera };
        _camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 6f, -9f);
        cam.Transform.EulerAngles = new Vector3(22f, 0f, 0f);
        var mesh = MeshShapes.Sphere(0.6f, 16);
        var material = new Material();
        for (int i = 0; i < Renderers; i++)
        {
            var obj = new GameObject("Prop");
            obj.AddComponent<MeshFilter>().Mesh = mesh;
            obj.AddComponent<MeshRenderer>().SharedMaterial = material;
            // Alternates sides of the course at 3 to 7 units from the middle, out to z = 179.4.
            // Prop 7 stands at x = 5, z = 4.2.
            obj.Transform.Position = new Vector3((i % 2 == 0 ? -1 : 1) * (3 + i % 5), 0f, i * 0.6f);
        }
        // Copied once, so the benchmark walks a plain list; a renderer added later would not be
        // counted.
        _renderers = RenderWorld.Of(_course).Renderers.ToList();
    }

    [Benchmark(Description = "20 particle systems, ~1,500 live particles: one frame")]
    public void ParticleFrame()
    {
        _particles.MakeCurrent();
        _particles.Step(1f / 60f);
    }

    [Benchmark(Description = "150-element canvas: layout and a press or release, one frame")]
    public void CanvasFrame()
    {
        _canvas.MakeCurrent();
        _canvas.Step(1f / 60f);
    }

    [Benchmark(Description = "300 renderers: world bounds against the camera's frustum")]
    public int CullCourse()
    {
        _course.MakeCurrent();
        var frustum = _camera.Frustum;
        int visible = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            if (frustum.Intersects(_renderers[i].WorldBounds)) visible++;
        }
        // Returning the count gives the loop a used result, so the tests cannot be optimised away.
        return visible;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _particles.Dispose();
        _canvas.Dispose();
        _course.Dispose();
    }
}

/*
 * Draws one plane and many copies of one sphere for a set number of frames, timing each, then
 * prints the median and 95th percentile. Main reads the options, opens the window, builds the
 * meshes and runs the loop; Percentile turns the sorted times into the printed figures. Meshes are
 * created after the window opens and unloaded before it closes, because they live in its graphics
 * context.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Whirlback.BareFrame;

/// <summary>
/// The yardstick for the game's window frame: a bare Raylib-cs program drawing a given number of draw calls and
/// triangles with the library's own shader, in a window of the same size, laid out as the game's view is (a floor
/// filling the lower screen, shapes along it into the distance, a text overlay). It prints the game's
/// "frame-stats:" line, so the two compare side by side.
/// </summary>
internal static unsafe class Program
{
    private static int Main(string[] args)
    {
        int width = 540, height = 960, draws = 60, triangles = 15000, frames = 600;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--size":
                    var parts = value.Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                // At least two draws leave one shape beside the floor, and the shape count is a
                // divisor below.
                case "--draws": draws = Math.Max(2, int.Parse(value, CultureInfo.InvariantCulture)); break;
                case "--triangles": triangles = Math.Max(draws * 2, int.Parse(value, CultureInfo.InvariantCulture)); break;
                case "--frames": frames = Math.Max(1, int.Parse(value, CultureInfo.InvariantCulture)); break;
                default:
                    Console.Error.WriteLine($"bare-frame: unknown option {args[i]}; options: --size WxH --draws N --triangles N --frames N");
                    return 2;
            }
        }

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.VSyncHint);
        Rl.InitWindow(width, height, "bare frame");
        // One floor draw, the rest shapes sharing what is left of the triangles (spheres: 2 × rings × slices).
        var floor = Rl.GenMeshPlane(14f, 120f, 1, 1);
        int shapes = draws - 1;
        int perShape = Math.Max(8, (triangles - 2) / shapes);
        // With the defaults, 14998 / 59 gives 254 triangles a shape, so 11 rings and 254 / 22 = 11
        // slices: nominally 242.
        int side = Math.Max(3, (int)MathF.Sqrt(perShape / 2f));
        var sphere = Rl.GenMeshSphere(0.7f, side, Math.Max(3, perShape / (2 * side)));
        var material = Rl.LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(0f, 9f, -9f), new Vector3(0f, 0f, 6f), Vector3.UnitY, 55f, CameraProjection.Perspective);
        var places = new Vector3[shapes];
        var colors = new Color[shapes];
        // The fixed seed gives each run the same scene.
        var random = new Random(7);
        for (int i = 0; i < shapes; i++)
        {
            places[i] = new Vector3(random.NextSingle() * 10f - 5f, 0.7f, 2f + i * 45f / shapes);
            colors[i] = new Color(random.Next(60, 255), random.Next(60, 255), random.Next(60, 255), 255);
        }

        var times = new List<double>(frames);
        for (int frame = 0; frame < frames && !Rl.WindowShouldClose(); frame++)
        {
            var work = Stopwatch.StartNew();
            Rl.BeginDrawing();
            Rl.ClearBackground(new Color(120, 190, 240, 255));
            Rl.BeginMode3D(camera);
            // Maps is a pointer into the one shared material, so the colour must be set before the
            // DrawMesh that uses it.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(110, 200, 120, 255);
            // System.Numerics keeps translation in the last row and raylib in the last column,
            // hence the transpose.
            Rl.DrawMesh(floor, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(0f, 0f, 50f)));
            for (int i = 0; i < shapes; i++)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = colors[i];
                // The remainder keeps the minus sign, so shapes slide up to 4 units nearer and
                // jump back every 200 frames: frame 250 gives -5 % 4 = -1.
                var sway = new Vector3(MathF.Sin(frame * 0.05f + i) * 0.3f, 0f, -frame * 0.02f % 4f);
                Rl.DrawMesh(sphere, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(places[i] + sway)));
            }
            Rl.EndMode3D();
            Rl.DrawText("LEVEL 1", width / 2 - 80, 40, 40, Color.White);
            Rl.DrawRectangle(40, 110, width - 80, 16, new Color(255, 255, 255, 160));
            Rl.EndDrawing();
            // Read after EndDrawing, so the buffer swap counts but the sleep below does not.
            times.Add(work.Elapsed.TotalMilliseconds);
            double left = 1.0 / 60 - work.Elapsed.TotalSeconds;
            if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
        }

        // Longer runs drop their first ten frames as warm-up, while the printed frame count still
        // includes them.
        var kept = times.Count > 20 ? times.Skip(10).ToList() : times;
        kept.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame-stats: frames={times.Count} median_ms={Percentile(kept, 50):0.00} p95_ms={Percentile(kept, 95):0.00} draws={draws} triangles={1 + shapes * sphere.TriangleCount + 1}"));
        Rl.UnloadMesh(floor);
        Rl.UnloadMesh(sphere);
        Rl.CloseWindow();
        return 0;
    }

    private static double Percentile(List<double> sorted, double p)
    {
        if (sorted.Count == 0) return 0;
        // Interpolates between neighbours, so the list must be ascending: for 590 times, p95 has
        // rank 559.55, 55% of the way from item 559 to 560.
        double rank = p / 100.0 * (sorted.Count - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }
}

using System.Numerics;
using Whirlback.Content.Templates;
using Whirlback.Game.Collectibles;
using Whirlback.Game.Flow;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;
using static Whirlback.Content.Templates.EffectParticles;

namespace Whirlback.Content.Modes.Thrower;

/// <summary>
/// The growth item: a chunky glowing hexagon standing toward the camera with its number on the front, a trigger
/// box tagged "Collectible", and a few sparkles rising off it. Its colours and number are the
/// <see cref="Collectible"/>'s, which a level file may override.
/// </summary>
public static class GrowthItemTemplate
{
    public const string Name = "GrowthItem";

    public const float Radius = 0.5f;
    public const float Depth = 0.32f;

    /// <summary>A bright violet with a warm glow: reads well against any colour set's floor.</summary>
    public static readonly ColorPair DefaultColors = new(Color.FromHex("#A24BFF"), Color.FromHex("#4A1A8C"));

    private static readonly Lazy<Mesh> ItemMesh = new(BuildMesh);

    public static Mesh Mesh => ItemMesh.Value;

    public static GameObject Build(int value = 1, ColorPair? colors = null)
    {
        var root = GameObject.CreateTemplate(Name);
        root.Tag = Collectible.CollectibleTag;

        // The first child carries the number: the collectible writes its value there.
        var label = new GameObject("Value", root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, -0.02f, -Depth * 0.5f - 0.02f);
        var text = label.AddComponent<WorldText>();
        text.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        text.CharacterSize = 0.56f;
        text.Color = Color.White;
        text.OutlineWidth = 0.08f;
        text.OutlineColor = new Color(0.16f, 0.06f, 0.3f);

        root.AddComponent<MeshFilter>().Mesh = Mesh;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Lit", "Growth item");
        renderer.DrawOutline = false;

        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2f * Radius, 2f * Radius, 0.8f);

        var item = root.AddComponent<Collectible>();
        item.value = value;
        item.colorPair = colors ?? DefaultColors;

        AddSparkles(root);
        return root;
    }

    // A slow trickle of glints drifting up, so the item catches the eye from afar; one draw a frame.
    private static void AddSparkles(GameObject root)
    {
        var sparkles = OneShotChild(root, "Sparkles", 8, new ParticleRange(0.7f, 1f));
        sparkles.Bursts.Clear();
        sparkles.Looping = true;
        sparkles.Duration = 1f;
        sparkles.RateOverTime = 5f;
        sparkles.SimulationSpace = ParticleSimulationSpace.Local;
        Billboards(sparkles, EffectTextures.SparkleStar, additive: false);
        sparkles.Shape = Sphere(Radius * 0.9f, fromEdge: true);
        sparkles.StartSpeed = new ParticleRange(0.2f, 0.5f);
        sparkles.StartSize = new ParticleRange(0.15f, 0.28f);
        sparkles.StartColor = Color.FromHex("#FFF3B0");
        sparkles.GravityModifier = -0.05f;
        sparkles.SizeOverLifetime = PopAndShrink(0.25f, 0.5f);
    }

    /// <summary>A hexagonal prism along Z with flat-shaded sides, a point at the top, and a lighter front face.</summary>
    private static Mesh BuildMesh()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        float h = Depth * 0.5f;
        var corner = new Vector3[6];
        for (int i = 0; i < 6; i++)
        {
            float angle = MathF.PI / 2f + i * MathF.Tau / 6f;
            corner[i] = new Vector3(MathF.Cos(angle) * Radius, MathF.Sin(angle) * Radius, 0f);
        }

        void Face(ReadOnlySpan<Vector3> ring, Vector3 normal, Color tint)
        {
            int first = vertices.Count;
            foreach (var p in ring)
            {
                vertices.Add(p);
                normals.Add(normal);
                colors.Add(tint);
            }
            for (int i = 1; i + 1 < ring.Length; i++)
            {
                int a = first, b = first + i, c = first + i + 1;
                // The front of a triangle is where the cross product of its edges points.
                if (Vector3.Dot(Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]), normal) < 0f) (b, c) = (c, b);
                triangles.AddRange([a, b, c]);
            }
        }

        var front = new Vector3[6];
        var back = new Vector3[6];
        for (int i = 0; i < 6; i++)
        {
            front[i] = corner[i] - new Vector3(0f, 0f, h);
            back[i] = corner[i] + new Vector3(0f, 0f, h);
        }
        Face(front, -Vector3.UnitZ, Color.White);
        Face(back, Vector3.UnitZ, new Color(0.8f, 0.8f, 0.85f));
        for (int i = 0; i < 6; i++)
        {
            int j = (i + 1) % 6;
            var mid = (corner[i] + corner[j]) * 0.5f;
            var normal = Vector3.Normalize(mid);
            // Sides a shade darker than the front, the lower ones darker still, as if lit from above.
            var tint = Color.Lerp(new Color(0.62f, 0.6f, 0.7f), new Color(0.92f, 0.9f, 0.95f), normal.Y * 0.5f + 0.5f);
            Face([front[i], front[j], back[j], back[i]], normal, tint);
        }
        var mesh = new Mesh("Growth item")
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Uv = new Vector2[vertices.Count],
            Colors = colors.ToArray(),
            Triangles = triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}

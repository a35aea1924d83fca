/*
 * Registers the demo scenes and builds their contents in code. Register ties each scene name to a
 * callback, and loading a scene runs Build, which installs the font, sets the render settings,
 * places camera and light, and then calls one builder per group of objects. The builders share
 * colours and BodyCenter but pass no objects to each other, while Lit and Part are their common
 * helpers for materials and mesh objects. The font has to be installed before the builders that
 * create text.
 */
using System.Numerics;
using Whirlback.Content.Fonts;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Content.Demo;

/// <summary>
/// A scene for judging the backend before any game exists: a lit, outlined, shadowed character-like shape on a
/// floor with fog, rows of instanced props, a looping particle burst, a world text and a UI panel with text.
/// </summary>
/// <remarks>
/// "render-demo" has 100 props and the chosen shadows; "render-demo-N-KIND" (N 100 or 300; KIND map, blob or
/// none) are the variants the frame figures are measured with.
/// </remarks>
public static partial class RenderDemo
{
    public const string SceneName = "render-demo";

    public static readonly Color SkyTop = Color.FromHex("#3E8EF7");
    /// <summary>
    /// Serves as the fog colour too, so distant geometry fades into the sky at the horizon.
    /// </summary>
    public static readonly Color SkyHorizon = Color.FromHex("#BFE3FF");
    public static readonly Color FloorColor = Color.FromHex("#FFD27A");
    public static readonly Color BodyColor = Color.FromHex("#FF4F6D");
    public static readonly Color OutlineColor = Color.FromHex("#2A1840");
    public static readonly Color TitleColor = Color.White;

    public const string TitleText = "LEVEL 1";

    /// <summary>Where the body stands, in the world.</summary>
    public static readonly Vector3 BodyCenter = new(0f, 1.05f, 0f);

    /// <summary>
    /// Adds seven scenes: the default one, and two prop counts times three shadow kinds, with names
    /// such as "render-demo-300-map". Registering builds nothing; the callbacks do that later.
    /// </summary>
    public static void Register(Engine engine)
    {
        engine.RegisterScene(SceneName, scene => Build(props: 100, ShadowMode.Blob));
        foreach (int props in (ReadOnlySpan<int>)[100, 300])
        {
            foreach (var (kind, mode) in new[] { ("map", ShadowMode.ShadowMap), ("blob", ShadowMode.Blob), ("none", ShadowMode.None) })
            {
                // The callback runs after the loop has moved on, so it captures values that belong
                // to this pass: "render-demo-300-none" still gets 300 and None.
                int n = props;
                engine.RegisterScene($"{SceneName}-{props}-{kind}", scene => Build(n, mode));
            }
        }
    }

    /// <summary>Builds the demo into the scene being loaded.</summary>
    public static void Build(int props, ShadowMode shadows)
    {
        // Comes before any label or world text is made, since they rely on the default font. A
        // default that is already set stays in place.
        GameFonts.Install();
        var settings = RenderSettings.Current;
        settings.SkyTopColor = SkyTop;
        settings.SkyHorizonColor = SkyHorizon;
        settings.FogColor = SkyHorizon;
        settings.FogStartDistance = 18f;
        settings.FogEndDistance = 62f;
        settings.AmbientSkyColor = new Color(0.6f, 0.64f, 0.78f);
        settings.AmbientGroundColor = new Color(0.5f, 0.42f, 0.46f);
        settings.Shadows = shadows;

        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 52f;
        // Far beyond the fog's end at 62, so geometry has fully faded before it is cut off. The
        // floor runs further than this.
        cam.FarClip = 120f;
        camera.Transform.Position = new Vector3(0f, 5.6f, -9f);
        // Looking down 21 degrees from a height of 5.6, the centre of the view meets the floor
        // about 14.6 units ahead, near z = 5.6.
        camera.Transform.EulerAngles = new Vector3(21f, 0f, 0f);

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.05f;
        sun.Transform.EulerAngles = new Vector3(48f, 38f, 0f);

        BuildFloor();
        BuildCharacter();
        BuildProps(props);
        BuildEffects();
        BuildWorldText();
        BuildHealthBar();
        BuildSplash();
        BuildCanvas();
        BuildSound();
    }

    // A bright two-note chime at start, through the real mixer when there is one.
    private static void BuildSound()
    {
        var chime = AudioClip.Synthesize("Chime", 0.45f, t =>
        {
            float note = t < 0.12f ? 880f : 1318.5f;
            // The second factor rises to 1 within 5 milliseconds, which avoids a click at the
            // start. The first decays to about 0.017 by the end of the 0.45 seconds, so the clip
            // does not stop abruptly.
            float envelope = MathF.Exp(-t * 9f) * MathF.Min(1f, t * 200f);
            // The note and a weaker octave above it. The sum cannot exceed 0.35 * 1.3 = 0.455, so
            // it stays clear of clipping.
            return 0.35f * envelope * (MathF.Sin(MathF.Tau * note * t) + 0.3f * MathF.Sin(MathF.Tau * note * 2f * t));
        });
        var source = new GameObject("Audio").AddComponent<AudioSource>();
        source.PlayOneShot(chime, 0.8f);
        source.Clip = chime;
    }

    /// <summary>
    /// Makes a new material on every call; to share one between objects, keep the result and pass
    /// it on. The outline colour is set only when asked for.
    /// </summary>
    private static Material Lit(string name, Color color, bool outline = false)
    {
        var m = new Material("Lit", name) { Color = color };
        if (outline) m.SetColor(Material.OutlineColor, OutlineColor);
        return m;
    }

    private static void BuildFloor()
    {
        // Soft stripes across the course so speed and distance read.
        var stripes = new Texture2D(4, 4, "Floor tiles") { Repeat = true, Filter = FilterMode.Point };
        // White where exactly one of u and v is in its lower half, which makes a two-by-two
        // checker: (0.25, 0.75) is white and (0.25, 0.25) is beige.
        stripes.Fill((u, v) => ((u < 0.5f) ^ (v < 0.5f)) ? Color.White : new Color(0.9f, 0.86f, 0.8f));
        var floorMaterial = Lit("Floor", FloorColor);
        floorMaterial.SetTexture(Material.BaseMap, stripes);
        var floor = new GameObject("Floor") { Tag = "Floor" };
        floor.AddComponent<MeshFilter>().Mesh = MeshShapes.Plane(new Vector2(9f, 160f), 1, 1, "Floor", tile: 9f);
        // Half of the 160-unit length lies on each side, so the floor runs from z = -10, just
        // behind the camera at -9, to 150.
        floor.Transform.Position = new Vector3(0f, 0f, 70f);
        var r = floor.AddComponent<MeshRenderer>();
        r.SharedMaterial = floorMaterial;
        r.CastShadows = false;

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = MeshShapes.Plane(new Vector2(200f, 220f), 1, 1, "Ground");
        // Lies 0.6 below the floor so that the two planes do not overlap in depth. BuildProps
        // stands its trees at this same height, so change both together.
        ground.Transform.Position = new Vector3(0f, -0.6f, 70f);
        var g = ground.AddComponent<MeshRenderer>();
        g.SharedMaterial = Lit("Grass", Color.FromHex("#7BD96A"));
        g.CastShadows = false;
    }

    private static void BuildCharacter()
    {
        var root = new GameObject("Character");
        // The body is skinned to two bones so it can lean; the head and arms ride on the chest bone.
        var hips = new GameObject("Hips", root.Transform);
        // The two bones sit evenly around the body's centre at y = 1.05: the hips at 0.7 and the
        // chest at 1.4.
        hips.Transform.LocalPosition = BodyCenter + new Vector3(0f, -0.35f, 0f);
        var chest = new GameObject("Chest", hips.Transform);
        chest.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        var bodyObj = new GameObject("Body", root.Transform);
        bodyObj.Transform.LocalPosition = BodyCenter;
        bodyObj.Transform.LocalScale = new Vector3(1f, 1f, 0.9f);
        var body = bodyObj.AddComponent<SkinnedMeshRenderer>();
        // Must run while the chest is still upright, because the bind poses record where the bones
        // stand at this moment. If the chest were tilted first, the tilt would count as the rest
        // pose and the body would not bend.
        body.SharedMesh = SkinnedBody(bodyObj.Transform, hips.Transform, chest.Transform);
        // The order has to match SkinnedBody, whose weights and bind poses use index 0 for the
        // hips and 1 for the chest.
        body.Bones = [hips.Transform, chest.Transform];
        body.RootBone = hips.Transform;
        body.SharedMaterial = Lit("Body", BodyColor, outline: true);
        // Index 0 is the "Puff" shape, the one that SkinnedBody adds.
        body.SetBlendShapeWeight(0, 35f);
        // Leans the upper body after binding. The skin bends with it, and the head, eyes and arms
        // follow as children of the chest.
        chest.Transform.LocalEulerAngles = new Vector3(0f, 0f, 8f);

        var skin = Lit("Skin", Color.FromHex("#FFC9A3"), outline: true);
        var upper = chest.Transform;
        Part("Head", upper, MeshShapes.Sphere(0.45f, 20), skin, new Vector3(0f, 0.95f, 0f));
        var white = Lit("Eye", Color.White);
        var dark = Lit("Pupil", Color.FromHex("#241B33"));
        // Builds left and right in one pass: side flips the sign of the x offsets and of the arm's
        // roll, which keeps the halves mirrored.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Part("Eye", upper, MeshShapes.Sphere(0.12f, 12), white, new Vector3(0.16f * side, 1.03f, -0.36f)).GetComponent<MeshRenderer>()!.CastShadows = false;
            // Set 0.1 nearer the camera than the eye. Its front reaches z = -0.525 against the
            // eye's -0.48, so it shows in front of the white.
            Part("Pupil", upper, MeshShapes.Sphere(0.065f, 10), dark, new Vector3(0.16f * side, 1.03f, -0.46f)).GetComponent<MeshRenderer>()!.CastShadows = false;
            var arm = Part("Arm", upper, MeshShapes.Capsule(0.16f, 0.95f, 12), Lit("Arm", BodyColor, outline: true), new Vector3(0.72f * side, -0.1f, 0f));
            arm.Transform.LocalEulerAngles = new Vector3(0f, 0f, 24f * side);
            // Hangs on the root and not on the chest, so the lean does not lift the feet. The
            // rotation lays the upright capsule along z.
            Part("Foot", root.Transform, MeshShapes.Capsule(0.18f, 0.5f, 12), Lit("Shoe", Color.FromHex("#3B3F8F"), outline: true), new Vector3(0.26f * side, 0.16f, -0.08f))
                .Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        }
        // The boomerang in the hand, glowing a little.
        var boomerang = Lit("Boomerang", Color.FromHex("#FFC531"), outline: true);
        boomerang.SetColor(Material.EmissionColor, new Color(0.25f, 0.15f, 0f));
        // Two boxes with opposite yaw, 0.4 apart in z, form the bent shape. They hang on the root,
        // so the chest's lean does not move them.
        var blade = Part("Boomerang", root.Transform, MeshShapes.Box(new Vector3(0.9f, 0.12f, 0.22f)), boomerang, new Vector3(1.15f, 1.0f, -0.2f));
        blade.Transform.EulerAngles = new Vector3(0f, 35f, 0f);
        var blade2 = Part("Boomerang", root.Transform, MeshShapes.Box(new Vector3(0.9f, 0.12f, 0.22f)), boomerang, new Vector3(1.15f, 1.0f, 0.2f));
        blade2.Transform.EulerAngles = new Vector3(0f, -35f, 0f);
    }

    // A capsule weighted from the hips bone at the bottom to the chest bone at the top, with a blend shape
    // that puffs it out sideways.
    private static Mesh SkinnedBody(Transform body, Transform hips, Transform chest)
    {
        var mesh = MeshShapes.Capsule(0.55f, 1.7f, 20, "Body");
        var v = mesh.Vertices;
        var weights = new BoneWeight[v.Length];
        var puff = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            // Heights from -0.3 to 0.4 in the mesh map to 0 to 1. Below that range a vertex
            // follows the hips alone, above it the chest alone.
            float t = Scalar.Clamp01((v[i].Y + 0.3f) / 0.7f);
            // Smoothstep: the blend starts and ends gently, so the bend shows no crease. For
            // example, 0.25 becomes about 0.16, while 0.5 stays 0.5.
            t = t * t * (3f - 2f * t);
            // The two weights add up to 1, as skinning needs to keep the mesh's size. At y = 0.05
            // both bones pull equally.
            weights[i] = new BoneWeight(0, 1f - t, 1, t);
            // Strongest at y = -0.1, falling evenly to zero 0.8 above and below; at y = 0.3 it is
            // 0.5.
            float belly = MathF.Max(0f, 1f - MathF.Abs(v[i].Y + 0.1f) / 0.8f);
            // An offset from the vertex and not a position. It points straight outwards with no y
            // part, so the height stays the same; at the widest point a radius of 0.55 grows by
            // about 0.19.
            puff[i] = new Vector3(v[i].X, 0f, v[i].Z) * 0.35f * belly;
        }
        mesh.BoneWeights = weights;
        // Bind poses take the mesh's space to each bone's, as the bones stand now.
        var meshToWorld = body.LocalToWorldMatrix;
        Matrix4x4.Invert(hips.LocalToWorldMatrix, out var toHips);
        Matrix4x4.Invert(chest.LocalToWorldMatrix, out var toChest);
        // System.Numerics matrices act on row vectors, so the left one applies first: from mesh to
        // world, then from world into the bone. Swapping the factors would distort the body.
        mesh.BindPoses = [meshToWorld * toHips, meshToWorld * toChest];
        mesh.AddBlendShape(new BlendShape("Puff", puff));
        return mesh;
    }

    /// <summary>
    /// The position is relative to the parent. The object is returned so that callers can turn it
    /// or switch off its shadow.
    /// </summary>
    private static GameObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position)
    {
        var obj = new GameObject(name, parent);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        obj.Transform.LocalPosition = position;
        return obj;
    }

    /// <summary>The props of the course: trees and barrels of about 300 triangles each, drawn instanced.</summary>
    public static (Mesh Tree, Mesh Barrel) PropMeshes()
    {
        // The cylinder is centred on its origin, so lifting it by half its height puts the tree's
        // base at y = 0.
        var trunk = MeshShapes.Transformed(MeshShapes.Cylinder(0.16f, 1.2f, 12), Matrix4x4.CreateTranslation(0f, 0.6f, 0f));
        // Scales first and moves second; the other way round, the offset would be stretched too.
        // The crown spans roughly y = 0.89 to 2.61 and so overlaps the trunk's top at 1.2.
        var crown = MeshShapes.Transformed(MeshShapes.Sphere(0.75f, 17), Matrix4x4.CreateScale(1f, 1.15f, 1f) * Matrix4x4.CreateTranslation(0f, 1.75f, 0f));
        // The list gives each piece its material slot: trunk 0, crown 1. BuildProps must list its
        // materials in the same order, bark before leaves.
        var tree = MeshShapes.Combine([trunk, crown], "Tree", [0, 1]);
        var staves = MeshShapes.Cylinder(0.45f, 1f, 24);
        var hoopLow = MeshShapes.Transformed(MeshShapes.Cylinder(0.47f, 0.1f, 24), Matrix4x4.CreateTranslation(0f, -0.28f, 0f));
        var hoopHigh = MeshShapes.Transformed(MeshShapes.Cylinder(0.47f, 0.1f, 24), Matrix4x4.CreateTranslation(0f, 0.28f, 0f));
        // Both hoops share slot 1, so a barrel needs two materials for its three pieces. The hoops
        // stand out 0.02 beyond the staves.
        var barrel = MeshShapes.Combine([staves, hoopLow, hoopHigh], "Barrel", [0, 1, 1]);
        return (tree, barrel);
    }

    private static void BuildProps(int count)
    {
        // Meshes and materials are made once and shared by all props. Giving each prop its own
        // copies would defeat instanced drawing.
        var (tree, barrel) = PropMeshes();
        var bark = Lit("Bark", Color.FromHex("#9A5B34"), outline: true);
        var leaves = Lit("Leaves", Color.FromHex("#2FBF71"), outline: true);
        var wood = Lit("Barrel", Color.FromHex("#FF9F43"), outline: true);
        var hoops = Lit("Hoops", Color.FromHex("#6B4A3A"), outline: true);
        var props = new GameObject("Props");
        // The fixed seed repeats the same layout for the same count, which keeps measurements
        // comparable. Adding or reordering random calls in the loop shifts every later prop.
        var random = new RandomSource(7);
        for (int i = 0; i < count; i++)
        {
            // Three trees, then one barrel: 100 props give 75 trees and 25 barrels. Barrel indices
            // such as 3 and 7 are odd, so barrels stand on the positive x side.
            bool isTree = i % 4 != 3;
            float side = i % 2 == 0 ? -1f : 1f;
            // Props come in pairs at the same depth, and the spacing shrinks as the count grows.
            // With 100 props the pairs are 1.6 apart and reach z = 82.4; with 300 they are about
            // 0.53 apart and reach 83.5, so both fill the same stretch.
            float z = 4f + (i / 2) * 0.8f * (200f / Math.Max(count, 1));
            var obj = new GameObject(isTree ? "Tree" : "Barrel", props.Transform);
            var renderer = obj.AddComponent<MeshRenderer>();
            if (isTree)
            {
                obj.AddComponent<MeshFilter>().Mesh = tree;
                renderer.SharedMaterials = [bark, leaves];
                // From 5.5 outwards, the trees clear the floor, whose edge is at 4.5, and stand on
                // the lower ground.
                obj.Transform.Position = new Vector3(side * random.Range(5.5f, 9f), -0.6f, z + random.Range(-0.6f, 0.6f));
                obj.Transform.LocalScale = new Vector3(random.Range(0.9f, 1.3f));
            }
            else
            {
                obj.AddComponent<MeshFilter>().Mesh = barrel;
                renderer.SharedMaterials = [wood, hoops];
                // The barrel is 1 high and centred on its origin, so 0.5 rests it on the floor.
                obj.Transform.Position = new Vector3(side * random.Range(1.5f, 3.2f), 0.5f, z + 6f);
                obj.Transform.EulerAngles = new Vector3(0f, random.Range(0f, 90f), 0f);
            }
        }
    }

    private static void BuildEffects()
    {
        var burst = new GameObject("Confetti");
        burst.Transform.Position = BodyCenter + new Vector3(0f, 1.6f, 0f);
        // Turns the forward axis straight up, so the cone throws the confetti upwards.
        burst.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.Duration = 1.5f;
        // No steady stream: the particles come from the burst of 60 at the start of each
        // 1.5-second loop. Lifetimes reach 1.6 seconds, so the last pieces can overlap the next
        // burst.
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, 60)];
        ps.StartLifetime = new ParticleRange(1.0f, 1.6f);
        ps.StartSpeed = new ParticleRange(4f, 7f);
        ps.StartSize = new ParticleRange(0.14f, 0.26f);
        ps.StartRotation = new ParticleRange(0f, 360f);
        ps.AngularVelocity = new ParticleRange(-360f, 360f);
        ps.GravityModifier = 0.9f;
        ps.Drag = 1.2f;
        ps.Shape = new EmitterShape { Kind = EmitterShapeKind.Cone, Angle = 40f, Radius = 0.3f };
        ps.StartColor = new ParticleColor(Color.White)
        {
            Palette = [Color.FromHex("#FF4F6D"), Color.FromHex("#FFC531"), Color.FromHex("#3EC1F3"), Color.FromHex("#7CE07A"), Color.FromHex("#B57BFF")],
        };
        // Opaque for the first three quarters of a particle's life, then fading out so that it
        // does not vanish suddenly.
        ps.ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.75f, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f)));
        var square = new Texture2D(8, 8, "Confetti");
        // Plain white, so the colours come from the particles' palette.
        square.Fill((_, _) => Color.White);
        var confetti = new Material("Particle", "Confetti");
        confetti.SetTexture(Material.BaseMap, square);
        ps.Material = confetti;

        var sparkle = new GameObject("Sparkles");
        // At the boomerang's x and y and between its two blades in z. The position is written out
        // in both places, so move them together.
        sparkle.Transform.Position = new Vector3(1.15f, 1.0f, -0.1f);
        var glow = sparkle.AddComponent<ParticleSystem>();
        glow.Looping = true;
        // With lifetimes of 0.5 to 0.9 seconds, this keeps about 13 sparkles alive at a time.
        glow.RateOverTime = 18f;
        glow.StartLifetime = new ParticleRange(0.5f, 0.9f);
        glow.StartSpeed = new ParticleRange(0.4f, 1.2f);
        glow.StartSize = new ParticleRange(0.15f, 0.3f);
        glow.Shape = new EmitterShape { Kind = EmitterShapeKind.Sphere, Radius = 0.35f };
        glow.StartColor = new ParticleColor(Color.FromHex("#FFE27A"), Color.FromHex("#FFFFFF"));
        glow.SizeOverLifetime = ParticleCurve.Linear(1f, 0f);
        glow.Additive = true;
    }

    private static void BuildWorldText()
    {
        var label = new GameObject("Bonus");
        label.Transform.Position = new Vector3(0f, 3.3f, 0.2f);
        // Close to the camera's 21-degree pitch, so the text is seen almost straight on.
        label.Transform.EulerAngles = new Vector3(20f, 0f, 0f);
        var text = label.AddComponent<WorldText>();
        text.Text = "x2";
        text.CharacterSize = 0.7f;
        text.Color = Color.FromHex("#FFE14D");
        text.OutlineWidth = 0.05f;
        text.OutlineColor = OutlineColor;
    }
}

using System.Numerics;
using Whirlback.Content.Fonts;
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
public static class RenderDemo
{
    public const string SceneName = "render-demo";

    public static readonly Color SkyTop = Color.FromHex("#3E8EF7");
    public static readonly Color SkyHorizon = Color.FromHex("#BFE3FF");
    public static readonly Color FloorColor = Color.FromHex("#FFD27A");
    public static readonly Color BodyColor = Color.FromHex("#FF4F6D");
    public static readonly Color OutlineColor = Color.FromHex("#2A1840");
    public static readonly Color TitleColor = Color.White;

    public const string TitleText = "LEVEL 1";

    /// <summary>Where the body stands, in the world.</summary>
    public static readonly Vector3 BodyCenter = new(0f, 1.05f, 0f);

    public static void Register(Engine engine)
    {
        engine.RegisterScene(SceneName, scene => Build(props: 100, ShadowMode.Blob));
        foreach (int props in (ReadOnlySpan<int>)[100, 300])
        {
            foreach (var (kind, mode) in new[] { ("map", ShadowMode.ShadowMap), ("blob", ShadowMode.Blob), ("none", ShadowMode.None) })
            {
                int n = props;
                engine.RegisterScene($"{SceneName}-{props}-{kind}", scene => Build(n, mode));
            }
        }
    }

    /// <summary>Builds the demo into the scene being loaded.</summary>
    public static void Build(int props, ShadowMode shadows)
    {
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
        cam.FarClip = 120f;
        camera.Transform.Position = new Vector3(0f, 6.2f, -8.5f);
        camera.Transform.EulerAngles = new Vector3(27f, 0f, 0f);

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.05f;
        sun.Transform.EulerAngles = new Vector3(52f, -35f, 0f);

        BuildFloor();
        BuildCharacter();
        BuildProps(props);
        BuildEffects();
        BuildWorldText();
        BuildCanvas();
    }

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
        stripes.Fill((u, v) => ((u < 0.5f) ^ (v < 0.5f)) ? Color.White : new Color(0.9f, 0.86f, 0.8f));
        var floorMaterial = Lit("Floor", FloorColor);
        floorMaterial.SetTexture(Material.BaseMap, stripes);
        var floor = new GameObject("Floor") { Tag = "Floor" };
        floor.AddComponent<MeshFilter>().Mesh = MeshShapes.Plane(new Vector2(9f, 160f), 1, 1, "Floor", tile: 9f);
        floor.Transform.Position = new Vector3(0f, 0f, 70f);
        var r = floor.AddComponent<MeshRenderer>();
        r.SharedMaterial = floorMaterial;
        r.CastShadows = false;

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = MeshShapes.Plane(new Vector2(200f, 220f), 1, 1, "Ground");
        ground.Transform.Position = new Vector3(0f, -0.6f, 70f);
        var g = ground.AddComponent<MeshRenderer>();
        g.SharedMaterial = Lit("Grass", Color.FromHex("#7BD96A"));
        g.CastShadows = false;
    }

    private static void BuildCharacter()
    {
        var root = new GameObject("Character");
        var body = Part("Body", root, MeshShapes.Capsule(0.55f, 1.7f, 20), Lit("Body", BodyColor, outline: true), BodyCenter);
        body.Transform.LocalScale = new Vector3(1f, 1f, 0.9f);
        var skin = Lit("Skin", Color.FromHex("#FFC9A3"), outline: true);
        Part("Head", root, MeshShapes.Sphere(0.45f, 20), skin, new Vector3(0f, 2.3f, 0f));
        var white = Lit("Eye", Color.White);
        var dark = Lit("Pupil", Color.FromHex("#241B33"));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Part("Eye", root, MeshShapes.Sphere(0.12f, 12), white, new Vector3(0.16f * side, 2.38f, -0.36f)).GetComponent<MeshRenderer>()!.CastShadows = false;
            Part("Pupil", root, MeshShapes.Sphere(0.065f, 10), dark, new Vector3(0.16f * side, 2.38f, -0.46f)).GetComponent<MeshRenderer>()!.CastShadows = false;
            var arm = Part("Arm", root, MeshShapes.Capsule(0.16f, 0.95f, 12), Lit("Arm", BodyColor, outline: true), new Vector3(0.72f * side, 1.25f, 0f));
            arm.Transform.EulerAngles = new Vector3(0f, 0f, 24f * side);
            Part("Foot", root, MeshShapes.Capsule(0.18f, 0.5f, 12), Lit("Shoe", Color.FromHex("#3B3F8F"), outline: true), new Vector3(0.26f * side, 0.16f, -0.08f))
                .Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        }
        // The boomerang in the hand, glowing a little.
        var boomerang = Lit("Boomerang", Color.FromHex("#FFC531"), outline: true);
        boomerang.SetColor(Material.EmissionColor, new Color(0.25f, 0.15f, 0f));
        var blade = Part("Boomerang", root, MeshShapes.Box(new Vector3(0.9f, 0.12f, 0.22f)), boomerang, new Vector3(1.15f, 1.0f, -0.2f));
        blade.Transform.EulerAngles = new Vector3(0f, 35f, 0f);
        var blade2 = Part("Boomerang", root, MeshShapes.Box(new Vector3(0.9f, 0.12f, 0.22f)), boomerang, new Vector3(1.15f, 1.0f, 0.2f));
        blade2.Transform.EulerAngles = new Vector3(0f, -35f, 0f);
    }

    private static GameObject Part(string name, GameObject parent, Mesh mesh, Material material, Vector3 position)
    {
        var obj = new GameObject(name, parent.Transform);
        obj.AddComponent<MeshFilter>().Mesh = mesh;
        obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        obj.Transform.LocalPosition = position;
        return obj;
    }

    private static void BuildProps(int count)
    {
        // A low-poly tree of about 300 triangles: a trunk and a round crown in two sub-meshes.
        var trunk = MeshShapes.Transformed(MeshShapes.Cylinder(0.16f, 1.2f, 8), Matrix4x4.CreateTranslation(0f, 0.6f, 0f));
        var crown = MeshShapes.Transformed(MeshShapes.Sphere(0.75f, 16), Matrix4x4.CreateScale(1f, 1.15f, 1f) * Matrix4x4.CreateTranslation(0f, 1.75f, 0f));
        var tree = MeshShapes.Combine([trunk, crown], "Tree", [0, 1]);
        var bark = Lit("Bark", Color.FromHex("#9A5B34"), outline: true);
        var leaves = Lit("Leaves", Color.FromHex("#2FBF71"), outline: true);
        var crate = MeshShapes.Combine([MeshShapes.Box(new Vector3(1f, 1f, 1f)), MeshShapes.Box(new Vector3(1.08f, 0.16f, 1.08f))], "Crate");
        var wood = Lit("Crate", Color.FromHex("#FF9F43"), outline: true);
        var props = new GameObject("Props");
        var random = new RandomSource(7);
        for (int i = 0; i < count; i++)
        {
            bool isTree = i % 4 != 3;
            float side = i % 2 == 0 ? -1f : 1f;
            float z = 4f + (i / 2) * (isTree ? 1.6f : 1.6f) * (200f / Math.Max(count, 1)) * 0.5f;
            var obj = new GameObject(isTree ? "Tree" : "Crate", props.Transform);
            var renderer = obj.AddComponent<MeshRenderer>();
            if (isTree)
            {
                obj.AddComponent<MeshFilter>().Mesh = tree;
                renderer.SharedMaterials = [bark, leaves];
                obj.Transform.Position = new Vector3(side * random.Range(5.5f, 9f), -0.6f, z + random.Range(-0.6f, 0.6f));
                obj.Transform.LocalScale = new Vector3(random.Range(0.9f, 1.3f));
            }
            else
            {
                obj.AddComponent<MeshFilter>().Mesh = crate;
                renderer.SharedMaterial = wood;
                obj.Transform.Position = new Vector3(side * random.Range(1.5f, 3.2f), 0.5f, z + 6f);
                obj.Transform.EulerAngles = new Vector3(0f, random.Range(0f, 90f), 0f);
            }
        }
    }

    private static void BuildEffects()
    {
        var burst = new GameObject("Confetti");
        burst.Transform.Position = BodyCenter + new Vector3(0f, 1.6f, 0f);
        burst.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = burst.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.Duration = 1.5f;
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
        ps.ColorOverLifetime = new Gradient(new GradientKey(0f, Color.White), new GradientKey(0.75f, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f)));
        var square = new Texture2D(8, 8, "Confetti");
        square.Fill((_, _) => Color.White);
        var confetti = new Material("Particle", "Confetti");
        confetti.SetTexture(Material.BaseMap, square);
        ps.Material = confetti;

        var sparkle = new GameObject("Sparkles");
        sparkle.Transform.Position = new Vector3(1.15f, 1.0f, -0.1f);
        var glow = sparkle.AddComponent<ParticleSystem>();
        glow.Looping = true;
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
        label.Transform.EulerAngles = new Vector3(20f, 0f, 0f);
        var text = label.AddComponent<WorldText>();
        text.Text = "x2";
        text.CharacterSize = 0.7f;
        text.Color = Color.FromHex("#FFE14D");
        text.OutlineWidth = 0.05f;
        text.OutlineColor = OutlineColor;
    }

    private static void BuildCanvas()
    {
        var canvasObj = new GameObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        var panelSprite = SpriteShapes.RoundedPanel(36);

        var top = new GameObject("Top Bar", canvasObj.Transform);
        var bar = top.AddComponent<RectTransform>();
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(-80f, 190f);
        bar.AnchoredPosition = new Vector2(0f, -60f);
        var barImage = top.AddComponent<Image>();
        barImage.Sprite = panelSprite;
        barImage.Type = ImageType.Sliced;
        barImage.Color = new Color(1f, 1f, 1f, 0.94f);
        top.AddComponent<DropShadow>().EffectDistance = new Vector2(0f, -10f);
        var gradient = top.AddComponent<VerticalGradient>();
        gradient.Top = Color.White;
        gradient.Bottom = new Color(0.86f, 0.9f, 1f);

        var title = Child("Title", top, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(600f, 100f));
        var titleLabel = title.AddComponent<Label>();
        titleLabel.Text = TitleText;
        titleLabel.FontSize = 84f;
        titleLabel.Color = TitleColor;
        titleLabel.OutlineWidth = 6f;
        titleLabel.OutlineColor = OutlineColor;
        title.AddComponent<DropShadow>().EffectColor = new Color(0.16f, 0.09f, 0.25f, 0.5f);
        title.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);

        // Level progress: a track and a fill.
        var track = Child("Progress", top, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(640f, 36f));
        var trackImage = track.AddComponent<Image>();
        trackImage.Sprite = SpriteShapes.RoundedPanel(18);
        trackImage.Type = ImageType.Sliced;
        trackImage.Color = new Color(0.2f, 0.16f, 0.35f, 0.25f);
        var fill = Child("Fill", track, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 36f));
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = SpriteShapes.RoundedPanel(18);
        fillImage.Type = ImageType.Filled;
        fillImage.FillAmount = 0.62f;
        fillImage.Color = Color.FromHex("#7CE07A");

        var coin = CoinSprite();
        var coins = Child("Coins", canvasObj, new Vector2(1f, 1f), new Vector2(-70f, -280f), new Vector2(320f, 90f));
        coins.GetComponent<RectTransform>()!.Pivot = new Vector2(1f, 1f);
        var coinBack = coins.AddComponent<Image>();
        coinBack.Sprite = panelSprite;
        coinBack.Type = ImageType.Sliced;
        coinBack.Color = new Color(0.16f, 0.1f, 0.3f, 0.55f);
        var coinText = Child("Count", coins, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 90f)).AddComponent<Label>();
        coinText.Text = "<sprite=0> 125";
        coinText.Sprites = [coin];
        coinText.FontSize = 62f;
        coinText.Color = Color.White;

        var button = Child("Play", canvasObj, new Vector2(0.5f, 0f), new Vector2(0f, 230f), new Vector2(560f, 170f));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Sprite = panelSprite;
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = Color.FromHex("#FFB21E");
        button.AddComponent<DropShadow>().EffectColor = new Color(0.6f, 0.25f, 0f, 0.8f);
        var buttonGradient = button.AddComponent<VerticalGradient>();
        buttonGradient.Top = new Color(1f, 1f, 0.85f);
        buttonGradient.Bottom = new Color(1f, 0.78f, 0.6f);
        button.AddComponent<Button>();
        var play = Child("Label", button, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(540f, 160f)).AddComponent<Label>();
        play.Text = "TAP TO PLAY";
        play.FontSize = 76f;
        play.Color = Color.White;
        play.OutlineWidth = 5f;
        play.OutlineColor = Color.FromHex("#B5520A");
    }

    private static GameObject Child(string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new GameObject(name, parent.Transform);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    /// <summary>A gold coin: a rim, a face and a shine.</summary>
    public static Sprite CoinSprite()
    {
        const int size = 64;
        var texture = new Texture2D(size, size, "Coin");
        var rim = Color.FromHex("#E08A00");
        var face = Color.FromHex("#FFC531");
        var shine = Color.FromHex("#FFF1A8");
        texture.Fill((u, v) =>
        {
            float dx = u - 0.5f, dy = v - 0.5f;
            float d = MathF.Sqrt(dx * dx + dy * dy) * size;
            float alpha = Scalar.Clamp01(size * 0.5f - d);
            var c = d > size * 0.36f ? rim : face;
            if (d < size * 0.26f && dx - dy < -0.05f) c = Color.Lerp(face, shine, 0.6f);
            return c.WithAlpha(alpha);
        });
        return new Sprite(texture, name: "Coin");
    }
}

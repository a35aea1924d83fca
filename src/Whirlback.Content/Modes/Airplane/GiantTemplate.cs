using System.Numerics;
using Whirlback.Content.Characters;
using Whirlback.Game.Airplane;
using Whirlback.Game.Combat;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Content.Modes.Airplane;

/// <summary>
/// Builds the gun's target: a brute figure six times man size, scowling, tagged "Giant", with a health of 10 and a
/// bar over its head that shows it, a static capsule that the plane crashes into, and the <see cref="Giant"/> that
/// topples it when its health runs out.
/// </summary>
/// <remarks>Feet at the origin, facing +z; level files turn it (180° to face a plane coming from the start).</remarks>
public static class GiantTemplate
{
    public const string Name = "Giant";
    public const float Scale = 6f;

    public static readonly CharacterStyle Style = CharacterStyle.For(CharacterVariant.Enemy) with
    {
        Name = "Giant",
        Skin = new Color(0.55f, 0.6f, 0.95f),
        Top = new Color(0.98f, 0.62f, 0.16f),
        Bottom = new Color(0.3f, 0.2f, 0.36f),
        Girth = 1.35f,
    };

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(Name);
        root.Tag = WeaponController.GiantTag;
        var model = CharacterFactory.Build(Style, root);
        model.Model.LocalScale = new Vector3(Scale);
        int angry = model.FaceRenderer.SharedMesh!.GetBlendShapeIndex(CharacterFace.Angry);
        if (angry >= 0) model.FaceRenderer.SetBlendShapeWeight(angry, 80f);
        float height = model.Body.SharedMesh!.Bounds.Max.Y * Scale;

        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f * Scale;
        capsule.Height = height;
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);

        var health = root.AddComponent<Health>();
        health.MAX_HEALTH = 10f;
        var giant = root.AddComponent<Giant>();
        giant.chestHeight = height * 0.62f;
        giant.height = height;
        giant.bodyRadius = capsule.Radius * Style.Girth;
        giant.burstScale = Scale;
        BuildHealthBar(root, health, height + 2.2f);
        return root;
    }

    // A world-space bar over the head: a dark rounded back and a red fill that the bar turns toward the camera.
    private static void BuildHealthBar(GameObject root, Health health, float y)
    {
        var barObject = new GameObject("HealthBar", root.Transform);
        barObject.Transform.LocalPosition = new Vector3(0f, y, 0f);
        barObject.Transform.LocalScale = new Vector3(0.05f);
        var canvas = barObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.Rect.SizeDelta = new Vector2(200f, 40f);
        var back = Part("Back", barObject.Transform, new Vector2(200f, 40f)).AddComponent<Image>();
        back.Sprite = SpriteShapes.RoundedPanel(18);
        back.Type = ImageType.Sliced;
        back.Color = new Color(0.12f, 0.08f, 0.2f, 0.9f);
        var fill = Part("Fill", barObject.Transform, new Vector2(186f, 26f)).AddComponent<Image>();
        fill.Sprite = SpriteShapes.RoundedPanel(12);
        fill.Type = ImageType.Filled;
        fill.Color = Color.FromHex("#FF4F6D");
        var bar = barObject.AddComponent<HealthBar>();
        bar.health = health;
        bar.healthBarForeground = fill;
    }

    private static GameObject Part(string name, Transform parent, Vector2 size)
    {
        var obj = new GameObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        return obj;
    }
}

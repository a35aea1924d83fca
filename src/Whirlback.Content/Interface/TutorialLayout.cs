using System.Numerics;
using Whirlback.Content.Art;
using Whirlback.Game.Flow;
using Whirlback.Game.UI;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Content.Interface;

/// <summary>
/// The lessons of the first two levels: the manager with its two tutorials (disabled until it picks one), the
/// lesson's hand that acts out the move a step asks for, the ring on the ground under the step's thing, and the
/// second level's opening prompt, a hand that presses, steers and lets go with its caption.
/// </summary>
public static class TutorialLayout
{
    public const string HoldCaption = "HOLD TO STEER";
    public const string ReleaseCaption = "RELEASE TO THROW";
    public const string AimCaption = "DRAG TO AIM";
    public const string ThrowCaption = "RELEASE TO THROW";
    public const string SteerCaption = "DRAG TO STEER INTO IT";

    /// <summary>Where the lesson's finger presses, in canvas units above the bottom edge.</summary>
    public const float HandHeight = 470f;
    public const int PathDots = 7;

    public static TutorialManager Build(Transform canvas, GameObject replacedPrompt)
    {
        var hand = BuildLessonHand(canvas);
        var ring = BuildGroundRing();
        var holdPrompt = BuildHoldPrompt(canvas);
        var hud = canvas.Find(SceneObjects.TopBar)?.GameObject.GetComponent<RectTransform>();

        var managerObject = new GameObject("TutorialManager");
        var manager = managerObject.AddComponent<TutorialManager>();
        var first = managerObject.AddComponent<Tutorial>();
        var second = managerObject.AddComponent<Tutorial>();
        foreach (var tutorial in new[] { first, second })
        {
            tutorial.touchGesture = hand;
            tutorial.touchCircle = ring;
            tutorial.hud = hud;
            tutorial.Enabled = false;
        }
        second.startPrompt = holdPrompt;
        second.replacedPrompt = replacedPrompt;
        return manager;
    }

    // Under the thrower, where a thumb would work, and clear of the thrower itself: the finger presses and drags
    // here while the dots lead from the thrower out to the marked thing. The dots come first, so the hand draws
    // over them.
    private static Transform BuildLessonHand(Transform canvas)
    {
        var root = Ui.Stretched("TutorialHand", canvas);
        Ui.Group(root.GameObject).Alpha = 0f;
        var hand = root.GameObject.AddComponent<TutorialHand>();
        var path = Ui.Stretched("Path", root.Transform);
        for (int i = 0; i < PathDots; i++)
        {
            // Smaller further out, as the course is; gold with a dark rim, to stand out on grass and sky alike.
            float size = 64f - 28f * i / (PathDots - 1f);
            var dot = Ui.Image($"Dot{i}", path.Transform, SpritePainter.Ring(), new Vector2(0.5f), Vector2.Zero, new Vector2(size), new Color(1f, 0.84f, 0.22f, 0f));
            dot.RaycastTarget = false;
            hand.pathDots.Add(dot);
        }
        var finger = Ui.Element("Finger", root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, HandHeight), new Vector2(10f, 10f));
        var touch = Ui.Image("TouchDot", finger.Transform, SpritePainter.Circle(), new Vector2(0.5f), Vector2.Zero, new Vector2(70f, 70f), new Color(1f, 0.85f, 0.3f, 0.8f));
        touch.RaycastTarget = false;
        var picture = Ui.Image("Hand", finger.Transform, SpritePainter.Hand(), new Vector2(0.5f), Vector2.Zero, new Vector2(190f, 190f));
        picture.RaycastTarget = false;
        picture.RectTransform.Pivot = new Vector2(0.42f, 0.92f);
        hand.finger = finger;
        hand.touchDot = touch;
        var caption = Ui.Label("Caption", root.Transform, AimCaption, 66f, new Vector2(0.5f, 0f), new Vector2(0f, HandHeight - 240f), new Vector2(900f, 90f));
        caption.ShrinkToFit = true;
        hand.caption = caption;
        hand.aimCaption = AimCaption;
        hand.throwCaption = ThrowCaption;
        hand.steerCaption = SteerCaption;
        root.GameObject.SetActive(false);
        return root.Transform;
    }

    // A flat ring for the ground. The marker is held at the lesson's fixed height 0.5, so the ring is drawn
    // that far below its origin: it lies on the floor under the target.
    private static Transform BuildGroundRing()
    {
        var ring = new GameObject("TouchCircle");
        ring.AddComponent<MeshFilter>().Mesh = RingMesh(0.72f, 1.08f, 48, -Tutorial.MarkerHeight + 0.03f);
        var renderer = ring.AddComponent<MeshRenderer>();
        var material = new Material("Unlit", "Tutorial ring") { Color = new Color(1f, 0.92f, 0.35f) };
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        renderer.DrawOutline = false;
        ring.SetActive(false);
        return ring.Transform;
    }

    private static GameObject BuildHoldPrompt(Transform canvas)
    {
        var group = Ui.Element("HoldPromptGroup", canvas, new Vector2(0.5f), new Vector2(0f, -470f), new Vector2(800f, 420f));
        Ui.Group(group.GameObject);
        var prompt = Ui.Element("HoldPrompt", group.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(800f, 420f));
        var gesture = prompt.GameObject.AddComponent<TouchGesture>();
        gesture.holdCaption = HoldCaption;
        gesture.releaseCaption = ReleaseCaption;
        var hand = Ui.Element("Hand", prompt.Transform, new Vector2(0.5f), new Vector2(0f, 90f), new Vector2(10f, 10f));
        var image = Ui.Image("Picture", hand.Transform, SpritePainter.Hand(), new Vector2(0.5f), Vector2.Zero, new Vector2(190f, 190f));
        image.RaycastTarget = false;
        image.RectTransform.Pivot = new Vector2(0.42f, 0.92f);
        var tip = new GameObject(TouchGesture.TipName, prompt.Transform);
        tip.AddComponent<RectTransform>().SizeDelta = Vector2.Zero;
        tip.Transform.LocalPosition = new Vector3(0f, 90f, 0f);
        var dot = Ui.Image("TouchDot", prompt.Transform, SpritePainter.Circle(), new Vector2(0.5f), Vector2.Zero, new Vector2(64f, 64f), new Color(1f, 0.85f, 0.3f, 0.8f));
        dot.RaycastTarget = false;
        gesture.touchDot = dot;
        // The dot draws under the hand.
        dot.Transform.SetSiblingIndex(0);
        gesture.text = Ui.Label("Caption", prompt.Transform, HoldCaption, 58f, new Vector2(0.5f), new Vector2(0f, -150f), new Vector2(900f, 90f));
        prompt.GameObject.AddComponent<Animator>().Controller = HoldLoop();
        group.GameObject.SetActive(false);
        return group.GameObject;
    }

    private static Mesh RingMesh(float inner, float outer, int segments, float y)
    {
        var vertices = new Vector3[segments * 2];
        var normals = new Vector3[segments * 2];
        var uv = new Vector2[segments * 2];
        var triangles = new int[segments * 6];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            vertices[i * 2] = dir * inner + new Vector3(0f, y, 0f);
            vertices[i * 2 + 1] = dir * outer + new Vector3(0f, y, 0f);
            normals[i * 2] = normals[i * 2 + 1] = Vector3.UnitY;
            uv[i * 2] = new Vector2(i / (float)segments, 0f);
            uv[i * 2 + 1] = new Vector2(i / (float)segments, 1f);
            int n = (i + 1) % segments;
            // Wound as our other meshes are: the cross product of the first two edges points up, out of the face.
            triangles[i * 6] = i * 2;
            triangles[i * 6 + 1] = i * 2 + 1;
            triangles[i * 6 + 2] = n * 2;
            triangles[i * 6 + 3] = i * 2 + 1;
            triangles[i * 6 + 4] = n * 2 + 1;
            triangles[i * 6 + 5] = n * 2;
        }
        var mesh = new Mesh("Tutorial ring") { Vertices = vertices, Normals = normals, Uv = uv };
        mesh.Triangles = triangles;
        mesh.RecalculateBounds();
        return mesh;
    }

    private static AnimatorController? _holdLoop;
    private static readonly Lock Gate = new();

    // Press ("HOLD TO STEER"), drag left and right, let go ("RELEASE TO THROW"), rest; the tip leads the dot.
    private static AnimatorController HoldLoop() => Once(ref _holdLoop, () =>
    {
        var controller = new AnimatorController("HoldPrompt");
        var layer = controller.AddLayer("Base");
        var clip = new AnimationClip("HoldAndRelease", 3f, loop: true);
        var up = new Vector3(0f, 120f, 0f);
        var down = new Vector3(0f, 90f, 0f);
        var left = new Vector3(-170f, 90f, 0f);
        var right = new Vector3(170f, 90f, 0f);
        (float, Vector3)[] path = [(0f, up), (0.3f, down), (0.8f, left), (1.6f, right), (2.1f, down), (2.3f, up), (3f, up)];
        clip.SetPosition("Hand", CurveInterpolation.Smooth, path);
        clip.SetPosition(TouchGesture.TipName, CurveInterpolation.Smooth, path);
        clip.SetScale("TouchDot", CurveInterpolation.Linear, (0f, new Vector3(0f)), (0.28f, new Vector3(0f)), (0.32f, new Vector3(1f)), (2.1f, new Vector3(1f)), (2.15f, new Vector3(0f)), (3f, new Vector3(0f)));
        clip.AddEvent(0.3f, nameof(TouchGesture.OnHoldToShootTouchStarted));
        clip.AddEvent(2.15f, nameof(TouchGesture.OnHoldToShootTouchRemoved));
        layer.DefaultState = layer.AddState("HoldAndRelease", clip);
        return controller;
    });

    private static AnimatorController Once(ref AnimatorController? cache, Func<AnimatorController> build)
    {
        lock (Gate)
        {
            return cache ??= build();
        }
    }
}

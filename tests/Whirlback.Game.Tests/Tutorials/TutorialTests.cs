using System.Numerics;
using Whirlback.Game.UI;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Tests.Tutorials;

public sealed class TutorialTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly Engine _engine = new(1, new EngineLog(TextWriter.Null)) { ScreenWidth = 540, ScreenHeight = 960 };
    private readonly Camera _camera;
    private readonly Transform _hand;
    private readonly Transform _circle;
    private readonly RectTransform _canvas;

    public TutorialTests()
    {
        var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        _camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 6f, -8f);
        cam.Transform.EulerAngles = new Vector3(30f, 0f, 0f);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        _canvas = canvas.GetComponent<RectTransform>()!;
        _canvas.SizeDelta = new Vector2(1080f, 1920f);
        var hand = new GameObject("Hand", canvas.Transform);
        hand.AddComponent<RectTransform>();
        hand.AddComponent<CanvasGroup>().Alpha = 0f;
        new GameObject("Pointer", hand.Transform).AddComponent<RectTransform>();
        hand.SetActive(false);
        _hand = hand.Transform;
        _circle = new GameObject("Circle").Transform;
        _circle.GameObject.SetActive(false);
    }

    public void Dispose() => _engine.Dispose();

    private static Transform Target(string name, Vector3 position)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = 0.6f;
        return obj.Transform;
    }

    private Tutorial NewTutorial(params Transform[] points)
    {
        var tutorial = new GameObject("Tutorial").AddComponent<Tutorial>();
        tutorial.points.AddRange(points);
        tutorial.touchGesture = _hand;
        tutorial.touchCircle = _circle;
        tutorial.canvasRectTransform = _canvas;
        _engine.Step(Frame);
        return tutorial;
    }

    private Vector2 Screen(Transform t)
    {
        var p = _camera.WorldToScreenPoint(t.Position);
        return new Vector2(p.X, p.Y);
    }

    private void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Ceiling(seconds / Frame); i++) _engine.Step(Frame);
    }

    private bool MarkersShown => _hand.GameObject.ActiveSelf && _circle.GameObject.ActiveSelf;

    [Fact]
    public void Start_MarksTheFirstTarget_HandOverItsScreenPlace_RingBelowItAtHalfAUnit()
    {
        var a = Target("A", new Vector3(1f, 3f, 6f));
        NewTutorial(a, Target("B", new Vector3(-1f, 1f, 9f)));

        Assert.True(MarkersShown);
        MathAssertNear(new Vector3(1f, 0.5f, 6f), _circle.Position);
        var v = _camera.WorldToViewportPoint(a.Position);
        MathAssertNear(new Vector3(v.X * 1080f - 540f, v.Y * 1920f - 960f, 1f), _hand.LocalPosition);
    }

    [Fact]
    public void WrongTap_LeavesTheMarkers_RightTap_HidesThem_AndTheNextFollowsAfterTheSecondsPause()
    {
        var a = Target("A", new Vector3(1.5f, 1f, 6f));
        var b = Target("B", new Vector3(-1.5f, 1f, 9f));
        var tutorial = NewTutorial(a, b);

        tutorial.OnPointerDown(Screen(b));
        tutorial.OnPointerDown(new Vector2(20f, 20f));
        Assert.True(MarkersShown);
        Assert.Equal(0, tutorial.currentIndex);

        tutorial.OnPointerDown(Screen(a) + new Vector2(6f, 0f)); // beside the collider, inside the sweep's radius
        Assert.False(_hand.GameObject.ActiveSelf);
        Assert.False(_circle.GameObject.ActiveSelf);
        Run(0.9f);
        Assert.Equal(0, tutorial.currentIndex);
        Assert.False(MarkersShown);
        Run(0.2f);
        Assert.Equal(1, tutorial.currentIndex);
        Assert.True(MarkersShown);
        Assert.InRange(_hand.GetComponent<CanvasGroup>()!.Alpha, 0f, 0.8f); // fading in from transparent
        Run(0.5f);
        Assert.Equal(1f, _hand.GetComponent<CanvasGroup>()!.Alpha, 3);
    }

    [Fact]
    public void TapsInThePause_NeverRunPastTheLastTarget()
    {
        var a = Target("A", new Vector3(1.5f, 1f, 6f));
        var b = Target("B", new Vector3(-1.5f, 1f, 9f));
        var tutorial = NewTutorial(a, b);

        tutorial.OnPointerDown(Screen(a));
        tutorial.OnPointerDown(Screen(a));
        _engine.Step(Frame);
        tutorial.OnPointerDown(Screen(b));
        Run(1.5f);
        Assert.Equal(1, tutorial.currentIndex);
        Assert.True(MarkersShown);

        tutorial.OnPointerDown(Screen(b));
        tutorial.OnPointerDown(Screen(b));
        Run(2f);
        Assert.Equal(1, tutorial.currentIndex);
        Assert.True(tutorial.IsDone);
        Assert.False(MarkersShown);
    }

    [Fact]
    public void OneTarget_HidesBothMarkersAfterItsTap_AndNeverShowsThemAgain()
    {
        var a = Target("A", new Vector3(0f, 1f, 6f));
        var tutorial = NewTutorial(a);

        tutorial.OnPointerDown(Screen(a));
        Run(3f);
        tutorial.OnPointerDown(Screen(a));
        Run(1.5f);

        Assert.False(_hand.GameObject.ActiveSelf);
        Assert.False(_circle.GameObject.ActiveSelf);
        Assert.Equal(0, tutorial.currentIndex);
    }

    [Fact]
    public void ATargetDestroyedBeforeItsTap_IsSkipped()
    {
        var a = Target("A", new Vector3(1.5f, 1f, 6f));
        var b = Target("B", new Vector3(-1.5f, 1f, 9f));
        var tutorial = NewTutorial(a, b);

        _engine.Destroy(a.GameObject);
        _engine.Step(Frame);
        _engine.Step(Frame);
        Run(1.1f);

        Assert.Equal(1, tutorial.currentIndex);
        Assert.True(MarkersShown);
    }

    [Fact]
    public void TheHandFollowsItsTarget_AndHidesWhileTheTargetIsBehindTheCamera()
    {
        var a = Target("A", new Vector3(0f, 1f, 6f));
        NewTutorial(a, Target("B", new Vector3(0f, 1f, 30f)));
        var pointer = _hand.GetChild(0).GameObject;

        _camera.Transform.Position += new Vector3(2f, 0f, 0f);
        _engine.Step(Frame);
        var v = _camera.WorldToViewportPoint(a.Position);
        Assert.Equal(v.X * 1080f - 540f, _hand.LocalPosition.X, 2);
        Assert.True(pointer.ActiveSelf);

        _camera.Transform.Position = new Vector3(0f, 6f, 12f);
        _engine.Step(Frame);
        Assert.False(pointer.ActiveSelf);
    }

    [Fact]
    public void TheTapSweep_IgnoresTriggers()
    {
        var a = Target("A", new Vector3(0f, 1f, 6f));
        var tutorial = NewTutorial(a);
        a.GetComponent<SphereCollider>()!.IsTrigger = true;

        tutorial.OnPointerDown(Screen(a));

        Assert.True(tutorial.IsShowing);
    }

    private static void MathAssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-2f, $"expected {expected}, got {actual}");
}

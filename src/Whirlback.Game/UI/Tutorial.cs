using System.Collections;
using System.Numerics;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;
using Whirlback.Platform.Loop;
using Whirlback.Platform.Physics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.Tweening;
using Whirlback.Platform.UI;

namespace Whirlback.Game.UI;

/// <summary>
/// One lesson: an ordered list of things on the course to tap. The current one gets a ring on the ground under it
/// and the hand over its place on the screen; a tap on that very thing hides both and, a second later, marks the
/// next. Disabled until <see cref="TutorialManager"/> picks it for the level.
/// </summary>
public sealed class Tutorial : Behaviour
{
    public const float StepPause = 1f;
    public const float FadeSeconds = 0.5f;
    public const float TapRadius = 0.3f;
    public const float MarkerHeight = 0.5f;
    /// <summary>A target that stays behind the camera this long has been passed for good and is skipped.</summary>
    public const float PassedSeconds = 1f;

    /// <summary>The targets in teaching order; filled from the level's <see cref="TutorialTarget"/> markers when left empty.</summary>
    public List<Transform> points = new();
    public Transform? touchGesture;
    public Transform? touchCircle;
    public RectTransform? canvasRectTransform;
    public int currentIndex;
    /// <summary>Shown when this lesson starts and hidden on the first touch by its own <see cref="TouchGesture"/>: the level's opening prompt.</summary>
    public GameObject? startPrompt;
    /// <summary>The scene's usual opening prompt, hidden while <see cref="startPrompt"/> stands in for it.</summary>
    public GameObject? replacedPrompt;

    private bool _showing;
    private bool _pausing;
    private bool _done;
    private float _behindSeconds;

    /// <summary>True while a target is marked (not during the pause between steps, nor after the last).</summary>
    public bool IsShowing => _showing;

    /// <summary>True once every target was tapped or skipped.</summary>
    public bool IsDone => _done;

    public Transform? CurrentTarget => (uint)currentIndex < (uint)points.Count ? points[currentIndex] : null;

    protected override void Start()
    {
        if (points.Count == 0) CollectMarkers();
        InputController.instance?.pointerDown.Add(OnPointerDown);
        if (startPrompt is not null)
        {
            replacedPrompt?.SetActive(false);
            startPrompt.SetActive(true);
        }
        // A target already gone (a marker on nothing that loaded hidden) is passed over before anything shows.
        while (currentIndex < points.Count && IsGone(points[currentIndex])) currentIndex++;
        if (CurrentTarget is not { } target)
        {
            _done = true;
            return;
        }
        ShowTouchCircle();
        PlaceTapGesture(target.Position);
        PlaceCircle(target.Position);
        ShowTouchGesture();
        _showing = true;
    }

    private void CollectMarkers()
    {
        var markers = Engine.FindAll<TutorialTarget>();
        markers.Sort(static (a, b) => a.order.CompareTo(b.order));
        foreach (var marker in markers) points.Add(marker.Transform);
    }

    public void PlaceTapGesture(Vector3 position)
    {
        var camera = Camera.Main;
        if (touchGesture is null || camera is null || canvasRectTransform is null) return;
        var viewport = camera.WorldToViewportPoint(position);
        var size = canvasRectTransform.Size;
        touchGesture.LocalPosition = new Vector3(viewport.X * size.X - size.X * 0.5f, viewport.Y * size.Y - size.Y * 0.5f, 1f);
        // Behind the camera the projection mirrors onto the screen: show no hand there.
        SetHandVisible(viewport.Z > 0f);
    }

    /// <summary>Shows the hand and fades it in from transparent over half a second.</summary>
    public void ShowTouchGesture()
    {
        if (touchGesture is null) return;
        // Tweens of a hidden object wait for it to show, so the hand is shown first, still transparent.
        touchGesture.GameObject.SetActive(true);
        if (touchGesture.GameObject.GetComponent<CanvasGroup>() is not { } group) return;
        Engine.Tweens.Kill(group);
        group.TweenAlpha(1f, FadeSeconds);
    }

    /// <summary>Hides the hand at once; its opacity drops to 0, so the next show fades in from transparent.</summary>
    public void HideTouchGesture()
    {
        if (touchGesture is null) return;
        if (touchGesture.GameObject.GetComponent<CanvasGroup>() is { } group)
        {
            Engine.Tweens.Kill(group);
            group.Alpha = 0f;
        }
        touchGesture.GameObject.SetActive(false);
    }

    public void ShowTouchCircle() => touchCircle?.GameObject.SetActive(true);

    public void HideTouchCircle() => touchCircle?.GameObject.SetActive(false);

    public bool CheckTarget(Vector3 position) => CurrentTarget is { } t && Vector3.DistanceSquared(position, t.Position) < 1e-10f;

    public void OnPointerDown(Vector2 pos)
    {
        // Taps in the pause between steps, or after the last, change nothing: the index never passes the end.
        if (!_showing || !Enabled || CurrentTarget is not { } target) return;
        var camera = Camera.Main;
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(new Vector3(pos.X, pos.Y, 0f));
        if (!Engine.Physics().SphereCast(ray, TapRadius, out var hit, float.PositiveInfinity, PhysicsWorld.DefaultQueryLayers, QueryTriggerInteraction.Ignore))
            return;
        if (hit.Collider.GameObject != target.GameObject) return;
        EndStep();
    }

    private void EndStep()
    {
        _showing = false;
        _behindSeconds = 0f;
        HideTouchGesture();
        HideTouchCircle();
        if (NextAlive() < points.Count)
        {
            _pausing = true;
            StartRoutine(GotoNextStep());
        }
        else
        {
            _done = true;
        }
    }

    public IEnumerator GotoNextStep()
    {
        yield return new WaitForSeconds(StepPause);
        _pausing = false;
        // Targets that went in the meantime (sliced, shattered, collected) are passed over.
        currentIndex = NextAlive();
        if (CurrentTarget is not { } target)
        {
            currentIndex = points.Count - 1;
            _done = true;
            yield break;
        }
        PlaceTapGesture(target.Position);
        PlaceCircle(target.Position);
        ShowTouchCircle();
        ShowTouchGesture();
        _showing = true;
    }

    // The hand and the ring follow their target every frame: the chase camera moves on after the step was placed.
    protected override void LateUpdate()
    {
        if (!_showing || _pausing) return;
        var target = CurrentTarget;
        if (target is null || IsGone(target))
        {
            EndStep();
            return;
        }
        target.GameObject.GetComponent<TutorialTarget>()?.Follow();
        PlaceTapGesture(target.Position);
        PlaceCircle(target.Position);
        var camera = Camera.Main;
        bool behind = camera is not null && camera.WorldToViewportPoint(target.Position).Z <= 0f;
        _behindSeconds = behind ? _behindSeconds + Engine.Time.DeltaTime : 0f;
        if (_behindSeconds >= PassedSeconds) EndStep();
    }

    private int NextAlive()
    {
        int i = currentIndex + 1;
        while (i < points.Count && IsGone(points[i])) i++;
        return i;
    }

    private static bool IsGone(Transform point) =>
        point.IsDestroyed || point.GameObject.GetComponent<TutorialTarget>() is { IsGone: true } || !point.GameObject.ActiveInHierarchy;

    private void PlaceCircle(Vector3 target)
    {
        if (touchCircle is not null) touchCircle.Position = new Vector3(target.X, MarkerHeight, target.Z);
    }

    private void SetHandVisible(bool visible)
    {
        if (touchGesture is null || touchGesture.ChildCount == 0) return;
        var hand = touchGesture.GetChild(0).GameObject;
        if (hand.ActiveSelf != visible) hand.SetActive(visible);
    }
}

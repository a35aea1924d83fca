using System.Numerics;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.UI;

/// <summary>
/// The UI of one engine: its canvases and world texts, their layout and the pointer events. Once per frame,
/// after tweens (step 7), canvases fit the screen, then a press goes to the topmost element under the pointer.
/// </summary>
public sealed class UiWorld : IEngineSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<WorldText> _worldTexts = new();
    private readonly List<UiDrawItem> _scratch = new(64);
    private readonly PointerEventData _event = new();
    private GameObject? _pressed;
    private GameObject? _pressedClick;

    private UiWorld(Engine engine)
    {
        _engine = engine;
    }

    public static UiWorld Of(Engine engine)
    {
        var world = engine.GetSystem<UiWorld>();
        if (world is null)
        {
            world = new UiWorld(engine);
            engine.AddSystem(world);
        }
        return world;
    }

    /// <summary>Root canvases, in drawing order (ascending sorting order, then first registered first).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public IReadOnlyList<WorldText> WorldTexts => _worldTexts;

    /// <summary>True when the pointer was over an element that catches it, at the last dispatch.</summary>
    public bool PointerOverUi { get; private set; }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        _canvases.Add(canvas);
        SortCanvases();
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(WorldText text)
    {
        if (!_worldTexts.Contains(text)) _worldTexts.Add(text);
    }

    internal void Unregister(WorldText text) => _worldTexts.Remove(text);

    private void SortCanvases()
    {
        // A stable insertion sort: equal orders keep their registration order.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortingOrder > c.SortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>Whether a canvas is a root of drawing (not inside another canvas).</summary>
    public static bool IsRoot(Canvas canvas) => canvas.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Fills <paramref name="items"/> with the canvas's visible graphics, back to front.</summary>
    public static void CollectGraphics(Canvas canvas, List<UiDrawItem> items)
    {
        items.Clear();
        Collect(canvas.Transform, 1f, blocks: true, items);
    }

    private static void Collect(Transform t, float alpha, bool blocks, List<UiDrawItem> items)
    {
        var obj = t.GameObject;
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { Enabled: true } group)
            {
                alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                blocks &= group.BlocksRaycasts;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { Enabled: true, IsDestroyed: false } g) items.Add(new UiDrawItem(g, alpha, blocks));
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], alpha, blocks, items);
    }

    /// <summary>False when a canvas group above the object (or on it) is not interactable.</summary>
    public static bool GroupsAllowInteraction(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is CanvasGroup { Enabled: true } g)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
            }
        }
        return true;
    }

    /// <summary>The topmost graphic that catches the pointer at a screen pixel, on the screen canvases; null if none.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (int c = _canvases.Count - 1; c >= 0; c--)
        {
            var canvas = _canvases[c];
            if (canvas.RenderMode != CanvasRenderMode.ScreenSpace || !canvas.IsActiveAndEnabled || !IsRoot(canvas)) continue;
            CollectGraphics(canvas, _scratch);
            for (int i = _scratch.Count - 1; i >= 0; i--)
            {
                var item = _scratch[i];
                if (!item.BlocksRaycasts || !item.Graphic.RaycastTarget) continue;
                if (item.Graphic.RectTransform.ContainsWorldPoint(screen)) return item.Graphic;
            }
        }
        return null;
    }

    /// <summary>Lays out every canvas for the current screen size.</summary>
    public void RefreshLayout()
    {
        SortCanvases();
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].Refresh();
    }

    // Layout and the pointer go on while paused: the pause menu is UI.
    bool IEngineSystem.RunsWhilePaused => true;

    void IEngineSystem.Animate(float deltaTime)
    {
        RefreshLayout();
        Dispatch();
    }

    private void Dispatch()
    {
        var input = _engine.Input;
        var position = new Vector2(input.MousePosition.X, input.MousePosition.Y);
        bool down = input.GetMouseButtonDown(0);
        bool up = input.GetMouseButtonUp(0);
        if (!down && !up && _canvases.Count == 0) return;
        var hit = down || up ? Raycast(position) : null;
        PointerOverUi = hit is not null;
        _event.Position = position;
        _event.Hit = hit?.GameObject;

        if (down)
        {
            _pressed = null;
            _pressedClick = null;
            if (hit is not null)
            {
                _pressed = Handler<IPointerDownHandler>(hit.GameObject);
                _pressedClick = Handler<IPointerClickHandler>(hit.GameObject);
                _event.Pressed = _pressed ?? _pressedClick;
                if (_pressed is not null) Call<IPointerDownHandler>(_pressed, h => h.OnPointerDown(_event));
            }
        }
        if (up)
        {
            var pressed = _pressed;
            var click = _pressedClick;
            _pressed = null;
            _pressedClick = null;
            if (pressed is not null) Call<IPointerUpHandler>(pressed, h => h.OnPointerUp(_event));
            if (click is not null && hit is not null && Handler<IPointerClickHandler>(hit.GameObject) == click)
                Call<IPointerClickHandler>(click, h => h.OnPointerClick(_event));
        }
    }

    // The object nearest the hit, going up, that has a live handler of that kind.
    private static GameObject? Handler<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.Components)
            {
                if (c is T && c is not Behaviour { Enabled: false } && !c.IsDestroyed) return t.GameObject;
            }
        }
        return null;
    }

    private void Call<T>(GameObject obj, Action<T> call) where T : class
    {
        foreach (var c in obj.GetComponents<T>())
        {
            if (c is Behaviour { Enabled: false }) continue;
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                _engine.Log.Error($"UI handler {c} failed: {e}");
            }
        }
    }
}

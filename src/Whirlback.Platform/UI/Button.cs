using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.UI;

/// <summary>A control that fires <see cref="OnClick"/> when pressed and released on it while interactable.</summary>
/// <remarks>It tints its graphic: darker while held, faded while not interactable.</remarks>
[RunsWhilePaused]
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _held;

    public bool Interactable { get; set; } = true;

    public UiEvent OnClick { get; set; } = new();

    /// <summary>The graphic that shows the state; its own by default.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.82f, 1f);

    public Color DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.55f);

    /// <summary>Played on the button's own audio source when a click fires, before its calls.</summary>
    public Audio.AudioClip? ClickSound { get; set; }

    /// <summary>Interactable itself and in every canvas group above it.</summary>
    public bool IsInteractable() => Interactable && UiWorld.GroupsAllowInteraction(GameObject);

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    protected internal override void LateUpdate()
    {
        if (TargetGraphic is not { } g) return;
        g.Tint = !IsInteractable() ? DisabledTint : _held ? PressedTint : Color.White;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => _held = IsInteractable();

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => _held = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (ClickSound is not null) GetComponent<Audio.AudioSource>()?.PlayOneShot(ClickSound);
        OnClick.Invoke();
    }

    protected internal override void OnDisable() => _held = false;
}

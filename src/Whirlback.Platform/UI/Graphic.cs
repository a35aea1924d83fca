using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.UI;

/// <summary>Something a canvas draws in its rectangle: a picture or a text; can catch the pointer.</summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Catches the pointer, so elements below it (and the game) do not get it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier set by buttons for pressed and disabled looks, kept apart from <see cref="Color"/>.</summary>
    [NotCloned]
    public Color Tint { get; set; } = Color.White;

    public RectTransform RectTransform => _rect is { IsDestroyed: false } ? _rect : _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The canvas this graphic belongs to, or null outside any canvas.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    protected internal override void Awake() => _ = RectTransform;
}

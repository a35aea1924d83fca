using Whirlback.Platform.Core;

namespace Whirlback.Platform.UI;

/// <summary>Opacity and pointer blocking for a UI element and everything under it.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts afresh instead of multiplying with the groups above it.</summary>
    public bool IgnoreParentGroups { get; set; }
}

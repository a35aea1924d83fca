using Whirlback.Platform.Core;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Game.Combat;

/// <summary>A bar in the world that shows a <see cref="Health"/>, turned toward the camera; switched off for good once empty.</summary>
public sealed class HealthBar : Behaviour
{
    public Health? health;
    public Image? healthBarForeground;

    /// <summary>The main camera's transform, found when the bar first becomes active.</summary>
    public Transform? camera;

    protected override void Start() => camera ??= Camera.Main?.Transform;

    protected override void Update()
    {
        if (health is null || healthBarForeground is null) return;
        float fill = health.currHealth / health.MAX_HEALTH;
        healthBarForeground.FillAmount = fill;
        if (camera is not null) Transform.LookAt(camera.Position);
        if (fill == 0f) GameObject.SetActive(false);
    }
}

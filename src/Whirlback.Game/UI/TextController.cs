using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.UI;

namespace Whirlback.Game.UI;

/// <summary>A world-space text that always faces the camera's view, with a pulsing highlight and a bonus mode.</summary>
public sealed class TextController : Behaviour
{
    public const string PulseFlag = "pulse";

    public bool bonusMode;

    private Animator? animator;
    private WorldText? text;

    public WorldText? Text => text;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        text = GetComponent<WorldText>();
    }

    protected override void Update() => FaceCamera(Transform);

    /// <summary>Turns a text to look along the view from the main camera, so it reads the right way round.</summary>
    public static void FaceCamera(Transform transform)
    {
        if (Camera.Main is not { } camera) return;
        var direction = transform.Position - camera.Transform.Position;
        if (direction.LengthSquared() > 1e-8f) transform.Rotation = Rotation.LookRotation(direction, System.Numerics.Vector3.UnitY);
    }

    public void StartPulse()
    {
        if (bonusMode) return;
        SetHighlight(true);
    }

    public void StopPulse()
    {
        if (bonusMode) return;
        SetHighlight(false);
    }

    public void SwitchToBonusMode()
    {
        bonusMode = true;
        SetHighlight(false);
    }

    private void SetHighlight(bool on)
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(on);
        animator?.SetBool(PulseFlag, on);
    }
}

using System.Numerics;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;
using Whirlback.Platform.Tweening;
using Whirlback.Platform.UI;

namespace Whirlback.Game.UI;

/// <summary>
/// The animated hand of a level's opening prompt: its fingertip dot rides the animated "Tip", its caption follows
/// the finger pressing and lifting, and the first touch anywhere hides it for the rest of the level.
/// </summary>
public sealed class TouchGesture : Behaviour
{
    public const float FadeSeconds = 0.5f;

    /// <summary>The animated child whose place the fingertip dot takes.</summary>
    public const string TipName = "Tip";

    public Image? touchDot;
    public Label? text;
    // Set in the scene; the prompt never asks the player anything.
    public Combat.PlayerController? playerController;
    public Transform? tip;
    /// <summary>The caption while the animated finger presses, and after it lifts.</summary>
    public string holdCaption = "HOLD TO GROW";
    public string releaseCaption = "RELEASE TO FALL";

    private bool _touched;

    protected override void Start()
    {
        tip = Transform.Find(TipName);
        InputController.instance?.pointerDown.Add(OnPointerDown);
    }

    protected override void LateUpdate()
    {
        if (touchDot is not null && tip is not null) touchDot.Transform.Position = tip.Position;
    }

    public void OnHoldToShootTouchStarted()
    {
        if (text is not null) text.Text = holdCaption;
    }

    public void OnHoldToShootTouchRemoved()
    {
        if (text is not null) text.Text = releaseCaption;
    }

    public void OnTouchStarted()
    {
    }

    public void OnTouchRemoved()
    {
    }

    public void OnPointerDown(Vector2 position)
    {
        // Later touches change nothing visible: the prompt is gone for the level.
        if (_touched) return;
        _touched = true;
        // The hand goes at once; the rest of the parent fades out.
        GameObject.SetActive(false);
        Transform.Parent?.GameObject.GetComponent<CanvasGroup>()?.TweenAlpha(0f, FadeSeconds);
    }
}

/*
 * Caches its components in Awake, then hands its transform to TextController every Update to keep
 * it facing the camera.
 */
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;
using Whirlback.Platform.UI;

namespace Whirlback.Game.UI;

/// <summary>A world-space text that faces the camera's view.</summary>
public sealed class FloatingText : Behaviour
{
    private Animator? animator;
    private WorldText? text;

    public Animator? Animator => animator;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        text = GetComponent<WorldText>();
    }

    protected override void Update() => TextController.FaceCamera(Transform);

    public void SetText(string txt)
    {
        // Looks the label up if Awake has not yet cached it; with no WorldText the call does
        // nothing.
        if ((text ??= GetComponent<WorldText>()) is { } label) label.Text = txt;
    }
}

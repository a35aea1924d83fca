using Whirlback.Platform.Core;

namespace Whirlback.Game.UI;

/// <summary>
/// A mode's controls, said on the start prompt: put on the root of a mode's level template (or set in a level
/// file's fields) and the prompt shows <see cref="text"/> instead of the scene's own caption.
/// </summary>
public sealed class ControlsCaption : Behaviour
{
    /// <summary>The pointer's controls, then the keyboard's on a second line.</summary>
    public string text = "";

    // Start comes before the first frame is drawn, so the scene's caption is never seen in its place.
    protected override void Start()
    {
        if (text.Length > 0) Engine.FindFirst<TapToPlayButton>()?.SetCaption(text);
    }
}

using Whirlback.Platform.Input;

namespace Whirlback.Platform.Core;

// Pause, focus, the keyboard and the wish to quit: what a desktop host and the game's pause menu share.
public sealed partial class Engine
{
    private bool _pauseWanted;
    // False until the window first has the focus: a window that never had it (a virtual display without a
    // window manager) is not a window the user left.
    private bool _hadFocus;

    public KeyboardInput Keys { get; } = new();

    /// <summary>Feeds the keyboard at the start of each frame; null when nothing reports keys (headless runs).</summary>
    public IKeySource? KeySource { get; set; }

    /// <summary>True while this frame runs paused; see <see cref="Pause"/>.</summary>
    public bool IsPaused => Time.IsPaused;

    /// <summary>Whether the game's window has the keyboard and mouse; the host sets it before each frame.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Losing the focus pauses the game from that very frame (its pointer release reaches no game code).</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>Set by <see cref="Quit"/>; hosts end their loop after the frame in which it was set.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Stops game time from the start of the next frame: nothing moves until <see cref="Resume"/>.</summary>
    public void Pause() => _pauseWanted = true;

    /// <summary>Game time goes on from the start of the next frame, exactly where it stopped.</summary>
    public void Resume() => _pauseWanted = false;

    /// <summary>The process's exit code that the game asked for when it quit: 0, or a failure's code.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Asks the host to end the run after this frame; nothing is saved by it. A failure passes its exit code.</summary>
    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = Math.Max(ExitCode, exitCode);
    }

    // A pause asked for during a frame takes effect at the start of the next, so no frame runs half paused.
    private void BeginPauseFrame() => Time.IsPaused = _pauseWanted;

    // Like the pointer: a failing key source is reported, and the frame goes on without its keys.
    private void FeedKeys(bool lostFocus)
    {
        Keys.BeginFrame();
        if (KeySource is { } source)
        {
            try
            {
                source.Feed(Time.FrameCount, Keys);
            }
            catch (Exception e)
            {
                Log.Error($"Key input of {source.GetType().Name} failed: {e}");
            }
        }
        if (lostFocus) Keys.ReleaseAll();
    }

    // Before the clock starts the frame, so a frame that loses the focus adds no game time and takes no fixed step.
    private bool NoticeFocus()
    {
        bool focused = HasFocus;
        bool lost = _hadFocus && !focused;
        if (lost && PauseOnFocusLoss) _pauseWanted = true;
        _hadFocus = focused;
        return lost;
    }
}

namespace Whirlback.Platform.Raylib;

/// <summary>How the desktop window runs: its size, screenshots to save, stats to print, a frame limit.</summary>
public sealed class DesktopOptions
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>The window's title: the application's name, given by the application.</summary>
    public string Title { get; set; } = "";

    /// <summary>Frames after which the window closes by itself; null runs until the player closes it.</summary>
    public int? Frames { get; set; }

    /// <summary>Frames to save as PNG, by frame number (the first frame is 1).</summary>
    public List<(int Frame, string Path)> Screenshots { get; } = new();

    /// <summary>Print one "frame-stats:" line at exit.</summary>
    public bool FrameStats { get; set; }

    public bool Fullscreen { get; set; }

    /// <summary>Asks for 4× multisampling (smooth edges); a driver without it gives a plain window.</summary>
    public bool Multisampling { get; set; } = true;

    /// <summary>
    /// When set, every frame advances the game by this many seconds whatever the clock says, so a scripted run in
    /// the window plays exactly as the same run headless (screenshots of given moments).
    /// </summary>
    public float? FixedFrameSeconds { get; set; }

    /// <summary>A scripted pointer to play instead of the mouse (a recorded or written input script).</summary>
    public Input.IPointerSource? Pointer { get; set; }

    /// <summary>Scripted keys to play instead of the keyboard.</summary>
    public Input.IKeySource? Keys { get; set; }

    /// <summary>Widest picture, as width over height; a wider window gets bars at the sides.</summary>
    public float MaxAspect { get; set; } = 0.75f;

    /// <summary>Where messages go (no audio device, a screenshot saved, the stats line).</summary>
    public TextWriter Output { get; set; } = Console.Out;

    public TextWriter Errors { get; set; } = Console.Error;

    /// <summary>Called once per frame before the engine steps, with the frame about to run (1 for the first).</summary>
    public Action<int>? BeforeFrame { get; set; }

    /// <summary>Called once per frame after it was drawn.</summary>
    public Action<int>? AfterFrame { get; set; }

    // What the application read from its environment; this library reads none itself.

    /// <summary>Whether the environment names a display (DISPLAY or WAYLAND_DISPLAY): on Linux a window needs one.</summary>
    public bool DisplayNamed { get; set; } = true;

    /// <summary>
    /// The GL library's own variables, read before the window opens: told to rasterise in software
    /// (LIBGL_ALWAYS_SOFTWARE, GALLIUM_DRIVER), the window asks for no multisampling. None by default.
    /// </summary>
    public Func<string, string?> GraphicsEnvironment { get; set; } = static _ => null;

    /// <summary>
    /// A developer's aid for the frame budget: print every frame's time, draws and triangles to <see cref="Errors"/>,
    /// and at each scene load what the renderer's caches hold.
    /// </summary>
    public bool FrameLog { get; set; }

    /// <summary>A developer's aid for the frame budget: print this frame's opaque draw groups, costliest first, to standard error.</summary>
    public int? DrawListFrame { get; set; }

    /// <summary>Draw sub-meshes and materials that differ only in colour as one; off draws each apart, to compare the pictures.</summary>
    public bool MergeDraws { get; set; } = true;

    /// <summary>On a software rasteriser, flush the opaque pass half way through (see the scene renderer); off draws the frame in one piece.</summary>
    public bool HandOffMidFrame { get; set; } = true;

    /// <summary>
    /// On a software rasteriser, show a frame's picture only after the next frame's update, which runs while the
    /// driver's threads finish it: the update leaves the frame's critical path, and a picture is shown about one
    /// update later. Off shows each picture at once, to compare.
    /// </summary>
    public bool OverlapUpdates { get; set; } = true;
}

namespace Whirlback.Platform.Raylib;

/// <summary>What the last frame cost the GPU side: draw calls and triangles submitted.</summary>
public sealed class RenderStats
{
    public int Draws { get; private set; }

    public int Triangles { get; private set; }

    public int Culled { get; internal set; }

    /// <summary>How long the last frame's drawing took on this thread, handing the work to the driver.</summary>
    public double DrawMilliseconds { get; internal set; }

    internal void Reset()
    {
        Draws = 0;
        Triangles = 0;
        Culled = 0;
    }

    internal void Add(int draws, int triangles)
    {
        Draws += draws;
        Triangles += triangles;
    }
}

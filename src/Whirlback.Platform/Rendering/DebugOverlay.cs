using System.Numerics;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Rendering;

/// <summary>
/// Guides drawn over the scene while developing: each drawn frame, while switched on, the registered drawers add
/// their lines and spheres, and the backend draws them after the scene. Off unless a run asks for it, so shipped
/// content never shows it even where a drawer is left in place.
/// </summary>
public sealed class DebugOverlay
{
    private readonly List<IDebugOverlayDrawer> _drawers = new();
    private readonly List<DebugLine> _lines = new(16);
    private readonly List<DebugSphere> _spheres = new(16);
    private readonly EngineLog _log;

    internal DebugOverlay(EngineLog log)
    {
        _log = log;
    }

    public bool Enabled { get; set; }

    /// <summary>This frame's lines, as gathered by the last <see cref="Collect"/>.</summary>
    public ReadOnlySpan<DebugLine> Lines => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_lines);

    public ReadOnlySpan<DebugSphere> Spheres => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_spheres);

    public int DrawerCount => _drawers.Count;

    public void Register(IDebugOverlayDrawer drawer)
    {
        if (!_drawers.Contains(drawer)) _drawers.Add(drawer);
    }

    public void Unregister(IDebugOverlayDrawer drawer) => _drawers.Remove(drawer);

    public void DrawLine(Vector3 from, Vector3 to, Color color) => _lines.Add(new DebugLine(from, to, color));

    public void DrawSphere(Vector3 center, float radius, Color color) => _spheres.Add(new DebugSphere(center, radius, color, Wire: false));

    public void DrawWireSphere(Vector3 center, float radius, Color color) => _spheres.Add(new DebugSphere(center, radius, color, Wire: true));

    /// <summary>Forgets last frame's shapes and asks every drawer for this frame's; nothing is gathered while off.</summary>
    public void Collect()
    {
        _lines.Clear();
        _spheres.Clear();
        if (!Enabled) return;
        // A copy, so a drawer that switches itself off while drawing cannot upset the walk.
        var drawers = _drawers.ToArray();
        foreach (var drawer in drawers)
        {
            try
            {
                drawer.OnDrawDebugOverlay(this);
            }
            catch (Exception e)
            {
                _log.Error($"Debug drawer {drawer} failed: {e.Message}");
            }
        }
    }
}

/// <summary>Something that draws guides when the debug overlay is drawn.</summary>
public interface IDebugOverlayDrawer
{
    void OnDrawDebugOverlay(DebugOverlay overlay);
}

public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

public readonly record struct DebugSphere(Vector3 Center, float Radius, Color Color, bool Wire);

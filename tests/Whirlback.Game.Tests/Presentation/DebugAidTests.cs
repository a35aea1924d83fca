/*
 * Tests the debugging components: the guides drawn into the engine's debug overlay, the logged
 * uprightness and the constant mover. Guides reach the overlay only when Collect is called with it
 * enabled, so the tests step a frame, collect, and then read the Lines and Spheres. The engine
 * logs into a string writer, which is how the rotation test sees its output.
 */
using System.Numerics;
using Whirlback.Game.Presentation;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Tests.Presentation;

public sealed class DebugAidTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly StringWriter _log = new();
    private readonly Engine _engine;

    public DebugAidTests()
    {
        _engine = new Engine(1, new EngineLog(_log));
    }

    public void Dispose() => _engine.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private DebugOverlay Overlay => RenderWorld.Of(_engine).Debug;

    [Fact]
    public void Overlay_GathersNothing_WhileOff_AsInShippedRuns()
    {
        var obj = new GameObject("Guide");
        obj.AddComponent<DebugDrawLine>();
        obj.AddComponent<DebugDrawWireSphere>();
        _engine.Step(Frame);

        Overlay.Collect();

        // Both drawers are live here, so the empty lists come from the overlay being off and not
        // from a lack of guides.
        Assert.Equal(0, Overlay.Lines.Length);
        Assert.Equal(0, Overlay.Spheres.Length);
    }

    [Fact]
    public void Drawers_GiveTheirGuides_AtTheObject_AndLeaveWhenDisabled()
    {
        Overlay.Enabled = true;
        var obj = new GameObject("Guide");
        obj.Transform.Position = new Vector3(1f, 2f, 3f);
        obj.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        obj.AddComponent<DebugDrawLine>();
        obj.AddComponent<DebugDrawSphere>();
        var wire = obj.AddComponent<DebugDrawWireSphere>();
        wire.radius = 2.5f;
        _engine.Step(Frame);

        Overlay.Collect();

        var line = Assert.Single(Overlay.Lines.ToArray());
        Assert.Equal(Color.Red, line.Color);
        Near(new Vector3(1f, 2f, 3f), line.From);
        // The line runs 50 units along the object's forward axis, from x = 1 to x = 51; the
        // tolerance is wider because the rotation's rounding error grows with length.
        Near(new Vector3(51f, 2f, 3f), line.To, 1e-3f); // yaw 90 faces +x
        Assert.Contains(new DebugSphere(new Vector3(1f, 2f, 3f), 20f, Color.Red, Wire: false), Overlay.Spheres.ToArray());
        Assert.Contains(new DebugSphere(new Vector3(1f, 2f, 3f), 2.5f, Color.Red, Wire: true), Overlay.Spheres.ToArray());

        wire.Enabled = false;
        Overlay.Collect();
        // Collecting again starts afresh: the solid sphere remains and the disabled wire one is
        // gone.
        Assert.Single(Overlay.Spheres.ToArray());
    }

    /// <summary>
    /// The expected values follow the cosine of the roll: 1 upright, 0 on its side, -1 upside down.
    /// </summary>
    [Theory]
    [InlineData(0f, "1")]
    [InlineData(90f, "0")]
    [InlineData(180f, "-1")]
    public void DebugRotation_LogsHowUprightTheObjectStands(float roll, string logged)
    {
        var obj = new GameObject("Tipped");
        obj.Transform.EulerAngles = new Vector3(0f, 0f, roll);
        obj.AddComponent<DebugRotation>();

        _engine.Step(Frame);

        // The log is split into lines and matched whole, so an expected 1 is not satisfied by -1.
        Assert.Contains(logged, _log.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void TransformTest_MovesFiveUnitsASecond_AlongItsForwardAxis()
    {
        var obj = new GameObject("Mover");
        obj.Transform.EulerAngles = new Vector3(0f, -90f, 0f);
        obj.AddComponent<TransformTest>();
        _engine.Step(Frame);
        // The start is read after the first frame, so only the 60 frames that follow are measured.
        var start = obj.Transform.Position;

        for (int i = 0; i < 60; i++) _engine.Step(Frame);

        // A yaw of -90 faces -x, and 60 frames of 5/60 units add up to 5.
        Near(start + new Vector3(-5f, 0f, 0f), obj.Transform.Position, 1e-3f);
    }
}

/*
 * Checks the camera's frustum test in two ways. The theory places small boxes by hand before a
 * camera with a fixed lens and screen; the other test scatters points about a turned camera and
 * takes its viewport projection as the reference.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Platform.Tests.Rendering;

public class FrustumTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, true)]     // straight ahead
    [InlineData(0f, 0f, -3f, false)]    // behind
    [InlineData(0f, 0f, 0.1f, false)]   // nearer than the near plane
    [InlineData(0f, 0f, 120f, false)]   // past the far plane
    [InlineData(30f, 0f, 10f, false)]   // far off to the right
    [InlineData(3.3f, 0f, 10f, true)]   // its edge just inside the right side (half-width 3.25 here)
    [InlineData(3.5f, 0f, 10f, false)]  // just past it
    [InlineData(0f, -20f, 10f, false)]  // below
    public void Intersects_KeepsWhatTheCameraSees(float x, float y, float z, bool visible)
    {
        using var f = new EngineFixture();
        // The aspect is 540 / 960 = 0.5625. At z = 10 the half-height is 10 * tan(30°) = 5.77, so
        // the half-width is 5.77 * 0.5625 = 3.25.
        f.Engine.ScreenWidth = 540;
        f.Engine.ScreenHeight = 960;
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 100f;
        var box = new Bounds(new Vector3(x, y, z), new Vector3(0.2f, 0.2f, 0.2f));
        Assert.Equal(visible, camera.Frustum.Intersects(box));
    }

    [Fact]
    public void Intersects_AgreesWithTheViewportProjection_ForPointsInAndOut()
    {
        using var f = new EngineFixture();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(1f, 5f, -7f);
        camera.Transform.EulerAngles = new Vector3(25f, 15f, 0f);
        var random = new RandomSource(3);
        for (int i = 0; i < 400; i++)
        {
            var p = camera.Transform.Position + random.InsideUnitSphere() * 40f;
            var v = camera.WorldToViewportPoint(p);
            // The two classes leave a gap at the borders, where rounding could decide: a point at
            // v.X = 1.01 is in neither and goes unchecked. Depth counts too, since a point behind
            // the camera can still project into the unit square.
            bool inside = v.X is > 0.02f and < 0.98f && v.Y is > 0.02f and < 0.98f && v.Z > camera.NearClip + 0.1f && v.Z < camera.FarClip;
            bool outside = v.X is < -0.05f or > 1.05f || v.Y is < -0.05f or > 1.05f || v.Z < camera.NearClip - 0.1f;
            // A box of no size makes this a point test, comparable with the projection of the same
            // point.
            bool seen = camera.Frustum.Intersects(new Bounds(p, Vector3.Zero));
            if (inside) Assert.True(seen, $"{p} at viewport {v} was culled");
            if (outside) Assert.False(seen, $"{p} at viewport {v} was kept");
        }
    }
}

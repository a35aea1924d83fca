using System.Numerics;
using Raylib_cs;
using Camera = Whirlback.Platform.Rendering.Camera;
using Rl = Raylib_cs.Raylib;

namespace Whirlback.Platform.Raylib;

// The sky gradient behind everything.
internal sealed unsafe partial class SceneRenderer
{
    // The horizon sits where the camera's level line crosses the screen (0 bottom, 1 top). A camera looking down
    // has it above the screen; the backdrop still shows a gradient over the top part, so what the far plane or
    // the fog leaves open is never one flat colour.
    private static float HorizonOf(Camera camera)
    {
        var fwd = camera.Transform.Forward;
        var flat = new Vector3(fwd.X, 0f, fwd.Z);
        if (flat.LengthSquared() < 1e-6f) flat = Vector3.UnitZ;
        var v = camera.WorldToViewportPoint(camera.Transform.Position + Vector3.Normalize(flat) * 1000f);
        return Math.Clamp(v.Z > 0f ? v.Y : 0f, 0.25f, 0.55f);
    }

    private void DrawFlatSky(int w, int h)
    {
        Begin2D(w, h);
        Rl.DrawRectangleGradientV(0, 0, w, h, RaylibConvert.ToRaylib(_settings.SkyTopColor), RaylibConvert.ToRaylib(_settings.SkyHorizonColor));
        End2D();
        Stats.Add(1, 2);
    }

    // The sky goes in after the opaque surfaces, at the far plane with the depth test on, so the software
    // rasteriser fills only the pixels nothing else covered instead of the whole screen.
    private void DrawSkyBehind(Camera camera)
    {
        float horizon = HorizonOf(camera) * 2f - 1f;
        const float z = 0.99999f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        var top = RaylibConvert.ToRaylib(_settings.SkyTopColor);
        var low = RaylibConvert.ToRaylib(_settings.SkyHorizonColor);
        Rlgl.SetTexture(_textures.White.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        SkyVertex(-1f, -1f, z, low);
        SkyVertex(1f, -1f, z, low);
        SkyVertex(1f, horizon, z, low);
        SkyVertex(-1f, horizon, z, low);
        SkyVertex(-1f, horizon, z, low);
        SkyVertex(1f, horizon, z, low);
        SkyVertex(1f, 1f, z, top);
        SkyVertex(-1f, 1f, z, top);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(_projection));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(_view));
        Stats.Add(1, 4);
    }

    private static void SkyVertex(float x, float y, float z, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(x, y, z);
    }
}

using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Rendering;

/// <summary>A perspective camera looking along its object's forward (+Z); the one tagged "MainCamera" is the main camera.</summary>
public sealed class Camera : Behaviour
{
    [ThreadStatic] private static Camera? _main;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 500f;

    public Color BackgroundColor { get; set; } = new(0.55f, 0.78f, 0.95f);

    /// <summary>The first live camera tagged "MainCamera" in the loaded scenes, cached until it dies.</summary>
    public static Camera? Main
    {
        get
        {
            var engine = Engine.Current;
            if (_main is { IsDestroyed: false, IsActiveAndEnabled: true } && _main.Engine == engine && _main.CompareTag(Tags.MainCamera)) return _main;
            _main = null;
            if (engine is null) return null;
            foreach (var camera in engine.FindAll<Camera>())
            {
                if (camera.CompareTag(Tags.MainCamera)) return _main = camera;
            }
            return null;
        }
    }

    public int PixelWidth => Engine.ScreenWidth;

    public int PixelHeight => Engine.ScreenHeight;

    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    private float TanHalfFov => MathF.Tan(FieldOfView * Scalar.Deg2Rad * 0.5f);

    /// <summary>A world point in viewport space: x and y 0..1 from the lower-left corner, z the depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float depth = local.Z;
        float safe = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float x = 0.5f + local.X / (safe * TanHalfFov * Aspect) * 0.5f;
        float y = 0.5f + local.Y / (safe * TanHalfFov) * 0.5f;
        return new Vector3(x, y, depth);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var dir = ViewportDirection(viewport.X, viewport.Y);
        return Transform.Position + dir * viewport.Z;
    }

    /// <summary>The ray from the camera through a screen point in pixels (origin lower-left), starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        float vx = PixelWidth > 0 ? screen.X / PixelWidth : 0.5f;
        float vy = PixelHeight > 0 ? screen.Y / PixelHeight : 0.5f;
        var dir = ViewportDirection(vx, vy);
        return new Ray(Transform.Position + dir * NearClip, dir);
    }

    // World direction through a viewport point, scaled so its forward component is 1.
    private Vector3 ViewportDirection(float vx, float vy)
    {
        float t = TanHalfFov;
        var local = new Vector3((vx - 0.5f) * 2f * t * Aspect, (vy - 0.5f) * 2f * t, 1f);
        return Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>World to camera space, left-handed, looking along +Z.</summary>
    public Matrix4x4 ViewMatrix => Transform.WorldToLocalMatrix;

    /// <summary>Layers this camera draws, as a bit mask.</summary>
    public int CullingMask { get; set; } = Layers.AllLayers;

    /// <summary>What the camera sees now, for culling.</summary>
    public Frustum Frustum => new(Transform.Position, Transform.Rotation, FieldOfView, Aspect, NearClip, FarClip);
}

/*
 * Draws each particle system in one of two ways: mesh-mode systems go through the lit surface path
 * as instanced meshes, the other modes become quads written straight into the library's batch.
 * InitEffects has to run once with a graphics context, because it builds the dot that quads fall
 * back on. DrawParticles then reads the view, eye and settings that the frame set-up stored, so it
 * belongs after SetUpCamera. Meshes go first, while depth writes are still on; quads follow with
 * depth writes and culling off, and both are restored for the passes after.
 */
using System.Numerics;
using Raylib_cs;
using Whirlback.Platform.Particles;
using Whirlback.Platform.Rendering;
using Color = Whirlback.Platform.Mathematics.Color;
using Rl = Raylib_cs.Raylib;

namespace Whirlback.Platform.Raylib;

// Particles: billboards as one batch of quads per system, mesh particles as one instanced draw per system.
internal sealed unsafe partial class SceneRenderer
{
    private Raylib_cs.Texture2D _dot;
    /// <summary>
    /// Scratch shared by the mesh systems and refilled for each one. It only grows, so entries past
    /// the current particle count are left over from earlier use.
    /// </summary>
    private Matrix4x4[] _particleMatrices = new Matrix4x4[64];

    private void InitEffects()
    {
        // A soft round dot: the picture of particles that bring none.
        const int size = 64;
        var image = Rl.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Maps pixel centres to -1..1 across the picture: x = 0 gives about -0.984 and x =
                // 63 gives +0.984, so the dot is symmetric.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                // Together with the next step alpha is 2 * (1 - d), capped at 1: solid out to half
                // the radius, 0.5 at d = 0.75, and zero from the rim outwards, which leaves the
                // corners clear.
                float a = Math.Clamp(1.25f - MathF.Sqrt(dx * dx + dy * dy) * 1.25f, 0f, 1f);
                a = MathF.Min(1f, a * 1.6f);
                Rl.ImageDrawPixel(ref image, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, RaylibConvert.ToByte(a)));
            }
        }
        _dot = Rl.LoadTextureFromImage(image);
        Rl.SetTextureFilter(_dot, TextureFilter.Bilinear);
        Rl.UnloadImage(image);
    }

    private void DrawParticles(RenderWorld world)
    {
        var systems = world.ParticleSystems;
        if (systems.Count == 0) return;
        // For row vectors the camera's world axes stand in the columns of the view matrix.
        // Mirroring Z changes only the third column, so right and up can be read directly.
        var right = new Vector3(_view.M11, _view.M21, _view.M31);
        var up = new Vector3(_view.M12, _view.M22, _view.M32);
        foreach (var ps in systems)
        {
            if (ps.ParticleCount == 0 || !ps.IsActiveAndEnabled) continue;
            // A mesh-mode system with no mesh draws nothing, since the quad loop below skips that
            // mode altogether.
            if (ps.RenderMode == ParticleRenderMode.Mesh && ps.Mesh is { } mesh) DrawMeshParticles(ps, mesh);
        }
        Rlgl.DrawRenderBatchActive();
        // Quads are not sorted, so they test depth but do not write it; otherwise a near quad
        // drawn early would cut holes in those behind it.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var fogColor = _settings.FogColor;
        foreach (var ps in systems)
        {
            if (ps.ParticleCount == 0 || !ps.IsActiveAndEnabled || ps.RenderMode == ParticleRenderMode.Mesh) continue;
            var texture = ps.Material?.GetTexture<Rendering.Texture2D>(Rendering.Material.BaseMap) is { } t ? _textures.Get(t) : _dot;
            var tint = ps.Material?.Color ?? Color.White;
            Rl.BeginBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            var particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                var pos = ps.WorldPosition(p);
                // Half the size, because a and b below reach from the centre to the edges: a size
                // of 1 gives 0.5 each way.
                float size = ps.SizeOf(p) * 0.5f;
                var c = ps.ColorOf(p) * tint;
                float fog = _settings.FogFactor(Vector3.Distance(_eye, pos));
                // Additive light fades towards nothing, since adding the fog colour would brighten
                // the fog. Blended particles move towards the fog colour and keep their alpha.
                c = ps.Additive ? c * (1f - fog) : Faded(c, fog, fogColor);
                Rlgl.Color4ub(RaylibConvert.ToByte(c.R), RaylibConvert.ToByte(c.G), RaylibConvert.ToByte(c.B), RaylibConvert.ToByte(c.A));
                Vector3 a, b;
                switch (ps.RenderMode)
                {
                    case ParticleRenderMode.HorizontalBillboard:
                    {
                        float angle = p.Rotation.Z * Mathematics.Scalar.Deg2Rad;
                        a = new Vector3(MathF.Cos(angle), 0f, -MathF.Sin(angle)) * size;
                        b = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * size;
                        // Lifts the flat quad slightly, so it does not flicker against a floor at
                        // the same height.
                        pos.Y += 0.02f;
                        break;
                    }
                    case ParticleRenderMode.Stretched:
                    {
                        var v = ps.SimulationSpace == ParticleSimulationSpace.World ? p.Velocity : Vector3.TransformNormal(p.Velocity, ps.Transform.LocalToWorldMatrix);
                        var toEye = Vector3.Normalize(_eye - pos);
                        // Keeps only the part of the velocity across the line of sight, so the
                        // streak lies in the plane facing the eye.
                        var along = v - toEye * Vector3.Dot(v, toEye);
                        float len = along.Length();
                        // With no sideways motion there is no direction to normalise; the camera's
                        // up avoids a division by zero.
                        var dir = len > 1e-4f ? along / len : up;
                        a = Vector3.Normalize(Vector3.Cross(dir, toEye)) * size;
                        // With a half size of 0.5, speed 2 and stretch 0.1, the half length is 0.5
                        // + 2 * 0.1 * 0.5 * 4 = 0.9, while the half width stays 0.5.
                        b = dir * (size + v.Length() * ps.StretchFactor * size * 4f);
                        break;
                    }
                    default:
                    {
                        float angle = p.Rotation.Z * Mathematics.Scalar.Deg2Rad;
                        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                        a = (right * cos + up * sin) * size;
                        b = (-right * sin + up * cos) * size;
                        break;
                    }
                }
                var p0 = pos - a - b;
                var p1 = pos - a + b;
                var p2 = pos + a + b;
                var p3 = pos + a - b;
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(p0.X, p0.Y, p0.Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(p1.X, p1.Y, p1.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(p2.X, p2.Y, p2.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(p3.X, p3.Y, p3.Z);
            }
            Rlgl.End();
            // Submits the quads while this system's blend mode and texture still apply.
            Rlgl.DrawRenderBatchActive();
            Rl.EndBlendMode();
            Stats.Add(1, particles.Length * 2);
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawMeshParticles(ParticleSystem ps, Rendering.Mesh mesh)
    {
        var particles = ps.Particles;
        // At least doubles, so slowly growing systems do not reallocate each frame: 100 particles
        // turn 64 slots into 128.
        if (_particleMatrices.Length < particles.Length) _particleMatrices = new Matrix4x4[Math.Max(particles.Length, _particleMatrices.Length * 2)];
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var rotation = Mathematics.Rotation.Euler(p.Rotation);
            // Row-vector order: scale, then rotate, then move. The transpose comes last, once the
            // product is complete.
            var m = Matrix4x4.CreateScale(ps.SizeOf(p)) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(ps.WorldPosition(p));
            _particleMatrices[i] = RaylibConvert.ToRaylib(m);
        }
        var material = ps.Material ?? _particleMaterial;
        for (int s = 0; s < mesh.SubMeshCount; s++) DrawSurface(_meshes.Get(mesh, s), material, _particleMatrices, particles.Length);
    }

    private readonly Rendering.Material _particleMaterial = new("Lit", "Particle mesh");

    private void DisposeEffects()
    {
        // The id is still zero if InitEffects never ran.
        if (_dot.Id > 0) Rl.UnloadTexture(_dot);
    }
}

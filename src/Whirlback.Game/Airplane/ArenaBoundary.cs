using System.Numerics;
using Whirlback.Game.Services;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Game.Airplane;

/// <summary>How the arena's edge steers a plane this physics step: degrees of yaw and pitch to add, and why.</summary>
public readonly record struct EdgePush(float Yaw, float Pitch, bool TurningBack, bool TooHigh)
{
    public static readonly EdgePush None = new(0f, 0f, false, false);
}

/// <summary>
/// The soft edge of the airplane's arena: a box standing on its position, its scale the size (x and z across, y the
/// height of the ceiling). Nothing in it is solid. A plane that comes within <see cref="margin"/> of a wall is turned
/// back toward the middle, harder the further in it goes and harder than any steer at the wall itself; one within
/// <see cref="ceilingMargin"/> of the ceiling is pushed nose down. Each wall's striped curtain fades in as the plane
/// nears it, so the edge is seen before it acts.
/// </summary>
/// <remarks>The box is not turned: level files place it with a position and a scale only.</remarks>
public sealed class ArenaBoundary : Behaviour
{
    /// <summary>The curtains it hangs at start, as children: "Curtain West", "Curtain East", "Curtain South", "Curtain North".</summary>
    public const string CurtainName = "Curtain";

    private static readonly string[] WallNames = ["West", "East", "South", "North"];

    public float margin = 80f;
    public float ceilingMargin = 28f;

    /// <summary>Degrees per physics step the edge turns a plane at the wall; past it, more.</summary>
    public float turnRate = 3f;

    /// <summary>Degrees per physics step the ceiling tips the nose down at its height.</summary>
    public float diveRate = 1.6f;

    /// <summary>The nose-down pitch the ceiling pushes toward, degrees.</summary>
    public float ceilingPitch = 8f;

    /// <summary>A curtain starts to show this far from the plane and is fully shown at <see cref="curtainNear"/>.</summary>
    public float curtainDistance = 230f;
    public float curtainNear = 40f;
    public float curtainAlpha = 0.6f;

    /// <summary>The curtains' look: one colour, its alpha set by the plane's distance.</summary>
    public Material? curtainMaterial;

    /// <summary>The curtain is stripes at 45 degrees, one every this many units along the wall, and a band along its top.</summary>
    public float stripePeriod = 30f;

    private readonly MeshRenderer?[] _curtains = new MeshRenderer?[4];
    private Airplane? _plane;

    public Vector3 Min => Transform.Position + new Vector3(-0.5f * Transform.LossyScale.X, 0f, -0.5f * Transform.LossyScale.Z);

    public Vector3 Max => Transform.Position + new Vector3(0.5f * Transform.LossyScale.X, Transform.LossyScale.Y, 0.5f * Transform.LossyScale.Z);

    /// <summary>The curtain of a wall (0 west, 1 east, 2 south, 3 north), once hung.</summary>
    public MeshRenderer? Curtain(int wall) => _curtains[wall];

    protected override void Start()
    {
        if (curtainMaterial is null) return;
        var size = Transform.LossyScale;
        for (int wall = 0; wall < 4; wall++)
        {
            var obj = new GameObject($"{CurtainName} {WallNames[wall]}", Transform);
            obj.AddComponent<MeshFilter>().Mesh = CurtainMesh(wall, size);
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = new Material(curtainMaterial);
            renderer.CastShadows = false;
            renderer.DrawOutline = false;
            obj.SetActive(false);
            _curtains[wall] = renderer;
        }
    }

    // One wall of the unit box, seen from both sides: its stripes as geometry, so the gaps between them cost nothing to
    // draw, and the band along the top that marks the ceiling.
    private Mesh CurtainMesh(int wall, Vector3 size)
    {
        float length = wall < 2 ? size.Z : size.X;
        float height = size.Y;
        Vector3 a, b;
        switch (wall)
        {
            case 0: a = new Vector3(-0.5f, 0f, -0.5f); b = new Vector3(-0.5f, 0f, 0.5f); break;
            case 1: a = new Vector3(0.5f, 0f, 0.5f); b = new Vector3(0.5f, 0f, -0.5f); break;
            case 2: a = new Vector3(0.5f, 0f, -0.5f); b = new Vector3(-0.5f, 0f, -0.5f); break;
            default: a = new Vector3(-0.5f, 0f, 0.5f); b = new Vector3(0.5f, 0f, 0.5f); break;
        }
        var inward = wall switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitZ };
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        // A polygon in wall units (along, up), fanned into triangles of both windings: the plane may see a
        // curtain from outside once it has strayed past it.
        void Add(ReadOnlySpan<Vector2> polygon)
        {
            if (polygon.Length < 3) return;
            int first = vertices.Count;
            foreach (var q in polygon) vertices.Add(a + ((b - a) * (q.X / length)) + (Vector3.UnitY * (q.Y / height)));
            for (int i = 1; i + 1 < polygon.Length; i++) triangles.AddRange([first, first + i, first + i + 1, first, first + i + 1, first + i]);
        }
        float band = height * 0.955f;
        float period = MathF.Max(stripePeriod, 1f);
        Span<Vector2> clipped = stackalloc Vector2[8];
        for (float start = MathF.Floor(-band / period) * period; start < length; start += period)
        {
            ReadOnlySpan<Vector2> stripe =
            [
                new(start, 0f), new(start + (period / 2f), 0f), new(start + (period / 2f) + band, band), new(start + band, band),
            ];
            Add(clipped[..ClipAlong(stripe, length, clipped)]);
        }
        Add([new(0f, band), new(length, band), new(length, height), new(0f, height)]);
        var mesh = new Mesh($"{CurtainName} {WallNames[wall]}")
        {
            Vertices = [.. vertices],
            Normals = [.. Enumerable.Repeat(inward, vertices.Count)],
            Triangles = [.. triangles],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    // The part of a convex polygon between 0 and length along the wall; returns how many corners it wrote.
    private static int ClipAlong(ReadOnlySpan<Vector2> polygon, float length, Span<Vector2> into)
    {
        Span<Vector2> low = stackalloc Vector2[8];
        int n = ClipEdge(polygon, 0f, keepAbove: true, low);
        return ClipEdge(low[..n], length, keepAbove: false, into);
    }

    private static int ClipEdge(ReadOnlySpan<Vector2> polygon, float at, bool keepAbove, Span<Vector2> into)
    {
        int count = 0;
        for (int i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            bool pIn = keepAbove ? p.X >= at : p.X <= at;
            bool qIn = keepAbove ? q.X >= at : q.X <= at;
            if (pIn) into[count++] = p;
            if (pIn != qIn) into[count++] = Vector2.Lerp(p, q, (at - p.X) / (q.X - p.X));
        }
        return count;
    }

    protected override void Update()
    {
        _plane ??= Engine.FindFirst<Airplane>();
        if (_plane is null || _curtains[0] is null) return;
        var p = _plane.Transform.Position;
        Vector3 min = Min, max = Max;
        ShowCurtain(0, p.X - min.X);
        ShowCurtain(1, max.X - p.X);
        ShowCurtain(2, p.Z - min.Z);
        ShowCurtain(3, max.Z - p.Z);
    }

    private void ShowCurtain(int wall, float distance)
    {
        var renderer = _curtains[wall]!;
        float t = Scalar.Clamp01((distance - curtainNear) / MathF.Max(curtainDistance - curtainNear, 1e-3f));
        float alpha = curtainAlpha * (1f - (t * t * (3f - (2f * t))));
        bool shown = alpha > 0.01f;
        if (renderer.GameObject.ActiveSelf != shown) renderer.GameObject.SetActive(shown);
        if (!shown) return;
        var look = renderer.SharedMaterial!;
        var color = look.Color;
        if (MathF.Abs(color.A - alpha) > 0.004f) look.Color = color.WithAlpha(alpha);
    }

    /// <summary>
    /// The turn back from the walls and the push down from the ceiling for a plane at <paramref name="position"/>
    /// with the given heading and pitch (degrees, positive pitch nose down); <paramref name="turnSide"/> picks the
    /// way round (positive to the right) when the plane heads straight out.
    /// </summary>
    public EdgePush Push(Vector3 position, float yaw, float pitch, float turnSide)
    {
        Vector3 min = Min, max = Max;
        // How far into each wall's margin the plane is; the inward way is their weighted sum.
        float west = MathF.Max(0f, min.X + margin - position.X);
        float east = MathF.Max(0f, position.X - (max.X - margin));
        float south = MathF.Max(0f, min.Z + margin - position.Z);
        float north = MathF.Max(0f, position.Z - (max.Z - margin));
        var inward = new Vector2(west - east, south - north);
        float depth = MathF.Max(MathF.Max(west, east), MathF.Max(south, north)) / MathF.Max(margin, 1e-3f);

        float yawPush = 0f;
        bool turning = false;
        if (depth > 0f && inward.LengthSquared() > 1e-6f)
        {
            float wantYaw = MathF.Atan2(inward.X, inward.Y) * Scalar.Rad2Deg;
            float error = Util.SignedAngle(Wrap(wantYaw - yaw));
            if (MathF.Abs(error) > 170f) error = turnSide >= 0f ? MathF.Abs(error) : -MathF.Abs(error);
            float strength = depth <= 1f ? depth * depth * (3f - (2f * depth)) : 1f + ((depth - 1f) * 2f);
            float step = turnRate * strength;
            yawPush = Scalar.Clamp(error, -step, step);
            // Heading out or along the wall: the player sees the plane being turned and why.
            turning = MathF.Abs(error) > 30f && depth > 0.05f;
        }

        float pitchPush = 0f;
        float high = (position.Y - (max.Y - ceilingMargin)) / MathF.Max(ceilingMargin, 1e-3f);
        bool tooHigh = false;
        if (high > 0f && pitch < ceilingPitch)
        {
            float strength = high <= 1f ? high * high * (3f - (2f * high)) : 1f + ((high - 1f) * 2f);
            pitchPush = MathF.Min(ceilingPitch - pitch, diveRate * strength);
            tooHigh = high > 0.05f;
        }
        return new EdgePush(yawPush, pitchPush, turning, tooHigh);
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }
}

using System.Numerics;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Characters;

/// <summary>
/// The face: eyes, brows and mouth on the front of the head, in the head bone's space, as a mesh of its own with the
/// expressions as blend shapes. It is a separate object so that it can leave the body (a sliced opponent keeps it).
/// </summary>
public static class CharacterFace
{
    public const string Blink = "Blink";
    public const string Smile = "Smile";
    public const string Sad = "Sad";
    public const string Angry = "Angry";
    public const string Open = "Open";

    private readonly record struct Feature(int First, int End, Vector3 Center, Vector3 Right, Vector3 Up, float HalfWidth);

    internal static Mesh Build(CharacterBones bones)
    {
        var style = bones.Style;
        var (center, radii) = CharacterBody.HeadShape(bones);
        var origin = bones.Joint(CharacterBones.Head);
        float r = style.HeadRadius;
        bool full = style.Detail == CharacterDetail.Full;
        int segments = full ? 10 : 6;
        var b = new SkinnedMeshBuilder(1);
        var none = BoneWeight.Single(0);

        Feature Add(float x, float y, Vector3 size, float roll)
        {
            var (point, normal) = OnHead(center, radii, x, y);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
            var up = Vector3.Cross(normal, right);
            var turn = Quaternion.CreateFromAxisAngle(normal, roll);
            right = Vector3.Transform(right, turn);
            up = Vector3.Transform(up, turn);
            int first = b.VertexCount;
            if (full)
            {
                // Half sunk into the head, so the feature shows as a raised patch with no gap at its rim.
                var at = point + (normal * (size.Y * 0.35f)) - origin;
                b.AddEllipsoid(0, at, normal, right, up, size, segments, 5, none);
                return new Feature(first, b.VertexCount, at, right, up, size.X);
            }
            // Far off, the same raised patch as a low pyramid: one ring where the patch meets the head, a point on top
            // and a short point sunk inside, so nothing of it is hidden but that one cap.
            var rim = point + (normal * (size.Y * 0.1f)) - origin;
            b.AddShell(0, [new ShellRing(rim, size.X * 0.95f, size.Z * 0.95f, none)], right, up, segments,
                (rim - (normal * (size.Y * 0.4f)), none), (rim + (normal * (size.Y * 1.3f)), none),
                // Corners at the ends of the long axis, so a tall eye stays tall and a brow keeps its points.
                phase: size.Z > size.X ? MathF.PI / 2f : 0f);
            return new Feature(first, b.VertexCount, rim, right, up, size.X * 0.95f);
        }

        float eyeY = -0.05f * r, eyeX = 0.36f * r;
        var eyes = new[]
        {
            Add(-eyeX, eyeY, new Vector3(0.115f * r, 0.05f * r, 0.17f * r), 0f),
            Add(eyeX, eyeY, new Vector3(0.115f * r, 0.05f * r, 0.17f * r), 0f),
        };
        float browY = eyeY + (style.Scowl ? 0.25f : 0.3f) * r;
        float browRoll = style.Scowl ? -0.35f : 0.08f;
        var brows = new[]
        {
            Add(-eyeX * 1.02f, browY, new Vector3(0.15f * r, 0.035f * r, 0.04f * r), browRoll),
            Add(eyeX * 1.02f, browY, new Vector3(0.15f * r, 0.035f * r, 0.04f * r), -browRoll),
        };
        var mouth = Add(0f, -0.42f * r, new Vector3(0.15f * r, 0.035f * r, 0.045f * r), 0f);

        var mesh = b.ToMesh(style.Name + " Face");
        mesh.BoneWeights = [];
        var rest = mesh.Vertices;

        Vector3[] Shape(Func<int, Vector3, Vector3> delta)
        {
            var d = new Vector3[rest.Length];
            for (int i = 0; i < rest.Length; i++) d[i] = delta(i, rest[i]);
            return d;
        }
        static bool In(Feature f, int i) => i >= f.First && i < f.End;
        // Across a feature: -1 at its left end, 1 at its right end.
        static float Across(Feature f, Vector3 p) => Vector3.Dot(p - f.Center, f.Right) / f.HalfWidth;
        float lift = 0.07f * r;

        mesh.AddBlendShape(new BlendShape(Blink, Shape((i, p) =>
        {
            foreach (var e in eyes)
            {
                if (In(e, i)) return -e.Up * (Vector3.Dot(p - e.Center, e.Up) * 0.88f);
            }
            return Vector3.Zero;
        })));
        mesh.AddBlendShape(new BlendShape(Smile, Shape((i, p) =>
        {
            if (!In(mouth, i)) return Vector3.Zero;
            float x = Across(mouth, p);
            return (mouth.Up * (lift * ((x * x) - 0.3f))) + (mouth.Right * (x * 0.2f * mouth.HalfWidth));
        })));
        mesh.AddBlendShape(new BlendShape(Sad, Shape((i, p) =>
        {
            if (In(mouth, i))
            {
                float x = Across(mouth, p);
                return mouth.Up * (-lift * ((x * x) - 0.3f));
            }
            for (int k = 0; k < 2; k++)
            {
                // Inner ends of the brows rise.
                if (In(brows[k], i)) return brows[k].Up * (lift * 0.8f * Math.Clamp((k == 0 ? 1f : -1f) * Across(brows[k], p) + 0.5f, 0f, 1.5f));
            }
            return Vector3.Zero;
        })));
        mesh.AddBlendShape(new BlendShape(Angry, Shape((i, p) =>
        {
            for (int k = 0; k < 2; k++)
            {
                if (In(brows[k], i)) return brows[k].Up * (-lift * 0.9f * Math.Clamp((k == 0 ? 1f : -1f) * Across(brows[k], p) + 0.5f, 0f, 1.5f));
            }
            return Vector3.Zero;
        })));
        mesh.AddBlendShape(new BlendShape(Open, Shape((i, p) =>
            In(mouth, i) ? mouth.Up * (Vector3.Dot(p - mouth.Center, mouth.Up) * 2.6f) : Vector3.Zero)));
        return mesh;
    }

    /// <summary>The point on the front of the head ellipsoid at (x, y) from its centre, and the surface normal there.</summary>
    private static (Vector3 Point, Vector3 Normal) OnHead(Vector3 center, Vector3 radii, float x, float y)
    {
        float inside = 1f - ((x / radii.X) * (x / radii.X)) - ((y / radii.Y) * (y / radii.Y));
        float z = radii.Z * MathF.Sqrt(MathF.Max(inside, 0.05f));
        var local = new Vector3(x, y, z);
        var normal = Vector3.Normalize(new Vector3(x / (radii.X * radii.X), y / (radii.Y * radii.Y), z / (radii.Z * radii.Z)));
        return (center + local, normal);
    }
}

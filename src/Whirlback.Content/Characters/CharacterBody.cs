using System.Numerics;
using Whirlback.Platform.Rendering;
using static Whirlback.Content.Characters.CharacterBones;

namespace Whirlback.Content.Characters;

/// <summary>
/// The skinned body of a figure: trunk, head with neck, arms ending in fists, legs and feet, and its headwear, each a
/// closed shell. Weights blend across each joint so bends stay smooth. Sub-meshes: skin, top, bottom.
/// </summary>
internal static class CharacterBody
{
    public const int SkinMesh = 0;
    public const int TopMesh = 1;
    public const int BottomMesh = 2;

    public static Mesh Build(CharacterBones bones)
    {
        var s = bones.Style;
        bool full = s.Detail == CharacterDetail.Full;
        var b = new SkinnedMeshBuilder(3);
        AddTrunk(b, bones, full);
        AddHead(b, bones, full);
        AddArm(b, bones, full, UpperArmLeft, LowerArmLeft, HandLeft);
        AddArm(b, bones, full, UpperArmRight, LowerArmRight, HandRight);
        AddLeg(b, bones, full, UpperLegLeft, LowerLegLeft, FootLeft);
        AddLeg(b, bones, full, UpperLegRight, LowerLegRight, FootRight);
        AddFoot(b, bones, full, FootLeft);
        AddFoot(b, bones, full, FootRight);
        AddHeadwear(b, bones, full);

        var mesh = b.ToMesh(s.Name + " Body");
        var bindPoses = new Matrix4x4[Order.Length];
        for (int i = 0; i < bindPoses.Length; i++) bindPoses[i] = Matrix4x4.CreateTranslation(-bones.Joint(i));
        mesh.BindPoses = bindPoses;
        return mesh;
    }

    private static BoneWeight W(string bone) => BoneWeight.Single(IndexOf(bone));

    /// <summary>From <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1).</summary>
    private static BoneWeight W(string a, string b, float t) =>
        t <= 0f ? W(a) : t >= 1f ? W(b) : new BoneWeight(IndexOf(a), 1f - t, IndexOf(b), t);

    /// <summary>The head's ellipsoid: centre and radii, shared with the face so its features sit on the surface.</summary>
    public static (Vector3 Center, Vector3 Radii) HeadShape(CharacterBones bones)
    {
        float r = bones.Style.HeadRadius;
        return (bones.Joint(Head) + new Vector3(0f, 0.8f * r, 0.02f), new Vector3(r, r * 0.96f, r * 0.93f));
    }

    private static void AddTrunk(SkinnedMeshBuilder b, CharacterBones bones, bool full)
    {
        float g = bones.Style.Girth * 1.25f;
        float hips = bones.Joint(Hips).Y, spine = bones.Joint(Spine).Y, chest = bones.Joint(Chest).Y, neck = bones.Joint(Neck).Y;
        float shoulder = neck - bones.Style.ShoulderDrop;
        var rings = new List<ShellRing>
        {
            Ring(hips - 0.08f, 0.13f, 0.1f, W(Hips)),
            Ring(hips - 0.03f, 0.17f, 0.12f, W(Hips)),
            Ring(hips + 0.05f, 0.18f, 0.125f, W(Hips, Spine, 0.25f)),
            Ring(spine + 0.02f, 0.172f, 0.12f, W(Hips, Spine, 0.7f)),
            Ring((spine + chest) * 0.5f, 0.17f, 0.122f, W(Spine, Chest, 0.3f)),
            Ring(chest + 0.04f, 0.178f, 0.13f, W(Spine, Chest, 0.75f)),
            Ring(chest + 0.15f, 0.188f, 0.138f, W(Chest)),
            Ring(shoulder, 0.182f, 0.13f, W(Chest)),
            Ring(neck - 0.03f, 0.14f, 0.105f, W(Chest)),
            Ring(neck + 0.02f, 0.07f, 0.06f, W(Chest)),
        };
        if (!full) rings.RemoveAt(4);
        for (int i = 0; i < rings.Count; i++) rings[i] = rings[i] with { RadiusU = rings[i].RadiusU * g, RadiusV = rings[i].RadiusV * g };
        // Below the waist (the first three bands and the bottom cap) are trousers.
        b.AddShell(band => band <= 3 ? BottomMesh : TopMesh, rings, Vector3.UnitX, Vector3.UnitZ, full ? 16 : 7,
            (new Vector3(0f, hips - 0.1f, 0f), W(Hips)), (new Vector3(0f, neck + 0.045f, 0f), W(Chest)));

        static ShellRing Ring(float y, float rx, float rz, BoneWeight w) => new(new Vector3(0f, y, 0f), rx, rz, w);
    }

    private static void AddHead(SkinnedMeshBuilder b, CharacterBones bones, bool full)
    {
        var (center, radii) = HeadShape(bones);
        float neck = bones.Joint(Neck).Y, head = bones.Joint(Head).Y;
        float neckRadius = 0.085f * bones.Style.Girth;
        var rings = new List<ShellRing>
        {
            new(new Vector3(0f, neck + 0.01f, 0f), neckRadius, neckRadius * 0.9f, W(Neck)),
            new(new Vector3(0f, head + 0.01f, 0.005f), neckRadius * 1.05f, neckRadius * 0.95f, W(Neck, Head, 0.6f)),
        };
        // The head's rings from just above the neck up to the crown.
        float start = MathF.Acos(Math.Clamp((center.Y - (head + 0.035f)) / radii.Y, -1f, 1f));
        int count = full ? 9 : 5;
        for (int k = 0; k < count; k++)
        {
            float phi = start + ((MathF.PI - start) * k / count);
            float across = MathF.Sin(phi);
            rings.Add(new ShellRing(center - new Vector3(0f, MathF.Cos(phi) * radii.Y, 0f), across * radii.X, across * radii.Z, W(Head)));
        }
        b.AddShell(SkinMesh, rings, Vector3.UnitX, Vector3.UnitZ, full ? 16 : 8,
            (new Vector3(0f, neck, 0f), W(Neck)), (center + new Vector3(0f, radii.Y, 0f), W(Head)));
    }

    private static void AddArm(SkinnedMeshBuilder b, CharacterBones bones, bool full, string upper, string lower, string hand)
    {
        var s = bones.Style;
        float r = 0.08f * s.LimbGirth;
        var top = bones.Joint(upper);
        float u = s.UpperArm, l = s.LowerArm, h = s.Hand;
        var rings = new List<(float Along, float Ru, float Rv, BoneWeight W, bool Fine)>
        {
            (-0.045f, 0.8f, 0.8f, W(upper), false),
            (0f, 1f, 1f, W(upper), false),
            (u * 0.45f, 0.95f, 0.95f, W(upper), true),
            (u - 0.045f, 0.86f, 0.86f, W(upper, lower, 0.2f), false),
            (u, 0.82f, 0.82f, W(upper, lower, 0.5f), false),
            (u + 0.045f, 0.8f, 0.8f, W(upper, lower, 0.8f), false),
            (u + (l * 0.5f), 0.78f, 0.78f, W(lower), true),
            (u + l - 0.015f, 0.64f, 0.62f, W(lower, hand, 0.3f), false),
            (u + l + (h * 0.3f), 1.2f, 0.95f, W(hand), false),
            (u + l + (h * 0.65f), 1.28f, 1f, W(hand), true),
            (u + l + (h * 0.9f), 0.9f, 0.72f, W(hand), false),
        };
        // Short sleeves: the shoulder cap and the upper arm's first stretch wear the top.
        Limb(b, band => band <= 2 ? TopMesh : SkinMesh, rings, top, -Vector3.UnitY, r, full, full ? 10 : 5,
            W(upper), W(hand), -0.075f, u + l + h);
    }

    private static void AddLeg(SkinnedMeshBuilder b, CharacterBones bones, bool full, string upper, string lower, string foot)
    {
        var s = bones.Style;
        float r = 0.105f * s.LimbGirth;
        var top = bones.Joint(upper);
        float u = s.UpperLeg, l = s.LowerLeg;
        var rings = new List<(float Along, float Ru, float Rv, BoneWeight W, bool Fine)>
        {
            (-0.05f, 0.8f, 0.8f, W(upper), false),
            (0f, 1f, 1f, W(upper), false),
            (u * 0.5f, 0.93f, 0.95f, W(upper), true),
            (u - 0.05f, 0.8f, 0.82f, W(upper, lower, 0.2f), false),
            (u, 0.78f, 0.8f, W(upper, lower, 0.5f), false),
            (u + 0.05f, 0.77f, 0.8f, W(upper, lower, 0.8f), false),
            (u + (l * 0.4f), 0.8f, 0.82f, W(lower), true),
            (u + l - 0.06f, 0.62f, 0.64f, W(lower), false),
            (u + l, 0.58f, 0.6f, W(lower, foot, 0.3f), false),
        };
        Limb(b, _ => BottomMesh, rings, top, -Vector3.UnitY, r, full, full ? 12 : 6, W(upper), W(lower, foot, 0.5f), -0.085f, u + l + 0.045f);
    }

    private static void Limb(SkinnedMeshBuilder b, Func<int, int> subMesh,
        List<(float Along, float Ru, float Rv, BoneWeight W, bool Fine)> rings, Vector3 top, Vector3 axis, float radius,
        bool full, int segments, BoneWeight topWeight, BoneWeight endWeight, float topPole, float endPole)
    {
        var list = new List<ShellRing>();
        var kept = new List<int>();
        for (int i = 0; i < rings.Count; i++)
        {
            if (rings[i].Fine && !full) continue;
            var ring = rings[i];
            list.Add(new ShellRing(top + (axis * ring.Along), ring.Ru * radius, ring.Rv * radius, ring.W));
            kept.Add(i);
        }
        // Bands are numbered as in the full ring list (band i ends at ring i), so a sleeve ends at the same ring in
        // both details.
        b.AddShell(band => subMesh(band == 0 ? 0 : band < kept.Count ? kept[band] : rings.Count), list, Vector3.UnitX, Vector3.UnitZ, segments,
            (top + (axis * topPole), topWeight), (top + (axis * endPole), endWeight));
    }

    private static void AddFoot(SkinnedMeshBuilder b, CharacterBones bones, bool full, string foot)
    {
        var s = bones.Style;
        var ankle = bones.Joint(foot);
        float w = 0.075f * s.LimbGirth, h = 0.06f;
        var rings = new List<ShellRing>();
        (float Z, float Ru, float Rv, float Y)[] shape = full
            ? [(-0.06f, 0.75f, 0.8f, 0.062f), (-0.02f, 1f, 1f, 0.06f), (0.06f, 1.02f, 0.95f, 0.058f), (0.14f, 0.96f, 0.78f, 0.05f), (0.2f, 0.75f, 0.58f, 0.043f)]
            : [(-0.045f, 0.9f, 0.9f, 0.06f), (0.07f, 1f, 0.9f, 0.057f), (0.17f, 0.8f, 0.62f, 0.045f)];
        foreach (var (z, ru, rv, y) in shape) rings.Add(new ShellRing(new Vector3(ankle.X, y, z), ru * w, rv * h, W(foot)));
        b.AddShell(BottomMesh, rings, Vector3.UnitX, Vector3.UnitY, full ? 12 : 8,
            (new Vector3(ankle.X, 0.065f, -0.085f), W(foot)), (new Vector3(ankle.X, 0.04f, 0.235f), W(foot)));
    }

    private static void AddHeadwear(SkinnedMeshBuilder b, CharacterBones bones, bool full)
    {
        var s = bones.Style;
        var (center, radii) = HeadShape(bones);
        int segments = full ? 16 : 8;
        var head = W(Head);
        switch (s.Headwear)
        {
            case Headwear.Hair:
            {
                // A cap of hair over the crown, reaching lower at the back; its inner pole hides inside the head.
                var tilt = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.38f);
                var axis = Vector3.Transform(Vector3.UnitY, tilt);
                var v = Vector3.Transform(Vector3.UnitZ, tilt);
                var rings = new List<ShellRing>();
                int count = full ? 5 : 3;
                for (int k = 0; k < count; k++)
                {
                    float phi = 1.25f - (1.1f * k / count);
                    rings.Add(new ShellRing(center + (axis * (MathF.Cos(phi) * radii.Y * 1.07f)), MathF.Sin(phi) * radii.X * 1.08f, MathF.Sin(phi) * radii.Z * 1.08f, head));
                }
                b.AddShell(BottomMesh, rings, Vector3.UnitX, v, segments, (center, head), (center + (axis * radii.Y * 1.09f), head));
                break;
            }
            case Headwear.Cap:
            {
                var rings = new List<ShellRing>
                {
                    new(center + new Vector3(0f, radii.Y * 0.35f, 0f), radii.X * 1.05f, radii.Z * 1.06f, head),
                    new(center + new Vector3(0f, radii.Y * 0.75f, 0f), radii.X * 1.05f, radii.Z * 1.06f, head),
                    new(center + new Vector3(0f, radii.Y * 1.12f, -0.01f), radii.X * 1.08f, radii.Z * 1.1f, head),
                };
                b.AddShell(TopMesh, rings, Vector3.UnitX, Vector3.UnitZ, segments, (center, head), (center + new Vector3(0f, radii.Y * 1.16f, -0.01f), head));
                b.AddEllipsoid(BottomMesh, center + new Vector3(0f, radii.Y * 0.38f, radii.Z * 0.78f), Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ,
                    new Vector3(radii.X * 0.78f, 0.025f, radii.Z * 0.55f), segments, full ? 3 : 2, head);
                break;
            }
            case Headwear.Band:
            {
                var rings = new List<ShellRing>
                {
                    new(center + new Vector3(0f, radii.Y * 0.22f, 0f), radii.X * 1.01f, radii.Z * 1.02f, head),
                    new(center + new Vector3(0f, radii.Y * 0.5f, 0f), radii.X * 0.9f, radii.Z * 0.9f, head),
                };
                b.AddShell(TopMesh, rings, Vector3.UnitX, Vector3.UnitZ, segments, (center, head), (center + new Vector3(0f, radii.Y * 0.3f, 0f), head));
                break;
            }
        }
    }
}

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
    /// <summary>
    /// The three indices run from 0 without a gap and match the 3 given to the builder in Build, so
    /// a further sub-mesh needs that number raised too.
    /// </summary>
    public const int SkinMesh = 0;
    public const int TopMesh = 1;
    public const int BottomMesh = 2;

    /// <summary>
    /// Left and right limbs share one method and differ only in the bone names passed in; the
    /// joints of those bones put them on their side.
    /// </summary>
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
        // One bind pose per entry of Order, at the index the weights use. Bones rest unrotated, so
        // moving by minus the joint is enough to undo the rest pose; a bone that rested turned
        // would need its rotation undone here as well.
        var bindPoses = new Matrix4x4[Order.Length];
        for (int i = 0; i < bindPoses.Length; i++) bindPoses[i] = Matrix4x4.CreateTranslation(-bones.Joint(i));
        mesh.BindPoses = bindPoses;
        return mesh;
    }

    /// <summary>
    /// The name must be one listed in Order. IndexOf gives -1 for others, such as Model or Face,
    /// and that is no bone of the mesh.
    /// </summary>
    private static BoneWeight W(string bone) => BoneWeight.Single(IndexOf(bone));

    /// <summary>From <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1).</summary>
    private static BoneWeight W(string a, string b, float t) =>
        t <= 0f ? W(a) : t >= 1f ? W(b) : new BoneWeight(IndexOf(a), 1f - t, IndexOf(b), t);

    /// <summary>The head's ellipsoid: centre and radii, shared with the face so its features sit on the surface.</summary>
    public static (Vector3 Center, Vector3 Radii) HeadShape(CharacterBones bones)
    {
        // The ellipsoid's lowest point is 0.16 r below the head joint (0.8 r up, 0.96 r down), so
        // the head overlaps the neck. Changing these factors also moves the headwear, which is
        // sized from the same shape.
        float r = bones.Style.HeadRadius;
        return (bones.Joint(Head) + new Vector3(0f, 0.8f * r, 0.02f), new Vector3(r, r * 0.96f, r * 0.93f));
    }

    private static void AddTrunk(SkinnedMeshBuilder b, CharacterBones bones, bool full)
    {
        float g = bones.Style.Girth * 1.25f;
        float hips = bones.Joint(Hips).Y, spine = bones.Joint(Spine).Y, chest = bones.Joint(Chest).Y, neck = bones.Joint(Neck).Y;
        float shoulder = neck - bones.Style.ShoulderDrop;
        float waist = spine + 0.02f;
        var rings = full
            ? new List<ShellRing>
            {
                Ring(hips - 0.08f, 0.13f, 0.1f, W(Hips)),
                Ring(hips - 0.03f, 0.17f, 0.12f, W(Hips)),
                Ring(hips + 0.05f, 0.18f, 0.125f, W(Hips, Spine, 0.25f)),
                Ring(waist, 0.172f, 0.12f, W(Hips, Spine, 0.7f)),
                Ring((spine + chest) * 0.5f, 0.17f, 0.122f, W(Spine, Chest, 0.3f)),
                Ring(chest + 0.04f, 0.178f, 0.13f, W(Spine, Chest, 0.75f)),
                Ring(chest + 0.15f, 0.188f, 0.138f, W(Chest)),
                Ring(shoulder, 0.182f, 0.13f, W(Chest)),
                Ring(neck - 0.03f, 0.14f, 0.105f, W(Chest)),
                Ring(neck + 0.02f, 0.07f, 0.06f, W(Chest)),
            }
            // A figure a few metres off: the seat and the belly run nearly straight, so one ring each for the seat,
            // the waist and the chest; the shoulders keep their slope up to the neck.
            : new List<ShellRing>
            {
                Ring(hips - 0.045f, 0.168f, 0.118f, W(Hips)),
                Ring(waist, 0.175f, 0.122f, W(Hips, Spine, 0.6f)),
                Ring(chest + 0.1f, 0.186f, 0.135f, W(Spine, Chest, 0.85f)),
                Ring(shoulder, 0.182f, 0.13f, W(Chest)),
                Ring(neck - 0.03f, 0.14f, 0.105f, W(Chest)),
                Ring(neck + 0.02f, 0.07f, 0.06f, W(Chest)),
            };
        for (int i = 0; i < rings.Count; i++) rings[i] = rings[i] with { RadiusU = rings[i].RadiusU * g, RadiusV = rings[i].RadiusV * g };
        // Up to the waist ring (the bands below it and the bottom cap) are trousers.
        int waistRing = rings.FindIndex(r => r.Center.Y >= waist - 1e-4f);
        b.AddShell(band => band <= waistRing ? BottomMesh : TopMesh, rings, Vector3.UnitX, Vector3.UnitZ, full ? 16 : 7,
            (new Vector3(0f, hips - 0.1f, 0f), W(Hips)), (new Vector3(0f, neck + 0.045f, 0f), W(Chest)));

        static ShellRing Ring(float y, float rx, float rz, BoneWeight w) => new(new Vector3(0f, y, 0f), rx, rz, w);
    }

    private static void AddHead(SkinnedMeshBuilder b, CharacterBones bones, bool full)
    {
        var (center, radii) = HeadShape(bones);
        float neck = bones.Joint(Neck).Y, head = bones.Joint(Head).Y;
        float neckRadius = 0.085f * bones.Style.Girth;
        var rings = new List<ShellRing>();
        // The neck's lowest ring hides inside the top of the trunk; a figure a few metres off goes without it.
        if (full) rings.Add(new ShellRing(new Vector3(0f, neck + 0.01f, 0f), neckRadius, neckRadius * 0.9f, W(Neck)));
        rings.Add(new ShellRing(new Vector3(0f, head + 0.01f, 0.005f), neckRadius * 1.05f, neckRadius * 0.95f, W(Neck, Head, 0.6f)));
        // The head's rings from just above the neck up to the crown (angles from the bottom of the head). Far off, three:
        // the jaw, just under the widest line and the brow; the crown above them lies under the headwear.
        float start = MathF.Acos(Math.Clamp((center.Y - (head + 0.035f)) / radii.Y, -1f, 1f));
        const int fullRings = 9;
        float[] angles = full
            ? Enumerable.Range(0, fullRings).Select(k => start + ((MathF.PI - start) * k / fullRings)).ToArray()
            : [start, 1.5f, 2.2f];
        foreach (float phi in angles)
        {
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
        var rings = full
            ? new List<LimbRing>
            {
                new(-0.045f, 0.8f, 0.8f, W(upper)),
                new(0f, 1f, 1f, W(upper)),
                new(u * 0.45f, 0.95f, 0.95f, W(upper)),
                new(u - 0.045f, 0.86f, 0.86f, W(upper, lower, 0.2f)),
                new(u, 0.82f, 0.82f, W(upper, lower, 0.5f)),
                new(u + 0.045f, 0.8f, 0.8f, W(upper, lower, 0.8f)),
                new(u + (l * 0.5f), 0.78f, 0.78f, W(lower)),
                new(u + l - 0.015f, 0.64f, 0.62f, W(lower, hand, 0.3f)),
                new(u + l + (h * 0.3f), 1.2f, 0.95f, W(hand)),
                new(u + l + (h * 0.65f), 1.28f, 1f, W(hand)),
                new(u + l + (h * 0.9f), 0.9f, 0.72f, W(hand)),
            }
            // Far off: the shoulder, two rings either side of the elbow so a bend stays round, the wrist and two round
            // the fist (one makes it a point); upper and lower arm are straight between them.
            : new List<LimbRing>
            {
                new(0f, 1f, 1f, W(upper)),
                new(u - 0.035f, 0.85f, 0.85f, W(upper, lower, 0.25f)),
                new(u + 0.035f, 0.8f, 0.8f, W(upper, lower, 0.75f)),
                new(u + l - 0.015f, 0.64f, 0.62f, W(lower, hand, 0.3f)),
                new(u + l + (h * 0.3f), 1.22f, 0.96f, W(hand)),
                new(u + l + (h * 0.75f), 1.16f, 0.9f, W(hand)),
            };
        // Short sleeves: the shoulder cap and, up close, the upper arm's first stretch wear the top.
        float sleeve = full ? u * 0.45f : 0f;
        Limb(b, along => along <= sleeve + 1e-4f ? TopMesh : SkinMesh, rings, top, -Vector3.UnitY, r, full ? 10 : 5,
            W(upper), W(hand), -0.075f, u + l + h);
    }

    private static void AddLeg(SkinnedMeshBuilder b, CharacterBones bones, bool full, string upper, string lower, string foot)
    {
        var s = bones.Style;
        float r = 0.105f * s.LimbGirth;
        var top = bones.Joint(upper);
        float u = s.UpperLeg, l = s.LowerLeg;
        var rings = full
            ? new List<LimbRing>
            {
                new(-0.05f, 0.8f, 0.8f, W(upper)),
                new(0f, 1f, 1f, W(upper)),
                new(u * 0.5f, 0.93f, 0.95f, W(upper)),
                new(u - 0.05f, 0.8f, 0.82f, W(upper, lower, 0.2f)),
                new(u, 0.78f, 0.8f, W(upper, lower, 0.5f)),
                new(u + 0.05f, 0.77f, 0.8f, W(upper, lower, 0.8f)),
                new(u + (l * 0.4f), 0.8f, 0.82f, W(lower)),
                new(u + l - 0.06f, 0.62f, 0.64f, W(lower)),
                new(u + l, 0.58f, 0.6f, W(lower, foot, 0.3f)),
            }
            // Far off: the hip (its cap hides in the seat), two rings either side of the knee, the ankle.
            : new List<LimbRing>
            {
                new(0f, 1f, 1f, W(upper)),
                new(u - 0.04f, 0.81f, 0.83f, W(upper, lower, 0.25f)),
                new(u + 0.04f, 0.77f, 0.8f, W(upper, lower, 0.75f)),
                new(u + l, 0.58f, 0.6f, W(lower, foot, 0.3f)),
            };
        Limb(b, _ => BottomMesh, rings, top, -Vector3.UnitY, r, full ? 12 : 5, W(upper), W(lower, foot, 0.5f), -0.085f, u + l + 0.045f);
    }

    /// <summary>One ring of a limb: how far along it from its top joint, its radii as parts of the limb's radius, its bones.</summary>
    private readonly record struct LimbRing(float Along, float Ru, float Rv, BoneWeight W);

    /// <summary>
    /// A limb's shell down <paramref name="axis"/> from <paramref name="top"/>; each band takes the sub-mesh of how far
    /// along the limb it ends (the cap at the top pole ends at the first ring).
    /// </summary>
    private static void Limb(SkinnedMeshBuilder b, Func<float, int> subMeshAt, List<LimbRing> rings, Vector3 top, Vector3 axis,
        float radius, int segments, BoneWeight topWeight, BoneWeight endWeight, float topPole, float endPole)
    {
        var list = rings.Select(ring => new ShellRing(top + (axis * ring.Along), ring.Ru * radius, ring.Rv * radius, ring.W)).ToList();
        b.AddShell(band => subMeshAt(band < rings.Count ? rings[band].Along : endPole), list, Vector3.UnitX, Vector3.UnitZ, segments,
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
            // Far off, a rounded wedge: one ring at the heel, one across the toes; six sides keep the sole flat.
            : [(-0.025f, 0.98f, 1f, 0.054f), (0.12f, 0.95f, 0.8f, 0.044f)];
        foreach (var (z, ru, rv, y) in shape) rings.Add(new ShellRing(new Vector3(ankle.X, y, z), ru * w, rv * h, W(foot)));
        b.AddShell(BottomMesh, rings, Vector3.UnitX, Vector3.UnitY, full ? 12 : 6,
            (new Vector3(ankle.X, 0.065f, -0.085f), W(foot)), (new Vector3(ankle.X, 0.04f, full ? 0.235f : 0.225f), W(foot)));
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
                // The band's side is straight: far off, its middle ring goes.
                if (!full) rings.RemoveAt(1);
                b.AddShell(TopMesh, rings, Vector3.UnitX, Vector3.UnitZ, segments, (center, head), (center + new Vector3(0f, radii.Y * 1.16f, -0.01f), head));
                // The peak: a thin disc; far off one ring round its rim is enough.
                b.AddEllipsoid(BottomMesh, center + new Vector3(0f, radii.Y * 0.38f, radii.Z * 0.78f), Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ,
                    new Vector3(radii.X * 0.78f, 0.025f, radii.Z * 0.55f), segments, full ? 3 : 1, head);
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

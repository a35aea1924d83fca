using Whirlback.Content.Characters;
using Whirlback.Platform.Rendering;

namespace Whirlback.Content.Modes.Runner;

/// <summary>
/// The rivals' body: the runner's build at crowd detail with the full-detail head, headband and arms. Six rivals share
/// the screen with the player's runner, each drawn twice with its outline, so the coarser trunk and legs save thousands
/// of triangles a frame; the head and the raised arms are what the climbing camera and the finish shot see up close,
/// and coarse ones show their corners there.
/// </summary>
public static class RivalBody
{
    private static readonly Lazy<Mesh> Shared = new(() =>
        Build(CharacterFactory.BodyMeshFor(CharacterStyle.For(CharacterVariant.Runner)), CharacterFactory.BodyMeshFor(CharacterStyle.Rival)));

    public static Mesh Mesh => Shared.Value;

    /// <summary>
    /// <paramref name="coarse"/> without its head and arms, with those of <paramref name="fine"/>: both bodies of one
    /// build, on the same bones. Falls back to <paramref name="fine"/> when they are not.
    /// </summary>
    public static Mesh Build(Mesh fine, Mesh coarse)
    {
        if (fine.SubMeshCount != coarse.SubMeshCount || fine.BlendShapeCount > 0 || coarse.BlendShapeCount > 0
            || !fine.BindPoses.AsSpan().SequenceEqual(coarse.BindPoses)) return fine;

        var fineBones = new HashSet<int>(new[]
        {
            CharacterBones.Neck, CharacterBones.Head, CharacterBones.UpperArmLeft, CharacterBones.LowerArmLeft, CharacterBones.HandLeft,
            CharacterBones.UpperArmRight, CharacterBones.LowerArmRight, CharacterBones.HandRight,
        }.Select(CharacterBones.IndexOf));
        bool OnHead(BoneWeight w)
        {
            int bone = w.Bone0;
            float most = w.Weight0;
            if (w.Weight1 > most) (bone, most) = (w.Bone1, w.Weight1);
            if (w.Weight2 > most) (bone, most) = (w.Bone2, w.Weight2);
            if (w.Weight3 > most) bone = w.Bone3;
            return fineBones.Contains(bone);
        }

        int offset = coarse.VertexCount;
        var mesh = new Mesh(coarse.Name)
        {
            Vertices = [.. coarse.Vertices, .. fine.Vertices],
            Normals = [.. coarse.Normals, .. fine.Normals],
            Uv = [.. coarse.Uv, .. fine.Uv],
            Colors = [.. coarse.Colors, .. fine.Colors],
        };
        mesh.BoneWeights = [.. coarse.BoneWeights, .. fine.BoneWeights];
        mesh.BindPoses = (System.Numerics.Matrix4x4[])coarse.BindPoses.Clone();
        mesh.SubMeshCount = coarse.SubMeshCount;
        for (int s = 0; s < coarse.SubMeshCount; s++)
        {
            var kept = new List<int>();
            var c = coarse.GetTriangles(s);
            for (int i = 0; i < c.Length; i += 3)
            {
                if (OnHead(coarse.BoneWeights[c[i]]) && OnHead(coarse.BoneWeights[c[i + 1]]) && OnHead(coarse.BoneWeights[c[i + 2]])) continue;
                kept.AddRange([c[i], c[i + 1], c[i + 2]]);
            }
            var f = fine.GetTriangles(s);
            for (int i = 0; i < f.Length; i += 3)
            {
                if (!(OnHead(fine.BoneWeights[f[i]]) && OnHead(fine.BoneWeights[f[i + 1]]) && OnHead(fine.BoneWeights[f[i + 2]]))) continue;
                kept.AddRange([f[i] + offset, f[i + 1] + offset, f[i + 2] + offset]);
            }
            mesh.SetTriangles(kept.ToArray(), s);
        }
        mesh.RecalculateBounds();
        return mesh;
    }
}

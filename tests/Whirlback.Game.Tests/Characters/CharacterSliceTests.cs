using System.Numerics;
using Whirlback.Content.Characters;
using Whirlback.Platform.Rendering;
using Whirlback.Platform.Slicing;
using C = Whirlback.Content.Characters.CharacterAnimatorController;

namespace Whirlback.Game.Tests.Characters;

/// <summary>The bodies as the boomerang meets them: posed, snapshotted and cut.</summary>
public sealed class CharacterSliceTests : IDisposable
{
    private readonly CharacterFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    // The flight height of 1.54 crosses the opponent's chest in every pose it has when it meets the boomerang; the
    // other heights cross the trunk between the arms, the legs, and where shells overlap: hips, neck and hair.
    [Theory]
    [InlineData(CharacterVariant.Enemy, C.IdleState, 0.3f, 1.54f)]
    [InlineData(CharacterVariant.Enemy, C.RunState, 0.1f, 1.54f)]
    [InlineData(CharacterVariant.Enemy, C.RunState, 0.6f, 1.54f)]
    [InlineData(CharacterVariant.Enemy, C.HitState, 0.45f, 1.54f)]
    [InlineData(CharacterVariant.Player, C.RunState, 0.3f, 1.1f)]
    [InlineData(CharacterVariant.Police, C.IdleState, 0f, 0.5f)]
    [InlineData(CharacterVariant.Player, C.IdleState, 0f, 0.78f)]
    [InlineData(CharacterVariant.Player, C.IdleState, 0f, 0.84f)]
    [InlineData(CharacterVariant.Enemy, C.IdleState, 0f, 1.76f)]
    [InlineData(CharacterVariant.Player, C.IdleState, 0f, 1.9f)]
    public void PosedBody_CutByAPlane_GivesTwoClosedPiecesThatMakeUpTheWhole(CharacterVariant variant, string state, float time, float height)
    {
        var model = CharacterFactory.Build(variant);
        model.Animator.Play(state, 0, time);
        _fx.Step();
        var snapshot = new Mesh("snapshot");
        model.Body.BakeMesh(snapshot);

        var below = new Mesh("below");
        var above = new Mesh("above");
        Assert.True(new MeshCutter().Cut(snapshot, new Vector3(0f, height, 0f), Vector3.UnitY, below, above));
        float whole = Volume(snapshot), lower = Volume(below), upper = Volume(above);
        Assert.True(MathF.Abs(lower + upper - whole) < 0.01f * whole, $"pieces {lower:0.0000} + {upper:0.0000}, whole {whole:0.0000}");
        Assert.True(below.Bounds.Max.Y <= height + 1e-4f && above.Bounds.Min.Y >= height - 1e-4f);
    }

    private static float Volume(Mesh mesh)
    {
        double sum = 0;
        var v = mesh.Vertices;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var t = mesh.GetTriangles(s);
            for (int i = 0; i < t.Length; i += 3) sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]]));
        }
        return (float)(sum / 6.0);
    }
}

/*
 * Moves a single Character along its own forward axis at three headings and checks the footprint
 * particles it leaves. Positions are measured against the figure's right axis, so the same
 * expectations hold whatever the yaw: the side must alternate, the sideways distance must equal
 * gap, and each print must be turned with the figure.
 */
using System.Numerics;
using Whirlback.Game.Crowd;
using Whirlback.Game.Tests.Characters;
using Whirlback.Platform.Core;
using Whirlback.Platform.Particles;

namespace Whirlback.Game.Tests.Crowd;

public class CharacterTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(210f)]
    public void Footprints_AlternateRightLeftRight_OnePerDeltaOfTravel(float yaw)
    {
        using var f = new CharacterFixture();
        var prints = new GameObject("Prints").AddComponent<ParticleSystem>();
        // With no emission over time the only particles are the character's prints; zero speed and
        // a long lifetime keep them where they were placed until they are checked.
        prints.RateOverTime = 0f;
        prints.StartSpeed = 0f;
        prints.StartLifetime = 100f;
        var figure = new GameObject("Figure");
        figure.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var character = figure.AddComponent<Character>();
        character.ps = prints;
        character.delta = 1f;
        character.gap = 0.5f;
        var forward = figure.Transform.Forward;
        var right = figure.Transform.Right;
        // Away from the origin, where the last footprint counts from at first.
        figure.Transform.Position = forward * 0.5f;
        f.Step();
        Assert.Equal(0, prints.ParticleCount);

        // Three units in steps of 0.4: a print after 1.2, 2.4 and (from 2.4) 3.6 units.
        for (int i = 1; i <= 9; i++)
        {
            figure.Transform.Position = forward * (0.5f + 0.4f * i);
            f.Step();
        }

        // The figure and its path lie on the forward axis, so this product keeps only the sideways
        // part: 1 is a print on the right, -1 on the left.
        var sides = prints.Particles.ToArray().Select(p => MathF.Sign(Vector3.Dot(p.Position - figure.Transform.Position, right))).ToArray();
        Assert.Equal([1, -1, 1], sides);
        Assert.All(prints.Particles.ToArray(), p => Assert.Equal(0.5f, MathF.Abs(Vector3.Dot(p.Position, right)), 3));
        Assert.Equal(-1, character.dir);
        Assert.All(prints.Particles.ToArray(), p => Assert.Equal(yaw, p.Rotation.Z, 2));
    }
}

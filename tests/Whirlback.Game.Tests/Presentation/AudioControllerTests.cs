/*
 * Checks that the blood sound plays once, from the source assigned to the controller, by recording
 * what the engine's audio world reports as played.
 */
using Whirlback.Game.Presentation;
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;
using Whirlback.Platform.Diagnostics;

namespace Whirlback.Game.Tests.Presentation;

public class AudioControllerTests
{
    [Fact]
    public void PlayBloodSound_PlaysOnceOnItsSource_AtFullVolume()
    {
        using var engine = new Engine(1, new EngineLog(TextWriter.Null));
        var obj = new GameObject("Main Controller");
        obj.AddComponent<AudioSource>();
        // The assigned source is the second on its object, so a controller that just took the
        // first one found would fail.
        var effects = obj.AddComponent<AudioSource>();
        var audio = obj.AddComponent<AudioController>();
        audio.source = effects;
        audio.bloodSound = AudioClip.Synthesize("blood", 0.1f, t => MathF.Sin(t * 440f));
        new GameObject("Elsewhere").AddComponent<AudioSource>();
        var played = new List<(AudioSource Source, AudioClip Clip, float Volume)>();
        // Listening starts before the first frame, so a sound played at start-up would also be
        // recorded and break the single-entry check.
        AudioWorld.Of(engine).Played += (s, c, v) => played.Add((s, c, v));
        engine.Step(1f / 60f);

        audio.PlayBloodSound();

        var (source, clip, volume) = Assert.Single(played);
        Assert.Same(effects, source);
        Assert.Same(audio.bloodSound, clip);
        Assert.Equal(1f, volume);
    }
}

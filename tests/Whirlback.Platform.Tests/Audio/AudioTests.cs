/*
 * Exercises audio sources and the engine's audio world through a fake output that records what it
 * is told instead of making sound. The engine tests each build their own fixture, fetch the world
 * with AudioWorld.Of, mostly install the recorder before anything plays, then drive a source and
 * check what reached the output. Voices are numbered from 1 in play order, which is why assertions
 * can address the first sound as voice 1. The last two tests need no engine and check how a clip
 * is built.
 */
using Whirlback.Platform.Audio;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.Tests.Audio;

public class AudioTests
{
    private sealed class RecordingOutput : IAudioOutput
    {
        public readonly List<(string Clip, float Volume, bool Loop)> Played = new();
        public readonly Dictionary<int, float> Volumes = new();
        public readonly HashSet<int> Stopped = new();

        /// <summary>
        /// The count after adding serves as the voice number, so voice n is Played[n - 1] and
        /// Volumes[n] starts at the volume it was played with.
        /// </summary>
        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            Played.Add((clip.Name, volume, loop));
            Volumes[Played.Count] = volume;
            return Played.Count;
        }

        public void Stop(int voice) => Stopped.Add(voice);

        /// <summary>
        /// No sound ends by itself here: a voice counts as playing until Stop names it.
        /// </summary>
        public bool IsPlaying(int voice) => !Stopped.Contains(voice);

        public void SetVolume(int voice, float volume) => Volumes[voice] = volume;
    }

    private static readonly AudioClip Beep = AudioClip.Synthesize("beep", 0.1f, t => MathF.Sin(t * 2000f));

    [Fact]
    public void OneShots_Overlap_AtTheSourceVolumeTimesTheirScaleTimesTheMaster()
    {
        using var f = new EngineFixture();
        var output = new RecordingOutput();
        var world = AudioWorld.Of(f.Engine);
        world.Output = output;
        world.MasterVolume = 0.5f;
        var source = new GameObject("Audio").AddComponent<AudioSource>();
        source.Volume = 0.8f;
        source.PlayOneShot(Beep, 0.5f);
        source.PlayOneShot(Beep);
        // 0.8 × 0.5 × 0.5 = 0.2 for the first shot; the second has no scale argument, so 0.8 × 0.5
        // = 0.4. Halving a float is exact, so no tolerance is needed.
        Assert.Equal([("beep", 0.2f, false), ("beep", 0.4f, false)], output.Played);
        Assert.Equal(2, world.PlayedCount);
    }

    [Fact]
    public void Muting_SilencesNewSoundsAndThePlayingLoop_ButStillCountsThem()
    {
        using var f = new EngineFixture();
        var output = new RecordingOutput();
        var world = AudioWorld.Of(f.Engine);
        world.Output = output;
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.Clip = Beep;
        source.Loop = true;
        source.Play();
        Assert.True(source.IsPlaying);
        world.Mute = true;
        // The loop is voice 1. Muting has to reach it through SetVolume, not Stop, so that
        // unmuting can bring it back to 1.
        Assert.Equal(0f, output.Volumes[1]);
        source.PlayOneShot(Beep);
        Assert.Equal(0f, output.Played[^1].Volume);
        Assert.Equal(2, world.PlayedCount);
        world.Mute = false;
        Assert.Equal(1f, output.Volumes[1]);
    }

    [Fact]
    public void Headless_SoundsAreCountedAndReported_WithoutAnOutput()
    {
        using var f = new EngineFixture();
        var heard = new List<string>();
        AudioWorld.Of(f.Engine).Played += (_, clip, volume) => heard.Add($"{clip.Name}@{volume}");
        var source = new GameObject("Audio").AddComponent<AudioSource>();
        source.PlayOneShot(Beep, 1f);
        // A null clip must pass quietly: it neither throws nor raises Played, so the list keeps
        // one entry.
        source.PlayOneShot(null);
        Assert.Equal(["beep@1"], heard);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DisablingASource_StopsItsClip()
    {
        using var f = new EngineFixture();
        var output = new RecordingOutput();
        AudioWorld.Of(f.Engine).Output = output;
        var source = new GameObject("Audio").AddComponent<AudioSource>();
        source.Clip = Beep;
        source.Play();
        source.Enabled = false;
        Assert.Contains(1, output.Stopped);
    }

    [Fact]
    public void PlayOnAwake_StartsTheClipBeforeTheFirstFrame_WhenSetAfterTheSourceWasAdded()
    {
        using var f = new EngineFixture();
        var output = new RecordingOutput();
        AudioWorld.Of(f.Engine).Output = output;
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.Clip = Beep;
        source.PlayOnAwake = true;
        // Adding the source starts nothing; the clip and flag set afterwards are honoured during
        // the next step.
        Assert.Empty(output.Played);
        f.Step();
        Assert.Single(output.Played);
    }

    /// <summary>
    /// Each row breaks one rule: no channels; three channels, though six samples would divide
    /// evenly; no frequency; three samples, which leave half a stereo frame.
    /// </summary>
    [Theory]
    [InlineData(0, 44100, 4)]
    [InlineData(3, 44100, 6)]
    [InlineData(2, 0, 4)]
    [InlineData(2, 44100, 3)]
    public void Clips_RefuseBadShapes(int channels, int frequency, int samples) =>
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("bad", new float[samples], channels, frequency));

    [Fact]
    public void Synthesize_MakesTheLengthAsked_AndClampsTheWave()
    {
        // 0.5 s × 8000 per second gives 4000 frames, and the constant wave of 3 is cut to 1 in
        // each sample.
        var clip = AudioClip.Synthesize("loud", 0.5f, _ => 3f, frequency: 8000);
        Assert.Equal(4000, clip.SampleFrames);
        Assert.Equal(0.5f, clip.Length, 3);
        Assert.All(clip.Samples, s => Assert.Equal(1f, s));
    }
}

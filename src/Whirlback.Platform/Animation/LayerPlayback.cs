namespace Whirlback.Platform.Animation;

/// <summary>One layer of one animator: its weight, the state it plays and the state it fades out of.</summary>
internal sealed class LayerPlayback
{
    public float Weight { get; set; }

    public StatePlayback? Current { get; set; }

    /// <summary>The state being faded out during a cross-fade; null otherwise.</summary>
    public StatePlayback? Source { get; set; }

    public float FadeElapsed { get; set; }

    public float FadeDuration { get; set; }

    public float FadeFraction => Source is null ? 1f : FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);
}

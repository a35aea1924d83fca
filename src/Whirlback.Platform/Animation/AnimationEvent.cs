namespace Whirlback.Platform.Animation;

/// <summary>
/// A call at a moment of a clip: the public method <see cref="FunctionName"/> on the behaviours of the animated
/// object, without arguments or with one float, int, string or <see cref="AnimationEvent"/> argument.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        Time = time;
        FunctionName = functionName;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public float FloatParameter { get; init; }

    public int IntParameter { get; init; }

    public string StringParameter { get; init; } = "";

    public override string ToString() => $"{FunctionName} at {Time:0.###} s";
}

namespace Whirlback.Platform.Animation;

/// <summary>What a layer plays: the state, its normalised time (1 per pass; it keeps growing on loops), length and speed.</summary>
public readonly record struct AnimatorStateInfo(AnimatorState? State, float NormalizedTime, float Length, float Speed)
{
    public string Name => State?.Name ?? "";

    public string Tag => State?.Tag ?? "";

    public bool Loop => State?.Clip?.Loop ?? false;

    public bool IsName(string name) => State is not null && State.Name == name;

    public bool IsTag(string tag) => State is not null && State.Tag == tag;
}

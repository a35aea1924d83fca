namespace Whirlback.Platform.Animation;

public enum ConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a parameter that a transition needs to pass.</summary>
public sealed record AnimatorCondition(ConditionMode Mode, string Parameter, float Threshold = 0f);

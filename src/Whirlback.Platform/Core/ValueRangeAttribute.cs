namespace Whirlback.Platform.Core;

/// <summary>
/// The values a public field or property of a component may take when scene data sets it; data outside is
/// refused with its place instead of reaching a frame (a range of 0, a count of millions).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ValueRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;

    public double Max { get; } = max;
}

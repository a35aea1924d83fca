namespace Whirlback.Platform.Animation;

/// <summary>One curve of a clip and the channel it drives.</summary>
internal sealed class ClipCurve
{
    public ClipCurve(ChannelKind kind, string path, string detail, Type? componentType)
    {
        Kind = kind;
        Path = path ?? "";
        Detail = detail;
        ComponentType = componentType;
    }

    public ChannelKind Kind { get; }

    public string Path { get; }

    /// <summary>Shape name for blend shapes, member name for component floats.</summary>
    public string Detail { get; }

    public Type? ComponentType { get; }

    public Vector3Curve? Vector { get; init; }

    public QuaternionCurve? Rotation { get; init; }

    public FloatCurve? Float { get; init; }

    public bool SameChannel(ClipCurve other) =>
        Kind == other.Kind && Path == other.Path && Detail == other.Detail && ComponentType == other.ComponentType;
}

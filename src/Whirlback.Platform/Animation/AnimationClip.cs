using System.Numerics;

namespace Whirlback.Platform.Animation;

/// <summary>What a curve of a clip drives on the object it finds by path.</summary>
internal enum ChannelKind
{
    LocalPosition,
    LocalRotation,
    LocalScale,

    /// <summary>A blend-shape weight (0..100) of the skinned mesh renderer at the path, by shape name.</summary>
    BlendShape,

    /// <summary>A float field or property of a component at the path, by type and member name.</summary>
    Member,
}

/// <summary>
/// Keyframed motion: bone positions, rotations and scales, blend-shape weights and component floats, each found
/// by a slash-separated path of names below the animated object ("" is the object itself); optional root motion;
/// events at clip times. Clips are shared assets: one clip drives many animators.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip \"{name}\" needs a length above zero.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds from start to end.</summary>
    public float Length { get; }

    /// <summary>Wraps round to the start at the end; otherwise holds the last pose.</summary>
    public bool Loop { get; }

    internal IReadOnlyList<ClipCurve> Curves => _curves;

    /// <summary>The clip's events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>How the whole object moves, relative to where the clip starts; applied only with root motion on.</summary>
    public Vector3Curve? RootMotionPosition { get; private set; }

    /// <summary>How the whole object turns, relative to the clip's start; applied only with root motion on.</summary>
    public QuaternionCurve? RootMotionRotation { get; private set; }

    public bool HasRootMotion => RootMotionPosition is not null || RootMotionRotation is not null;

    private float? LoopLength => Loop ? Length : null;

    public void SetPosition(string path, CurveInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Set(new ClipCurve(ChannelKind.LocalPosition, path, "", null) { Vector = new Vector3Curve(keys, interpolation, LoopLength) });

    public void SetRotation(string path, CurveInterpolation interpolation, params (float Time, Quaternion Value)[] keys) =>
        Set(new ClipCurve(ChannelKind.LocalRotation, path, "", null) { Rotation = new QuaternionCurve(keys, interpolation, LoopLength) });

    public void SetScale(string path, CurveInterpolation interpolation, params (float Time, Vector3 Value)[] keys) =>
        Set(new ClipCurve(ChannelKind.LocalScale, path, "", null) { Vector = new Vector3Curve(keys, interpolation, LoopLength) });

    public void SetBlendShape(string path, string shapeName, CurveInterpolation interpolation, params (float Time, float Value)[] keys) =>
        Set(new ClipCurve(ChannelKind.BlendShape, path, shapeName, null) { Float = new FloatCurve(keys, interpolation, LoopLength) });

    /// <summary>Drives the float field or property <paramref name="member"/> of the <paramref name="componentType"/> at the path.</summary>
    public void SetMember(string path, Type componentType, string member, CurveInterpolation interpolation, params (float Time, float Value)[] keys) =>
        Set(new ClipCurve(ChannelKind.Member, path, member, componentType) { Float = new FloatCurve(keys, interpolation, LoopLength) });

    public void SetRootMotion(Vector3Curve? position, QuaternionCurve? rotation = null)
    {
        RootMotionPosition = position;
        RootMotionRotation = rotation;
    }

    /// <summary>Adds an event; events at the same time run in the order added.</summary>
    public AnimationEvent AddEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.Time < 0f || animationEvent.Time > Length)
            throw new ArgumentOutOfRangeException(nameof(animationEvent), animationEvent.Time, $"Clip \"{Name}\" lasts {Length} s; event {animationEvent.FunctionName} falls outside it.");
        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > animationEvent.Time) at--;
        _events.Insert(at, animationEvent);
        return animationEvent;
    }

    public AnimationEvent AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    private void Set(ClipCurve curve)
    {
        Version++;
        for (int i = 0; i < _curves.Count; i++)
        {
            if (_curves[i].SameChannel(curve))
            {
                _curves[i] = curve;
                return;
            }
        }
        _curves.Add(curve);
    }

    /// <summary>Grows when curves are added, so controllers bound to the clip bind again.</summary>
    internal int Version { get; private set; }

    public override string ToString() => $"Clip \"{Name}\" ({Length:0.###} s{(Loop ? ", loop" : "")})";
}

/*
 * Flattens the curves of a controller's clips into three channel lists (vectors, rotations,
 * floats), so that poses can be held as plain arrays indexed by channel. The constructor does all
 * the work in order: parameters first, because the condition checks look names up, then each
 * layer's clips and transitions, then the masks, which need the finished lists. Curves that drive
 * the same property at the same path share one channel, even across clips and layers. The result
 * is a snapshot: IsCurrent compares it with the controller, and a stale one has to be replaced by
 * a new binding.
 */
namespace Whirlback.Platform.Animation;

/// <summary>
/// The channels a controller's clips drive, merged by path and property, with each clip's curves mapped onto them
/// and each layer's mask resolved. Path-based, so one table serves every animator of the controller.
/// </summary>
internal sealed class ControllerBinding
{
    /// <summary>
    /// Each mapped clip with the version it had then; a clip whose version has moved on makes the
    /// whole binding stale.
    /// </summary>
    private readonly List<(AnimationClip Clip, int Version)> _clipVersions = new();
    private readonly int _shape;

    public ControllerBinding(AnimatorController controller)
    {
        _shape = Shape(controller);
        var parameters = controller.Parameters;
        ParameterTypes = new AnimatorParameterType[parameters.Count];
        ParameterDefaults = new float[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            // With a repeated name the later index wins in the lookup, while both entries keep
            // their slots in the two arrays.
            ParameterIndex[parameters[i].Name] = i;
            ParameterTypes[i] = parameters[i].Type;
            ParameterDefaults[i] = parameters[i].DefaultValue;
        }

        // These lookups live only during construction and give each channel its position in the
        // matching list. The kind is part of the vector key, so position and scale at one path
        // become two channels.
        var vectorIndex = new Dictionary<(string, ChannelKind), int>();
        var rotationIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var floatIndex = new Dictionary<(ChannelKind, string, string, Type?), int>();
        foreach (var layer in controller.Layers)
        {
            foreach (var state in layer.States)
            {
                // Clips are compared by reference, so one shared by several states or layers is
                // mapped once; a state without a clip adds no channels.
                if (state.Clip is not { } clip || Clips.ContainsKey(clip)) continue;
                _clipVersions.Add((clip, clip.Version));
                var curves = clip.Curves;
                // Entry i is an index into the list for curve i's own kind, so equal numbers can
                // mean different channels. If the first clip has position, rotation and scale
                // curves for one path, its map is 0, 0, 1.
                var map = new int[curves.Count];
                for (int i = 0; i < curves.Count; i++)
                {
                    var c = curves[i];
                    switch (c.Kind)
                    {
                        case ChannelKind.LocalPosition:
                        case ChannelKind.LocalScale:
                            map[i] = IndexOf(vectorIndex, (c.Path, c.Kind), VectorChannels, new VectorChannel(c.Path, c.Kind == ChannelKind.LocalScale));
                            break;
                        case ChannelKind.LocalRotation:
                            if (!rotationIndex.TryGetValue(c.Path, out int r))
                            {
                                r = RotationChannels.Count;
                                rotationIndex[c.Path] = r;
                                RotationChannels.Add(c.Path);
                            }
                            map[i] = r;
                            break;
                        // Blend shapes and component floats share one list; the kind in the key
                        // keeps them apart.
                        default:
                            map[i] = IndexOf(floatIndex, (c.Kind, c.Path, c.Detail, c.ComponentType), FloatChannels, new FloatChannel(c.Kind, c.Path, c.Detail, c.ComponentType));
                            break;
                    }
                }
                Clips[clip] = map;
            }
            foreach (var state in layer.States)
            {
                foreach (var t in state.Transitions) CheckConditions(controller, layer, t);
            }
            foreach (var t in layer.AnyStateTransitions) CheckConditions(controller, layer, t);
        }

        // Masks are resolved only after the layers have all added their channels, since a layer's
        // arrays must also cover channels that later layers brought in.
        LayerMasks = new ChannelMask[controller.Layers.Count];
        for (int l = 0; l < controller.Layers.Count; l++)
        {
            if (controller.Layers[l].Mask is not { } mask) continue;
            var m = new ChannelMask(new bool[VectorChannels.Count], new bool[RotationChannels.Count], new bool[FloatChannels.Count]);
            for (int i = 0; i < VectorChannels.Count; i++) m.Vectors[i] = mask.Includes(VectorChannels[i].Path);
            for (int i = 0; i < RotationChannels.Count; i++) m.Rotations[i] = mask.Includes(RotationChannels[i]);
            for (int i = 0; i < FloatChannels.Count; i++) m.Floats[i] = mask.Includes(FloatChannels[i].Path);
            LayerMasks[l] = m;
        }
    }

    public Dictionary<string, int> ParameterIndex { get; } = new(StringComparer.Ordinal);

    public AnimatorParameterType[] ParameterTypes { get; }

    public float[] ParameterDefaults { get; }

    public List<VectorChannel> VectorChannels { get; } = new();

    public List<string> RotationChannels { get; } = new();

    public List<FloatChannel> FloatChannels { get; } = new();

    /// <summary>For each clip, the channel each of its curves drives (in the space of the curve's kind).</summary>
    public Dictionary<AnimationClip, int[]> Clips { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Per layer, which channels it may drive; null entries allow all.</summary>
    public ChannelMask?[] LayerMasks { get; }

    /// <summary>Faults in the controller's data (a condition on a missing parameter), reported once per animator.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>
    /// Cheap structural test first, then the clip versions; false means the channel indices may no
    /// longer fit the controller.
    /// </summary>
    public bool IsCurrent(AnimatorController controller)
    {
        if (Shape(controller) != _shape) return false;
        foreach (var (clip, version) in _clipVersions)
        {
            if (clip.Version != version) return false;
        }
        return true;
    }

    // Changes to layers, states, clips of states or parameters alter this sum.
    private static int Shape(AnimatorController controller)
    {
        // The order of layers and states counts, and clips enter by identity, not content, which
        // the versions cover. Two parameters and one layer with a single clipless state give 2,
        // then 2 * 31 + 1 = 63, then 63 * 31 + 0 = 1953.
        int shape = controller.Parameters.Count;
        foreach (var layer in controller.Layers)
        {
            shape = (shape * 31) + layer.States.Count;
            foreach (var state in layer.States) shape = (shape * 31) + (state.Clip is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(state.Clip));
        }
        return shape;
    }

    /// <summary>
    /// Relies on ParameterIndex being filled already. A missing parameter is recorded rather than
    /// thrown, so the rest of the controller still binds.
    /// </summary>
    private void CheckConditions(AnimatorController controller, AnimatorControllerLayer layer, AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (!ParameterIndex.ContainsKey(c.Parameter))
                Problems.Add($"{controller}, {layer}: the transition {t} tests parameter \"{c.Parameter}\", which the controller does not have");
        }
    }

    /// <summary>
    /// Finds the key's channel or appends a new one. Channels are only ever appended, so an index
    /// handed out earlier stays valid.
    /// </summary>
    private static int IndexOf<TKey, TChannel>(Dictionary<TKey, int> index, TKey key, List<TChannel> channels, TChannel channel) where TKey : notnull
    {
        if (index.TryGetValue(key, out int i)) return i;
        i = channels.Count;
        index[key] = i;
        channels.Add(channel);
        return i;
    }
}

internal readonly record struct VectorChannel(string Path, bool IsScale);

internal readonly record struct FloatChannel(ChannelKind Kind, string Path, string Detail, Type? ComponentType);

/// <summary>
/// The arrays run parallel to the binding's three channel lists; true lets the layer drive that
/// channel.
/// </summary>
internal sealed record ChannelMask(bool[] Vectors, bool[] Rotations, bool[] Floats);

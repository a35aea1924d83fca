/*
 * Turns the playing states of an animator into values on its objects. BindTargets runs once, from
 * the constructor, and looks up an object for each channel of the controller's binding; arrays and
 * pose buffers then share the binding's channel indices, so an index means the same channel in all
 * of them. Each Evaluate first steps the layers, then WritePose samples their clips into buffers,
 * blends them upwards and writes the result out. Root motion follows when the animator asks for
 * it, using the time window that stepping left in each playback.
 */
using System.Numerics;
using Whirlback.Platform.Core;
using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Animation;

// Binding channels to the animator's objects, building the pose layer by layer, and root motion.
internal sealed partial class AnimatorRuntime
{
    /// <summary>
    /// Indexed like the binding's channel lists; a null entry is a channel without a target, which
    /// is still sampled and blended but not written.
    /// </summary>
    private Transform?[] _vectorTargets = [];
    private Transform?[] _rotationTargets = [];
    private FloatTarget?[] _floatTargets = [];

    // The pose every channel returns to when no state of a layer drives it: the objects as they were when bound.
    private PoseBuffer _rest = null!;
    /// <summary>
    /// Readonly, so BindTargets hands these back through out parameters for the constructor to
    /// assign. They are reused by each WritePose, which therefore creates no buffers.
    /// </summary>
    private readonly PoseBuffer _result;
    private readonly PoseBuffer _scratchA;
    private readonly PoseBuffer _scratchB;

    /// <summary>
    /// Needs Binding and Controller set first. It reads the rest pose from the live objects, so it
    /// has to run before the first WritePose changes them.
    /// </summary>
    private void BindTargets(out PoseBuffer result, out PoseBuffer scratchA, out PoseBuffer scratchB)
    {
        var root = _animator.Transform;
        var vectors = Binding.VectorChannels;
        var rotations = Binding.RotationChannels;
        var floats = Binding.FloatChannels;
        _rest = new PoseBuffer(vectors.Count, rotations.Count, floats.Count);
        result = new PoseBuffer(vectors.Count, rotations.Count, floats.Count);
        scratchA = new PoseBuffer(vectors.Count, rotations.Count, floats.Count);
        scratchB = new PoseBuffer(vectors.Count, rotations.Count, floats.Count);

        _vectorTargets = new Transform?[vectors.Count];
        for (int i = 0; i < vectors.Count; i++)
        {
            var t = Find(root, vectors[i].Path);
            _vectorTargets[i] = t;
            // Positions and scales share one channel list, told apart by IsScale. Without an
            // object the rest value is neutral: one for a scale, zero for a position.
            _rest.Vectors[i] = t is null ? (vectors[i].IsScale ? Vector3.One : Vector3.Zero) : vectors[i].IsScale ? t.LocalScale : t.LocalPosition;
        }
        _rotationTargets = new Transform?[rotations.Count];
        for (int i = 0; i < rotations.Count; i++)
        {
            var t = Find(root, rotations[i]);
            _rotationTargets[i] = t;
            _rest.Rotations[i] = t?.LocalRotation ?? Quaternion.Identity;
        }
        _floatTargets = new FloatTarget?[floats.Count];
        for (int i = 0; i < floats.Count; i++)
        {
            var target = FloatTarget.Bind(root, floats[i], out string? problem);
            _floatTargets[i] = target;
            _rest.Floats[i] = target?.Read() ?? 0f;
            if (problem is not null) _animator.Warn("bind:" + floats[i], $"{_animator} with {Controller}: {problem}");
        }
    }

    private Transform? Find(Transform root, string path)
    {
        // An empty path means the animator's own object.
        if (path.Length == 0) return root;
        var found = root.Find(path);
        if (found is null) _animator.Warn("bind:" + path, $"{_animator} with {Controller}: no object at path \"{path}\"");
        return found;
    }

    /// <summary>
    /// Writes every bound channel on each call, driven or not: one that no playing state drives
    /// goes back to its rest value, and changes made to it elsewhere are overwritten.
    /// </summary>
    private void WritePose()
    {
        _result.CopyFrom(_rest);
        for (int i = 0; i < Layers.Length; i++)
        {
            var layer = Layers[i];
            if (layer.Current is null) continue;
            float weight = i == 0 ? 1f : Math.Clamp(layer.Weight, 0f, 1f);
            if (weight <= 0f) continue;
            var mask = Binding.LayerMasks[i];
            // Each layer starts from what is below it (layer 0 from the rest pose), so channels its states leave
            // alone keep the lower value and the weight blend does not touch them.
            var below = i == 0 ? _rest : _result;
            if (layer.Source is { } source)
            {
                // Both states of a fade start from the same base, so a channel that only one of
                // them drives fades between its value and the one below.
                _scratchA.CopyFrom(below);
                Sample(source, _scratchA, mask);
                _scratchB.CopyFrom(below);
                Sample(layer.Current, _scratchB, mask);
                if (weight >= 1f)
                {
                    _result.Mix(_scratchA, _scratchB, layer.FadeFraction);
                    continue;
                }
                // The destination is also an input here and in the weight blend below, so Mix has
                // to work in place.
                _scratchA.Mix(_scratchA, _scratchB, layer.FadeFraction);
            }
            else if (weight >= 1f)
            {
                // A full-weight layer replaces what is below it: sampled straight into the result, which already
                // holds that (the rest pose, for layer 0), it saves two copies of every channel per animator.
                Sample(layer.Current, _result, mask);
                continue;
            }
            else
            {
                _scratchA.CopyFrom(below);
                Sample(layer.Current, _scratchA, mask);
            }
            _result.Mix(_result, _scratchA, weight);
        }

        for (int i = 0; i < _vectorTargets.Length; i++)
        {
            if (_vectorTargets[i] is not { } t) continue;
            if (Binding.VectorChannels[i].IsScale) t.LocalScale = _result.Vectors[i];
            else t.LocalPosition = _result.Vectors[i];
        }
        for (int i = 0; i < _rotationTargets.Length; i++) _rotationTargets[i]?.LocalRotation = _result.Rotations[i];
        for (int i = 0; i < _floatTargets.Length; i++) _floatTargets[i]?.Write(_result.Floats[i]);
    }

    /// <summary>
    /// Overwrites only the channels the clip drives and the mask allows; a null mask allows all. A
    /// state without a clip leaves the buffer as it was.
    /// </summary>
    private void Sample(StatePlayback playback, PoseBuffer into, ChannelMask? mask)
    {
        if (playback.State.Clip is not { } clip || !Binding.Clips.TryGetValue(clip, out var map)) return;
        float time = Wrap(clip, ClipTime(playback, playback.Time));
        var curves = clip.Curves;
        // The map gives the channel of each curve by position; the second bound keeps curves
        // beyond the map from being read through it.
        for (int i = 0; i < curves.Count && i < map.Length; i++)
        {
            var curve = curves[i];
            int channel = map[i];
            switch (curve.Kind)
            {
                case ChannelKind.LocalPosition:
                case ChannelKind.LocalScale:
                    if (mask is null || mask.Vectors[channel]) into.Vectors[channel] = curve.Vector!.Evaluate(time);
                    break;
                case ChannelKind.LocalRotation:
                    if (mask is null || mask.Rotations[channel]) into.Rotations[channel] = curve.Rotation!.Evaluate(time);
                    break;
                default:
                    if (mask is null || mask.Floats[channel]) into.Floats[channel] = curve.Float!.Evaluate(time);
                    break;
            }
        }
    }

    // Root motion of layer 0: the motion of this frame's stretch of the clip, moved into the object's own frame.
    private void ApplyRootMotion()
    {
        if (Layers.Length == 0 || Layers[0].Current is not { } current) return;
        var layer = Layers[0];
        RootDelta(current, out var position, out var rotation);
        if (layer.Source is { } source)
        {
            RootDelta(source, out var p0, out var r0);
            float f = layer.FadeFraction;
            // The fade blends motion as it blends the pose: at a fraction of 0.25, a quarter of
            // the way from the fading state's motion to the current one's.
            position = Vector3.Lerp(p0, position, f);
            rotation = Quaternion.Slerp(r0, rotation, f);
        }
        if (position == Vector3.Zero && rotation == Quaternion.Identity) return;
        var t = _animator.Transform;
        // Moved before turning, because the vector is converted with the object's orientation and
        // the turn would change it.
        t.Position += t.TransformVector(position);
        t.Rotation *= rotation;
    }

    private void RootDelta(StatePlayback playback, out Vector3 position, out Quaternion rotation)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        if (playback.State.Clip is not { HasRootMotion: true } clip) return;
        float from = ClipTime(playback, playback.WindowStart);
        float to = ClipTime(playback, playback.Time);
        // A state just entered has an empty window, and one playing backwards has a reversed one;
        // neither gives motion.
        if (!(to > from)) return;
        if (!clip.Loop)
        {
            // Clamping stops motion at the clip's ends: with length 2, a window of 1.8 to 2.3
            // yields only 1.8 to 2.
            Segment(clip, Math.Clamp(from, 0f, clip.Length), Math.Clamp(to, 0f, clip.Length), ref position, ref rotation);
            return;
        }
        // Across a wrap the motion goes on from the end pose, as if the loop were laid end to end.
        float length = clip.Length;
        int loops = 0;
        // With length 2, a window of 1.5 to 4.5 becomes the segments 1.5 to 2, 0 to 2 and 0 to
        // 0.5. At most 16 segments are added; the rest of a longer window is dropped.
        while (from < to && loops++ < 16)
        {
            float loopStart = MathF.Floor(from / length) * length;
            float end = Math.Min(to, loopStart + length);
            Segment(clip, from - loopStart, end - loopStart, ref position, ref rotation);
            from = end;
        }
    }

    private static void Segment(AnimationClip clip, float a, float b, ref Vector3 position, ref Quaternion rotation)
    {
        var ra = clip.RootMotionRotation?.Evaluate(a) ?? Quaternion.Identity;
        var rb = clip.RootMotionRotation?.Evaluate(b) ?? Quaternion.Identity;
        var pa = clip.RootMotionPosition?.Evaluate(a) ?? Vector3.Zero;
        var pb = clip.RootMotionPosition?.Evaluate(b) ?? Vector3.Zero;
        var inverse = Quaternion.Inverse(ra);
        // The inverse start rotation expresses the step relative to the pose at a, and the
        // rotation gathered so far turns it into the frame of the window's start. Position comes
        // first, as it needs the rotation from before this segment.
        position += Vector3.Transform(Vector3.Transform(pb - pa, inverse), rotation);
        rotation = Quaternion.Normalize(rotation * (inverse * rb));
    }
}

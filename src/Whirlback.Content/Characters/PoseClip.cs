/*
 * Collects key poses and turns them into the curves of one animation clip. The caller asks for a
 * pose at a time, fills it in, optionally closes the loop after the first key exists, and builds
 * last, since curves are made from the poses as they stand then. A curve is written only for what
 * at least one key mentions.
 */
using Whirlback.Platform.Animation;
using static Whirlback.Content.Characters.CharacterBones;

namespace Whirlback.Content.Characters;

/// <summary>Builds a clip from key poses: a smooth curve per bone, hips position and face shape any key uses.</summary>
internal sealed class PoseClip
{
    private readonly List<(float Time, CharacterPose Pose)> _keys = new();
    private readonly CharacterBones _bones;
    private readonly AnimationClip _clip;

    public PoseClip(CharacterBones bones, string name, float length, bool loop)
    {
        _bones = bones;
        _clip = new AnimationClip(name, length, loop);
    }

    public AnimationClip Clip => _clip;

    public CharacterPose Key(float time)
    {
        var pose = new CharacterPose(_bones);
        _keys.Add((time, pose));
        return pose;
    }

    /// <summary>A key at the clip's end equal to its first, closing a loop.</summary>
    public void CloseLoop() => _keys.Add((_clip.Length, _keys[0].Pose));

    public AnimationClip Build(CurveInterpolation interpolation = CurveInterpolation.Smooth)
    {
        var bones = _keys.SelectMany(k => k.Pose.Rotations.Keys).Distinct().ToList();
        foreach (var bone in bones)
        {
            // Every key contributes to every curve, so a bone turned in one pose alone still gets
            // a value at the other times.
            _clip.SetRotation(PathOf(bone), interpolation, _keys.Select(k => (k.Time, k.Pose.RotationOf(bone))).ToArray());
        }
        if (_keys.Any(k => k.Pose.HipsPosition is not null))
        {
            var rest = _bones.Joint(Hips);
            // Keys that never moved the hips hold the rest joint position.
            _clip.SetPosition(PathOf(Hips), interpolation, _keys.Select(k => (k.Time, k.Pose.HipsPosition ?? rest)).ToArray());
        }
        foreach (var shape in _keys.SelectMany(k => k.Pose.Face.Keys).Distinct().ToList())
        {
            // A shape absent from a key counts as 0, and the chosen interpolation does not apply
            // here.
            _clip.SetBlendShape(FacePath, shape, CurveInterpolation.Linear, _keys.Select(k => (k.Time, k.Pose.Face.GetValueOrDefault(shape))).ToArray());
        }
        return _clip;
    }

    public static string FacePath => PathOf(Head) + "/" + Face;
}

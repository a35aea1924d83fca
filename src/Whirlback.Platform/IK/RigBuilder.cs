using System.Numerics;
using Whirlback.Platform.Animation;
using Whirlback.Platform.Core;

namespace Whirlback.Platform.IK;

/// <summary>
/// Applies the constraints of its active rig layers to the animated pose, each frame after the animators. What is
/// applied (which layers, which bones and targets) is fixed by <see cref="Build"/>; weights are read every frame.
/// </summary>
public sealed class RigBuilder : Behaviour
{
    private readonly List<BuiltConstraint> _built = new();
    private bool _isBuilt;

    /// <summary>The rig layers, by index.</summary>
    public List<RigLayer> Layers { get; set; } = new();

    /// <summary>Constraints the last build took up.</summary>
    public int BuiltConstraintCount => _built.Count;

    public RigLayer AddLayer(Rig rig, bool active = true)
    {
        var layer = new RigLayer(rig, active);
        Layers.Add(layer);
        return layer;
    }

    /// <summary>Takes up the constraints of the active layers with their current bones and targets.</summary>
    public void Build()
    {
        foreach (var b in _built) b.Restore();
        _built.Clear();
        _isBuilt = true;
        foreach (var layer in Layers)
        {
            if (!layer.Active || layer.Rig is not { IsDestroyed: false } rig) continue;
            foreach (var c in rig.GetComponentsInChildren<TwoBoneIKConstraint>(includeInactive: true))
            {
                if (c.Root is { } root && c.Mid is { } mid && c.Tip is { } tip && c.Target is { } target)
                    _built.Add(new BuiltConstraint(c, rig, [root, mid, tip], target, c.Hint));
            }
        }
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Of(Engine).Add(this);
    }

    protected internal override void OnDisable()
    {
        AnimationSystem.Of(Engine).Remove(this);
    }

    /// <summary>Applies the built constraints to the pose as it stands; the animation system calls it after the animators.</summary>
    public void Solve()
    {
        if (!_isBuilt) Build();
        foreach (var b in _built)
        {
            var c = b.Constraint;
            if (c.IsDestroyed || b.Rig.IsDestroyed || b.Target.IsDestroyed) continue;
            b.TakeUpPose();
            float weight = Math.Clamp(c.Weight, 0f, 1f) * Math.Clamp(b.Rig.Weight, 0f, 1f);
            if (weight > 0f)
            {
                Vector3? hint = b.Hint is { IsDestroyed: false } h ? h.Position : null;
                TwoBoneSolver.Solve(
                    b.Bones[0], b.Bones[1], b.Bones[2],
                    b.Target.Position, b.Target.Rotation,
                    c.TargetPositionWeight * weight, c.TargetRotationWeight * weight,
                    hint, c.HintWeight * weight);
            }
            b.NoteSolved();
        }
    }

    /// <summary>A constraint as built, with the bones' pose before and after its last solve.</summary>
    private sealed class BuiltConstraint(TwoBoneIKConstraint constraint, Rig rig, Transform[] bones, Transform target, Transform? hint)
    {
        private readonly Quaternion[] _before = new Quaternion[3];
        private readonly Quaternion[] _after = new Quaternion[3];
        private bool _solved;

        public TwoBoneIKConstraint Constraint { get; } = constraint;
        public Rig Rig { get; } = rig;
        public Transform[] Bones { get; } = bones;
        public Transform Target { get; } = target;
        public Transform? Hint { get; } = hint;

        // A bone no animator wrote since the last solve still holds the solved rotation: start again from the
        // pose before that solve, so the solve corrects the pose and never builds on itself.
        public void TakeUpPose()
        {
            for (int i = 0; i < 3; i++)
            {
                var bone = Bones[i];
                if (_solved && bone.LocalRotation == _after[i]) bone.LocalRotation = _before[i];
                _before[i] = bone.LocalRotation;
            }
        }

        public void NoteSolved()
        {
            for (int i = 0; i < 3; i++) _after[i] = Bones[i].LocalRotation;
            _solved = true;
        }

        public void Restore()
        {
            if (!_solved) return;
            for (int i = 0; i < 3; i++)
            {
                if (!Bones[i].IsDestroyed && Bones[i].LocalRotation == _after[i]) Bones[i].LocalRotation = _before[i];
            }
        }
    }
}

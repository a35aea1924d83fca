using Whirlback.Platform.Core;
using Whirlback.Platform.IK;

namespace Whirlback.Platform.Animation;

/// <summary>
/// Each frame after tweens: every enabled animator evaluates (in the order they were enabled), then every IK rig
/// corrects the pose it left. Added to an engine by the first animator or rig that needs it.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    private readonly List<Animator?> _animators = new();
    private readonly List<RigBuilder?> _rigs = new();
    private readonly HashSet<(object Scope, string Key)> _warned = new();
    private readonly Engine _engine;
    private int _walking;
    private bool _holes;

    private AnimationSystem(Engine engine)
    {
        _engine = engine;
    }

    public static AnimationSystem Of(Engine engine)
    {
        if (engine.GetSystem<AnimationSystem>() is { } system) return system;
        system = new AnimationSystem(engine);
        engine.AddSystem(system);
        return system;
    }

    public int AnimatorCount => _animators.Count(a => a is not null);

    void IEngineSystem.Animate(float deltaTime)
    {
        _walking++;
        try
        {
            // Animators and rigs enabled by an event during this walk start next frame.
            int animators = _animators.Count;
            for (int i = 0; i < animators; i++)
            {
                if (_animators[i] is not { } animator) continue;
                try
                {
                    animator.Evaluate(deltaTime);
                }
                catch (Exception e)
                {
                    _engine.Log.Error($"Animation of {animator} failed: {e}");
                }
            }
            int rigs = _rigs.Count;
            for (int i = 0; i < rigs; i++)
            {
                if (_rigs[i] is not { } rig) continue;
                try
                {
                    rig.Solve();
                }
                catch (Exception e)
                {
                    _engine.Log.Error($"IK of {rig} failed: {e}");
                }
            }
        }
        finally
        {
            _walking--;
            Compact();
        }
    }

    internal void Add(Animator animator)
    {
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Remove(Animator animator) => Drop(_animators, animator);

    internal void Add(RigBuilder rig)
    {
        if (!_rigs.Contains(rig)) _rigs.Add(rig);
    }

    internal void Remove(RigBuilder rig) => Drop(_rigs, rig);

    /// <summary>Writes the warning unless one with this key was written for this scope (a controller, an animator).</summary>
    internal void WarnOnce(object scope, string key, string message)
    {
        if (_warned.Add((scope, key))) _engine.Log.Warning(message);
    }

    private void Drop<T>(List<T?> list, T item) where T : class
    {
        int i = list.IndexOf(item);
        if (i < 0) return;
        if (_walking > 0)
        {
            list[i] = null;
            _holes = true;
        }
        else
        {
            list.RemoveAt(i);
        }
    }

    private void Compact()
    {
        if (_walking > 0 || !_holes) return;
        _animators.RemoveAll(static a => a is null);
        _rigs.RemoveAll(static r => r is null);
        _holes = false;
    }
}

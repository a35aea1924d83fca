using Whirlback.Platform.Mathematics;

namespace Whirlback.Platform.Animation;

/// <summary>
/// The run-time side of one animator: parameter values, layer weights and playing states, and the pose they make.
/// Built from the shared controller when first needed, so every animator (and every copy) has its own.
/// </summary>
internal sealed partial class AnimatorRuntime
{
    // A frame (or an event loop of Play calls) never raises more windows of events than this.
    private const int MaxEventWindowsPerFrame = 64;

    private readonly Animator _animator;
    private readonly Dictionary<AnimatorState, StateBehaviour[]> _behaviours = new(ReferenceEqualityComparer.Instance);
    private readonly List<EventWindow> _events = new();
    private const int SparePlaybacks = 4;
    private readonly Stack<StatePlayback> _spare = new(SparePlaybacks);

    public AnimatorRuntime(Animator animator, AnimatorController controller)
    {
        _animator = animator;
        Controller = controller;
        Binding = controller.Binding;
        Parameters = (float[])Binding.ParameterDefaults.Clone();
        Layers = new LayerPlayback[controller.Layers.Count];
        for (int i = 0; i < Layers.Length; i++) Layers[i] = new LayerPlayback();
        BindTargets(out _result, out _scratchA, out _scratchB);
        foreach (var problem in Binding.Problems) animator.Warn(problem, problem);
        StartDefaultStates();
        // A spare per layer for its first fade: an animator that rested (switched off until needed, then
        // taking up its own animation) changes state without allocating.
        for (int i = 0; i < Math.Min(Layers.Length, SparePlaybacks); i++) _spare.Push(new StatePlayback());
    }

    public AnimatorController Controller { get; }

    public ControllerBinding Binding { get; }

    public float[] Parameters { get; }

    public LayerPlayback[] Layers { get; }

    /// <summary>Back to the controller's defaults: parameter values, layer weights and each layer's default state at its start.</summary>
    public void Reset()
    {
        Array.Copy(Binding.ParameterDefaults, Parameters, Parameters.Length);
        foreach (var layer in Layers)
        {
            // Dropped without their exits, as a reset does; their playbacks serve the default states.
            if (layer.Source is { } source && _spare.Count < SparePlaybacks) _spare.Push(source);
            if (layer.Current is { } current && _spare.Count < SparePlaybacks) _spare.Push(current);
            layer.Current = null;
            layer.Source = null;
        }
        _events.Clear();
        StartDefaultStates();
    }

    /// <summary>
    /// A layer with no states keeps Current null and is then passed over by stepping and posing.
    /// </summary>
    private void StartDefaultStates()
    {
        for (int i = 0; i < Layers.Length; i++)
        {
            var definition = Controller.Layers[i];
            Layers[i].Weight = i == 0 ? 1f : definition.DefaultWeight;
            var state = definition.DefaultState ?? (definition.States.Count > 0 ? definition.States[0] : null);
            if (state is not null) Layers[i].Current = Enter(i, state, 0f);
        }
    }

    /// <summary>One frame: advance states, take transitions, pose the bones, move the root, raise events.</summary>
    public void Evaluate(float deltaTime)
    {
        // The order counts: the pose and root motion read the times set here, and event handlers
        // run once the objects are in this frame's pose.
        for (int i = 0; i < Layers.Length; i++) StepLayer(i, deltaTime);
        WritePose();
        if (_animator.ApplyRootMotion) ApplyRootMotion();
        RaiseEvents();
    }

    /// <summary>
    /// Both sides of a fade keep advancing. Transitions are looked for only when no fade is
    /// running, though one that ends in this frame lets the next start at once.
    /// </summary>
    private void StepLayer(int index, float deltaTime)
    {
        var layer = Layers[index];
        if (layer.Current is not { } current) return;
        Advance(current, deltaTime);
        if (layer.Source is { } source)
        {
            Advance(source, deltaTime);
            layer.FadeElapsed += deltaTime;
            if (layer.FadeElapsed >= layer.FadeDuration)
            {
                layer.Source = null;
                Exit(index, source);
            }
        }
        if (layer.Source is null && FindTransition(index, layer.Current!) is { } transition)
        {
            // Triggers are cleared before Begin runs the enter callbacks, so a trigger set again
            // inside OnStateEnter survives for a later transition.
            Consume(transition);
            Begin(index, transition.Destination, transition.Duration, transition.Offset);
            // Entered after this frame's advance: the pose below shows its entry time, the next frame moves on.
            layer.Current!.Fresh = false;
        }
        CallUpdate(index, layer.Source);
        CallUpdate(index, layer.Current);
    }

    /// <summary>
    /// A Fresh playback spends this call showing its entry time: its window is empty, and no events
    /// are queued because Enter already queued those at the entry point.
    /// </summary>
    private void Advance(StatePlayback playback, float deltaTime)
    {
        if (playback.Fresh)
        {
            playback.Fresh = false;
            playback.WindowStart = playback.Time;
            return;
        }
        float from = playback.Time;
        playback.WindowStart = from;
        playback.Time = from + (deltaTime * SpeedOf(playback.State));
        // The window leaves out its start, which the previous window or the entry covered. A
        // fading source queues events as well.
        if (playback.State.Clip is { Events.Count: > 0 } clip)
            QueueEvents(new EventWindow(clip, ClipTime(playback, from), ClipTime(playback, playback.Time), false));
    }

    /// <summary>
    /// The parameter scales the state's speed; a name the binding does not know leaves it
    /// unchanged.
    /// </summary>
    private float SpeedOf(AnimatorState state)
    {
        float speed = state.Speed;
        if (state.SpeedParameter is { } name && Binding.ParameterIndex.TryGetValue(name, out int i)) speed *= Parameters[i];
        return speed;
    }

    /// <summary>
    /// The parameter replaces the fixed offset, which serves again if the name is unknown. ClipTime
    /// scales it by length: offset 0.25 on a 2 s state turns state time 1 into clip time 1.5.
    /// </summary>
    private float CycleOffsetOf(AnimatorState state)
    {
        if (state.CycleOffsetParameter is { } name && Binding.ParameterIndex.TryGetValue(name, out int i)) return Parameters[i];
        return state.CycleOffset;
    }

    /// <summary>The clip time (before wrapping) at a state time, with the state's cycle offset.</summary>
    private float ClipTime(StatePlayback playback, float stateTime) =>
        stateTime + (CycleOffsetOf(playback.State) * playback.State.Length);

    private static float Wrap(AnimationClip clip, float time) =>
        clip.Loop ? Scalar.Repeat(time, clip.Length) : Math.Clamp(time, 0f, clip.Length);

    /// <summary>Switches <paramref name="layerIndex"/> to <paramref name="state"/>, cross-fading over <paramref name="duration"/> seconds.</summary>
    public void Begin(int layerIndex, AnimatorState state, float duration, float normalizedTime)
    {
        // If A is fading into B when C begins, A exits here and B becomes the source of the new
        // fade.
        var layer = Layers[layerIndex];
        var previous = layer.Current;
        if (layer.Source is { } fading)
        {
            // A new fade during a fade drops the oldest state at once.
            layer.Source = null;
            Exit(layerIndex, fading);
        }
        // With no duration or nothing to fade from, the old state exits before the new one enters,
        // and Current is null during both callbacks.
        if (duration <= 0f || previous is null)
        {
            layer.Current = null;
            if (previous is not null) Exit(layerIndex, previous);
            layer.Current = Enter(layerIndex, state, normalizedTime);
            return;
        }
        // The previous state plays on as the source; its OnStateExit comes when StepLayer ends the
        // fade or another Begin cuts it short.
        layer.Source = previous;
        layer.FadeElapsed = 0f;
        layer.FadeDuration = duration;
        layer.Current = Enter(layerIndex, state, normalizedTime);
    }

    private StatePlayback Enter(int layerIndex, AnimatorState state, float normalizedTime)
    {
        var behaviours = BehavioursOf(state);
        StatePlayback playback;
        if (_spare.Count > 0)
        {
            playback = _spare.Pop();
            playback.Start(state, normalizedTime * state.Length, behaviours);
        }
        else
        {
            playback = new StatePlayback(state, normalizedTime * state.Length, behaviours);
        }
        if (state.Clip is { Events.Count: > 0 } clip)
        {
            float at = ClipTime(playback, playback.Time);
            QueueEvents(new EventWindow(clip, at, at, true));
        }
        foreach (var b in playback.Behaviours) Call(b, "OnStateEnter", layerIndex, playback, static (b, a, s, l) => b.OnStateEnter(a, s, l));
        return playback;
    }

    private void Exit(int layerIndex, StatePlayback playback)
    {
        foreach (var b in playback.Behaviours) Call(b, "OnStateExit", layerIndex, playback, static (b, a, s, l) => b.OnStateExit(a, s, l));
        // Left for good (the layer let go of it first): the next state entered plays on this object, so a state
        // change allocates nothing. A handful is all a layer's fades ever hold at once.
        if (_spare.Count < SparePlaybacks) _spare.Push(playback);
    }

    private void CallUpdate(int layerIndex, StatePlayback? playback)
    {
        if (playback is null) return;
        foreach (var b in playback.Behaviours) Call(b, "OnStateUpdate", layerIndex, playback, static (b, a, s, l) => b.OnStateUpdate(a, s, l));
    }

    /// <summary>
    /// Catches and logs whatever a behaviour throws, so the other behaviours and the rest of the
    /// frame still run.
    /// </summary>
    private void Call(StateBehaviour behaviour, string what, int layerIndex, StatePlayback playback, Action<StateBehaviour, Animator, AnimatorStateInfo, int> call)
    {
        try
        {
            call(behaviour, _animator, InfoOf(playback), layerIndex);
        }
        catch (Exception e)
        {
            _animator.Engine.Log.Error($"{what} of {behaviour.GetType().Name} on {playback.State} of {_animator} failed: {e}");
        }
    }

    /// <summary>
    /// Copies are made at the first entry and reused for later ones, even after Reset, so their
    /// fields carry over. A state fading into itself has one set of copies on both sides.
    /// </summary>
    private StateBehaviour[] BehavioursOf(AnimatorState state)
    {
        if (state.Behaviours.Count == 0) return [];
        if (!_behaviours.TryGetValue(state, out var copies))
        {
            copies = new StateBehaviour[state.Behaviours.Count];
            for (int i = 0; i < copies.Length; i++) copies[i] = state.Behaviours[i].Copy();
            _behaviours[state] = copies;
        }
        return copies;
    }

    public AnimatorStateInfo InfoOf(StatePlayback? playback) => playback is null
        ? default
        : new AnimatorStateInfo(playback.State, playback.NormalizedTime, playback.State.Length, SpeedOf(playback.State));

    private AnimatorTransition? FindTransition(int layerIndex, StatePlayback current)
    {
        // Indexed loops: a foreach over these read-only lists would allocate an enumerator every frame.
        var any = Controller.Layers[layerIndex].AnyStateTransitions;
        for (int k = 0; k < any.Count; k++)
        {
            var t = any[k];
            if (!t.CanTransitionToSelf && t.Destination == current.State) continue;
            if (Passes(t, current)) return t;
        }
        var own = current.State.Transitions;
        for (int k = 0; k < own.Count; k++)
        {
            if (Passes(own[k], current)) return own[k];
        }
        return null;
    }

    private bool Passes(AnimatorTransition transition, StatePlayback current)
    {
        if (transition.HasExitTime && !ReachedExitTime(transition.ExitTime, current)) return false;
        var conditions = transition.Conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            if (!Binding.ParameterIndex.TryGetValue(c.Parameter, out int i)) return false;
            float v = Parameters[i];
            bool holds = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!holds) return false;
        }
        return true;
    }

    private static bool ReachedExitTime(float exitTime, StatePlayback playback)
    {
        float now = playback.NormalizedTime;
        // Without a loop, or at 1 and above, this is a plain threshold that stays true once
        // reached.
        if (exitTime >= 1f || playback.State.Clip is not { Loop: true }) return now >= exitTime;
        // On a loop, the fraction is crossed once per pass.
        float before = playback.WindowStart / playback.State.Length;
        // Standing still or playing backward crosses nothing.
        if (!(now > before)) return false;
        // The first crossing after before: with exit time 0.75 and a frame from 1.5 to 1.8 it is
        // 1.75, so the exit is reached. A frame starting exactly at 1.75 waits for 2.75.
        float crossing = MathF.Floor(before - exitTime) + 1f + exitTime;
        return crossing <= now;
    }

    private void Consume(AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        for (int k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            if (Binding.ParameterIndex.TryGetValue(c.Parameter, out int i) && Binding.ParameterTypes[i] == AnimatorParameterType.Trigger)
                Parameters[i] = 0f;
        }
    }

    /// <summary>
    /// Windows past the limit are dropped. Raised windows count until the list is cleared, which
    /// ends the chain when an event keeps playing a state that queues an entry event.
    /// </summary>
    private void QueueEvents(EventWindow window)
    {
        if (_events.Count < MaxEventWindowsPerFrame) _events.Add(window);
    }

    private void RaiseEvents()
    {
        if (_events.Count == 0) return;
        if (!_animator.FireEvents)
        {
            _events.Clear();
            return;
        }
        // An event may Play a state, whose entry events join the list and are raised here too.
        for (int w = 0; w < _events.Count; w++)
        {
            var window = _events[w];
            var clip = window.Clip;
            var events = clip.Events;
            float from = Math.Min(window.From, window.To);
            float to = Math.Max(window.From, window.To);
            if (!clip.Loop)
            {
                for (int j = 0; j < events.Count; j++)
                {
                    var e = events[j];
                    if ((window.IncludesStart ? e.Time >= from : e.Time > from) && e.Time <= to) AnimationEventDispatcher.Raise(_animator, clip, e);
                }
                continue;
            }
            float length = clip.Length;
            int firstLoop = (int)MathF.Floor(from / length);
            int lastLoop = Math.Min((int)MathF.Floor(to / length), firstLoop + 16);
            for (int k = firstLoop; k <= lastLoop; k++)
            {
                for (int j = 0; j < events.Count; j++)
                {
                    var e = events[j];
                    float at = (k * length) + e.Time;
                    if ((window.IncludesStart ? at >= from : at > from) && at <= to) AnimationEventDispatcher.Raise(_animator, clip, e);
                }
            }
        }
        _events.Clear();
    }
}

/// <summary>A stretch of clip time an animator passed this frame, whose events are still to be raised.</summary>
internal readonly record struct EventWindow(AnimationClip Clip, float From, float To, bool IncludesStart);

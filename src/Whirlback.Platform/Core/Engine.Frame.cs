namespace Whirlback.Platform.Core;

// The frame, in the one order every part of the game relies on.
public sealed partial class Engine
{
    private bool _inFrame;

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> real time (capped at <see cref="Loop.GameTime.MaximumDeltaTime"/>).</summary>
    /// <remarks>
    /// While paused (<see cref="IsPaused"/>) game time stands still: no fixed steps, routines, tweens or animation,
    /// and only behaviours marked <see cref="RunsWhilePausedAttribute"/> get Update and LateUpdate.
    /// 1. input; 2. a pending scene load; 3. Start for behaviours that became live; 4. fixed steps of 0.02 s
    /// from the accumulated time, each: FixedUpdate, the physics step, its contact messages, routines waiting
    /// for the fixed step; 5. Update; 6. routines; 7. tweens, then animation; 8. LateUpdate, then cameras;
    /// 9. drawing; 10. destructions that are due.
    /// </remarks>
    public void Step(float frameSeconds)
    {
        StepUpdate(frameSeconds);
        StepDraw();
    }

    private bool _awaitingDraw;

    /// <summary>
    /// The frame up to its drawing (steps 1 to 8 of <see cref="Step"/>); <see cref="StepDraw"/> ends it. A window
    /// presents the previous picture between the two, so the game's update runs while the driver finishes it.
    /// </summary>
    public void StepUpdate(float frameSeconds)
    {
        if (_inFrame) throw new InvalidOperationException("Engine.Step was called from inside a frame.");
        if (_awaitingDraw) throw new InvalidOperationException("Engine.StepUpdate was called twice without StepDraw.");
        _inFrame = true;
        var previous = _current;
        _current = this;
        try
        {
            bool lostFocus = NoticeFocus();
            BeginPauseFrame();
            Time.BeginFrame(frameSeconds);
            Input.BeginFrame();
            Input.SetPictureSize(ScreenWidth, ScreenHeight);
            FeedPointer();
            FeedKeys(lostFocus);

            if (_pendingLoad is not null) PerformPendingLoad();

            RunStarts();

            while (Time.TryTakeFixedStep())
            {
                Time.InFixedStep = true;
                RunUpdates(PhaseFixedUpdate);
                float dt = Time.FixedDeltaTime;
                for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], SystemPhase.FixedStep, dt);
                for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], SystemPhase.AfterFixedStep, dt);
                Routines.ResumeFixedStep();
                Time.InFixedStep = false;
            }

            RunUpdates(PhaseUpdate);
            bool paused = IsPaused;
            if (!paused) Routines.ResumeFrame();

            float delta = Time.DeltaTime;
            if (!paused) Tweens.Advance();
            for (int i = 0; i < _systems.Count; i++)
            {
                if (!paused || _systems[i].RunsWhilePaused) RunSystem(_systems[i], SystemPhase.Animate, delta);
            }

            RunUpdates(PhaseLateUpdate);
            for (int i = 0; i < _systems.Count; i++)
            {
                if (!paused || _systems[i].RunsWhilePaused) RunSystem(_systems[i], SystemPhase.AfterLateUpdate, delta);
            }

        }
        finally
        {
            Time.InFixedStep = false;
            _inFrame = false;
            _awaitingDraw = true;
            _current = previous ?? this;
        }
    }

    /// <summary>The rest of the frame <see cref="StepUpdate"/> began: drawing, then the destructions that are due.</summary>
    public void StepDraw()
    {
        if (_inFrame) throw new InvalidOperationException("Engine.Step was called from inside a frame.");
        if (!_awaitingDraw) throw new InvalidOperationException("Engine.StepDraw was called without StepUpdate.");
        _awaitingDraw = false;
        _inFrame = true;
        var previous = _current;
        _current = this;
        try
        {
            float delta = Time.DeltaTime;
            for (int i = 0; i < _systems.Count; i++) RunSystem(_systems[i], SystemPhase.Draw, delta);

            ProcessDestructions();
        }
        finally
        {
            _inFrame = false;
            _current = previous ?? this;
        }
    }

    private enum SystemPhase
    {
        FixedStep,
        AfterFixedStep,
        Animate,
        AfterLateUpdate,
        Draw,
    }

    // A failing system is reported like a failing behaviour, and the frame goes on.
    private void RunSystem(IEngineSystem system, SystemPhase phase, float delta)
    {
        try
        {
            switch (phase)
            {
                case SystemPhase.FixedStep: system.FixedStep(delta); break;
                case SystemPhase.AfterFixedStep: system.AfterFixedStep(); break;
                case SystemPhase.Animate: system.Animate(delta); break;
                case SystemPhase.AfterLateUpdate: system.AfterLateUpdate(); break;
                default: system.Draw(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{phase} of {system.GetType().Name} failed: {e}");
        }
    }

    // A pointer source (an automated player reading the scene) fails like a behaviour: reported, and the frame goes on.
    private void FeedPointer()
    {
        if (PointerSource is not { } source) return;
        try
        {
            source.Feed(Time.FrameCount, Input);
        }
        catch (Exception e)
        {
            Log.Error($"Pointer input of {source.GetType().Name} failed: {e}");
        }
    }

    /// <summary>True while a frame is running.</summary>
    public bool InFrame => _inFrame;
}

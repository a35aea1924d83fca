namespace Whirlback.Platform.Core;

/// <summary>An engine facility that runs at fixed points of the frame (physics, animation, cameras, drawing).</summary>
/// <remarks>Systems run in the order they were added. Every method is optional.</remarks>
public interface IEngineSystem
{
    /// <summary>Whether <see cref="Animate"/> and <see cref="AfterLateUpdate"/> still run while the engine is paused (the UI does); drawing always runs.</summary>
    bool RunsWhilePaused => false;

    /// <summary>After every behaviour's FixedUpdate in a fixed step: the physics step.</summary>
    void FixedStep(float deltaTime) { }

    /// <summary>After all systems' FixedStep: contact messages of that step.</summary>
    void AfterFixedStep() { }

    /// <summary>After tweens advanced: animators evaluate clips and raise their events.</summary>
    void Animate(float deltaTime) { }

    /// <summary>After every LateUpdate: virtual cameras place the real camera.</summary>
    void AfterLateUpdate() { }

    /// <summary>Drawing; only the window backend does anything here.</summary>
    void Draw() { }

    /// <summary>After a scene was unloaded and before the next one is built.</summary>
    void SceneUnloaded(Scene scene) { }

    /// <summary>An object's layer changed (physics re-filters its bodies).</summary>
    void LayerChanged(GameObject obj) { }
}

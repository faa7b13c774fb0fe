namespace MeadowDash.Engine;

/// <summary>
/// A part of the engine that takes part in the frame (physics, pointer routing, tweens, UI
/// drawing). Systems are created per host and run in the order they were added.
/// </summary>
public interface IEngineSystem
{
    /// <summary>After input is polled and before any Start or FixedUpdate.</summary>
    void OnFrameStart() { }

    /// <summary>After every component's FixedUpdate in a fixed step.</summary>
    void OnFixedStep(float dt) { }

    /// <summary>After the fixed steps, before Update; alpha is the leftover fraction of a step.</summary>
    void OnAfterFixedSteps(float alpha) { }

    /// <summary>After Update and the scheduler, before LateUpdate.</summary>
    void OnUpdate() { }

    /// <summary>Adds the system's commands to the draw list, after the world's renderers.</summary>
    void OnDraw(DrawList list) { }

    /// <summary>After end-of-frame destruction.</summary>
    void OnFrameEnd() { }

    /// <summary>The scene's objects are about to be destroyed for a load.</summary>
    void OnSceneUnloading() { }

    /// <summary>The old scene's objects were destroyed for a load; the new scene is not built yet.</summary>
    void OnSceneUnloaded() { }
}

namespace Tumblo.Engine.Core;

/// <summary>
/// A part of the engine that takes part in the frame loop (input, physics, drawing, audio). Systems run in
/// the order they were added within each phase; every method has an empty default.
/// </summary>
public interface IFrameSystem
{
    /// <summary>Start of the frame, before any component: read input, pointer events, UI raycast.</summary>
    void BeginFrame(GameEngine engine) { }

    /// <summary>One physics step of <paramref name="dt"/> seconds after FixedUpdate; deliver contact messages here.</summary>
    void FixedStep(GameEngine engine, float dt) { }

    /// <summary>After Update and the frame's routines, before LateUpdate (animators, tweens, particles).</summary>
    void AfterUpdate(GameEngine engine) { }

    /// <summary>End of the frame, after deferred destroys: draw and present.</summary>
    void EndFrame(GameEngine engine) { }
}

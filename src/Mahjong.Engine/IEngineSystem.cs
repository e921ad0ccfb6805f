namespace Mahjong.Engine;

/// <summary>
/// A part of the engine that runs in the frame's phases (input, physics, tweens, frame building). Each
/// operation is optional. The engine's own systems run in the order <see cref="EngineSystems"/> declares;
/// one added with <see cref="EngineRuntime.AddSystem{T}"/> runs after them in each phase.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Once per fixed step, before the components' OnFixedStep.</summary>
    void FixedStep(EngineRuntime engine) { }

    /// <summary>After the first-frame calls and before OnEveryFrame: input and touch dispatch.</summary>
    void BeforeEveryFrame(EngineRuntime engine) { }

    /// <summary>After OnEveryFrame, routines and delayed calls, before OnEveryFrameLate: tweens, animation, layout.</summary>
    void AfterEveryFrame(EngineRuntime engine) { }

    /// <summary>After destructions and scene loads: the frame is final (drawing, audio events).</summary>
    void FrameEnded(EngineRuntime engine) { }

    /// <summary>
    /// After a scene's objects were destroyed, some of which may come back as reused copies: drop every
    /// reference held to a destroyed object or component.
    /// </summary>
    void ForgetDestroyed(EngineRuntime engine) { }

    /// <summary>When the engine is disposed.</summary>
    void Shutdown(EngineRuntime engine) { }
}

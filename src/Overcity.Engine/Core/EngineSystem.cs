namespace Overcity.Engine.Core;

/// <summary>
/// An engine service stepped by the world at fixed points of the frame (input, physics, animation,
/// interface). Lower <see cref="Order"/> runs first within each point.
/// </summary>
public abstract class EngineSystem
{
    public World World { get; internal set; } = null!;
    public virtual int Order => 0;

    /// <summary>Start of the frame, before any fixed step: input polling.</summary>
    public virtual void BeginFrame() { }
    /// <summary>Inside each fixed step, after the fixed updates: the physics step and its events.</summary>
    public virtual void FixedStep(float dt) { }
    /// <summary>After the routines: animators pose their skeletons.</summary>
    public virtual void Animate(float dt) { }
    /// <summary>After late updates and the after-animation pass.</summary>
    public virtual void LateFrame() { }
    /// <summary>After destruction and scene changes, before drawing.</summary>
    public virtual void EndFrame() { }
    public virtual void Shutdown() { }
}

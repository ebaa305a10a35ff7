namespace Engine;

/// <summary>
/// Something the loop advances once a frame after the routines and before LateUpdate (the
/// tweens). Registered with <see cref="EngineLoop.AddTicker"/>.
/// </summary>
public interface IFrameTicker
{
    /// <param name="scaledDelta">Game seconds of this frame (time scale applied).</param>
    /// <param name="realDelta">Real seconds of this frame.</param>
    void Tick(float scaledDelta, float realDelta);
}

/// <summary>The physics world, stepped right after each round of FixedUpdate.</summary>
public interface IPhysicsStepper
{
    void Step(float fixedDeltaTime);
}

namespace Engine;

/// <summary>
/// A call at a point of a clip ("OnDigHit" at 0.45 s): the animator hands it to the
/// <see cref="IAnimationEventReceiver"/>s on its object each time playback passes that point.
/// </summary>
public readonly struct AnimationEvent
{
    public AnimationEvent(float time, string functionName, float floatParameter = 0f, int intParameter = 0, string? stringParameter = null)
    {
        Time = time;
        FunctionName = functionName;
        FloatParameter = floatParameter;
        IntParameter = intParameter;
        StringParameter = stringParameter;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }

    /// <summary>What the receivers switch on.</summary>
    public string FunctionName { get; }

    public float FloatParameter { get; }
    public int IntParameter { get; }
    public string? StringParameter { get; }

    public override string ToString() => $"{FunctionName} at {Time}s";
}

/// <summary>
/// A component that hears the animation events of the animator on its object. One call per event;
/// the receiver picks what it handles by <see cref="AnimationEvent.FunctionName"/> and ignores the rest.
/// </summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(in AnimationEvent e);
}

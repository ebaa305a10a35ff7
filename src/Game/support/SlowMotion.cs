using System.Collections;
using Engine;
using Modules.Patterns;

namespace Modules.Utilities;

/// <summary>
/// Slows the game clock for a while of real time. The normal time scale and physics step are
/// saved once and written back when the slow motion ends; the physics step shrinks with the
/// time scale so that physics keeps its steps per shown frame.
/// </summary>
public sealed class SlowMotion : SceneSingleton<SlowMotion>
{
    private float oriTimeScale;
    private float oriFixedDeltaTime;
    private bool isScaled;
    private float slowdownFactor;

    /// <summary>The factor of the last <see cref="RunFor"/>.</summary>
    public float SlowdownFactor => slowdownFactor;

    public bool IsScaled() => isScaled;

    /// <summary>Runs the clock at <paramref name="factor"/> for <paramref name="delay"/> real seconds, then restores it and calls <paramref name="onComplete"/>.</summary>
    public void RunFor(float delay, float factor, Action? onComplete = null)
    {
        CheckScale();
        slowdownFactor = factor;
        Time.TimeScale = factor;
        Time.FixedDeltaTime = Time.TimeScale * oriFixedDeltaTime;
        StartRoutine(DelayFunc(delay, () =>
        {
            ForceStop();
            onComplete?.Invoke();
        }));
    }

    /// <summary>Restores the saved clock, if values are saved.</summary>
    public void Stop()
    {
        if (isScaled) ForceStop();
    }

    /// <summary>Writes the saved clock back whether or not it is marked as saved.</summary>
    public void ForceStop()
    {
        Time.TimeScale = oriTimeScale;
        Time.FixedDeltaTime = oriFixedDeltaTime;
        isScaled = false;
    }

    /// <summary>Saves the current time scale and physics step, unless values are already saved.</summary>
    public void CheckScale()
    {
        if (isScaled) return;
        oriTimeScale = Time.TimeScale;
        oriFixedDeltaTime = Time.FixedDeltaTime;
        isScaled = true;
    }

    /// <summary>A routine that waits <paramref name="delay"/> real seconds, whatever the time scale, then calls <paramref name="func"/>.</summary>
    public IEnumerator DelayFunc(float delay, Action? func)
    {
        yield return new WaitForSecondsRealtime(delay);
        func?.Invoke();
    }

    protected override void Awake() => CheckScale();
}

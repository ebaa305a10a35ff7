using Engine;

namespace Modules.Utilities;

public delegate void TimerCallback(Timer timer);

/// <summary>
/// Calls back every <see cref="_Interval"/> seconds, <see cref="_RepeatCount"/> times (0 or less:
/// without end), counting on the physics step so the beat does not depend on the frame rate.
/// Enabled means counting. The firing that completes a counted timer calls only the completion
/// callbacks, so a repeating timer needs a repeat count of 0 or less.
/// </summary>
public sealed class Timer : Component
{
    /// <summary>No firing before the running time reaches this many seconds.</summary>
    public float _Delay;

    public float _Interval = 1f;

    public int _RepeatCount = 1;

    /// <summary>Whether the timer counts from its first frame; the switches set it too.</summary>
    public bool _AutoStart;

    /// <summary>Whether the component removes itself once it has completed.</summary>
    public bool _AutoDestory = true;

    /// <summary>Listeners wired on the scene object; called after the code callback of each firing.</summary>
    public event Action? OnIntervalEvent;

    /// <summary>Listeners wired on the scene object; called after the code callback on completion.</summary>
    public event Action? OnCompleteEvent;

    private float currentTime;
    private int currentCount;
    private float lastTime;
    private float deltaTime;
    private TimerCallback? onIntervalCall;
    private TimerCallback? onCompleteCall;

    /// <summary>Seconds between the last two firings (the first one measures from 0).</summary>
    public float DeltaTime => deltaTime;

    /// <summary>Counts on from where the clock stands.</summary>
    public void SwitchOn()
    {
        _AutoStart = true;
        Enabled = true;
    }

    /// <summary>One firing after <paramref name="time"/> seconds, which completes the timer.</summary>
    public void SwitchOn(float time, TimerCallback? onComplete) => SwitchOn(time, 1, null, onComplete);

    public void SwitchOn(float interval, int repeatCount, TimerCallback? onComplete) =>
        SwitchOn(interval, repeatCount, null, onComplete);

    public void SwitchOn(float interval, int repeatCount, TimerCallback? onInterval, TimerCallback? onComplete)
    {
        _Interval = interval;
        _RepeatCount = repeatCount;
        SwitchOn(onInterval, onComplete);
    }

    /// <summary>Starts from zero with these callbacks and the interval and repeat count already set.</summary>
    public void SwitchOn(TimerCallback? onInterval, TimerCallback? onComplete)
    {
        onIntervalCall = onInterval;
        onCompleteCall = onComplete;
        Restart();
    }

    /// <summary>Stops counting; the clock keeps its values.</summary>
    public void SwitchOff()
    {
        _AutoStart = false;
        Enabled = false;
    }

    public void Reset()
    {
        currentTime = 0;
        currentCount = 0;
        lastTime = 0;
        deltaTime = 0;
    }

    public void Restart()
    {
        Reset();
        SwitchOn();
    }

    /// <summary>Moves the clock on by <paramref name="dt"/> seconds and fires at most once.</summary>
    public void AddInterval(float dt)
    {
        currentTime += dt;
        if (currentTime < _Delay) return;
        if (currentTime - lastTime < _Interval) return;

        deltaTime = currentTime - lastTime;
        lastTime = currentTime;
        currentCount++;

        if (_RepeatCount <= 0)
        {
            // An endless timer starts its count over rather than overflow it.
            if (currentCount == int.MaxValue) Reset();
        }
        else if (currentCount >= _RepeatCount)
        {
            Complete();
            return;
        }

        onIntervalCall?.Invoke(this);
        OnIntervalEvent?.Invoke();
    }

    protected override void Start() => Enabled = _AutoStart;

    protected override void FixedUpdate() => AddInterval(Time.FixedDeltaTime);

    private void Complete()
    {
        SwitchOff();
        onCompleteCall?.Invoke(this);
        OnCompleteEvent?.Invoke();
        // A completion callback may have switched the timer on again; then it stays.
        if (_AutoDestory && !Enabled) SceneObject.Destroy(this);
    }
}

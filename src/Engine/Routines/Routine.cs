using System.Collections;

namespace Engine;

/// <summary>
/// A running routine, as returned by <see cref="Component.StartRoutine"/>: stop it through its
/// owner, or yield it from another routine to wait for its end.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { NextFrame, ScaledTime, RealTime, Until, While, Routine }

    // Waits end a hair early rather than a frame late when a clock lands on the end by sums of floats.
    private const double ClockTolerance = 1e-9;

    internal readonly IEnumerator? iterator;
    internal WaitKind wait;
    internal long readyFrame;
    internal double wakeTime;
    internal Func<bool>? condition;
    internal Routine? awaited;
    internal Routine? parent, child;

    internal Routine(Component owner, IEnumerator? iterator)
    {
        Owner = owner;
        this.iterator = iterator;
    }

    internal static Routine NotStarted(Component owner) => new(owner, null) { IsDone = true };

    public Component Owner { get; }

    /// <summary>Ended, stopped, or ended with its owner.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>
    /// Takes in what the routine yielded. True when it can go on at once (a nested routine that
    /// already finished); false when it waits.
    /// </summary>
    internal bool Await(object? yielded)
    {
        readyFrame = Time.FrameCount + 1;
        awaited = null;
        condition = null;
        switch (yielded)
        {
            case null:
                wait = WaitKind.NextFrame;
                return false;
            case WaitForSeconds w:
                wait = WaitKind.ScaledTime;
                wakeTime = Time.TimeSinceStartAsDouble + w.Seconds;
                return false;
            case WaitForSecondsRealtime w:
                wait = WaitKind.RealTime;
                wakeTime = Time.RealTimeSinceStartAsDouble + w.Seconds;
                return false;
            case WaitUntil w:
                wait = WaitKind.Until;
                condition = w.Condition;
                return false;
            case WaitWhile w:
                wait = WaitKind.While;
                condition = w.Condition;
                return false;
            case Routine other:
                return AwaitRoutine(other);
            case IEnumerator nested:
                var started = RoutineScheduler.Start(Owner, nested, parent: this);
                child = started.IsDone ? null : started;
                return AwaitRoutine(started);
            default:
                // Anything else counts as one frame.
                wait = WaitKind.NextFrame;
                return false;
        }
    }

    private bool AwaitRoutine(Routine other)
    {
        if (other.IsDone) return true;
        wait = WaitKind.Routine;
        awaited = other;
        return false;
    }

    /// <summary>Whether the wait is over this frame.</summary>
    internal bool Ready()
    {
        if (Time.FrameCount < readyFrame && wait != WaitKind.Routine) return false;
        return wait switch
        {
            WaitKind.NextFrame => true,
            WaitKind.ScaledTime => Time.TimeSinceStartAsDouble + ClockTolerance >= wakeTime,
            WaitKind.RealTime => Time.RealTimeSinceStartAsDouble + ClockTolerance >= wakeTime,
            WaitKind.Until => condition!(),
            WaitKind.While => !condition!(),
            _ => awaited!.IsDone,
        };
    }
}

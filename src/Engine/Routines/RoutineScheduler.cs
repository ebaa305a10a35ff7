using System.Collections;

namespace Engine;

/// <summary>
/// Steps the running routines once a frame, after the frame updates, in the order they started.
/// Ended routines leave the list in one sweep at the end of the pass; nothing is allocated per
/// frame beyond what the routines themselves allocate.
/// </summary>
internal static class RoutineScheduler
{
    private static readonly List<Routine> running = new(256);
    private static int ended;

    public static int RunningCount => running.Count - ended;

    public static Routine Start(Component owner, IEnumerator iterator, Routine? parent)
    {
        var routine = new Routine(owner, iterator) { parent = parent };
        (owner.routines ??= new List<Routine>(2)).Add(routine);
        running.Add(routine);
        Step(routine);
        return routine;
    }

    public static void RunFrame()
    {
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var routine = running[i];
            if (routine.IsDone) continue;
            bool ready;
            try
            {
                ready = routine.Ready();
            }
            catch (Exception e)
            {
                Lifecycle.Report(e, $"Wait condition of a routine on {routine.Owner}");
                End(routine, dispose: true);
                continue;
            }
            if (ready) Step(routine);
        }
        if (ended > 0)
        {
            running.RemoveAll(static r => r.IsDone);
            ended = 0;
        }
    }

    public static void Stop(Routine routine)
    {
        if (!routine.IsDone) End(routine, dispose: true);
    }

    /// <summary>Runs the routine until it yields a wait that is not over yet, or ends.</summary>
    private static void Step(Routine routine)
    {
        var iterator = routine.iterator!;
        while (true)
        {
            bool more;
            try
            {
                more = iterator.MoveNext();
            }
            catch (Exception e)
            {
                Lifecycle.Report(e, $"Routine on {routine.Owner}");
                End(routine, dispose: true);
                return;
            }
            if (routine.IsDone) return; // stopped from inside, or its owner went away
            if (!more)
            {
                End(routine, dispose: false);
                ResumeParent(routine);
                return;
            }
            if (!routine.Await(iterator.Current)) return;
        }
    }

    /// <summary>A nested routine that ends hands straight back to the routine that yielded it.</summary>
    private static void ResumeParent(Routine routine)
    {
        var parent = routine.parent;
        if (parent == null || parent.IsDone || parent.awaited != routine) return;
        parent.child = null;
        Step(parent);
    }

    private static void End(Routine routine, bool dispose)
    {
        routine.IsDone = true;
        routine.Owner.routines?.Remove(routine);
        ended++;
        if (routine.child is { IsDone: false } child) Stop(child);
        if (!dispose || routine.iterator is not IDisposable disposable) return;
        try
        {
            disposable.Dispose();
        }
        catch (Exception e)
        {
            Lifecycle.Report(e, $"Stopping a routine on {routine.Owner}");
        }
    }

    public static void Reset()
    {
        running.Clear();
        ended = 0;
    }
}

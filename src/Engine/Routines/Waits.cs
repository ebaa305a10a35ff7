namespace Engine;

// What a routine can yield. Each instruction only describes the wait (the scheduler keeps the
// clock), so one instance can be cached and yielded again and again without allocating.
//   yield return null;                          one frame
//   yield return new WaitForSeconds(2);         scaled game seconds (slow motion stretches it)
//   yield return new WaitForSecondsRealtime(2); real seconds, whatever the time scale
//   yield return new WaitUntil(() => ready);    until true, checked once a frame
//   yield return new WaitWhile(() => busy);     while true, checked once a frame
//   yield return Other();                       runs the nested routine to its end
//   yield return someRoutine;                   until that routine is done

/// <summary>Waits <see cref="Seconds"/> of scaled game time; resumes no earlier than the next frame.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits <see cref="Seconds"/> of real time, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits until the condition holds; checked once a frame, from the next frame on.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public Func<bool> Condition { get; }
}

/// <summary>Waits as long as the condition holds; checked once a frame, from the next frame on.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));
    public Func<bool> Condition { get; }
}

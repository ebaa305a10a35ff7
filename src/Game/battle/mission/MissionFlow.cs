namespace Runtime;

/// <summary>
/// How a battle ends: a won mission leads into the next one of its group or to the result window,
/// a lost one to the revival offer.
/// </summary>
public static class MissionFlow
{
    /// <summary>Called 3.5 s after the last flag was taken.</summary>
    public static void PassMission() { }

    /// <summary>The battle is lost (commander down, or a flag that cannot be paid any more).</summary>
    public static void FailMission() { }
}

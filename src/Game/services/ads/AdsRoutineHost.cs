using System.Collections;
using Engine;

namespace Runtime;

/// <summary>
/// The hidden object that runs the ad layer's routines (load delays, load retries) over frames:
/// the wrappers and the local network are plain objects. Made on first use, kept across scenes.
/// </summary>
public sealed class AdsRoutineHost : Component
{
    private static AdsRoutineHost? current;

    public static AdsRoutineHost Instance
    {
        get
        {
            if (current == null || current.IsDestroyed)
            {
                var obj = new SceneObject(nameof(AdsRoutineHost)) { HideFromHierarchy = true };
                SceneObject.DontDestroyOnLoad(obj);
                current = obj.AddComponent<AdsRoutineHost>();
            }
            return current;
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time, so slow motion does not stretch ad waits.</summary>
    public static void After(float seconds, Action action) => Instance.StartRoutine(Delayed(seconds, action));

    private static IEnumerator Delayed(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }
}

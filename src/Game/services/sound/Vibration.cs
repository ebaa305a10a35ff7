using Data.DBCollection;
using Engine;

namespace Runtime;

/// <summary>
/// The vibrator. A desktop has none: a request rumbles the connected gamepad for its duration,
/// and is counted either way, only while the player's vibration switch is on: every caller is
/// gated here, the dig stroke included.
/// </summary>
public static class Vibration
{
    public const long WEAK = 50;
    public const long MEDIUM = 200;
    public const long LONG = 500;
    public const long EXTRA = 1000;

    /// <summary>How hard a gamepad rumbles for a vibration: a phone's vibrator has the one strength, full.</summary>
    public const float RumbleStrength = 1f;

    /// <summary>Vibrations asked for while the switch was on.</summary>
    public static int Requests { get; private set; }

    /// <summary>The duration of the latest of them, in milliseconds; 0 before the first.</summary>
    public static long LastMilliseconds { get; private set; }

    public static void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0)
            throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "A vibration lasts a positive number of milliseconds.");
        if (!CommonDataCollection.VibrationOn) return;
        Requests++;
        LastMilliseconds = milliseconds;
        Input.Rumble(RumbleStrength, milliseconds / 1000f);
    }

    internal static void ResetForTests()
    {
        Requests = 0;
        LastMilliseconds = 0;
    }
}

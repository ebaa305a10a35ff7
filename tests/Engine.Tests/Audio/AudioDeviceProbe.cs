using System.Diagnostics;
using Engine;
using Engine.Desktop;

/// <summary>
/// The device-ready checks of <see cref="RaylibAudio"/>, run in a child process (a native fault
/// there fails one test instead of the whole test run). The child is this assembly started with
/// itself as a startup hook and <see cref="Switch"/> set; its exit code is the verdict.
/// </summary>
internal static class AudioDeviceProbe
{
    public const string Switch = "FLAGFALL_AUDIO_PROBE";
    public const int Passed = 0;
    public const int Failed = 1;
    public const int NoDevice = 77;

    public static int Run()
    {
        using var audio = new RaylibAudio(outputPresent: true);
        if (!audio.Ready) return NoDevice;

        // Silent clips: on a machine with real speakers the probe stays inaudible.
        var shortClip = new AudioClip("short", new float[2205], 44100);
        var longClip = new AudioClip("long", new float[8000 * 120], 8000);
        var stereo = new AudioClip("stereo", new float[4410], 44100, channels: 2);

        Check(audio.Play(new AudioClip("empty", [], 44100), 1, 1, loop: false) == 0, "an empty clip answers 0");

        // The null device drains sound far faster than real time: a 50 ms one-shot is long gone
        // after a few hundred milliseconds of frames, while a loop of the same clip keeps going.
        var shot = audio.Play(shortClip, 1, 1, loop: false);
        var loop = audio.Play(shortClip, 0.5f, 1.5f, loop: true);
        Check(shot > 0 && loop > 0 && shot != loop, "a one-shot and a loop get their own voices");
        RunFrames(audio, 0.3);
        Check(!audio.IsPlaying(shot), "the one-shot has ended");
        Check(audio.IsPlaying(loop), "the loop still plays");
        audio.SetVolume(loop, 0.2f);
        audio.SetPitch(loop, 0);
        audio.Stop(loop);
        Check(!audio.IsPlaying(loop), "a stopped loop is silent");
        var again = audio.Play(shortClip, 1, 1, loop: true);
        Check(again > 0 && audio.IsPlaying(again), "a stopped loop's stream plays again");

        // More overlapping plays than a clip has voices: every play sounds, the oldest are cut.
        var plays = new int[RaylibAudio.VoicesPerClip + 2];
        for (var i = 0; i < plays.Length; i++) plays[i] = audio.Play(longClip, 1, 1, loop: false);
        Check(plays.All(id => id > 0) && plays.Distinct().Count() == plays.Length, "every overlapping play gets a fresh voice");
        Check(!audio.IsPlaying(plays[0]) && !audio.IsPlaying(plays[1]), "the oldest plays were cut off");
        Check(plays.Count(audio.IsPlaying) <= RaylibAudio.VoicesPerClip, "no more than a clip's voices sound at once");
        audio.SetVolume(plays[^1], 0.5f);
        audio.SetPitch(plays[^1], 2);
        audio.Stop(plays[^1]);
        Check(!audio.IsPlaying(plays[^1]), "a stopped one-shot is silent");

        Check(audio.Play(stereo, 1, 1, loop: false) > 0, "a stereo clip plays");
        Check(audio.Play(stereo, 1, 1, loop: true) > 0, "a stereo clip loops");

        audio.Dispose();
        Check(!audio.Ready && audio.Play(shortClip, 1, 1, loop: false) == 0, "after closing nothing plays");
        audio.Update();
        return Passed;
    }

    private static void RunFrames(RaylibAudio audio, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            audio.Update();
            Thread.Sleep(10);
        }
    }

    private static void Check(bool condition, string what)
    {
        if (!condition) throw new InvalidOperationException("Failed: " + what);
    }
}

/// <summary>Entered before Main when the tests start this assembly as the audio probe.</summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        if (Environment.GetEnvironmentVariable(AudioDeviceProbe.Switch) != "1") return;
        int verdict;
        try
        {
            verdict = AudioDeviceProbe.Run();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e.Message);
            verdict = AudioDeviceProbe.Failed;
        }
        Console.Out.Flush();
        Console.Error.Flush();
        Environment.Exit(verdict);
    }
}

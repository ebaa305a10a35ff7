/*
 * Runs the same battle twice and measures what reached the audio device. The test starts a private
 * PulseAudio server; PlayBattle then stores the switches in a save file, records the null sink
 * with parec while the game runs, and stops the recorder, after which Stat has sox measure the
 * file. The server lives in a field so that Dispose can end it before deleting the folder that
 * holds its socket.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Data.DBCollection;
using Engine;
using Engine.Desktop;
using Game.Tests;

/// <summary>
/// A battle played by the real game into a PulseAudio null sink of the test's own: silent with
/// music and sound switched off, audible with them on. Needs a display and the PulseAudio server,
/// parec and sox on the machine; skips without them.
/// </summary>
[Collection(GlobalState.Name)]
public sealed class MutedAudioTests : IDisposable
{
    private const string Sink = "flagfall_test";
    private readonly string dir = Directory.CreateTempSubdirectory("flagfall-audio-").FullName;
    private Process? server;

    public void Dispose()
    {
        // The field is still null when the test was skipped before the server started. Waiting
        // after the kill keeps the folder from being deleted under a live process.
        if (server is { HasExited: false })
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        Directory.Delete(dir, recursive: true);
    }

    [SkippableFact]
    public void A_muted_battle_sends_silence_to_the_device_and_an_unmuted_one_sound()
    {
        Skip.If(!GameRun.HasDisplay, "no display");
        // This check is what allows the later calls to Which to be used without a null test.
        Skip.If(new[] { "pulseaudio", "parec", "sox" }.Any(tool => Which(tool) == null), "no PulseAudio server, parec or sox");
        var socket = StartServer();

        var (mutedSeconds, mutedPeak, _) = PlayBattle(socket, muted: true);
        var (loudSeconds, _, loudRms) = PlayBattle(socket, muted: false);

        // A recording that broke off early would also look silent, so the lengths are checked
        // before the muted peak means anything.
        Assert.True(mutedSeconds > 3 && loudSeconds > 3, $"the recordings lasted {mutedSeconds} s and {loudSeconds} s");
        // Silence is judged by the peak, so even one loud sample fails; 0.001 of full scale is
        // about 33 steps of a 16-bit sample. Sound is judged by RMS, so a lone click does not pass
        // for music.
        Assert.True(mutedPeak < 0.001, $"a muted battle reached the device at {mutedPeak}");
        Assert.True(loudRms > 0.005, $"an unmuted battle was silent ({loudRms} RMS)");
    }

    /// <summary>A server of the test's own, with only a null sink, on a socket in the test's folder.</summary>
    private string StartServer()
    {
        var socket = Path.Combine(dir, "pulse.sock");
        var runtime = Directory.CreateDirectory(Path.Combine(dir, "xdg")).FullName;
        var start = new ProcessStartInfo(Which("pulseaudio")!) { RedirectStandardError = true, RedirectStandardOutput = true };
        // -n skips the default script, leaving just the two modules loaded here, and the idle time
        // of -1 keeps the server up while no client is connected, as between the two battles.
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=yes", "--log-target=stderr",
                     "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1", "-L", $"module-null-sink sink_name={Sink}" })
            start.ArgumentList.Add(a);
        // Home and runtime folders inside the test's folder keep this server apart from the user's
        // own PulseAudio settings and sockets.
        start.Environment["HOME"] = dir;
        start.Environment["XDG_RUNTIME_DIR"] = runtime;
        server = Process.Start(start)!;
        // The log is read and dropped so that a full pipe cannot block the server.
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        // The socket appearing is the sign that clients can connect. The wait ends after 10
        // seconds or as soon as the server exits, and a missing socket then skips the test instead
        // of failing it.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(socket) && DateTime.UtcNow < deadline && !server.HasExited) Thread.Sleep(100);
        Skip.If(!File.Exists(socket), "the PulseAudio server did not start");
        return socket;
    }

    /// <summary>Records the sink while the game plays a battle; the peak and RMS amplitude heard.</summary>
    private (double Seconds, double Peak, double Rms) PlayBattle(string socket, bool muted)
    {
        // Each run has its own data folder, so the second battle cannot inherit the first one's
        // switches.
        var data = Path.Combine(dir, muted ? "muted" : "loud");
        Directory.CreateDirectory(data);
        StoreSwitches(Path.Combine(data, SqliteSettingsStore.FileName), on: !muted);

        var wav = Path.Combine(dir, (muted ? "muted" : "loud") + ".wav");
        var record = new ProcessStartInfo(Which("parec")!);
        // A sink's monitor source carries whatever is played into that sink, which is how a null
        // sink can be recorded.
        foreach (var a in new[] { "-d", Sink + ".monitor", "--format=s16le", "--rate=44100", "--channels=2", "--file-format=wav", wav }) record.ArgumentList.Add(a);
        record.Environment["PULSE_SERVER"] = "unix:" + socket;
        using var recorder = Process.Start(record)!;
        // Gives parec time to connect before the game makes its first sound.
        Thread.Sleep(500);

        var game = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Flagfall.dll"), "--data-dir", data, "--mission", "1-2",
                     "--screenshot", Path.Combine(dir, "shot.png"), "--frames", "240" })
            game.ArgumentList.Add(a);
        // These two variables send the game's audio to the private server and its null sink
        // without a change to the game.
        game.Environment["PULSE_SERVER"] = "unix:" + socket;
        game.Environment["PULSE_SINK"] = Sink;
        using (var run = Process.Start(game)!)
        {
            run.OutputDataReceived += (_, _) => { };
            run.BeginOutputReadLine();
            var errors = run.StandardError.ReadToEndAsync();
            Assert.True(run.WaitForExit(90_000), "the game did not exit after its frames");
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {errors.Result}");
        }
        Thread.Sleep(300);
        // Asked to stop, not killed, so it finishes the file's header.
        Assert.Equal(0, kill(recorder.Id, SigTerm));
        Assert.True(recorder.WaitForExit(5000), "parec did not stop");
        return Stat(wav);
    }

    /// <summary>Writes the music and sound switches into the save file the game will open, under the shipped key.</summary>
    private static void StoreSwitches(string path, bool on)
    {
        // The password comes from the settings shipped beside the game, since the game process has
        // to open the same file later.
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Config", "BuildSettings.json"));
        var password = JsonDocument.Parse(shipped).RootElement.GetProperty("StorePassword").GetString()!;
        using var scope = new SaveStoreScope(password);
        using (var store = SqliteSettingsStore.Open(path))
        {
            // The switches are written through the current store, so it must be set first. Leaving
            // the block closes the file before the game opens it.
            SettingsStore.Current = store;
            CommonDataCollection.MusicOn = on;
            CommonDataCollection.SoundOn = on;
        }
        PlayerRecordsScope.ForgetRecords();
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// Reads the figures of sox's stat effect, which prints them as text; joining both streams
    /// makes it irrelevant which one they arrive on.
    /// </summary>
    private static (double Seconds, double Peak, double Rms) Stat(string wav)
    {
        var start = new ProcessStartInfo(Which("sox")!) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { wav, "-n", "stat" }) start.ArgumentList.Add(a);
        using var sox = Process.Start(start)!;
        var text = sox.StandardError.ReadToEnd() + sox.StandardOutput.ReadToEnd();
        sox.WaitForExit();
        // Takes the number after the colon on the first line starting with the label, so the label
        // must match sox's text exactly, including the run of spaces in the RMS one. A missing
        // label throws. The invariant culture is needed because the figures use a decimal point.
        double Field(string name) => double.Parse(text.Split('\n').First(l => l.StartsWith(name, StringComparison.Ordinal)).Split(':')[1].Trim(), CultureInfo.InvariantCulture);
        return (Field("Length (seconds)"), Field("Maximum amplitude"), Field("RMS     amplitude"));
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when no folder has the tool.
    /// </summary>
    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
}

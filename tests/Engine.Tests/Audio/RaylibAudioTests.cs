/*
 * Checks how the desktop audio behaves with and without a sound output. The decision whether an
 * output exists is tested as a plain function, and the silent case runs in process. Real playback
 * runs in a child process instead: the dotnet host starts this same test assembly with an ALSA
 * configuration whose default device is a null one, and the probe reports back through its exit
 * code.
 */
using System.Diagnostics;
using Engine;
using Engine.Desktop;

public class RaylibAudioTests
{
    [Theory]
    [InlineData(null, false, false, false)]
    [InlineData("--- no soundcards ---\n", false, false, false)]
    [InlineData(" 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n                      HDA Intel PCH at 0xf7f10000 irq 30\n", false, false, true)]
    [InlineData("", false, false, false)]
    [InlineData(null, true, false, true)]
    [InlineData("--- no soundcards ---\n", false, true, true)]
    public void OutputIsACardASoundServerOrAChosenAlsaSetUp(string? cards, bool soundServer, bool alsaConfigured, bool present) =>
        Assert.Equal(present, AudioOutput.Present(cards, soundServer, alsaConfigured));

    [Fact]
    public void WithoutAnOutputEverythingIsSilentAndNothingThrows()
    {
        // 441 samples at 44100 Hz make a valid clip of 10 ms, so the zeros returned by Play come
        // from the missing output and not from an empty clip.
        var clip = new AudioClip("tone", new float[441], 44100);
        var audio = new RaylibAudio(outputPresent: false);

        Assert.False(audio.Ready);
        Assert.Equal(0, audio.Play(clip, 1, 1, loop: false));
        Assert.Equal(0, audio.Play(clip, 1, 1, loop: true));
        Assert.False(audio.IsPlaying(0));
        // Both plays returned 0, so 1 is a handle that was not given out. The calls below must
        // accept such a handle quietly.
        Assert.False(audio.IsPlaying(1));
        audio.SetVolume(1, 0.5f);
        audio.SetPitch(1, 2);
        audio.Stop(1);
        audio.Update();
        audio.Dispose();
        audio.Dispose();
        // A null clip is still rejected with no output and after Dispose, so a caller's mistake
        // shows on machines without sound too.
        Assert.Throws<ArgumentNullException>(() => audio.Play(null!, 1, 1, loop: false));
    }

    [SkippableFact]
    public void WithANullDevicePlaysOverlapsLoopsStopsAndCloses()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The null sound device is set up through ALSA.");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? Environment.ProcessPath;
        Skip.If(host == null || Path.GetFileNameWithoutExtension(host) != "dotnet", "No dotnet host to start the probe with.");

        var assembly = typeof(AudioDeviceProbe).Assembly.Location;
        var folder = Directory.CreateTempSubdirectory("flagfall-audio-").FullName;
        try
        {
            var config = Path.Combine(folder, "asound.conf");
            File.WriteAllText(config, "pcm.!default { type null }\n");
            var start = new ProcessStartInfo(host!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = Path.GetDirectoryName(assembly)!,
            };
            foreach (var arg in new[] { "exec", "--runtimeconfig", Path.ChangeExtension(assembly, ".runtimeconfig.json"), "--depsfile", Path.ChangeExtension(assembly, ".deps.json"), assembly })
                start.ArgumentList.Add(arg);
            // The runtime runs a startup hook before the assembly's own entry point, which is how
            // the probe gets control inside a test assembly.
            start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
            start.Environment[AudioDeviceProbe.Switch] = "1";
            start.Environment["ALSA_CONFIG_PATH"] = config;
            // Keep the probe on the null device rather than a sound server this machine may run.
            start.Environment.Remove("PULSE_SERVER");
            start.Environment.Remove("XDG_RUNTIME_DIR");

            using var probe = Process.Start(start)!;
            // Both pipes are drained while the probe runs. If one filled up, the probe would block
            // on writing and the wait below would run out.
            var output = probe.StandardOutput.ReadToEndAsync();
            var errors = probe.StandardError.ReadToEndAsync();
            Assert.True(probe.WaitForExit(60_000), "The audio probe did not finish within a minute.");
            // A device that does not open skips the test; any exit code other than Passed fails it
            // with the probe's own output.
            Skip.If(probe.ExitCode == AudioDeviceProbe.NoDevice, "The null sound device did not open here.");
            Assert.True(probe.ExitCode == AudioDeviceProbe.Passed,
                $"The audio probe exited with {probe.ExitCode}: {errors.Result}{output.Result}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

namespace Engine.Desktop;

/// <summary>
/// Whether the machine has anywhere to send sound, found without opening the audio device: on a
/// Linux machine with neither a sound card nor a sound server, opening it only floods standard
/// error with the sound library's complaints and then fails.
/// </summary>
public static class AudioOutput
{
    private const string SoundCardList = "/proc/asound/cards";

    public static bool Present()
    {
        if (!OperatingSystem.IsLinux()) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var serverSocket =
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || (!string.IsNullOrEmpty(runtimeDir)
                && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))));
        var alsaConfigured = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"));
        return Present(ReadSoundCards(), serverSocket, alsaConfigured);
    }

    /// <summary>
    /// The decision itself: a card in the kernel's card list (null when there is no list), a
    /// PulseAudio or PipeWire server to talk to, or an ALSA configuration the user set up on
    /// purpose (which may name a device without any card).
    /// </summary>
    public static bool Present(string? soundCardList, bool soundServer, bool alsaConfigured)
    {
        if (soundServer || alsaConfigured) return true;
        if (soundCardList == null) return false;
        // Cards are listed as " 0 [PCH            ]: HDA-Intel - ..."; none as "--- no soundcards ---".
        foreach (var line in soundCardList.Split('\n'))
        {
            var text = line.TrimStart();
            if (text.Length > 0 && char.IsAsciiDigit(text[0])) return true;
        }
        return false;
    }

    private static string? ReadSoundCards()
    {
        try
        {
            return File.Exists(SoundCardList) ? File.ReadAllText(SoundCardList) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

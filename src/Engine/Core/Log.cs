namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log. Lines go to standard error unless a capture is active on the
/// current async flow (tests use <see cref="Capture"/> to read what a call logged).
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<List<(LogLevel Level, string Text)>?> capture = new();
    private static readonly object writeLock = new();

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text)
    {
        var sink = capture.Value;
        if (sink != null)
        {
            lock (sink) sink.Add((level, text));
            return;
        }
        lock (writeLock) Console.Error.WriteLine($"[{level}] {text}");
    }

    /// <summary>Collects the lines logged on this async flow until the scope is disposed.</summary>
    public static LogCapture Capture() => new(capture);

    public sealed class LogCapture : IDisposable
    {
        private readonly AsyncLocal<List<(LogLevel, string)>?> slot;
        private readonly List<(LogLevel, string)>? previous;
        private readonly List<(LogLevel Level, string Text)> lines = new();

        internal LogCapture(AsyncLocal<List<(LogLevel, string)>?> slot)
        {
            this.slot = slot;
            previous = slot.Value;
            slot.Value = lines;
        }

        public IReadOnlyList<(LogLevel Level, string Text)> Lines => lines;
        public IEnumerable<string> Errors => lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

        public void Dispose() => slot.Value = previous;
    }
}

using System.Text;
using System.Text.Json;
using Engine;
using Modules.Utilities;

namespace Runtime;

/// <summary>
/// Appends each event as one JSON line to <see cref="FilePath"/>:
/// {"time":"2026-01-02T03:04:05.678Z","event":"progression","status":"Start",...}. With no path
/// nothing is written. A write that fails is logged once for the path and the game goes on.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    private readonly object gate = new();
    private string? filePath;
    private bool failureLogged;

    public JsonLinesAnalyticsSink(string? filePath = null) => this.filePath = filePath;

    /// <summary>The file the events are appended to; null writes nothing. A new path may log its own failure again.</summary>
    public string? FilePath
    {
        get { lock (gate) return filePath; }
        set
        {
            lock (gate)
            {
                filePath = value;
                failureLogged = false;
            }
        }
    }

    public void Send(AnalyticsEvent analyticsEvent)
    {
        var line = Format(analyticsEvent, TimeUtils.Clock.GetUtcNow());
        lock (gate)
        {
            if (filePath == null) return;
            try
            {
                File.AppendAllText(filePath, line + "\n", Utf8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                if (failureLogged) return;
                failureLogged = true;
                Log.Error($"Analytics events cannot be written to \"{filePath}\" ({e.Message}); they are dropped.");
            }
        }
    }

    /// <summary>The event as one JSON line, its time in UTC to the millisecond.</summary>
    public static string Format(AnalyticsEvent analyticsEvent, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'"));
            json.WriteString("event", analyticsEvent.Name);
            foreach (var field in analyticsEvent.Fields)
            {
                switch (field.Value)
                {
                    case int number: json.WriteNumber(field.Name, number); break;
                    case long number: json.WriteNumber(field.Name, number); break;
                    default: json.WriteString(field.Name, field.Value?.ToString()); break;
                }
            }
            json.WriteEndObject();
        }
        return Utf8.GetString(buffer.ToArray());
    }

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
}

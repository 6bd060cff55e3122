using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Qorv.Services;

/// <summary>
/// The desktop's analytics backend: every event and user property appended as one JSON line to
/// "analytics.jsonl" in the user data folder. A file that cannot be written loses the line, never the game.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsBackend, IAttributionBackend
{
    public const string FileName = "analytics.jsonl";

    private readonly object gate = new();
    private readonly Func<DateTime> utcNow;

    public JsonLinesAnalytics(string folder, Func<DateTime>? utcNow = null)
    {
        FilePath = Path.Combine(folder, FileName);
        this.utcNow = utcNow ?? (static () => DateTime.UtcNow);
    }

    public string FilePath { get; }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
        Append(writer =>
        {
            writer.WriteString("event", name);
            writer.WriteStartObject("parameters");
            foreach (var (key, value) in parameters)
            {
                switch (value)
                {
                    case long l: writer.WriteNumber(key, l); break;
                    case int i: writer.WriteNumber(key, i); break;
                    case double d: writer.WriteNumber(key, d); break;
                    case float f: writer.WriteNumber(key, f); break;
                    case bool b: writer.WriteBoolean(key, b); break;
                    default: writer.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
                }
            }
            writer.WriteEndObject();
        });

    public void SetUserProperty(string name, string? value) =>
        Append(writer =>
        {
            writer.WriteString("user_property", name);
            if (value is null) writer.WriteNull("value");
            else writer.WriteString("value", value);
        });

    public void LogAttribution(string name, IReadOnlyDictionary<string, string> values) =>
        Append(writer =>
        {
            writer.WriteString("attribution", name);
            writer.WriteStartObject("values");
            foreach (var (key, value) in values) writer.WriteString(key, value);
            writer.WriteEndObject();
        });

    // Resource events come from the main thread, but nothing stops a service completion from sending one.
    private void Append(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", utcNow().ToString("O", CultureInfo.InvariantCulture));
            body(writer);
            writer.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) + "\n";
        lock (gate)
        {
            try { File.AppendAllText(FilePath, line); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A full or locked disk costs one analytics line, never the game.
                Qorv.Engine.Diagnostics.Log.Warning("Analytics line not written: " + ex.Message);
            }
        }
    }
}

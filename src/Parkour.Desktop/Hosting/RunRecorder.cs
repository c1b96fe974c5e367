using System.Text.Json;
using Parkour.Engine;

namespace Parkour.Desktop;

/// <summary>
/// Fills the run report with what the host sees itself: every scene that loads and every error line.
/// The game adds its own events and declares its facts through <see cref="Runtime.Reports"/>.
/// </summary>
public sealed class RunRecorder : ILogSink
{
    private readonly Runtime m_Runtime;

    public RunRecorder(Runtime runtime)
    {
        m_Runtime = runtime;
        runtime.Log.AddSink(this);
        runtime.Scenes.SceneLoaded += name => runtime.Reports.Raise(RunReport.SceneEvent, name);
    }

    public void Write(LogEntry entry)
    {
        if (entry.Level == LogLevel.Error) m_Runtime.Reports.Raise(RunReport.ErrorEvent, entry.Text);
    }

    /// <summary>The report as JSON: scene, frames, gameTime, the game's facts in their declared order, events.</summary>
    public static byte[] ToJson(Runtime runtime)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            RunReport report = runtime.Reports;
            w.WriteStartObject();
            w.WriteString("scene", runtime.Scenes.ActiveSceneName);
            w.WriteNumber("frames", runtime.Clock.FrameCount);
            w.WriteNumber("gameTime", Math.Round(runtime.Clock.FrameTime, 4));
            foreach (RunFact fact in report.Facts) WriteFact(w, fact.Name, fact.Read());
            w.WriteStartArray("events");
            foreach (RunEvent e in report.Events)
            {
                w.WriteStartObject();
                w.WriteNumber("t", Math.Round(e.Time, 4));
                w.WriteString("kind", e.Kind);
                w.WriteString("detail", e.Detail);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            if (report.DroppedEvents > 0) w.WriteNumber("droppedEvents", report.DroppedEvents);
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static void WriteFact(Utf8JsonWriter w, string name, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(name); break;
            case int i: w.WriteNumber(name, i); break;
            case long l: w.WriteNumber(name, l); break;
            case float f: w.WriteNumber(name, Math.Round(f, 4)); break;
            case double d: w.WriteNumber(name, Math.Round(d, 4)); break;
            case bool b: w.WriteBoolean(name, b); break;
            case Vec2 p:
                w.WriteStartObject(name);
                w.WriteNumber("x", Math.Round(p.x, 4));
                w.WriteNumber("y", Math.Round(p.y, 4));
                w.WriteEndObject();
                break;
            default: w.WriteString(name, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>Writes the report beside its final name first, so a reader never sees half a file.</summary>
    public static void WriteFile(Runtime runtime, string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = full + ".tmp";
        File.WriteAllBytes(temp, ToJson(runtime));
        File.Move(temp, full, overwrite: true);
    }
}

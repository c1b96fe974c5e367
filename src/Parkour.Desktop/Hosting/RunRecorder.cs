using System.Text.Json;
using Parkour.Desktop.Cli;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Platform;

namespace Parkour.Desktop.Hosting;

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
            WriteMeasure(w, "gameTime", runtime.Clock.FrameTime);
            foreach (RunFact fact in report.Facts) WriteFact(w, fact.Name, fact.Read());
            w.WriteStartArray("events");
            foreach (RunEvent e in report.Events)
            {
                w.WriteStartObject();
                WriteMeasure(w, "t", e.Time);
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

    // JSON has no NaN or infinity: a lost number is written as null, and the report is still written.
    private static void WriteMeasure(Utf8JsonWriter w, string name, double value)
    {
        if (double.IsFinite(value)) w.WriteNumber(name, Math.Round(value, 4));
        else w.WriteNull(name);
    }

    private static void WriteFact(Utf8JsonWriter w, string name, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(name); break;
            case int i: w.WriteNumber(name, i); break;
            case long l: w.WriteNumber(name, l); break;
            case float f: WriteMeasure(w, name, f); break;
            case double d: WriteMeasure(w, name, d); break;
            case bool b: w.WriteBoolean(name, b); break;
            case Vec2 p:
                w.WriteStartObject(name);
                WriteMeasure(w, "x", p.x);
                WriteMeasure(w, "y", p.y);
                w.WriteEndObject();
                break;
            case IReadOnlyList<string> list:
                w.WriteStartArray(name);
                foreach (string item in list) w.WriteStringValue(item);
                w.WriteEndArray();
                break;
            case IReadOnlyList<KeyValuePair<string, object?>> fields:
                w.WriteStartObject(name);
                foreach ((string field, object? v) in fields) WriteFact(w, field, v);
                w.WriteEndObject();
                break;
            default: w.WriteString(name, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>
    /// Writes the report beside its final name first, so a reader never sees half a file. Only a regular file
    /// is ever replaced: a link, a pipe or a device at the path is refused.
    /// </summary>
    public static void WriteFile(Runtime runtime, string path)
    {
        string full = Path.GetFullPath(path);
        string? problem = ReportPath.Problem(full, null);
        if (problem != null) throw new IOException(problem);
        // A name of our own that nothing else holds: an existing file is never opened.
        string temp = $"{full}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                stream.Write(ToJson(runtime));
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}

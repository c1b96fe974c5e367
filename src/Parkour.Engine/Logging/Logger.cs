/*
 * Carries log lines from the game to whatever sinks are attached. Logger stamps each line with the
 * time from its clock delegate and hands the same entry to the sinks in the order they were added,
 * before the logging call returns. ConsoleLogSink prints entries from a minimum level up, while
 * LogCapture stores them for later queries.
 */
namespace Parkour.Engine.Logging;

/// <summary>
/// The order matters: ConsoleLogSink compares levels by value, so a more severe level must come
/// later.
/// </summary>
public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text, float RealTime);

public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>Error and info lines of the running game, passed to every attached sink.</summary>
public sealed class Logger
{
    private readonly List<ILogSink> m_Sinks = new();
    private readonly Func<float> m_Clock;

    public Logger(Func<float> clock) { m_Clock = clock; }

    public void AddSink(ILogSink sink) => m_Sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => m_Sinks.Remove(sink);

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    private void Write(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, m_Clock());
        // A sink must not add or remove sinks from its Write, as changing the list ends this loop
        // with an exception.
        foreach (ILogSink s in m_Sinks) s.Write(entry);
    }
}

/// <summary>Writes log lines to the console: errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        TextWriter w = entry.Level == LogLevel.Error ? Console.Error : Console.Out;
        w.WriteLine($"[{entry.Level.ToString().ToLowerInvariant()}] {entry.Text}");
    }
}

/// <summary>Keeps every line, for tests and run reports.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<LogEntry> m_Entries = new();
    public IReadOnlyList<LogEntry> Entries => m_Entries;
    /// <summary>
    /// Evaluated anew at each enumeration, so a held result also shows errors logged later.
    /// </summary>
    public IEnumerable<string> Errors => m_Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);
    public IEnumerable<string> Infos => m_Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Text);
    public void Write(LogEntry entry) => m_Entries.Add(entry);
    public void Clear() => m_Entries.Clear();
}

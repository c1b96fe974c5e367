using System.Text;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Storage;

namespace Parkour.Game.Settings;

/// <summary>
/// The player's settings of this run: read once from settings.json in the data folder and saved whole on every
/// change, or read from a file named on the command line and never written. A file that cannot be used keeps what
/// it can, says so in one line, and a file that cannot be read at all is set aside; play goes on either way.
/// </summary>
public sealed class SettingsStore
{
    private readonly IDataFiles? m_Files;
    private readonly Logger m_Log;
    private bool m_SaveFailureReported;

    private SettingsStore(IDataFiles? files, Logger log, PlayerSettings current)
    {
        m_Files = files;
        m_Log = log;
        Current = current;
    }

    public PlayerSettings Current { get; }

    /// <summary>A store read from a file of its own, that no change is ever written to.</summary>
    public bool ReadOnly => m_Files == null;

    /// <summary>Grows with every change, so a reader can tell its copy is old without being told.</summary>
    public int Revision { get; private set; }

    /// <summary>Heard after every change, once it is saved.</summary>
    public event Action? Changed;

    /// <summary>The store of this runtime: the one the host installed, or one over the runtime's data files.</summary>
    public static SettingsStore Of(Runtime runtime)
    {
        SettingsStore? store = runtime.Singletons.Get<SettingsStore>();
        if (store != null) return store;
        store = Open(runtime.Files, PlainBindingNames.Instance, runtime.Log);
        runtime.Singletons.Set(store);
        return store;
    }

    /// <summary>Reads settings.json from the data files; what it holds is saved back there on every change.</summary>
    public static SettingsStore Open(IDataFiles files, IBindingNames names, Logger log)
    {
        byte[]? bytes = files.Read(SettingsFile.FileName, SettingsFile.MaximumFileBytes, out string? problem);
        string where = files.Describe(SettingsFile.FileName);
        if (bytes == null && problem == null) return new SettingsStore(files, log, new PlayerSettings());
        SettingsReading? reading = bytes == null ? null : SettingsFile.Parse(bytes, names);
        string? unreadable = problem ?? reading!.Unreadable;
        if (unreadable != null)
        {
            string? aside = files.SetAside(SettingsFile.FileName);
            string kept = aside != null ? $"kept as '{aside}'" : "it could not be moved aside";
            log.Error($"Settings file '{where}' could not be read ({unreadable}); {kept}; playing with the default settings");
            return new SettingsStore(files, log, new PlayerSettings());
        }
        ReportProblems(log, $"Settings file '{where}'", reading!);
        return new SettingsStore(files, log, reading!.Settings);
    }

    /// <summary>Reads a settings file of a scripted run; it is never written or moved.</summary>
    public static SettingsStore OpenReadOnly(string path, IBindingNames names, Logger log)
    {
        byte[]? bytes = AtomicFile.TryRead(path, SettingsFile.MaximumFileBytes, out string? problem);
        return ReadOnlyOf(bytes, bytes == null ? problem ?? "there is no such file" : null, $"Settings file '{path}'", names, log);
    }

    /// <summary>Settings given as the text of a settings file (a replay's), never written.</summary>
    public static SettingsStore ReadOnlyFrom(string text, string where, IBindingNames names, Logger log)
        => ReadOnlyOf(Encoding.UTF8.GetBytes(text), null, where, names, log);

    private static SettingsStore ReadOnlyOf(byte[]? bytes, string? problem, string where, IBindingNames names, Logger log)
    {
        SettingsReading? reading = bytes == null ? null : SettingsFile.Parse(bytes, names);
        string? unreadable = problem ?? reading?.Unreadable;
        if (unreadable != null || reading == null)
        {
            log.Error($"{where} could not be read ({unreadable}); playing with the default settings");
            return new SettingsStore(null, log, new PlayerSettings());
        }
        ReportProblems(log, where, reading);
        return new SettingsStore(null, log, reading.Settings);
    }

    private static void ReportProblems(Logger log, string where, SettingsReading reading)
    {
        List<string> problems = reading.Problems;
        if (problems.Count == 0) return;
        const int Shown = 4;
        string list = string.Join("; ", problems.Take(Shown)) + (problems.Count > Shown ? $"; and {problems.Count - Shown} more" : "");
        log.Error($"{where}: {list}; those stay at their defaults");
    }

    /// <summary>Changes the settings, saves them (unless read-only) and tells the listeners.</summary>
    public void Change(Action<PlayerSettings> edit)
    {
        edit(Current);
        Revision++;
        Save();
        Changed?.Invoke();
    }

    private void Save()
    {
        if (m_Files == null) return;
        try
        {
            m_Files.Write(SettingsFile.FileName, SettingsFile.Serialize(Current));
            m_SaveFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (m_SaveFailureReported) return;
            m_SaveFailureReported = true;
            m_Log.Error($"Settings could not be saved to '{m_Files.Describe(SettingsFile.FileName)}': {e.Message}");
        }
    }

    public override string ToString() => Encoding.UTF8.GetString(SettingsFile.Serialize(Current));
}

/// <summary>
/// Binding names for a runtime without a binding table (tests that build scenes in code): any plain name, so a
/// player's rebound controls survive a save made there.
/// </summary>
public sealed class PlainBindingNames : IBindingNames
{
    public static readonly PlainBindingNames Instance = new();

    private static bool Plain(string s) => s.Length is > 0 and <= 32 && s.All(char.IsAsciiLetterOrDigit);

    public bool IsControl(string name) => Plain(name);
    public bool IsKey(string name) => Plain(name);
    public bool IsPadButton(string name) => Plain(name);
}

using Parkour.Engine.Logging;
using Parkour.Engine.Storage;
using Parkour.Game.Settings;
using Parkour.Tests.Shared;

namespace Parkour.Game.Tests.Settings;

/// <summary>settings.json under every hostile-file case: at most one line, the game starts, and a change is still saved.</summary>
public sealed class HostileSettingsFilesTests
{
    private static readonly byte[] s_Good = System.Text.Encoding.UTF8.GetBytes("""
        { "version": 1, "musicVolume": 60, "effectsVolume": 90, "fullscreen": true, "vsync": false, "skin": "Tovik",
          "gameSpeed": 80, "invincible": true, "extraAirJumps": 2, "wideJumpWindows": true,
          "bindings": { "Jump": { "keys": ["K"], "pad": ["South"] } } }
        """);

    /// <summary>The lines of opening the folder's settings, or (with <paramref name="then"/>) of what is done after.</summary>
    private static IReadOnlyList<string> Open(string folder, Action<SettingsStore>? then = null)
    {
        var capture = new LogCapture();
        var log = new Logger(() => 0f);
        log.AddSink(capture);
        SettingsStore store = SettingsStore.Open(new FolderDataFiles(folder), PlainBindingNames.Instance, log);
        if (then != null)
        {
            capture.Clear();
            then(store);
        }
        return capture.Errors.Concat(capture.Infos.Where(l => l.StartsWith("Settings", StringComparison.Ordinal))).ToList();
    }

    internal static readonly HostileFileKind Kind = new()
    {
        FileName = SettingsFile.FileName,
        GoodSample = s_Good,
        Read = folder => Open(folder),
        Save = folder => Open(folder, store => store.Change(s => s.MusicVolume = 40)),
        SizeLimit = SettingsFile.MaximumFileBytes,
        // A hand-edited file whose JSON reads keeps its good values in place (its bad ones fall back); only a file
        // that does not read at all is moved aside. Either way the next change saves whole.
        SetsAsideBadFiles = false,
    };

    public static TheoryData<string> CaseNames => new(HostileFiles.Cases(Kind).Select(c => c.Name));

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_hostile_settings_file_costs_at_most_one_line_and_changes_are_still_saved(string name)
        => HostileFiles.Check(Kind, HostileFiles.Cases(Kind).First(c => c.Name == name));

    [Fact]
    public void Three_hundred_seeded_damages_of_the_settings_cost_at_most_one_line_each()
    {
        foreach (HostileCase c in HostileFiles.Seeded(Kind, 300)) HostileFiles.Check(Kind, c);
    }
}

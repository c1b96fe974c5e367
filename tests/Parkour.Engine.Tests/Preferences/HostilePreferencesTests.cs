/*
 * Puts the preferences store through the shared hostile-file cases. Kind tells HostileFiles how to
 * build, read and save a store, and both tests pass their cases to HostileFiles.Check. Each read
 * or save goes through Open, which returns the error lines logged on the way.
 */
using System.Text;
using Parkour.Engine.Logging;
using Parkour.Engine.Preferences;
using Parkour.Tests.Shared;

namespace Parkour.Engine.Tests.Preferences;

/// <summary>The preferences store under every hostile-file case.</summary>
public sealed class HostilePreferencesTests
{
    /// <summary>
    /// The sink is attached before the store is built, so errors logged while loading are captured
    /// as well as those from the action.
    /// </summary>
    private static IReadOnlyList<string> Open(string folder, Action<FilePreferences>? then = null)
    {
        var capture = new LogCapture();
        var log = new Logger(() => 0f);
        log.AddSink(capture);
        var prefs = new FilePreferences(folder, log);
        then?.Invoke(prefs);
        return capture.Errors.ToList();
    }

    internal static readonly HostileFileKind Kind = new()
    {
        FileName = FilePreferences.FileName,
        GoodSample = Encoding.UTF8.GetBytes("{\n  \"Sound\": 1,\n  \"Total\": 57,\n  \"W1L1\": 19,\n  \"Tovik\": 1\n}"),
        Read = folder => Open(folder),
        Save = folder => Open(folder, p =>
        {
            p.SetInt("Total", p.GetInt("Total") + 1);
            p.Save();
        }),
        SizeLimit = FilePreferences.MaximumStoreBytes,
    };

    /// <summary>
    /// Only names travel as theory data and the test finds its case again by name, so a duplicate
    /// name would run the first case twice.
    /// </summary>
    public static TheoryData<string> CaseNames => new(HostileFiles.Cases(Kind).Select(c => c.Name));

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_hostile_store_costs_at_most_one_line_and_saves_go_on(string name)
        => HostileFiles.Check(Kind, HostileFiles.Cases(Kind).First(c => c.Name == name));

    [Fact]
    public void Three_hundred_seeded_damages_of_a_store_cost_at_most_one_line_each()
    {
        foreach (HostileCase c in HostileFiles.Seeded(Kind, 300)) HostileFiles.Check(Kind, c);
    }
}

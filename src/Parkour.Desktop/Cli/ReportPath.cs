namespace Parkour.Desktop.Cli;

/// <summary>
/// Where a run report may go: a new or an existing regular file in a folder that exists, and never the
/// input script it plays. Checked before the run, so a bad path costs no run, and again when writing.
/// </summary>
public static class ReportPath
{
    /// <summary>What is wrong with the path, in one line; null when the report may be written there.</summary>
    public static string? Problem(string path, string? inputScript) => OutputPath.FileProblem("--report", path, inputScript);
}

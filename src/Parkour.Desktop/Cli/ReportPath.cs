namespace Parkour.Desktop;

/// <summary>
/// Where a run report may go: a new or an existing regular file in a folder that exists, and never the
/// input script it plays. Checked before the run, so a bad path costs no run, and again when writing.
/// </summary>
public static class ReportPath
{
    /// <summary>What is wrong with the path, in one line; null when the report may be written there.</summary>
    public static string? Problem(string path, string? inputScript)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder != null && FileKinds.Of(folder) != FileKind.Directory)
            return $"--report: the folder '{folder}' does not exist";
        if (inputScript != null && string.Equals(full, Path.GetFullPath(inputScript), StringComparison.Ordinal))
            return $"--report: '{path}' is the input script; the report would replace it";
        return FileKinds.Of(full) switch
        {
            FileKind.Missing or FileKind.Regular => null,
            FileKind.Directory => $"--report: '{path}' is a folder, not a file",
            FileKind.Link => $"--report: '{path}' is a symbolic link; give the file itself",
            _ => $"--report: '{path}' is not a regular file",
        };
    }
}

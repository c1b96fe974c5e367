namespace Parkour.Desktop.Cli;

/// <summary>
/// Where a run's outputs may go (`--report`, `--screenshot` files, the `--frames-dir` folder): never through a
/// symbolic link, never onto a device, a pipe or the input script. Checked before the run, so a bad path costs
/// no run; writing checks again.
/// </summary>
public static class OutputPath
{
    /// <summary>What is wrong with a file path for the option, in one line; null when the file may be written there.</summary>
    public static string? FileProblem(string option, string path, string? inputScript)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder != null && FolderProblem(folder) is { } wrong) return $"{option}: the folder '{folder}' {wrong}";
        if (inputScript != null && string.Equals(full, Path.GetFullPath(inputScript), StringComparison.Ordinal))
            return $"{option}: '{path}' is the input script; it would be replaced";
        return FileKinds.Of(full) switch
        {
            FileKind.Missing or FileKind.Regular => null,
            FileKind.Directory => $"{option}: '{path}' is a folder, not a file",
            FileKind.Link => $"{option}: '{path}' is a symbolic link; give the file itself",
            _ => $"{option}: '{path}' is not a regular file",
        };
    }

    /// <summary>What is wrong with a folder to fill with files (made when missing, in a folder that exists); null when it will do.</summary>
    public static string? FramesFolderProblem(string option, string path)
    {
        string full = Path.GetFullPath(path);
        if (FileKinds.Of(full) == FileKind.Missing)
        {
            string? parent = Path.GetDirectoryName(full);
            if (parent != null && FolderProblem(parent) is { } wrong) return $"{option}: the folder '{parent}' {wrong}";
            return null;
        }
        if (FolderProblem(full) is { } problem) return $"{option}: '{path}' {problem}";
        // A read-only folder would fail at the first frame: found now, with nothing written.
        string probe = Path.Combine(full, $".parkour-probe-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{option}: '{path}' cannot be written to ({e.Message})";
        }
    }

    private static string? FolderProblem(string folder) => FileKinds.Of(folder) switch
    {
        FileKind.Directory => null,
        FileKind.Missing => "does not exist",
        FileKind.Link => "is a symbolic link; give the folder itself",
        FileKind.Regular => "is a file, not a folder",
        _ => "is not a folder",
    };
}

/// <summary>
/// Writes an image file whole or not at all: the encoder writes a new file beside the target, which must come
/// out as a whole PNG (a full disk leaves an empty or a cut one), and is then renamed over the target, so a link in
/// the target's place is replaced, never written through.
/// </summary>
public static class ImageFileWriter
{
    private static readonly byte[] s_PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Null when written; else what went wrong. <paramref name="encode"/> writes the PNG to the path it is given.</summary>
    public static string? Write(string path, Func<string, bool> encode)
    {
        string full = Path.GetFullPath(path);
        // The encoder picks the format by the extension, so the new file keeps it.
        string temp = Path.Combine(Path.GetDirectoryName(full) ?? ".",
            $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.part{Path.GetExtension(full)}");
        try
        {
            // Made here, so the encoder writes into a file of ours and not through whatever had the name.
            using (new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None)) { }
            if (!encode(temp)) return "the image could not be encoded or written";
            if (!IsWholePng(temp)) return "the file came out empty or cut short (is the disk full?)";
            File.Move(temp, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        finally
        {
            try { if (File.Exists(temp)) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static readonly byte[] s_PngEnd = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];

    // A full disk cuts the file anywhere: whole, it starts with the signature and ends with the end chunk.
    private static bool IsWholePng(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read);
        if (stream.Length < s_PngSignature.Length + 25 + s_PngEnd.Length) return false;
        var head = new byte[s_PngSignature.Length];
        stream.ReadExactly(head);
        var tail = new byte[s_PngEnd.Length];
        stream.Seek(-tail.Length, SeekOrigin.End);
        stream.ReadExactly(tail);
        return head.AsSpan().SequenceEqual(s_PngSignature) && tail.AsSpan().SequenceEqual(s_PngEnd);
    }
}

using Parkour.Desktop.Cli;

namespace Parkour.Desktop.Hosting;

/// <summary>Finds the content folder: the one asked for, the copy beside the executable, or one above the working folder.</summary>
public static class ContentFolder
{
    public static string? Find(string? requested)
    {
        if (requested != null)
        {
            string full = Path.GetFullPath(requested);
            if (!Directory.Exists(full)) throw new CommandLineException($"--content: no folder '{requested}'");
            return full;
        }
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(Path.Combine(beside, "scenes"))) return beside;
        for (DirectoryInfo? d = new(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        {
            string c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "scenes"))) return c;
        }
        return null;
    }
}

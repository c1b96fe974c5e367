using System.Runtime.CompilerServices;
using Parkour.Engine.Content;

namespace Parkour.Bench.Scenes;

/// <summary>The repository's content folder, for suites that run shipped templates and levels.</summary>
public static class ShippedContent
{
    public static string Root()
    {
        string beside = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(ThisFile())!, "..", "..", "..", "content"));
        return Directory.Exists(beside) ? beside : ContentLibrary.FindContentRoot() ?? beside;
    }

    // The path of this source file, so the folder is found from the checkout whatever runs the suite.
    private static string ThisFile([CallerFilePath] string path = "") => path;
}

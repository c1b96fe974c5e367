using System.Runtime.CompilerServices;
using Parkour.Engine.Content;

namespace Parkour.Desktop.Tests.Levels;

/// <summary>The repository's own content folder, found from this source file, and the level solutions in it.</summary>
internal static class ShippedLevels
{
    public static string Root { get; } = FindRoot();

    private static string FindRoot([CallerFilePath] string here = "")
        => ContentLibrary.FindContentRoot(Path.GetDirectoryName(here))
           ?? throw new DirectoryNotFoundException("no content folder above " + here);

    /// <summary>Every solution script, content/solutions/SCENE.txt, by the scene it finishes.</summary>
    public static IEnumerable<string> SolvedScenes()
        => Directory.GetFiles(Path.Combine(Root, "solutions"), "*.txt").Select(f => Path.GetFileNameWithoutExtension(f)!).Order();

    public static string SolutionOf(string scene) => Path.Combine(Root, "solutions", scene + ".txt");
}

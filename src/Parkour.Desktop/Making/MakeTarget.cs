using Parkour.Desktop.Cli;
using Parkour.Engine.Content;

namespace Parkour.Desktop.Making;

/// <summary>Where a level opened in make mode comes from: a level of the player's own, a shipped one, or a file anywhere else.</summary>
internal enum MakeSource { Own, Shipped, File }

/// <summary>
/// The level make mode opens: its scene name, its file, and its solution script (levels/NAME.txt beside a level of
/// the player's own or any other file, content/solutions/NAME.txt for a shipped one; it may not exist yet).
/// </summary>
internal sealed record MakeTarget(string Name, string File, string Script, MakeSource Source)
{
    /// <summary>A level name of levels/ (packs included) or of the game's scenes, or a path to a level file.</summary>
    /// <exception cref="CommandLineException">No such level, or not a level file.</exception>
    public static MakeTarget Resolve(string level, string contentRoot, string dataFolder)
    {
        string levels = Path.GetFullPath(Path.Combine(dataFolder, "levels"));
        string scenes = Path.GetFullPath(Path.Combine(contentRoot, "scenes"));
        bool isPath = level.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || level.Contains('/') || level.Contains(Path.DirectorySeparatorChar);
        if (isPath)
        {
            string file = Path.GetFullPath(level);
            if (!level.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) throw new CommandLineException($"--make: {level}: a level file is a .json file");
            if (!System.IO.File.Exists(file)) throw new CommandLineException($"--make: {level}: no such level file");
            string folder = Path.GetDirectoryName(file)!;
            string name = LevelTrial.NameOf(file);
            if (Same(folder, scenes)) return Shipped(name, file, contentRoot);
            bool own = Same(folder, levels) || Same(Path.GetDirectoryName(folder), levels);
            return new MakeTarget(name, file, Beside(file), own ? MakeSource.Own : MakeSource.File);
        }
        string mine = Path.Combine(levels, level + ".json");
        if (System.IO.File.Exists(mine)) return new MakeTarget(level, mine, Beside(mine), MakeSource.Own);
        if (Directory.Exists(levels))
            foreach (string pack in Directory.EnumerateDirectories(levels).Order(StringComparer.Ordinal))
                if (System.IO.File.Exists(Path.Combine(pack, level + ".json")))
                    return new MakeTarget(level, Path.Combine(pack, level + ".json"), Path.Combine(pack, level + ".txt"), MakeSource.Own);
        string shipped = Path.Combine(scenes, level + ".json");
        if (System.IO.File.Exists(shipped)) return Shipped(level, shipped, contentRoot);
        throw new CommandLineException($"--make: there is no level named '{level}' in {levels} or among the game's scenes");
    }

    /// <summary>The scene source of a level file outside levels/ and the game's scenes: its folder, over the game's templates.</summary>
    public static IContentSource SourceOf(MakeTarget target, ContentLibrary game)
    {
        string folder = Path.GetDirectoryName(target.File)!;
        return new OneLevelSource(target.Name, new ContentLibrary(folder, folder, game));
    }

    private static MakeTarget Shipped(string name, string file, string contentRoot)
        => new(name, file, Path.GetFullPath(Path.Combine(contentRoot, "solutions", name + ".txt")), MakeSource.Shipped);

    private static string Beside(string file) => Path.ChangeExtension(file, ".txt");

    private static bool Same(string? a, string b)
        => a != null && string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), StringComparison.Ordinal);
}

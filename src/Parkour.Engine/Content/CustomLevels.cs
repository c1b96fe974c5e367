using Parkour.Engine.Core;

namespace Parkour.Engine.Content;

/// <summary>One level of the player's own: its scene name, its file, the pack (folder) it came in, and what is wrong with it.</summary>
public sealed record CustomLevel(string Name, string File, string Label, string? Pack, string? Problem)
{
    public bool Playable => Problem == null;
}

/// <summary>
/// The player's own levels, in the "levels" folder of the data folder: one JSON file a level, or a folder of them (a
/// pack, which may bring templates of its own in its "templates" folder). Each is a scene named by its file name.
/// A name that could leave the folder, that the game's own scenes use, that looks like a shipped level's name
/// (their progress is kept under those names), or that a file system may refuse is an error of that level; a level
/// whose file does not read or check is listed with its error and cannot be started; the rest still play.
/// </summary>
public sealed class CustomLevels : IContentSource
{
    /// <summary>Far more than anyone makes; a folder past it lists the first ones, by name.</summary>
    public const int MaximumLevels = 500;
    public const int MaximumNameLength = 48;

    private readonly Dictionary<string, (CustomLevel Level, ContentLibrary Library)> m_Levels = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<CustomLevel> m_Listed = new();

    /// <param name="folder">The "levels" folder; missing is fine (no levels).</param>
    /// <param name="game">The game's content: its scenes may not be shadowed, its templates serve every level.</param>
    /// <param name="reserved">Names no level may take beyond the game's scenes (those of its own levels' progress).</param>
    public CustomLevels(string folder, ContentLibrary game, Func<string, bool>? reserved = null)
    {
        Folder = Path.GetFullPath(folder);
        if (!Directory.Exists(Folder)) return;
        var files = new List<(string File, string? Pack)>();
        try
        {
            foreach (string f in Directory.EnumerateFiles(Folder, "*.json").Order(StringComparer.Ordinal)) files.Add((f, null));
            foreach (string pack in Directory.EnumerateDirectories(Folder).Order(StringComparer.Ordinal))
                foreach (string f in Directory.EnumerateFiles(pack, "*.json").Order(StringComparer.Ordinal)) files.Add((f, Path.GetFileName(pack)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            game.Log.Error($"levels: the folder {Folder} could not be listed: {e.Message}");
        }
        var libraries = new Dictionary<string, ContentLibrary>(StringComparer.Ordinal);
        foreach ((string file, string? pack) in files.Take(MaximumLevels))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            string label = pack == null ? $"levels/{Path.GetFileName(file)}" : $"levels/{pack}/{Path.GetFileName(file)}";
            string? problem = NameProblem(name, pack, game, reserved);
            if (problem == null && m_Levels.ContainsKey(name)) problem = $"another level is already named '{name}' ({m_Levels[name].Level.Label})";
            if (problem != null)
            {
                m_Listed.Add(new CustomLevel(name, file, label, pack, $"{label}: {problem}"));
                continue;
            }
            string root = Path.GetDirectoryName(file)!;
            if (!libraries.TryGetValue(root, out ContentLibrary? library))
                libraries[root] = library = new ContentLibrary(root, pack == null ? "levels" : $"levels/{pack}", game);
            var level = new CustomLevel(name, file, label, pack, library.Problem(name));
            m_Listed.Add(level);
            m_Levels[name] = (level, library);
        }
    }

    public string Folder { get; }

    /// <summary>Every level found, playable or not, in the order of their files (loose files first, then each pack).</summary>
    public IReadOnlyList<CustomLevel> Levels => m_Listed;

    public CustomLevel? Find(string name) => m_Levels.TryGetValue(name, out var found) ? found.Level : null;

    /// <summary>The library that reads a level's files, for watching and reading them again.</summary>
    public ContentLibrary? LibraryOf(string name) => m_Levels.TryGetValue(name, out var found) ? found.Library : null;

    public static CustomLevels? Of(Runtime runtime) => runtime.Resources.Sources.OfType<CustomLevels>().FirstOrDefault();

    public bool HasScene(string name) => m_Levels.TryGetValue(name, out var found) && found.Level.Playable && found.Level.Name == name;

    public Action<Runtime>? PrepareScene(string name)
        => m_Levels.TryGetValue(name, out var found) ? found.Library.PrepareScene(name) : null;

    /// <summary>The levels' own templates serve only their levels; a template asked for by path is the game's.</summary>
    public IObjectTemplate? LoadTemplate(string path) => null;

    private static string? NameProblem(string name, string? pack, ContentLibrary game, Func<string, bool>? reserved)
    {
        foreach (string part in pack == null ? [name] : new[] { pack, name })
        {
            if (part.Length == 0 || part.Length > MaximumNameLength) return $"a name must be 1 to {MaximumNameLength} characters long";
            foreach (char c in part)
                if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
                    return $"'{part}' may hold only letters, digits, '-' and '_' (a name that every file system keeps as it is)";
        }
        if (game.HasScene(name)) return $"the game has a scene named '{name}'; give the level another name";
        if (reserved?.Invoke(name) == true) return $"'{name}' is a name the game keeps for its own levels; give the level another name";
        return null;
    }
}

namespace Parkour.Game.GameFlow;

/// <summary>Every key of the saved progress. All values are integers; each write is saved at once.</summary>
public static class PreferenceKeys
{
    /// <summary>1 = sound on, anything else = off. Absent: 1.</summary>
    public const string Sound = "Sound";

    /// <summary>The star total, the currency for characters. Absent: 0.</summary>
    public const string Total = "Total";

    /// <summary>The character owned on every start; also its template name under "Characters/".</summary>
    public const string DefaultCharacter = "Tovik";

    /// <summary>Character keys: 1 = owned. Each is also the name of the character's template.</summary>
    public static readonly IReadOnlyList<string> Characters = ["Tovik", "Spiderman", "DeadPool", "IronMan"];

    /// <summary>Best score of a level: the level's scene name (world 1 level 12 is W1L12).</summary>
    public static string Level(int world, int level) => SceneNames.Level(world, level);
}

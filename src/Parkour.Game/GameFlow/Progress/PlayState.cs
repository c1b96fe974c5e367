namespace Parkour.Game.GameFlow;

/// <summary>What is being played: the world and level, the attempt's score and lives, the chosen character.</summary>
public sealed class PlayState
{
    public const int LivesPerAttempt = 3;
    public const int LivesAfterRevive = 2;

    public int World;
    public int WorldNumberOfLevels;
    public int LevelId;
    public int Score;
    public int Lives;
    public string CharacterName = "";

    /// <summary>The level of the player's own being played, or null for a shipped one.</summary>
    public string? CustomLevel { get; private set; }

    /// <summary>Score key of the level being played; for a shipped level also its scene name.</summary>
    public string LevelKey => CustomLevel != null ? SceneNames.CustomLevelKey(CustomLevel) : PreferenceKeys.Level(World, LevelId);

    /// <summary>A fresh attempt at a level of the player's own.</summary>
    public void ChooseCustomLevel(string name)
    {
        CustomLevel = name;
        World = WorldNumberOfLevels = LevelId = 0;
        ResetAttempt();
    }

    /// <summary>A fresh attempt at a level, as choosing it in the menu starts one.</summary>
    public void ChooseLevel(int world, int numberOfLevels, int level)
    {
        CustomLevel = null;
        World = world;
        WorldNumberOfLevels = numberOfLevels;
        LevelId = level;
        ResetAttempt();
    }

    /// <summary>A new attempt: no stars yet, full lives.</summary>
    public void ResetAttempt()
    {
        Score = 0;
        Lives = LivesPerAttempt;
    }

    /// <summary>A death of the human player costs one life; the count never goes below 0.</summary>
    public void TakeLife()
    {
        if (Lives > 0) Lives--;
    }

    public bool CanContinue => Lives > 0;
}

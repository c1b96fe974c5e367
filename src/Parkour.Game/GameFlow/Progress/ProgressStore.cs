using Parkour.Engine.Core;
using Parkour.Engine.Preferences;

namespace Parkour.Game.GameFlow;

/// <summary>
/// The saved progress in the preferences: the star total and every level's best score. Each change that
/// belongs together is written in one save, so a kill at any moment keeps all of it or none.
/// </summary>
public sealed class ProgressStore(Runtime a_Runtime)
{
    /// <summary>The star total as last read or changed; set alone it is not saved.</summary>
    public int TotalStars;

    public IPreferences Prefs => a_Runtime.Prefs;

    public void Load() => TotalStars = Prefs.GetInt(PreferenceKeys.Total, 0);

    /// <summary>Adds to the star total (a purchase passes a negative amount) and saves it.</summary>
    public void AddStars(int a)
    {
        AddToTotal(a);
        Prefs.Save();
    }

    /// <summary>Keeps the better of the stored and the given score; true when the given one was written.</summary>
    public bool SaveBestScore(string levelKey, int score)
    {
        if (!KeepBetterBest(levelKey, score)) return false;
        Prefs.Save();
        return true;
    }

    /// <summary>
    /// The finish of an attempt: the score joins the total and may be the new best. Neither is saved here: the
    /// finish saves them with its best time and recorded run in one unit (<see cref="Runtime.SaveTogether"/>),
    /// so a kill keeps all of them or none. True when the best was set.
    /// </summary>
    public bool RecordFinish(string levelKey, int score)
    {
        // Stars buy skins: a level anyone can write is no mint, so the player's own levels keep their best score only.
        if (!SceneNames.IsCustomLevelKey(levelKey)) AddToTotal(score);
        return KeepBetterBest(levelKey, score);
    }

    public int GetBestScore(string levelKey) => Prefs.GetInt(levelKey, 0);

    // The total never wraps past the largest number, and no purchase leaves it below nothing.
    private void AddToTotal(int a)
    {
        TotalStars = (int)Math.Clamp((long)TotalStars + a, 0L, int.MaxValue);
        Prefs.SetInt(PreferenceKeys.Total, TotalStars);
    }

    private bool KeepBetterBest(string levelKey, int score)
    {
        if (Prefs.GetInt(levelKey, 0) >= score) return false;
        Prefs.SetInt(levelKey, score);
        return true;
    }
}

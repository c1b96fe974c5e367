using System.Globalization;
using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;

namespace Parkour.Game.GameFlow;

/// <summary>
/// A level button in a world's grid, named with the level number ("1", "2", …). Shows the number and the
/// level's best score out of 20, and starts the level when clicked.
/// </summary>
public sealed class Level : Component
{
    public int id;
    public World? world;
    public UIText? UiText;
    public UIText? scoreText;
    /// <summary>The level's best time, under the score; empty before its first finish.</summary>
    public UIText? bestTimeText;
    public int Score;

    private bool m_ClickWired;

    /// <summary>Reads the number from the name and the best score from the saved progress.</summary>
    public void LoadLevelInfo()
    {
        TakeIdFromName();
        if (UiText != null) UiText.Text = id.ToString(CultureInfo.InvariantCulture);
        WireClick();
        if (world == null)
        {
            Log.Error($"Level button '{Name}' has no world");
            return;
        }
        Log.Info($"Score of a level  was loaded at: W{world.WorldId}L{id}");
        Score = Runtime.Prefs.GetInt(PreferenceKeys.Level(world.WorldId, id), 0);
        ShowScore();
    }

    protected override void Start()
    {
        TakeIdFromName();
        if (UiText != null) UiText.Text = id.ToString(CultureInfo.InvariantCulture);
        WireClick();
        ShowScore();
    }

    public void Clicked()
    {
        if (world == null)
        {
            Log.Error($"Level button '{Name}' has no world");
            return;
        }
        string scene = PreferenceKeys.Level(world.WorldId, id);
        Log.Info("Button Clicked!" + scene);
        GameController.Of(Runtime)?.ChooseLevel(world.WorldId, world.NumberOfLevels, id);
        Clock.TimeScale = 1f;
        Runtime.Fader.LoadScene(scene);
    }

    /// <summary>The tile's "..." corner: watch this level's kept runs or practise it.</summary>
    public void ShowChoices()
    {
        if (world == null) return;
        Runtime.FindObjectOfType<Menus.LevelChoices>(includeInactive: true)?.OpenFor(PreferenceKeys.Level(world.WorldId, id), $"World {world.WorldId}, level {id}");
    }

    private void TakeIdFromName()
    {
        if (int.TryParse(Name, NumberStyles.None, CultureInfo.InvariantCulture, out int parsed)) id = parsed;
    }

    // The menu's start and the button's own start both prepare the button; one click must start one load.
    private void WireClick()
    {
        if (m_ClickWired) return;
        UIButton? button = GetComponent<UIButton>();
        if (button == null) return;
        button.onClick.AddListener(Clicked);
        m_ClickWired = true;
    }

    private void ShowScore()
    {
        if (scoreText != null) scoreText.Text = Score.ToString(CultureInfo.InvariantCulture) + "/20";
        if (bestTimeText != null && world != null)
            bestTimeText.Text = TimeTrial.LevelTimeText.Best(TimeTrial.TimeTrialRecords.Of(Runtime), PreferenceKeys.Level(world.WorldId, id));
    }
}

using System.Globalization;
using System.Text;
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;

namespace Parkour.Game.GameFlow.Menus;

/// <summary>
/// A level of the player's own in the "My levels" grid: its name, its best score and best time (kept under its own
/// key, apart from the game's levels), and a click that starts it. A level that does not load shows what is wrong
/// instead, and cannot be started.
/// </summary>
public sealed class CustomLevelTile : Component
{
    /// <summary>Characters a line of the error holds before it breaks onto the next.</summary>
    public const int ProblemLineLength = 52;

    public UIText? nameText;
    public UIText? scoreText;
    public UIText? bestTimeText;
    public UIText? problemText;
    /// <summary>The "..." corner: watch and practise, for a level that plays.</summary>
    public GameObject? more;

    private bool m_ClickWired;

    public string LevelName { get; private set; } = "";
    public string? Problem { get; private set; }

    public void Show(CustomLevel level)
    {
        LevelName = level.Name;
        Problem = level.Problem;
        if (nameText != null) nameText.Text = level.Name;
        string key = SceneNames.CustomLevelKey(level.Name);
        if (scoreText != null) scoreText.Text = Problem != null ? "" : Runtime.Prefs.GetInt(key, 0).ToString(CultureInfo.InvariantCulture) + "/20";
        if (bestTimeText != null) bestTimeText.Text = Problem != null ? "" : TimeTrial.LevelTimeText.Best(TimeTrial.TimeTrialRecords.Of(Runtime), key);
        if (problemText != null) problemText.Text = Problem == null ? "" : Wrap(Problem, ProblemLineLength, 3);
        more?.SetActive(Problem == null);
        UIButton? button = GetComponent<UIButton>();
        if (button != null)
        {
            button.Interactable = Problem == null;
            if (!m_ClickWired) button.onClick.AddListener(Clicked);
            m_ClickWired = true;
        }
    }

    public void Clicked()
    {
        if (Problem != null || LevelName.Length == 0) return;
        GameController.Of(Runtime)?.ChooseCustomLevel(LevelName);
        Clock.TimeScale = 1f;
        Runtime.Fader.LoadScene(LevelName);
    }

    public void ShowChoices()
    {
        if (Problem != null) return;
        Runtime.FindObjectOfType<LevelChoices>(includeInactive: true)?.OpenFor(LevelName, LevelName);
    }

    /// <summary>Breaks a text at spaces into lines of at most <paramref name="width"/> characters, at most <paramref name="lines"/> of them.</summary>
    public static string Wrap(string text, int width, int lines)
    {
        var result = new StringBuilder();
        int lineStart = 0, line = 1;
        foreach (string word in text.Split(' '))
        {
            if (result.Length > lineStart && result.Length - lineStart + 1 + word.Length > width)
            {
                if (line == lines) return result.Append('…').ToString();
                result.Append('\n');
                lineStart = result.Length;
                line++;
            }
            else if (result.Length > lineStart) result.Append(' ');
            result.Append(word.Length > width ? word[..(width - 1)] + "…" : word);
        }
        return result.ToString();
    }
}

using System.Globalization;
using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Engine.UI.Screens;
using Parkour.Game.GameFlow.Replays;
using Parkour.Game.GameFlow.Sessions;

namespace Parkour.Game.GameFlow.Menus;

/// <summary>
/// What else a level offers than playing it: watching its best run or its last one (only when such a run is kept
/// and still plays on this content) and practising it from a start point of the player's choice. Opened for a tile
/// of a level grid, or from the pause panel for the level under way.
/// </summary>
public sealed class LevelChoices : Component
{
    public UIText? title;
    public UIText? startText;
    public UIButton? watchBest;
    public UIButton? watchLast;
    public UIButton? practice;
    /// <summary>Shown for a level of the player's own: opens it in make mode.</summary>
    public UIButton? make;

    /// <summary>The level the choices are for (its scene name).</summary>
    public string LevelName { get; private set; } = "";

    /// <summary>The start point a practice begins at: 0 is the level's start.</summary>
    public int StartPoint { get; private set; }

    public int StartPointCount { get; private set; } = 1;

    /// <summary>For a level of a grid.</summary>
    public void OpenFor(string level, string heading)
    {
        Prepare(level, heading, SideSessions.Of(Runtime).StartPoints(level), 0);
        ShowWatch(true);
        Open();
    }

    /// <summary>For the level under way (the pause panel): practice only, from the start point reached so far.</summary>
    public void OpenForThisLevel()
    {
        InSceneLevelSwitcher? switcher = InSceneLevelSwitcher.Get(Runtime);
        string level = Runtime.Scenes.ActiveSceneName;
        Prepare(level, "Practice " + level, switcher?.m_Levels.Length ?? 1, switcher?.m_CurrentIndex ?? 0);
        ShowWatch(false);
        Open();
    }

    public void NextStart() => ChooseStart(StartPoint + 1);
    public void PreviousStart() => ChooseStart(StartPoint - 1);

    public void WatchBest() => Ask(KeptBest() is { } best ? new WatchSession(best) : null);
    public void WatchLast() => Ask(KeptLast() is { } last ? new WatchSession(last) : null);
    public void Practise() => Ask(Practice());
    public void Make() => Ask(new MakeSession(LevelName));

    private void Prepare(string level, string heading, int startPoints, int start)
    {
        LevelName = level;
        if (title != null) title.Text = heading;
        StartPointCount = Math.Max(1, startPoints);
        if (watchBest != null) watchBest.Interactable = KeptBest() != null;
        if (watchLast != null) watchLast.Interactable = KeptLast() != null;
        if (practice != null) practice.Interactable = SideSessions.Of(Runtime).CanRun(Practice());
        if (make != null)
            make.GameObject.SetActive(SceneNames.IsCustomLevel(Runtime, level) && SideSessions.Of(Runtime).CanRun(new MakeSession(level)));
        ChooseStart(start);
    }

    // Read from the kept files each time: a run kept meanwhile, or content changed, is seen.
    private Replay? KeptBest() => Playable(Runtime.Singletons.Get<ReplayStore>()?.Best(LevelName));
    private Replay? KeptLast() => Playable(Runtime.Singletons.Get<ReplayStore>()?.LastOf(LevelName));

    private Replay? Playable(Replay? replay) => replay != null && SideSessions.Of(Runtime).CanRun(new WatchSession(replay)) ? replay : null;

    private PracticeSession Practice()
    {
        string skin = GameController.Of(Runtime)?.characterName is { Length: > 0 } s ? s : PreferenceKeys.DefaultCharacter;
        return new PracticeSession(LevelName, StartPoint, skin);
    }

    private void ChooseStart(int start)
    {
        // Round the ends: past the last start point comes the first.
        StartPoint = ((start % StartPointCount) + StartPointCount) % StartPointCount;
        if (startText != null)
            startText.Text = string.Create(CultureInfo.InvariantCulture, $"from start point {StartPoint + 1} of {StartPointCount}");
    }

    private void ShowWatch(bool on)
    {
        watchBest?.GameObject.SetActive(on);
        watchLast?.GameObject.SetActive(on);
    }

    private void Open()
    {
        Screen? screen = GetComponent<Screen>();
        if (screen != null && !screen.IsOpen) screen.Open();
        else if (screen == null) GameObject.SetActive(true);
    }

    private void Ask(SideSession? session)
    {
        if (session == null || !SideSessions.Of(Runtime).Ask(session, Log)) return;
        // Back from the session, the player finds the panel the choices were opened from.
        Screen? screen = GetComponent<Screen>();
        if (screen != null && screen.IsOpen) screen.Close();
    }
}

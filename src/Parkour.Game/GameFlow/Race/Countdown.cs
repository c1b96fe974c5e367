using System.Collections;
using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Game.Input;

namespace Parkour.Game.GameFlow.Race;

/// <summary>
/// The race start: holds every runner still, counts "3", "2", "1" on game time (a pause stops it), then
/// "Go!" starts the race clock and releases the runners, bots after their own short reaction time.
/// </summary>
public sealed class Countdown : Component
{
    public const float FirstWait = 0.7f;
    public const float StepWait = 1f;
    public const float GoShownFor = 0.7f;

    public MatchController? matchController;
    public UIText? counter;
    public CharacterInputReader[] p = [];
    /// <summary>Raised as "3", "2" and "1" are shown ("Go!" is a run event of its own).</summary>
    public readonly GameEvent OnCount = new();

    protected override void Start()
    {
        p = Runtime.FindObjectsOfType<CharacterInputReader>();
        foreach (CharacterInputReader reader in p) reader.started = false;
        if (matchController != null) matchController.started = false;
        Count("3");
        StartCoroutine(CountDown());
    }

    private IEnumerator CountDown()
    {
        yield return new WaitForSeconds(FirstWait);
        yield return new WaitForSeconds(StepWait);
        Count("2");
        yield return new WaitForSeconds(StepWait);
        Count("1");
        yield return new WaitForSeconds(StepWait);
        Show("Go!");
        matchController?.startGame();
        // Searched again: a runner created during the countdown starts too.
        p = Runtime.FindObjectsOfType<CharacterInputReader>();
        foreach (CharacterInputReader reader in p) reader.setStarted();
        yield return new WaitForSeconds(GoShownFor);
        counter?.GameObject.SetActive(false);
    }

    private void Count(string number)
    {
        Show(number);
        OnCount.Invoke();
    }

    private void Show(string text)
    {
        if (counter != null) counter.Text = text;
    }
}

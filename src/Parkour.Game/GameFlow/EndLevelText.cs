using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
using Parkour.Engine.Storage;
using Parkour.Game.Input;

namespace Parkour.Game.GameFlow;

/// <summary>
/// The finish line. The human player's crossing scores the attempt (stars plus one), adds it to the star
/// total, keeps the level's best score and opens the end screen; every runner's input stops shortly after.
/// </summary>
public sealed class EndLevelText : Component
{
    /// <summary>The end screen opened by the last crossing.</summary>
    public GameObject? instantiatedUI;

    /// <summary>Template of the end screen of ordinary levels.</summary>
    public string Ui = "EndLevelUI";

    /// <summary>Template of the end screen of races.</summary>
    public string uiRace = "EndLevelUIRace";

    private readonly HashSet<CharacterInputReader> m_Finished = new();

    protected override void OnTriggerEnter(Collider other)
    {
        // Only runners finish; a loose object drifting through changes nothing.
        CharacterInputReader? reader = other.GameObject.GetComponentInParent<CharacterInputReader>();
        if (reader == null) return;
        // Each runner finishes once: a second crossing (after a respawn, or back over the line) neither
        // pushes the places down nor scores the attempt again.
        if (!m_Finished.Add(reader)) return;

        IRaceFinishCounter? race = Runtime.FindObjectOfType<IRaceFinishCounter>();
        race?.CountFinisher(reader);

        GameController? game = GameController.Of(Runtime);
        if (!reader.isBot && game != null)
        {
            game.CurrentScore += 1;
            // The score, the best time and its recorded run are saved as one: a kill keeps all or none. Practice keeps nothing.
            var unit = new SaveUnit();
            bool best = !Replays.PracticeRun.IsOn(Runtime) && game.RecordFinish(game.CurrentLevelKey, game.CurrentScore);
            Runtime.Reports.Raise(RunEventKind.Finish, game.CurrentScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Runtime.FindObjectOfType<TimeTrial.LevelTimer>()?.Finish(unit);
            if (Runtime.SaveTogether(unit) && best) Log.Info("Score Saved!");
        }

        // Bots get no screen.
        if (!reader.isBot)
            instantiatedUI = Runtime.Instantiate(race == null ? Ui : uiRace, Vec3.zero, Quat.identity);

        reader.finishRace();
    }
}

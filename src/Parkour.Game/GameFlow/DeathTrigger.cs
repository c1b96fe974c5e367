using Parkour.Engine;
using Parkour.Game.Collision;
using Parkour.Game.Control;

namespace Parkour.Game.GameFlow;

/// <summary>
/// A death volume (a pit, water, spikes): a runner that enters it is put back at the current respawn point.
/// A death of the player costs a life; the last life opens the game-over screen. Bots only respawn.
/// </summary>
public sealed class DeathTrigger : Component
{
    public const string GameOverTemplate = "GameOver";

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject victim = other.GameObject;
        ControlledCollider? collider = victim.GetComponent<ControlledCollider>();
        // Thrown objects, arrows and runners that pass through everything do not die.
        if (collider == null || !collider.AreCollisionsActive()) return;
        Log.Info("Death by " + victim.Name);
        Kill(Runtime, victim.GetComponent<CharacterControllerBase>());
    }

    /// <summary>
    /// Respawns a runner that died; for the player it costs a life, and with none left the game-over screen
    /// opens once the runner stands at the respawn point. A runner with a death beat is seen to die first and
    /// reappears when the beat is over; a death during the beat counts for nothing. A scene without a
    /// switcher only logs the death.
    /// </summary>
    public static void Kill(Runtime runtime, CharacterControllerBase? character)
    {
        InSceneLevelSwitcher? switcher = InSceneLevelSwitcher.Get(runtime);
        if (switcher == null || character == null) return;
        IDeathBeat? beat = character.GetComponent<IDeathBeat>();
        if (beat != null && beat.IsDying) return;
        runtime.Reports.Raise(RunEventKind.Death, character.GameObject.Name);

        GameController? game = GameController.instance;
        bool player = game != null && !PlayerLookup.IsBot(character.GameObject);
        if (player) game!.TakeLife();
        void Reappear()
        {
            switcher.Respawn(character);
            if (player && !game!.CanContinue()) OpenGameOver(runtime);
        }
        if (beat == null || !beat.Begin(Reappear)) Reappear();
    }

    private static void OpenGameOver(Runtime runtime)
    {
        // One screen, however often the player falls while it is up.
        if (runtime.FindObjectOfType<GameOverCanvas>() != null) return;
        runtime.Instantiate(GameOverTemplate, Vec3.zero, Quat.identity);
        runtime.Reports.Raise(RunEventKind.GameOver);
    }
}

using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;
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
    /// opens once the runner stands at the respawn point. A runner with a death beat is seen to die where it
    /// was and waits out the beat at the respawn point. A scene without a switcher only logs the death.
    /// </summary>
    public static void Kill(Runtime runtime, CharacterControllerBase? character)
    {
        InSceneLevelSwitcher? switcher = InSceneLevelSwitcher.Get(runtime);
        if (switcher == null || character == null) return;
        runtime.Reports.Raise(RunEventKind.Death, character.GameObject.Name);
        character.GetComponent<IDeathBeat>()?.Begin();

        GameController? game = GameController.Of(runtime);
        bool bot = PlayerLookup.IsBot(character.GameObject);
        if (game == null || bot)
        {
            switcher.Respawn(character);
            return;
        }

        // Invincible, the player goes back to the checkpoint like any runner, and keeps every life.
        if (!Settings.SettingsStore.Of(runtime).Current.Invincible) game.TakeLife();
        switcher.Respawn(character);
        if (game.CanContinue()) return;
        // One screen, however often the player falls while it is up.
        if (runtime.FindObjectOfType<GameOverCanvas>() != null) return;
        runtime.Instantiate(GameOverTemplate, Vec3.zero, Quat.identity);
        runtime.Reports.Raise(RunEventKind.GameOver);
    }
}

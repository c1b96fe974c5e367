using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.Collision;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;

namespace Parkour.Game.Making;

/// <summary>
/// Builds the open level again from its files while the maker plays it: the runner keeps its place (or, when that
/// place is now inside something solid, goes to the nearest start point), the camera stays where it was, and the
/// attempt starts again (stars back, the clock from 0). A file that does not read keeps the last good level running.
/// </summary>
public sealed class LevelReload
{
    private readonly Runtime m_Runtime;
    private Vec3? m_RunnerAt;
    private Vec3? m_CameraAt;
    private int m_RestoreInFrames = -1;

    public LevelReload(Runtime runtime)
    {
        m_Runtime = runtime;
        runtime.FrameEnded += Restore;
    }

    /// <summary>What was wrong with the files at the last try; null once they read.</summary>
    public string? Problem { get; private set; }

    /// <summary>How many times the level was built again.</summary>
    public int Reloads { get; private set; }

    /// <summary>Builds the level again, or keeps it (with <see cref="Problem"/> set) when <paramref name="problem"/> says the files are broken.</summary>
    public void Reload(string scene, string? problem)
    {
        Problem = problem;
        if (problem != null || m_Runtime.Scenes.ActiveSceneName != scene) return;
        m_RunnerAt = PlayerLookup.FindHumanRunner(m_Runtime)?.Transform.Position;
        m_CameraAt = m_Runtime.FindObjectOfType<Camera>()?.Transform.Position;
        if (!m_Runtime.Scenes.LoadSceneNow(scene))
        {
            Problem = $"{scene}: the level could not be built again";
            return;
        }
        if (GameController.Of(m_Runtime) is { } game) game.CurrentScore = 0;
        Reloads++;
        // The level places its runners when it starts, in the next frame; they are put back after that.
        m_RestoreInFrames = 1;
    }

    private void Restore()
    {
        if (m_RestoreInFrames < 0 || m_RestoreInFrames-- > 0) return;
        GameObject? runner = PlayerLookup.FindHumanRunner(m_Runtime);
        var controller = runner?.GetComponent<CharacterControllerBase>();
        if (controller != null && m_RunnerAt is Vec3 at) controller.SpawnAndResetAtPosition(FreePlace(runner!, at));
        if (m_CameraAt is Vec3 camera && m_Runtime.FindObjectOfType<Camera>() is { } view) view.Transform.Position = camera;
        m_RunnerAt = m_CameraAt = null;
    }

    /// <summary>The runner's old place when its capsule fits there; else the start point nearest to it.</summary>
    private Vec3 FreePlace(GameObject runner, Vec3 at)
    {
        ControlledCapsuleCollider? collider = runner.GetComponent<ControlledCapsuleCollider>();
        if (collider != null)
        {
            CapsuleTransform probe = collider.GetCapsuleTransformCopy();
            probe.SetPosition(at);
            if (probe.CanExistHere()) return at;
        }
        Vec3 best = runner.Transform.Position;
        float nearest = float.MaxValue;
        foreach (InSceneLevel start in InSceneLevelSwitcher.Get(m_Runtime)?.m_Levels ?? [])
        {
            if (!start.IsAlive()) continue;
            float d = (start.GetSpawnPosition() - at).sqrMagnitude;
            if (d < nearest)
            {
                nearest = d;
                best = start.GetSpawnPosition();
            }
        }
        return best;
    }
}

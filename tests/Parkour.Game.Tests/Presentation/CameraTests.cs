/*
 * Checks what a level's camera does at start and on each frame: spawning the runner and race
 * pieces, following the player, stepping its size, turning the sky and leading the drawn view.
 * Each test builds a Level, whose constructor registers code-built templates and a scene and then
 * boots it, so the camera has already started when the test begins. Tests then change the
 * tracker's fields or move the runner's transform, run frames and compare positions. The tracker's
 * own pose and the drawn pose are separate, and the last test compares both.
 */
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;
using Parkour.Game.GameFlow;
using Parkour.Game.Input;
using Parkour.Game.Presentation;
using Parkour.Game.Tests.GameFlow;

namespace Parkour.Game.Tests.Presentation;

public class CameraTests
{
    /// <summary>
    /// Away from the origin, so a camera that ignored the runner could not pass by chance. Ten
    /// behind it is (3, 2, -10), far from the camera's own start at (20, 5, -3).
    /// </summary>
    private static readonly Vec3 PlayerStart = new(3f, 2f, 0f);

    /// <summary>Code-built runners and race pieces, and a level scene with a camera at a known place.</summary>
    private sealed class Level
    {
        public readonly GameFlowWorld World = new();
        public BasicCameraTracker Tracker = null!;
        public Camera Camera = null!;
        public GameObject? SceneBot;

        /// <summary>
        /// Templates and scene must be registered before Boot, because loading the scene creates
        /// objects from them by name.
        /// </summary>
        public Level(string sceneName, bool botPlacedFirst = false, Action<GameObject>? onCamera = null)
        {
            Runtime rt = World.Runtime;
            rt.Resources.Register(new CodeTemplate("Characters/Tovik", root =>
            {
                root.Tag = "Player";
                root.Transform.Position = PlayerStart;
                root.AddComponent<CharacterInputReader>();
            }));
            rt.Resources.Register(new CodeTemplate("Characters/Bot", MakeBot));
            // Empty templates are enough here, as tests only count these objects by name.
            foreach (string piece in new[] { "CountDown", "Joystick", "PauseInGameUI" })
                rt.Resources.Register(new CodeTemplate(piece, _ => { }));
            // Runs again on every load of the scene, so after a reload Tracker and Camera refer to
            // the new objects.
            rt.Scenes.Register(sceneName, r =>
            {
                // Created before the camera, so that a plain search by tag meets this bot ahead of
                // the player.
                if (botPlacedFirst)
                {
                    SceneBot = r.CreateObject("Bot");
                    MakeBot(SceneBot);
                    SceneBot.Transform.Position = new Vec3(-50f, 0f, 0f);
                }
                GameObject cam = r.CreateObject("Main Camera");
                cam.Transform.Position = new Vec3(20f, 5f, -3f);
                Camera = cam.AddComponent<Camera>();
                Camera.OrthographicSize = 5f;
                // Called before the tracker is added, so whatever it puts on the camera is already
                // there when the tracker starts.
                onCamera?.Invoke(cam);
                Tracker = cam.AddComponent<BasicCameraTracker>();
            });
            World.Boot(sceneName);
        }

        private static void MakeBot(GameObject root)
        {
            root.Tag = "Player";
            root.AddComponent<CharacterInputReader>().isBot = true;
        }

        /// <summary>
        /// Destroyed objects are left out, so a runner from the scene before a reload is not
        /// counted.
        /// </summary>
        public int Count(string name) => World.Runtime.Objects.Count(o => o.Name == name && !o.IsDestroyed);
    }

    [Fact]
    public void Level_spawns_the_selected_runner_and_the_start_move_puts_the_camera_behind_it()
    {
        var level = new Level("W1L1");

        Assert.Equal(1, level.Count("Tovik"));
        Assert.Equal(0, level.Count("Bot"));
        Assert.Equal(0, level.Count("CountDown"));
        Assert.Equal(1, level.Count("PauseInGameUI")); // every level can be paused
        Assert.False(level.Tracker.isRace);
        Assert.Equal("Tovik", level.Tracker.m_Target!.Name);
        // Start move and then a frame's follow from exactly behind: the camera stays put.
        Assert.Equal(PlayerStart + new Vec3(0f, 0f, -10f), level.Tracker.Transform.Position);
    }

    [Fact]
    public void Race_scene_also_creates_countdown_two_bots_joystick_and_pause_panel_once()
    {
        var level = new Level("W3L1");

        Assert.True(level.Tracker.isRace);
        Assert.Equal(1, level.Count("Tovik"));
        Assert.Equal(2, level.Count("Bot"));
        Assert.Equal(1, level.Count("CountDown"));
        Assert.Equal(1, level.Count("Joystick"));
        Assert.Equal(1, level.Count("PauseInGameUI"));
        Assert.Equal("Tovik", level.Tracker.m_Target!.Name);
    }

    [Fact]
    public void The_follow_target_is_the_player_even_when_a_tagged_bot_was_found_first()
    {
        var level = new Level("W1L2", botPlacedFirst: true);
        // Confirms the trap is set: a search by tag alone really does return the bot.
        Assert.Same(level.SceneBot, level.World.Runtime.FindWithTag("Player"));
        Assert.Equal("Tovik", level.Tracker.m_Target!.Name);
        Assert.False(level.Tracker.m_Target.GetComponent<CharacterInputReader>()!.isBot);
    }

    [Fact]
    public void An_unknown_skin_plays_as_the_default_runner_and_a_missing_controller_spawns_tovik_too()
    {
        var level = new Level("W1L1");
        GameController.instance!.characterName = "IronMan";
        // The skin is read when the level spawns its runner, so the new name needs a reload to
        // take effect.
        level.World.Runtime.Scenes.LoadScene("W1L1");
        level.World.Run(2);
        Assert.Equal(1, level.Count("Tovik"));
        Assert.Contains(level.World.Log.Errors, e => e.Contains("IronMan"));

        // Destroyed at once, so that no controller is left when the scene loads again.
        GameController.instance.GameObject.Runtime.DestroyImmediate(GameController.instance.GameObject);
        Assert.Null(GameController.instance);
        level.World.Runtime.Scenes.LoadScene("W1L1");
        level.World.Run(2);
        Assert.Equal(1, level.Count("Tovik"));
    }

    [Fact]
    public void Follow_closes_a_share_of_the_distance_per_second_and_the_size_steps_toward_its_target()
    {
        var level = new Level("W1L1");
        BasicCameraTracker tracker = level.Tracker;
        GameObject player = tracker.m_Target!;
        tracker.offset = new Vec3(0f, 1f, 0f);
        tracker.size = 8f;
        tracker.sizeStep = 0.5f;
        Vec3 before = tracker.Transform.Position;

        player.Transform.Position += new Vec3(6f, 0f, 0f);
        level.World.Run(1);

        Vec3 desired = player.Transform.Position + new Vec3(0f, 1f, -10f);
        // One frame closes 10 * Frame of the gap, measured from where the camera stood before. The
        // gap holds both the runner's 6 along x and the new offset of 1 along y.
        Vec3 expected = before + (desired - before) * (10f * GameFlowWorld.Frame);
        Assert.Equal(expected, tracker.Transform.Position);
        // One step: 5 + 0.5.
        Assert.Equal(5.5f, level.Camera.OrthographicSize, 4);

        level.World.Run(10);
        // Ten more steps of 0.5 would reach 10.5, so this shows that the size stops at its target
        // of 8.
        Assert.Equal(8f, level.Camera.OrthographicSize, 4);
    }

    [Fact]
    public void Zero_size_step_freezes_the_size_and_a_lost_target_stops_the_follow_only()
    {
        var level = new Level("W1L1");
        BasicCameraTracker tracker = level.Tracker;
        // Only the target size is set. The step keeps its starting value of zero, so the size
        // stays at 5.
        tracker.size = 9f;
        level.World.Run(5);
        Assert.Equal(5f, level.Camera.OrthographicSize);

        Vec3 where = tracker.Transform.Position;
        level.World.Runtime.DestroyImmediate(tracker.m_Target);
        tracker.sizeStep = 1f;
        level.World.Run(2);
        Assert.Equal(where, tracker.Transform.Position);
        // Two steps of 1 from 5: the size goes on changing without a target to follow.
        Assert.Equal(7f, level.Camera.OrthographicSize, 4);
    }

    [Fact]
    public void Camera_start_toggles_the_sky_rotator_so_one_already_running_is_switched_off()
    {
        var fresh = new Level("W1L1");
        SkyboxRotator added = fresh.Tracker.GetComponent<SkyboxRotator>()!;
        // No rotator was on the camera, so the tracker added one and its toggle turned it on. In
        // the second case the same toggle meets true and leaves false.
        Assert.True(added._rotate);
        Assert.Equal(2.2f, added.RotationPerSecond);

        var running = new Level("W1L1", onCamera: cam => cam.AddComponent<SkyboxRotator>()._rotate = true);
        Assert.False(running.Tracker.GetComponent<SkyboxRotator>()!._rotate);
    }

    [Fact]
    public void Sky_angle_is_time_since_start_times_the_rate()
    {
        var level = new Level("W1L1");
        Skybox sky = level.World.Runtime.CreateObject("Sky").AddComponent<Skybox>();
        level.World.Run(30);
        Runtime rt = level.World.Runtime;
        // Compared with the clock and not with the 30 frames, since boot frames count too. The
        // angle comes from total time, so a sky added late still has the full angle.
        Assert.Equal(rt.Clock.FrameTime * 2.2f, sky.GetFloat("_Rotation"), 4);
    }

    [Fact]
    public void The_drawn_view_leads_the_run_swings_round_when_it_turns_and_cuts_to_a_runner_put_far_away()
    {
        var level = new Level("W1L1");
        level.Tracker.offset = new Vec3(5f, 0f, 0f);
        Transform runner = level.Tracker.m_Target!.Transform;
        Transform eye = level.Camera.Transform;
        // Moves the runner by hand before each frame at a steady speed. The frame count is cut to
        // a whole number: 1.5 seconds gives 90 frames.
        void Run(float speed, float seconds)
        {
            for (int f = 0; f < (int)(seconds * 60f); f++)
            {
                runner.Position += new Vec3(speed * GameFlowWorld.Frame, 0f, 0f);
                level.World.Run(1);
            }
        }

        Run(10f, 1.5f);
        // Compared to the nearest whole unit, because the lead only draws near its full 5.
        Assert.Equal(runner.Position.x + 5f, DrawnPose.PositionOf(eye).x, 0);
        Assert.Equal(runner.Position.y, DrawnPose.PositionOf(eye).y, 2);

        // Turned round, the lead swings to the new side over a second or two; it never flips in one frame.
        float before = DrawnPose.PositionOf(eye).x - runner.Position.x;
        Run(-10f, 1f / 60f);
        // After a single frame the lead may have changed by less than 0.5, though in the end it
        // must travel from +5 to -5.
        Assert.True(MathF.Abs(DrawnPose.PositionOf(eye).x - runner.Position.x - before) < 0.5f);
        Run(-10f, 2.5f);
        Assert.Equal(runner.Position.x - 5f, DrawnPose.PositionOf(eye).x, 0);

        // A runner put somewhere else (a respawn) is framed there at once, not slid to.
        runner.Position += new Vec3(40f, 6f, 0f);
        level.World.Run(1);
        // One frame after a jump of 40 the view is already in place, and it keeps the lead of -5
        // it had before.
        Assert.Equal(runner.Position.x - 5f, DrawnPose.PositionOf(eye).x, 2);
        Assert.Equal(runner.Position.y, DrawnPose.PositionOf(eye).y, 2);
        // The camera's own pose is the tracker's, still on its way.
        Assert.True(eye.Position.x < runner.Position.x - 10f);
    }
}

/*
 * Checks the music players, effect voices, ability sounds and hazard sounds by reading AudioSource
 * state from a silent output. A test either builds a bare world with World and adds the component
 * it needs, or starts shipped content. The order matters in both: settings and output first, then
 * components and their clips, then a frame or more for start-up, and only then the event, click or
 * module change. PlayCount and IsPlaying tell what a source was told to do, while IsAudible also
 * follows the sound setting and the pause, so tests assert them separately.
 */
using Parkour.Engine.Audio;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Preferences;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Game.Abilities;
using Parkour.Game.Control;
using Parkour.Game.GameFlow;
using Parkour.Game.Presentation;
using Parkour.Game.Tests.GameFlow;
using Parkour.Game.Tests.Levels;

namespace Parkour.Game.Tests.Presentation;

public class AudioTests
{
    /// <summary>A content folder with the given music files (empty files: only their names matter here).</summary>
    private static string MusicFolder(params string[] tracks)
    {
        // A fresh directory for each call keeps tests that run side by side from finding one
        // another's tracks.
        string root = Directory.CreateTempSubdirectory("parkour-music-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Music"));
        // With no names given the loop does nothing and leaves an empty Music folder, which is the
        // case the no-tracks test needs.
        foreach (string t in tracks) File.WriteAllBytes(Path.Combine(root, "Music", t), []);
        return root;
    }

    /// <summary>
    /// The preference is stored before the world is built and the output is set before Boot, so
    /// whatever starts up during boot already meets the chosen setting and output.
    /// </summary>
    private static GameFlowWorld World(bool sound, string? contentRoot = null)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PreferenceKeys.Sound, sound ? 1 : 0);
        var world = new GameFlowWorld(prefs);
        world.Runtime.Audio = new SilentAudioOutput(contentRoot);
        world.Boot();
        return world;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Level_music_plays_a_track_of_the_folder_and_only_with_sound_on(bool sound)
    {
        // The text file is there to be passed over: three files go in, and musics must hold two.
        var world = World(sound, MusicFolder("A.wav", "B.ogg", "notes.txt"));
        var music = world.Runtime.CreateObject("Camera").AddComponent<AudioManager>();
        world.Run(2);
        AudioSource source = music.audioSource!;
        // Either track passes, because the test does not fix which one is picked.
        Assert.Contains(source.Clip!.Path, new[] { "Music/A.wav", "Music/B.ogg" });
        Assert.Equal(2, music.musics.Length);
        Assert.Equal(AudioManager.MusicVolume, source.Volume);
        // These hold for both settings. With sound off the track still loops, unheard, and only
        // IsAudible below follows the setting.
        Assert.True(source.IsPlaying && source.Loop);
        Assert.Equal(sound, source.IsAudible);
    }

    [Theory]
    [InlineData("W2L3", "Music/W2-Workshop.wav")]
    [InlineData("W4L6", "Music/W4-Heights.wav")]
    [InlineData("W1L1", "Music/W1-Meadow.wav")]
    public void A_level_plays_its_worlds_track(string scene, string track)
    {
        AudioClip[] tracks = new[] { "Music/W1-Meadow.wav", "Music/W2-Workshop.wav", "Music/W4-Heights.wav" }.Select(p => new AudioClip(p)).ToArray();
        // The world part of the scene name decides: W4L6 keeps W4-Heights alone out of the three,
        // and the level number plays no part.
        Assert.Equal([track], AudioManager.WorldTracks(tracks, scene).Select(t => t.Path));
    }

    /// <summary>
    /// "W" and "Water" begin like a level name but carry no world number, so they must fall back
    /// just as MainMenu does.
    /// </summary>
    [Theory]
    [InlineData("W3L1")] // a world without a track of its own
    [InlineData("MainMenu")]
    [InlineData("W")]
    [InlineData("Water")]
    public void Another_scene_picks_from_every_track(string scene)
    {
        AudioClip[] tracks = new[] { "Music/W1-Meadow.wav", "Music/W2-Workshop.wav", "Music/W11-Far.wav" }.Select(p => new AudioClip(p)).ToArray();
        // The fallback is the whole list in its given order, since the comparison goes element by
        // element.
        Assert.Equal(tracks, AudioManager.WorldTracks(tracks, scene));
    }

    [Fact]
    public void Each_world_ships_a_track_of_its_own()
    {
        // The path is joined with a forward slash, whatever the system's separator, to match the
        // form clip paths have elsewhere.
        AudioClip[] tracks = Directory.GetFiles(Path.Combine(ShippedContent.Root, "Music"), "*.wav")
            .Select(f => new AudioClip("Music/" + Path.GetFileName(f))).ToArray();
        // Single also catches a world with no track: WorldTracks would then fall back to the whole
        // list, which holds more than one clip.
        foreach (string level in new[] { "W1L1", "W2L1", "W3L1", "W4L1" })
            Assert.Single(AudioManager.WorldTracks(tracks, level));
    }

    [Fact]
    public void With_no_tracks_both_music_players_stay_silent_and_say_so_once()
    {
        var world = World(true, MusicFolder());
        GameObject go = world.Runtime.CreateObject("Camera");
        var manager = go.AddComponent<AudioManager>();
        var scene = go.AddComponent<SoundController>();
        // Thirty frames, so that a message written per frame instead of once would show up as a
        // repeat in the log.
        world.Run(30);
        Assert.Null(manager.audioSource!.Clip);
        Assert.False(manager.audioSource.IsPlaying);
        Assert.Single(world.Log.Infos, l => l == AudioManager.NoMusic);
        Assert.Single(world.Log.Infos, l => l == SoundController.NoMusic);
        Assert.Empty(world.Log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Scene_music_fades_in_by_a_fixed_step_per_frame_and_follows_the_sound_setting(bool sound)
    {
        var world = World(sound);
        var scene = world.Runtime.CreateObject("Camera").AddComponent<SoundController>();
        // Set before the first frame runs, so the controller has a track by the time it starts.
        scene.musics = [new AudioClip("Music/A.wav")];
        world.Run(1);
        // The volume is read after the first frame and used as a base, so the check does not
        // depend on where the fade begins. Ten frames at 0.0001 must then add 0.001.
        float start = scene.manager!.Volume;
        world.Run(10);
        Assert.Equal(start + 10 * 0.0001f, scene.manager.Volume, 5);
        Assert.Equal(sound, scene.manager.IsAudible);
        scene.m_FadeStep = 0.1f;
        world.Run(30);
        // Thirty steps of 0.1 could add 3 in all, so this shows that the fade stops. It may pass
        // the target, but by less than one step, because stepping ends once the target is reached.
        Assert.True(scene.manager.Volume >= SoundController.TargetVolume && scene.manager.Volume < SoundController.TargetVolume + 0.1f);
    }

    [Fact]
    public void Effects_answer_run_events_and_clicks_on_their_own_voices()
    {
        var world = World(true);
        var sounds = world.Runtime.CreateObject("Sound Effects").AddComponent<GameSounds>();
        sounds.m_Cues = [new SoundCue { m_Event = RunEventKind.Star, m_Clip = new AudioClip("Sounds/Star.wav") }];
        sounds.m_ClickSound = new AudioClip("Sounds/Click.wav");
        var button = world.Runtime.CreateObject("Play").AddComponent<UIButton>();
        world.Run(1);

        // No frame runs between these calls and the reading below, so each sound has to start
        // within the call that causes it.
        world.Runtime.Reports.Raise(RunEventKind.Star, "Star 1");
        world.Runtime.Reports.Raise(RunEventKind.Death, "Tovik"); // no cue for it: nothing
        button.Click();
        var playing = world.Runtime.FindObjectsOfType<AudioSource>().Where(s => s.IsAudible).Select(s => s.Clip!.Path).Order();
        // Both clips are audible together, so the click did not cut off the star. The paths are
        // sorted first because the order in which sources are found is not part of the rule.
        Assert.Equal(["Sounds/Click.wav", "Sounds/Star.wav"], playing);
    }

    [Fact]
    public void With_sound_off_a_shipped_level_is_silent_through_jumps_stars_and_clicks()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(PreferenceKeys.Sound, 0);
        var run = ShippedContent.NewRun(prefs);
        run.Runtime.Audio = new SilentAudioOutput(ShippedContent.Root);
        run.Boot("W1L1");
        run.RunSeconds(1f);
        // Makes sure the level itself is running, so that the silence checked below is not that of
        // some other scene.
        Assert.Equal("W1L1", run.Runtime.Scenes.ActiveSceneName);
        // Sources on inactive objects are included, here and in the silence check, so that none
        // escapes by being switched off.
        var all = run.Runtime.FindObjectsOfType<AudioSource>(includeInactive: true);
        Assert.Contains(all, s => s.IsPlaying && s.Clip != null && s.Clip.Path.StartsWith("Music/")); // the music runs, unheard
        run.Runtime.Reports.Raise(RunEventKind.Star, "test");
        run.Runtime.Reports.Raise("checkpoint", "1");
        run.RunSeconds(0.5f);
        Assert.DoesNotContain(run.Runtime.FindObjectsOfType<AudioSource>(includeInactive: true), s => s.IsAudible);

        // switched on, the music is heard at once, and so are new effects
        GameController.instance!.ChangeSound();
        // Raised anew so that the star heard below belongs to this moment and not to the raise
        // made while sound was off.
        run.Runtime.Reports.Raise(RunEventKind.Star, "test");
        var heard = run.Runtime.FindObjectsOfType<AudioSource>().Where(s => s.IsAudible).Select(s => s.Clip!.Path).ToList();
        Assert.Contains(heard, p => p.StartsWith("Music/"));
        Assert.Contains("Sounds/Star.wav", heard);
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void The_runner_hops_when_it_jumps_and_thuds_when_it_lands()
    {
        var level = new Parkour.Game.Tests.Control.TemplateLevel();
        level.Box(-10f, -1f, 10f, 0f, "Floor");
        GameObject runner = level.Runner("Characters/Tovik", new Vec3(0f, 8f, 0f));
        // Each voice is a child object found by name, so renaming one in the runner's template
        // breaks this lookup.
        AudioSource Voice(string name) => runner.Transform.Find(name)!.GameObject.GetComponent<AudioSource>()!;
        level.Frames(60); // a drop onto the floor
        Assert.Equal(1, Voice("Land voice").PlayCount);
        Assert.Equal(0, Voice("Jump voice").PlayCount);
        level.Pad.Hold("Jump");
        // The button stays down for three frames, yet the jump voice may play once only: the sound
        // belongs to the jump, not to the held button.
        level.Frames(3);
        level.Pad.Release("Jump");
        Assert.Equal(1, Voice("Jump voice").PlayCount);
        Assert.Equal("Sounds/Jump.wav", Voice("Jump voice").Clip!.Path);
        level.Frames(60);
        // Counts add up over the whole test: one landing from the drop and one from the jump.
        Assert.Equal(2, Voice("Land voice").PlayCount);
        level.Frames(60); // standing still makes no sound
        Assert.Equal(2, Voice("Land voice").PlayCount);
        Assert.Equal(1, Voice("Jump voice").PlayCount);
    }

    /// <summary>A runner's sounds beside a module manager whose running module the test sets, as the controller would.</summary>
    private sealed class AbilityRig
    {
        /// <summary>
        /// The initialiser calls the outer class's World method. The field has the same name, but a
        /// call looks only at members that can be invoked.
        /// </summary>
        public readonly GameFlowWorld World = World(true);
        public readonly AbilityModuleManager Manager;
        public readonly AbilitySounds Sounds;

        public AbilityRig()
        {
            GameObject runner = World.Runtime.CreateObject("Runner");
            Manager = runner.AddComponent<AbilityModuleManager>();
            Sounds = runner.AddComponent<AbilitySounds>();
            Sounds.m_AbilityManager = Manager;
            // One entry for each behaviour: a single sound on taking over, a loop while the module
            // runs, and a pair for entering and leaving. They are set before the first frame runs.
            Sounds.m_Sounds =
            [
                new AbilitySound { m_Module = "Dash", m_Clip = new AudioClip("Sounds/Dash.wav") },
                new AbilitySound { m_Module = "Jetpack", m_Clip = new AudioClip("Sounds/Jetpack.wav"), m_Loop = true },
                new AbilitySound { m_Module = "Swim", m_Clip = new AudioClip("Sounds/WaterIn.wav"), m_EndClip = new AudioClip("Sounds/WaterOut.wav") },
            ];
            World.Run(1);
        }

        /// <summary>
        /// Makes a module of the given name the running one, or none for null, then runs two frames
        /// so that AbilitySounds can react.
        /// </summary>
        public void Use(string? module)
        {
            AbilityModule? running = null;
            if (module != null)
            {
                // SprintModule only serves as a concrete type to carry the name. Each call adds a
                // new instance, so using "Jetpack" twice gives two objects with one name, and the
                // loop must carry on across them.
                running = Manager.GameObject.AddComponent<SprintModule>();
                running.m_ModuleName = module;
            }
            Manager.m_CurrentlyUsedModule = running;
            World.Run(2);
        }

        public AudioSource Voice(string name) => Manager.Transform.Find(name)!.GameObject.GetComponent<AudioSource>()!;
    }

    [Fact]
    public void An_ability_sounds_when_it_takes_over_a_lasting_one_loops_until_it_ends_and_water_sounds_going_in_and_out()
    {
        var rig = new AbilityRig();
        rig.Use("Dash");
        Assert.Equal("Sounds/Dash.wav", rig.Voice("Ability voice").Clip!.Path);
        Assert.Equal(1, rig.Voice("Ability voice").PlayCount);

        rig.Use("Jetpack");
        AudioSource loop = rig.Voice("Ability loop");
        Assert.True(loop.IsAudible && loop.Loop);
        Assert.Equal("Sounds/Jetpack.wav", loop.Clip!.Path);
        rig.Use("Jetpack"); // a module that runs on is not started again
        Assert.Equal(1, loop.PlayCount);
        rig.World.Runtime.Clock.TimeScale = 0f; // paused: the loop waits unheard
        rig.World.Run(1);
        Assert.False(loop.IsAudible);
        rig.World.Runtime.Clock.TimeScale = 1f;
        rig.World.Run(1);
        Assert.True(loop.IsAudible);
        // Still one play after the pause, so the loop was held and resumed, not started again.
        Assert.Equal(1, loop.PlayCount);
        rig.Use(null);
        Assert.False(loop.IsPlaying);

        rig.Use("Swim");
        Assert.Equal("Sounds/WaterIn.wav", rig.Voice("Ability voice").Clip!.Path);
        rig.Use("Sprint"); // no sound of its own, but leaving the water is heard
        Assert.Equal("Sounds/WaterOut.wav", rig.Voice("Ability voice").Clip!.Path);
        // The three plays are Dash, water in and water out. Jetpack adds none, as it sounds on the
        // loop voice.
        Assert.Equal(3, rig.Voice("Ability voice").PlayCount);
    }

    [Fact]
    public void A_loop_stops_when_the_runner_is_switched_off_and_a_bot_makes_no_ability_sound()
    {
        var rig = new AbilityRig();
        rig.Use("Jetpack");
        rig.Sounds.GameObject.SetActive(false);
        // Checked with no frame run after the switch-off, so the loop must stop as part of it; a
        // disabled component could not count on a later update.
        Assert.False(rig.Voice("Ability loop").IsPlaying);

        var bot = new AbilityRig();
        // The reader is added after the rig's first frame, so the bot check cannot rest on what
        // was found during start-up.
        bot.Manager.GameObject.AddComponent<Parkour.Game.Input.CharacterInputReader>().isBot = true;
        bot.Use("Dash");
        // Dash would use the single voice and Jetpack the loop, so both ways of sounding are
        // covered.
        bot.Use("Jetpack");
        Assert.Equal(0, bot.Voice("Ability voice").PlayCount);
        Assert.Equal(0, bot.Voice("Ability loop").PlayCount);
    }

    [Fact]
    public void The_shipped_runner_is_heard_dashing_and_the_game_answers_its_moments()
    {
        var run = ShippedContent.NewRun();
        run.Runtime.Audio = new SilentAudioOutput(ShippedContent.Root);
        run.Boot("W1L1");
        run.RunSeconds(1f);
        GameObject player = PlayerLookup.FindHumanRunner(run.Runtime)!;
        var sounds = player.GetComponent<AbilitySounds>()!;
        string[] modules = sounds.m_Sounds.Select(a => a.m_Module).ToArray();
        // Sounds and modules are tied by name alone, so both sides are checked: the name has a
        // sound, and the runner has a module of that name.
        foreach (string module in new[] { "Dash", "WallRun", "WallSlide", "LedgeHang", "LadderClimb", "NetClimb", "Jetpack", "Zipline", "Swim" })
        {
            Assert.Contains(module, modules);
            Assert.NotNull(player.GetComponent<AbilityModuleManager>()!.GetModuleWithName(module));
        }
        // A clip holds only a path, and the output here is silent, so a missing file has to be
        // looked for on disk. The path doubles as the failure message.
        foreach (AbilitySound a in sounds.m_Sounds)
            Assert.True(File.Exists(Path.Combine(ShippedContent.Root, a.m_Clip!.Path)), a.m_Clip.Path);

        foreach ((string kind, string clip) in new[]
        {
            (RunEventKind.Go, "Sounds/CountGo.wav"), (RunEventKind.GameOver, "Sounds/GameOver.wav"),
            (RunEventKind.Revive, "Sounds/Revive.wav"), (RunEventKind.NewBest, "Sounds/NewBest.wav"),
        })
        {
            run.Runtime.Reports.Raise(kind, "");
            Assert.Contains(run.Runtime.FindObjectsOfType<AudioSource>(), s => s.IsAudible && s.Clip!.Path == clip);
            Assert.True(File.Exists(Path.Combine(ShippedContent.Root, clip)), clip);
        }
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void A_hazard_is_heard_near_the_player_fading_with_distance_and_not_far_away()
    {
        var world = World(true);
        GameObject player = world.Runtime.CreateObject("Player");
        player.Tag = PlayerLookup.PlayerTag;
        // Builds a sound at the given x; the player stays at the default position, so x is also
        // the distance between them.
        EventSound Hazard(float x, float hearing)
        {
            GameObject go = world.Runtime.CreateObject("Hammer");
            go.Transform.Position = new Vec3(x, 0f, 0f);
            var sound = go.AddComponent<EventSound>();
            sound.m_Clip = new AudioClip("Sounds/HammerStrike.wav");
            sound.m_Volume = 0.6f;
            sound.m_HearingDistance = hearing;
            return sound;
        }
        EventSound near = Hazard(3.5f, 14f), far = Hazard(20f, 14f), everywhere = Hazard(200f, 0f);
        world.Run(1);
        foreach (EventSound s in new[] { near, far, everywhere }) s.Play();
        AudioSource Voice(EventSound s) => s.GetComponent<AudioSource>()!;
        // At 3.5 of a hearing distance of 14 a quarter is lost: 1 - 3.5 / 14 = 0.75, so 0.6
        // becomes 0.45.
        Assert.Equal(0.6f * 0.75f, Voice(near).Volume, 4);
        Assert.True(Voice(near).IsAudible);
        // 20 is beyond 14, so the source is never started, rather than played at zero volume.
        Assert.Equal(0, Voice(far).PlayCount);
        // A hearing distance of 0 means no limit and no fading: full volume even at 200.
        Assert.Equal(0.6f, Voice(everywhere).Volume, 4);
    }

    [Theory]
    [InlineData("LevelObjects/Hazards/Hammer", "OnStrike", "Sounds/HammerStrike.wav")]
    [InlineData("LevelObjects/Hazards/Gun", "OnShot", "Sounds/ArrowShot.wav")]
    [InlineData("LevelObjects/Hazards/Laser", "OnHit", "Sounds/Laser.wav")]
    [InlineData("CountDown", "OnCount", "Sounds/CountTick.wav")]
    public void A_hazard_or_the_countdown_plays_its_sound_when_its_event_is_raised(string template, string eventName, string clip)
    {
        var level = new Parkour.Game.Tests.Control.TemplateLevel();
        GameObject player = level.Runtime.CreateObject("Player");
        player.Tag = PlayerLookup.PlayerTag;
        GameObject thing = level.Runner(template, new Vec3(2f, 0f, 0f));
        level.Frames(1);
        // Looks through the components for a public field of this name holding a GameEvent. Single
        // fails if none or more than one has it, so renaming the field breaks the test at run
        // time, not at compile time.
        GameEvent raised = thing.GetComponents<Component>()
            .Select(c => c.GetType().GetField(eventName)?.GetValue(c))
            .OfType<GameEvent>().Single();
        // The clip may have played already during the first frame, so only the difference counts.
        int before = PlaysOf(level.Runtime, clip);
        raised.Invoke();
        Assert.Equal(before + 1, PlaysOf(level.Runtime, clip));
        Assert.True(File.Exists(Path.Combine(ShippedContent.Root, clip)), clip);
    }

    /// <summary>
    /// Adds up the plays of every active source now holding the clip, so it does not matter which
    /// voice plays it. Sources without a clip are skipped.
    /// </summary>
    private static int PlaysOf(Runtime runtime, string clip) =>
        runtime.FindObjectsOfType<AudioSource>().Where(s => s.Clip?.Path == clip).Sum(s => s.PlayCount);
}

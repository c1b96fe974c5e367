/*
 * Checks which audio sources play, how loud they are and whether they can be heard, with
 * SilentAudioOutput as the runtime's output. The tests lean on the difference between IsPlaying
 * and IsAudible: with the sound setting off, music keeps running but is not audible. Music and
 * effects are tried first in small code-built worlds made by World, then in a shipped level, and
 * last on a runner whose voices count their plays.
 */
using Parkour.Engine;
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
        string root = Directory.CreateTempSubdirectory("parkour-music-").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Music"));
        foreach (string t in tracks) File.WriteAllBytes(Path.Combine(root, "Music", t), []);
        return root;
    }

    /// <summary>
    /// The sound setting is stored before the world is built and the audio output is put in place
    /// before Boot, so whatever starts during boot already meets both.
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
        // Of the three files only the .wav and the .ogg count as tracks, which is why two musics
        // are expected below. The pick between them is left open, so either path passes.
        var world = World(sound, MusicFolder("A.wav", "B.ogg", "notes.txt"));
        var music = world.Runtime.CreateObject("Camera").AddComponent<AudioManager>();
        world.Run(2);
        AudioSource source = music.audioSource!;
        Assert.Contains(source.Clip!.Path, new[] { "Music/A.wav", "Music/B.ogg" });
        Assert.Equal(2, music.musics.Length);
        Assert.Equal(AudioManager.MusicVolume, source.Volume);
        // Playing and looping hold in both cases; only audibility depends on the setting.
        Assert.True(source.IsPlaying && source.Loop);
        Assert.Equal(sound, source.IsAudible);
    }

    [Fact]
    public void With_no_tracks_both_music_players_stay_silent_and_say_so_once()
    {
        var world = World(true, MusicFolder());
        GameObject go = world.Runtime.CreateObject("Camera");
        var manager = go.AddComponent<AudioManager>();
        var scene = go.AddComponent<SoundController>();
        // Thirty frames give a message logged per frame ample chance to repeat, so the Single
        // checks below prove that each player reports its empty list once.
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
        scene.musics = [new AudioClip("Music/A.wav")];
        world.Run(1);
        // The volume is read after the first frame because the fade may already have begun; only
        // the growth from here is compared.
        float start = scene.manager!.Volume;
        world.Run(10);
        // Ten frames at 0.0001 add 0.001. Five decimals are enough to notice a single missing or
        // extra step.
        Assert.Equal(start + 10 * 0.0001f, scene.manager.Volume, 5);
        Assert.Equal(sound, scene.manager.IsAudible);
        scene.m_FadeStep = 0.1f;
        world.Run(30);
        // Thirty steps of 0.1 would add 3 if nothing stopped them. The fade ends once the target
        // is reached, and since it moves in whole steps it may pass the target by less than one
        // step.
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
        // One frame lets the new components start before any event or click is raised.
        world.Run(1);

        world.Runtime.Reports.Raise(RunEventKind.Star, "Star 1");
        world.Runtime.Reports.Raise(RunEventKind.Death, "Tovik"); // no cue for it: nothing
        button.Click();
        // Sorting makes the result independent of the order in which sources are found. Both clips
        // being audible together shows that the click did not cut off the star.
        var playing = world.Runtime.FindObjectsOfType<AudioSource>().Where(s => s.IsAudible).Select(s => s.Clip!.Path).Order();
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
        Assert.Equal("W1L1", run.Runtime.Scenes.ActiveSceneName);
        // Inactive objects are included so that a source on a hidden panel cannot escape the
        // check.
        var all = run.Runtime.FindObjectsOfType<AudioSource>(includeInactive: true);
        Assert.Contains(all, s => s.IsPlaying && s.Clip != null && s.Clip.Path.StartsWith("Music/")); // the music runs, unheard
        run.Runtime.Reports.Raise(RunEventKind.Star, "test");
        run.Runtime.Reports.Raise("checkpoint", "1");
        run.RunSeconds(0.5f);
        Assert.DoesNotContain(run.Runtime.FindObjectsOfType<AudioSource>(includeInactive: true), s => s.IsAudible);

        // switched on, the music is heard at once, and so are new effects
        GameController.instance!.ChangeSound();
        // No frame runs between switching the sound on and collecting the audible sources, so both
        // the music and this effect must respond within the calls themselves.
        run.Runtime.Reports.Raise(RunEventKind.Star, "test");
        var heard = run.Runtime.FindObjectsOfType<AudioSource>().Where(s => s.IsAudible).Select(s => s.Clip!.Path).ToList();
        Assert.Contains(heard, p => p.StartsWith("Music/"));
        Assert.Contains("Sounds/Star.wav", heard);
        Assert.Empty(run.Log.Errors);
    }

    /// <summary>
    /// Plays are counted per voice, so a sound that repeats each frame would show up as a higher
    /// count. The runner starts at height 8 over a floor whose top is at 0; the first landing comes
    /// from that drop, the second from the jump.
    /// </summary>
    [Fact]
    public void The_runner_hops_when_it_jumps_and_thuds_when_it_lands()
    {
        var level = new Parkour.Game.Tests.Control.TemplateLevel();
        level.Box(-10f, -1f, 10f, 0f, "Floor");
        GameObject runner = level.Runner("Characters/Tovik", new Vec3(0f, 8f, 0f));
        AudioSource Voice(string name) => runner.Transform.Find(name)!.GameObject.GetComponent<AudioSource>()!;
        level.Frames(60); // a drop onto the floor
        Assert.Equal(1, Voice("Land voice").PlayCount);
        Assert.Equal(0, Voice("Jump voice").PlayCount);
        // The button is held for three frames, yet the jump voice must have played once only.
        level.Pad.Hold("Jump");
        level.Frames(3);
        level.Pad.Release("Jump");
        Assert.Equal(1, Voice("Jump voice").PlayCount);
        Assert.Equal("Sounds/Jump.wav", Voice("Jump voice").Clip!.Path);
        level.Frames(60);
        Assert.Equal(2, Voice("Land voice").PlayCount);
        level.Frames(60); // standing still makes no sound
        Assert.Equal(2, Voice("Land voice").PlayCount);
        Assert.Equal(1, Voice("Jump voice").PlayCount);
    }
}

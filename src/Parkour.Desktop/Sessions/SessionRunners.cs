using Parkour.Desktop.Cli;
using Parkour.Desktop.Input;
using Parkour.Desktop.Making;
using Parkour.Desktop.Replays;
using Parkour.Desktop.Window;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Preferences;
using Parkour.Game.GameFlow;
using Parkour.Game.GameFlow.Replays;
using Parkour.Game.GameFlow.Sessions;

namespace Parkour.Desktop.Sessions;

/// <summary>Runs a side session the game asked for, to its end, while the game's runtime waits.</summary>
internal interface ISessionRunner
{
    void Run(SideSession session);

    /// <summary>Frames drawn in sessions so far: a run's frame budget (--frames) counts them too.</summary>
    long FramesDrawn { get; }
}

/// <summary>Without a window a watched run plays to its end unseen; it changes nothing the game keeps.</summary>
internal sealed class HeadlessSessions(SessionHost host, Logger log) : ISessionRunner
{
    public long FramesDrawn => 0;

    public void Run(SideSession session)
    {
        if (session is not WatchSession watch)
        {
            log.Info($"Not available here: {session.What}");
            return;
        }
        ReplayRun run = ReplayRun.Start(watch.Replay, host.ContentRoot, host.Bindings, host.DataDir);
        run.PlayTo(watch.Replay.Tape.Count);
        log.Info($"Watched a run of {watch.Level} to its end ({run.Input.Played} frames)");
    }
}

/// <summary>
/// Side sessions in the window: each has a runtime of its own drawn in place of the game's, with the window's devices
/// (and a script, when one plays the window). When it ends the game is shown again, as it was, and nothing the
/// player still holds presses anything in it.
/// </summary>
/// <param name="framesAtMost">The run's frame budget, game and sessions together; null: none.</param>
internal sealed class WindowSessions(WindowFrontEnd window, SessionHost host, Runtime game, ControlMixer gameControls, ScriptedInput? script,
    int? framesAtMost = null) : ISessionRunner
{
    public long FramesDrawn { get; private set; }

    // A scripted run ends when its frames are spent, also in the middle of a session.
    private bool Going => !window.CloseRequested && (framesAtMost == null || game.Clock.FrameCount + FramesDrawn < framesAtMost.Value);

    public void Run(SideSession session)
    {
        Action<int, int>? overlay = window.Overlay;
        switch (session)
        {
            case WatchSession watch: Watch(watch.Replay); break;
            case PracticeSession practice: Practise(practice); break;
            case MakeSession make: Make(make); break;
            default: game.Log.Info($"Not available here: {session.What}"); break;
        }
        window.Show(game, overlay);
        gameControls.HoldBackUntilReleased();
    }

    private void Watch(Replay replay)
    {
        var controls = new ControlMixer(host.Bindings);
        window.AddDevices(controls);
        controls.HoldBackUntilReleased();
        var clock = new Runtime();
        script?.MoveTo(gameControls, game, controls, clock);
        ControlMixer scriptAt = controls;
        Runtime scriptClock = clock;
        ReplayViewer? viewer = null;
        viewer = new ReplayViewer(replay, host.ContentRoot, host.Bindings,
            run => window.Show(run.Runtime, (w, h) => viewer?.DrawOverlay(w, h, window.DefaultFont)), host.DataDir);
        void TakeOver(ControlMixer mixer)
        {
            window.AddDevices(mixer);
            mixer.HoldBackUntilReleased();
            script?.MoveTo(scriptAt, scriptClock, mixer, viewer!.Run.Runtime);
            scriptAt = mixer;
            scriptClock = viewer!.Run.Runtime;
        }
        while (!viewer.Left && Going)
        {
            FramesDrawn++;
            float dt = window.NextFrameSeconds();
            clock.Frame(dt);
            viewer.Update(dt, controls, clock, TakeOver);
            viewer.DrawIfStill();
            window.AfterFrame(viewer.Run.Runtime);
        }
        script?.MoveTo(scriptAt, scriptClock, gameControls, game);
    }

    private void Practise(PracticeSession practice)
    {
        var options = new CommandLineOptions { Scene = practice.Level, Headless = true, NoGhost = true, Practice = practice.StartPoint, DataDir = host.DataDir };
        Sandbox? run = Sandbox.Start(options, host.ContentRoot, host.Bindings);
        if (run == null)
        {
            game.Log.Error($"The level {practice.Level} cannot be practised");
            return;
        }
        // The boot chooses the default skin; the player's is put in before the level is built.
        bool loaded = false;
        run.Runtime.Scenes.SceneLoaded += scene => loaded |= scene == practice.Level;
        run.Runtime.FrameEnded += () =>
        {
            if (!loaded && GameController.Of(run.Runtime) is { } controller) controller.characterName = practice.Skin;
        };
        // Where the player died in the level's kept runs shows in the practice too.
        if (host.Replays != null) DeathPlaces.MarkIn(run.Runtime, host.Replays, host.ContentRoot, host.Bindings);
        window.Show(run.Runtime, null);
        window.AddDevices(run.Mixer);
        run.Mixer.HoldBackUntilReleased();
        script?.MoveTo(gameControls, game, run.Mixer, run.Runtime);
        // Over when the player leaves the level (the pause panel's or the end screen's Menu), or closes the window.
        while (Going && !(loaded && run.Runtime.Scenes.ActiveSceneName != practice.Level) && !run.Runtime.Application.QuitRequested)
        {
            FramesDrawn++;
            run.Runtime.Frame(window.NextFrameSeconds());
            window.AfterFrame(run.Runtime);
        }
        script?.MoveTo(run.Mixer, run.Runtime, gameControls, game);
    }

    /// <summary>Make mode over a level of the player's own, in a sandbox: what a maker plays keeps nothing.</summary>
    private void Make(MakeSession make)
    {
        string data = host.DataDir ?? FilePreferences.DefaultFolder();
        MakeTarget target;
        try { target = MakeTarget.Resolve(make.Level, host.ContentRoot!, data); }
        catch (CommandLineException e)
        {
            game.Log.Error(e.Message);
            return;
        }
        var options = new CommandLineOptions { Scene = target.Name, Headless = true, NoGhost = true, DataDir = host.DataDir };
        Sandbox? run = Sandbox.Start(options, host.ContentRoot, host.Bindings);
        if (run == null || run.Content == null || !run.PlayUntilLoaded(target.Name))
        {
            game.Log.Error($"The level {make.Level} cannot be opened in make mode");
            return;
        }
        var realTime = System.Diagnostics.Stopwatch.StartNew();
        var reload = new HotReload(run.Runtime, run.Content, () => realTime.Elapsed.TotalSeconds);
        window.Show(run.Runtime, null);
        MakeMode mode = MakeMode.Open(run.Runtime, window, reload, target, host.ContentRoot!, host.Bindings, loadLevel: false);
        window.AddDevices(run.Mixer);
        run.Mixer.HoldBackUntilReleased();
        script?.MoveTo(gameControls, game, run.Mixer, run.Runtime);
        // Over when the maker leaves the level (the pause panel's Menu), or closes the window.
        while (Going && run.Runtime.Scenes.ActiveSceneName == target.Name && !run.Runtime.Application.QuitRequested)
        {
            FramesDrawn++;
            run.Runtime.Frame(window.NextFrameSeconds());
            window.AfterFrame(run.Runtime);
        }
        mode.Close();
        script?.MoveTo(run.Mixer, run.Runtime, gameControls, game);
    }
}

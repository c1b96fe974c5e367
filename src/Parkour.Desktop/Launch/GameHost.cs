using Parkour.Desktop.Cli;
using Parkour.Desktop.Drawing;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Input;
using Parkour.Desktop.Making;
using Parkour.Desktop.Replays;
using Parkour.Desktop.Sessions;
using Parkour.Desktop.Window;
using Parkour.Engine.Core;
using Parkour.Engine.Preferences;
using Parkour.Engine.Storage;
using Parkour.Game.GameFlow;

namespace Parkour.Desktop.Launch;

/// <summary>
/// Boots and runs the game: builds the runtime with its preferences, content, devices and stand-in services,
/// loads the boot scene (a window run does that while its window opens), runs frames until the end, then saves
/// the preferences and writes what was asked (report, screenshot). Exit codes: 0 normal end, 2 bad arguments or script, 1 no display or an unhandled failure.
/// </summary>
public static class GameHost
{
    public static int Run(string[] args) => Run(args, null, Console.Out, Console.Error, new BootTimes());

    /// <param name="configure">Lets tests register scenes of their own before boot.</param>
    /// <param name="boot">Started at launch: a window run then says how long its first frame took.</param>
    internal static int Run(string[] args, Action<Runtime>? configure, TextWriter stdout, TextWriter stderr, BootTimes? boot = null)
    {
        CommandLineOptions options;
        InputScript? script = null;
        Parkour.Game.GameFlow.Replays.Replay? replay = null;
        string? contentRoot;
        InputBindings? bindings = null;
        string? bindingsError = null;
        MakeTarget? make = null;
        // The display checked stays open until the window has opened its own.
        using var display = new X11Connection();
        try
        {
            options = CommandLine.Parse(args);
            if (options.Help)
            {
                stdout.WriteLine(CommandLine.Usage);
                return ExitCodes.Ok;
            }
            // Found before the run, not after it: a bad path would cost the whole run.
            string? pathProblem = options.Report == null ? null : ReportPath.Problem(options.Report, options.InputScript);
            if (pathProblem == null && options.Screenshot != null)
                pathProblem = OutputPath.FileProblem("--screenshot", options.Screenshot, options.InputScript);
            if (pathProblem == null && options.FramesDir != null)
                pathProblem = OutputPath.FramesFolderProblem("--frames-dir", options.FramesDir);
            if (pathProblem != null)
            {
                stderr.WriteLine(pathProblem);
                return ExitCodes.BadArguments;
            }
            // A scripted run with settings of its own must not play on with the defaults unnoticed.
            if (options.Settings != null && !File.Exists(options.Settings))
            {
                stderr.WriteLine($"--settings: there is no file '{options.Settings}'");
                return ExitCodes.BadArguments;
            }
            // The graphics library crashes without one before the window could say why.
            string? displayProblem = options.Headless || options.ExportScript != null || options.Check != null ? null : DisplayCheck.Problem(Environment.GetEnvironmentVariable, display.TryOpen);
            if (displayProblem != null)
            {
                stderr.WriteLine(displayProblem);
                return ExitCodes.Failure;
            }
            contentRoot = ContentFolder.Find(options.ContentDir);
            // A script is checked before a window opens; a window run without one reads its bindings while the window opens.
            if (options.Headless || options.InputScript != null || options.Replay != null)
            {
                bindings = InputBindings.Load(contentRoot, out bindingsError);
                if (options.InputScript != null) script = InputScript.Load(options.InputScript, bindings);
            }
            if (options.Check != null)
            {
                bindings ??= InputBindings.Load(contentRoot, out bindingsError);
                if (options.InputScript != null) script ??= InputScript.Load(options.InputScript, bindings);
                return LevelCheckCommand.Run(options, contentRoot, bindings, script, stdout, stderr);
            }
            if (options.Make != null)
            {
                if (contentRoot == null) throw new CommandLineException("--make: no content folder: the game's templates are needed to read a level");
                make = MakeTarget.Resolve(options.Make, contentRoot, options.DataDir ?? FilePreferences.DefaultFolder());
                options = options with { Scene = make.Name, NoGhost = true };
            }
            if (options.Replay != null)
            {
                if (options.ExportScript != null) return ExportScript(options, bindings!, stdout, stderr);
                replay = ReplayCommands.Load(options.Replay, contentRoot, bindings!);
                options = options with { Scene = replay.Level };
            }
        }
        catch (ReplayRefusedException e)
        {
            stderr.WriteLine(e.Message);
            return ExitCodes.BadArguments;
        }
        catch (Exception e) when (e is CommandLineException or InputScriptException)
        {
            stderr.WriteLine(e.Message);
            stderr.WriteLine("Run with --help for the options.");
            return ExitCodes.BadArguments;
        }

        if (options.Headless) boot = null;
        boot?.Mark("arguments");
        // A replay plays again with the settings it was played with (its assists shape the run).
        var setup = new GameSetup(options, contentRoot, configure, stderr)
        {
            Bindings = bindings,
            BindingsError = bindingsError,
            PlayedSettings = options.Settings == null ? replay?.Settings : null,
            // Make mode keeps nothing: a runner put near the finish would set a best time.
            Sandbox = make != null,
            LevelSource = make is { Source: MakeSource.File } ? game => MakeTarget.SourceOf(make, game) : null,
        };
        IFrontEnd? frontEnd = null;
        try
        {
            Runtime runtime;
            if (options.Headless)
            {
                frontEnd = new HeadlessFrontEnd();
                if (!setup.Prepare()) return ExitCodes.BadArguments;
                runtime = setup.Runtime!;
            }
            else
            {
                WindowFrontEnd window = OpenWindow(setup, options, contentRoot, boot, out bool prepared, out PreparedFonts fonts);
                frontEnd = window;
                display.Dispose();
                if (!prepared)
                {
                    fonts.Dispose();
                    return ExitCodes.BadArguments;
                }
                runtime = setup.Runtime!;
                window.Attach(runtime, contentRoot, fonts, boot);
                window.AddDevices(setup.Mixer!);
                window.FixedFrames = script != null;
                // Where the player died before shows in practice and behind the end screen (in the window only: the
                // crosses arrive when they are found, which a headless run must not depend on).
                if (setup.Replays != null) DeathPlaces.MarkIn(runtime, setup.Replays, contentRoot, setup.Mixer!.Bindings);
                if (setup.Content != null)
                {
                    var realTime = System.Diagnostics.Stopwatch.StartNew();
                    var reload = new HotReload(runtime, setup.Content, () => realTime.Elapsed.TotalSeconds);
                    window.SetOverlay((w, h) => reload.DrawOverlay(w, h, window.DefaultFont));
                    var maker = MakeModeLauncher.Install(runtime, window, reload, contentRoot!, options.DataDir ?? FilePreferences.DefaultFolder(), setup.Mixer!.Bindings);
                    if (make != null) maker.Open(make, loadLevel: false);
                }
            }
            ScriptedInput? scripted = script == null ? null : new ScriptedInput(script);
            if (scripted != null) setup.Mixer!.Add(scripted);
            if (replay != null && frontEnd is WindowFrontEnd viewing)
            {
                setup.Recorder!.Enabled = false;
                return WatchReplay(viewing, replay, contentRoot, setup.Mixer!.Bindings, script, options, stderr);
            }
            ReplayInput? playing = null;
            IFrontEnd pacing = frontEnd;
            if (replay != null)
            {
                // A run being watched is not an attempt of the player's, and plays whole at the pace it was played.
                setup.Recorder!.Enabled = false;
                playing = new ReplayInput(replay, runtime);
                setup.Mixer!.Add(playing);
                if (frontEnd is WindowFrontEnd w) w.FixedFrames = true;
                pacing = new ReplayPacedFrontEnd(frontEnd, playing);
            }

            // Watching, practising and making run beside the game, which waits for them where it was.
            var sessionHost = new SessionHost(contentRoot, options.DataDir, setup.Mixer!.Bindings, window: frontEnd is WindowFrontEnd) { Replays = setup.Replays };
            Parkour.Game.GameFlow.Sessions.SideSessions.Of(runtime).Host = sessionHost;
            ISessionRunner sessions = frontEnd is WindowFrontEnd inWindow
                ? new WindowSessions(inWindow, sessionHost, runtime, setup.Mixer, scripted, options.Frames)
                : new HeadlessSessions(sessionHost, runtime.Log);

            var clock = System.Diagnostics.Stopwatch.StartNew();
            // A frame that could not be saved ends the run: the frames after it would be missing too.
            RunLoop(runtime, pacing, options.Frames,
                () => setup.LevelEnded || playing is { Finished: true } || frontEnd.OutputProblem != null, boot, sessions);
            setup.Recorder?.Close();
            // What a window run managed, for checking the frame rate of a busy level.
            if (!options.Headless && clock.Elapsed.TotalSeconds > 0)
                runtime.Log.Info(FormattableString.Invariant($"Drew {runtime.Clock.FrameCount} frames in {clock.Elapsed.TotalSeconds:0.0} s: {runtime.Clock.FrameCount / clock.Elapsed.TotalSeconds:0.0} fps"));

            runtime.Prefs.Save();
            if (frontEnd is WindowFrontEnd { Unpaced: true } unpaced) stderr.WriteLine(unpaced.FrameTimes.Summary());
            if (options.Screenshot != null && frontEnd.OutputProblem == null) frontEnd.SaveScreenshot(options.Screenshot, runtime);
            if (options.Report != null)
            {
                // Checked at the start; something may have taken the path since.
                try { RunRecorder.WriteFile(runtime, options.Report); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    stderr.WriteLine(e.Message.StartsWith("--report:", StringComparison.Ordinal) ? e.Message : $"--report: not written: {e.Message}");
                    return ExitCodes.Failure;
                }
            }
            if (frontEnd.OutputProblem != null)
            {
                stderr.WriteLine(frontEnd.OutputProblem);
                return ExitCodes.Failure;
            }
            return ExitCodes.Ok;
        }
        catch (Exception e)
        {
            setup.Runtime?.Log.Error($"Unhandled failure: {e.GetType().Name}: {e.Message}");
            stderr.WriteLine(e);
            if (setup.Runtime != null) TryFinish(setup.Runtime, options.Report);
            return ExitCodes.Failure;
        }
        finally
        {
            frontEnd?.Dispose();
        }
    }

    /// <summary>
    /// Opens the window while the game is set up on a worker thread (they share nothing) and the game's fonts are
    /// rasterised on others, and waits for the set-up. A failure of either is thrown once both have stopped, so the
    /// runtime is never used by two threads at once.
    /// </summary>
    private static WindowFrontEnd OpenWindow(GameSetup setup, CommandLineOptions options, string? contentRoot, BootTimes? boot,
        out bool prepared, out PreparedFonts fonts)
    {
        ComposeTable.Skip();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        // The set-up usually ends before the window is open: reading the first scene in that time costs the wait nothing.
        Task<bool> preparing = Task.Run(() => setup.Prepare(controlsAlongside: true, readFirstScene: true));
        fonts = PreparedFonts.Start(contentRoot, [GameContent.DefaultFont, GameContent.BoldFont]);
        WindowFrontEnd window;
        try { window = new WindowFrontEnd(options.FramesDir, options.Unpaced, boot, options.WindowSize); }
        catch
        {
            ((IAsyncResult)preparing).AsyncWaitHandle.WaitOne();
            fonts.Dispose();
            throw;
        }
        try { prepared = preparing.GetAwaiter().GetResult(); }
        catch
        {
            window.Dispose();
            fonts.Dispose();
            throw;
        }
        boot?.Mark("waiting for the game");
        boot?.Alongside("game set-up", started, setup.Finished);
        return window;
    }

    private static void RunLoop(Runtime runtime, IFrontEnd frontEnd, int? frames, Func<bool> ended, BootTimes? boot, ISessionRunner? sessions = null)
    {
        Parkour.Game.GameFlow.Sessions.SideSessions desk = Parkour.Game.GameFlow.Sessions.SideSessions.Of(runtime);
        Action<string>? firstScene = boot != null ? TimeFirstScene(runtime, boot) : null;
        while (frames == null || runtime.Clock.FrameCount + (sessions?.FramesDrawn ?? 0) < frames.Value)
        {
            // The frame that ended the level runs whole, so its score is kept and its events reported.
            if (ended() || frontEnd.CloseRequested || runtime.Application.QuitRequested) break;
            runtime.Frame(frontEnd.NextFrameSeconds());
            if (runtime.Clock.FrameCount == 1 && boot != null)
            {
                boot.Mark("draw");
                if ((frontEnd is ReplayPacedFrontEnd paced ? paced.Inner : frontEnd) is WindowFrontEnd { SoundOpeningMilliseconds: double sound }) boot.Alongside("sound device", sound);
                runtime.Log.Info(boot.Summary());
                runtime.Scenes.SceneLoaded -= firstScene;
            }
            frontEnd.AfterFrame(runtime);
            if (runtime.Clock.FrameCount == 1) EnsureFirstScene(runtime);
            if (sessions != null && desk.Take() is { } session) sessions.Run(session);
        }
    }

    /// <summary>The first frame's update loads the first scene; what follows is its drawing. Returns the handler to take off.</summary>
    private static Action<string> TimeFirstScene(Runtime runtime, BootTimes boot)
    {
        bool marked = false;
        void Loaded(string scene)
        {
            if (scene == SceneNames.Boot || marked) return;
            marked = true;
            boot.Mark("first scene");
        }
        runtime.Scenes.SceneLoaded += Loaded;
        return Loaded;
    }

    /// <summary>When the boot frame asked for no scene (no game controller there), the host goes on itself, so the window is never empty.</summary>
    private static void EnsureFirstScene(Runtime runtime)
    {
        string active = runtime.Scenes.ActiveSceneName;
        if (active != "" && active != SceneNames.Boot) return;
        if (runtime.Scenes.LoadPending || runtime.Fader.IsLoading) return;
        runtime.Scenes.LoadSceneNow(runtime.Launch.FirstScene);
    }

    /// <summary>The replay viewer in the window, until the player leaves it or closes the window.</summary>
    private static int WatchReplay(WindowFrontEnd window, Parkour.Game.GameFlow.Replays.Replay replay, string? contentRoot,
        InputBindings bindings, InputScript? script, CommandLineOptions options, TextWriter stderr)
    {
        var controls = new ControlMixer(bindings);
        window.AddDevices(controls);
        // The viewer's own clock: its script's times count from the viewer's start, whatever the replay shows.
        var clock = new Runtime();
        if (script != null)
        {
            controls.Add(new ScriptedInput(script));
            window.FixedFrames = true;
        }
        ReplayViewer? viewer = null;
        viewer = new ReplayViewer(replay, contentRoot, bindings, run => window.Show(run.Runtime, (w, h) => viewer?.DrawOverlay(w, h, window.DefaultFont)));
        if (options.Frames == null) viewer.Playing = true;
        int frames = 0;
        while (!viewer.Left && !window.CloseRequested && (options.Frames == null || frames < options.Frames))
        {
            float dt = window.NextFrameSeconds();
            clock.Frame(dt);
            viewer.Update(dt, controls, clock, window.AddDevices);
            viewer.DrawIfStill();
            window.AfterFrame(viewer.Run.Runtime);
            frames++;
        }
        if (options.Screenshot != null && !window.SaveScreenshot(options.Screenshot, viewer.Run.Runtime)) return ExitCodes.Failure;
        if (options.Report != null)
        {
            try { RunRecorder.WriteFile(viewer.Run.Runtime, options.Report); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"--report: not written: {e.Message}");
                return ExitCodes.Failure;
            }
        }
        return ExitCodes.Ok;
    }

    private static int ExportScript(CommandLineOptions options, InputBindings bindings, TextWriter stdout, TextWriter stderr)
    {
        Parkour.Game.GameFlow.Replays.Replay replay = ReplayCommands.Read(options.Replay!);
        string? problem = ReportPath.Problem(options.ExportScript!, null);
        if (problem != null)
        {
            stderr.WriteLine(problem.Replace("--report", "--export-script", StringComparison.Ordinal));
            return ExitCodes.BadArguments;
        }
        foreach (string control in replay.Tape.Controls)
            if (bindings.IndexOf(control) < 0)
            {
                stderr.WriteLine($"{options.Replay}: it holds the control '{control}', which this game does not have");
                return ExitCodes.BadArguments;
            }
        try { AtomicFile.Write(Path.GetFullPath(options.ExportScript!), System.Text.Encoding.UTF8.GetBytes(ReplayCommands.ToScript(replay))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"--export-script: not written: {e.Message}");
            return ExitCodes.Failure;
        }
        stdout.WriteLine($"Wrote {options.ExportScript}: the run of {replay.Level} as an input script");
        return ExitCodes.Ok;
    }

    private static void TryFinish(Runtime runtime, string? report)
    {
        try { runtime.Prefs.Save(); }
        catch (Exception e) { Console.Error.WriteLine($"Preferences not saved: {e.Message}"); }
        if (report == null) return;
        try { RunRecorder.WriteFile(runtime, report); }
        catch (Exception e) { Console.Error.WriteLine($"Report not written: {e.Message}"); }
    }
}

/*
 * Exercises how the desktop host treats paths and displays it cannot use, and how pictures and
 * reports replace what stands at their path. xUnit builds a new instance for each test case, so
 * the constructor lays out a fresh temporary folder of plain files, links and a pipe, and Dispose
 * removes it. The path tests call GameHost.Run in-process and check the exit code and error text,
 * with other.txt, walk.txt and an absent data folder as evidence that nothing was touched or
 * started. The last test starts the program as a child process instead, so that it can set the
 * display variables.
 */
using System.Diagnostics;
using Parkour.Desktop.Cli;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Input;
using Parkour.Desktop.Launch;

namespace Parkour.Desktop.Tests;

/// <summary>Paths that name something other than a file of ours: found before the run, one line each, nothing touched.</summary>
public sealed class HostilePathTests : IDisposable
{
    /// <summary>
    /// The new GUID keeps test cases apart, even when several test runs share the temporary folder.
    /// </summary>
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "parkour-paths-" + Guid.NewGuid().ToString("N"));

    public HostilePathTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Dir, "content", "scenes"));
        File.WriteAllText(PathOf("walk.txt"), "0 down Right\n");
        File.WriteAllText(PathOf("other.txt"), "keep me");
        // The link's target holds a known text, so a write that followed the link would show up as
        // a change in other.txt.
        File.CreateSymbolicLink(PathOf("link.json"), PathOf("other.txt"));
        Directory.CreateDirectory(PathOf("real"));
        Directory.CreateSymbolicLink(PathOf("linkdir"), PathOf("real"));
        // Windows has no mkfifo, so the pipe is missing there and the tests that name it return
        // early.
        if (!OperatingSystem.IsWindows()) MakeFifo(PathOf("pipe"));
    }

    public void Dispose()
    {
        // A failed clean-up with an IOException must not turn a passing test into a failing one.
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    private string PathOf(string name) => Path.Combine(m_Dir, name);

    private static void MakeFifo(string path)
    {
        using Process mk = Process.Start("mkfifo", path);
        // The pipe has to exist before a test names it, otherwise the case would meet a missing
        // file instead.
        mk.WaitForExit();
    }

    /// <summary>
    /// Runs the host headless for two frames with the test's own arguments in front, and hands back
    /// the exit code with what was written to the error stream.
    /// </summary>
    private (int code, string stderr) Run(params string[] args)
    {
        var all = new List<string>(args) { "--headless", "--frames", "2", "--content", PathOf("content"), "--data-dir", PathOf("data") };
        var err = new StringWriter();
        // Opening a pipe that has no writer can block for ever, so the run gets a pool thread and
        // the wait below turns a hang into a failure after 20 seconds. The empty MainMenu scene
        // stands in for game content.
        Task<int> run = Task.Run(() => GameHost.Run(all.ToArray(), rt => rt.Scenes.Register("MainMenu", _ => { }), TextWriter.Null, err));
        Assert.True(run.Wait(TimeSpan.FromSeconds(20)), "the run hangs");
        return (run.Result, err.ToString());
    }

    /// <summary>
    /// Each row is a name inside the test folder and a part of the expected message. A pair of
    /// empty quotes marks the place of the linkdir path, which is known only once the folder
    /// exists.
    /// </summary>
    public static TheoryData<string, string> BadReports => new()
    {
        { "", "is a folder, not a file" },
        { "missing/report.json", "does not exist" },
        { "walk.txt", "is the input script" },
        { "link.json", "is a symbolic link" },
        { "linkdir/report.json", "the folder '' is a symbolic link; give the folder itself" },
        // A device is refused the same way; none is named here, since a run as root that got it wrong would replace it.
        { "pipe", "is not a regular file" },
    };

    [Theory]
    [MemberData(nameof(BadReports))]
    public void A_bad_report_path_exits_with_2_and_one_line_before_the_run(string report, string expected)
    {
        if (OperatingSystem.IsWindows() && report == "pipe") return;
        string path = PathOf(report);
        (int code, string err) = Run("--input-script", PathOf("walk.txt"), "--report", path);

        Assert.Equal(ExitCodes.BadArguments, code);
        // Dropping empty entries ignores the closing line break, so Single proves that exactly one
        // line of text was written.
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected.Replace("''", $"'{PathOf("linkdir")}'"), line);
        Assert.StartsWith("--report:", line);
        Assert.Equal("keep me", File.ReadAllText(PathOf("other.txt")));
        Assert.Equal("0 down Right\n", File.ReadAllText(PathOf("walk.txt")));
        // Run passes this folder as --data-dir without creating it, so its absence shows that the
        // host stopped before using it.
        Assert.False(Directory.Exists(PathOf("data")), "the run went ahead");
    }

    /// <summary>
    /// Each row is the option, a name inside the test folder and a message pattern, where {0}
    /// becomes the full path and {1} the test folder. For "missing/shot.png" the {1} pattern names
    /// the parent folder, not the picture.
    /// </summary>
    public static TheoryData<string, string, string> BadPictureOutputs => new()
    {
        { "--screenshot", "link.json", "'{0}' is a symbolic link" },
        { "--screenshot", "linkdir/shot.png", "the folder '{1}/linkdir' is a symbolic link" },
        { "--screenshot", "missing/shot.png", "the folder '{1}/missing' does not exist" },
        { "--screenshot", "pipe", "'{0}' is not a regular file" },
        { "--screenshot", "walk.txt", "is the input script" },
        { "--screenshot", "real", "'{0}' is a folder, not a file" },
        { "--frames-dir", "walk.txt", "'{0}' is a file, not a folder" },
        { "--frames-dir", "linkdir", "'{0}' is a symbolic link" },
        { "--frames-dir", "pipe", "'{0}' is not a folder" },
        { "--frames-dir", "missing/frames", "the folder '{1}/missing' does not exist" },
        { "--frames-dir", "readonly", "'{0}' cannot be written to" },
    };

    /// <summary>A window run's picture outputs are refused before the window opens (none opens here).</summary>
    [Theory]
    [MemberData(nameof(BadPictureOutputs))]
    public void A_picture_output_that_would_clobber_or_fail_exits_with_2_and_one_line_before_the_run(string option, string name, string expected)
    {
        // Pipes and Unix file modes are needed below, and SetUnixFileMode throws on Windows.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(PathOf("readonly"));
        File.SetUnixFileMode(PathOf("readonly"), UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Root writes into a read-only folder all the same: that case says nothing there.
        if (name == "readonly" && CanWriteInto(PathOf("readonly"))) return;
        string path = PathOf(name);
        var err = new StringWriter();
        // Without --headless this is a window run, so the refusal has to come before a window is
        // created.
        int code = GameHost.Run([option, path, "--input-script", PathOf("walk.txt"), "--frames", "2", "--data-dir", PathOf("data")],
            null, TextWriter.Null, err);
        // Write permission comes back before the asserts, so a failing one does not leave a
        // read-only folder for Dispose.
        File.SetUnixFileMode(PathOf("readonly"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        Assert.Equal(ExitCodes.BadArguments, code);
        string line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(option + ":", line);
        Assert.Contains(string.Format(expected, path, m_Dir), line);
        Assert.Equal("keep me", File.ReadAllText(PathOf("other.txt")));
        // An empty target folder shows that nothing was written through linkdir.
        Assert.Empty(Directory.GetFileSystemEntries(PathOf("real")));
        Assert.False(Directory.Exists(PathOf("data")), "the run went ahead");
    }

    /// <summary>
    /// Tries a real write and removes the probe again, because the mode bits alone do not tell what
    /// root may do.
    /// </summary>
    private static bool CanWriteInto(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, "probe"), "");
            File.Delete(Path.Combine(folder, "probe"));
            return true;
        }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Write takes the target path and an encoder callback, and returns null on success or a
    /// message on failure. A failed write must leave the old picture as it was.
    /// </summary>
    [Fact]
    public void A_picture_replaces_a_link_in_its_place_and_is_never_left_empty_or_torn()
    {
        File.WriteAllText(PathOf("shot.png"), "old picture");
        // These are 8 + 40 + 12 = 60 bytes, which the writer accepts whole further down. The cut
        // versions keep the first 20 and the first 59 bytes, so a single missing byte at the end
        // is enough for a refusal.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, .. new byte[40], 0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];

        // What a full disk does to the encoder: a file with nothing, or the start of one, in it.
        Assert.Contains("empty or cut short", ImageFileWriter.Write(PathOf("shot.png"), to => { File.WriteAllBytes(to, []); return true; }));
        Assert.Contains("empty or cut short", ImageFileWriter.Write(PathOf("shot.png"), to => { File.WriteAllBytes(to, png[..20]); return true; }));
        Assert.Contains("empty or cut short", ImageFileWriter.Write(PathOf("shot.png"), to => { File.WriteAllBytes(to, png[..^1]); return true; }));
        // An encoder that reports failure itself is an error too; its wording is left open here.
        Assert.NotNull(ImageFileWriter.Write(PathOf("shot.png"), _ => false));
        Assert.Equal("old picture", File.ReadAllText(PathOf("shot.png")));

        Assert.Null(ImageFileWriter.Write(PathOf("link.json"), to => { File.WriteAllBytes(to, png); return true; }));
        Assert.Equal("keep me", File.ReadAllText(PathOf("other.txt")));
        // LinkTarget is null for anything that is not a link, so the link itself was replaced and
        // its target kept its text.
        Assert.Null(new FileInfo(PathOf("link.json")).LinkTarget);
        Assert.Equal(png, File.ReadAllBytes(PathOf("link.json")));
        // The exact list also proves that neither the failed nor the successful writes left a
        // stray file behind. The pipe is filtered out because it exists only off Windows.
        Assert.Equal(["link.json", "other.txt", "shot.png", "walk.txt"],
            Directory.GetFiles(m_Dir).Select(Path.GetFileName).Where(n => n != "pipe").Order());
    }

    [Fact]
    public void A_report_replaces_only_a_regular_file()
    {
        File.WriteAllText(PathOf("old.json"), "old");
        (int code, string err) = Run("--report", PathOf("old.json"));
        // Passing the error text as the message shows the host's own reason when the exit code is
        // not 0.
        Assert.True(code == 0, err);
        Assert.Contains("\"frames\": 2", File.ReadAllText(PathOf("old.json")));
        // The wildcard would also match a leftover whose name begins with old.json.
        Assert.Single(Directory.GetFiles(m_Dir, "old.json*"));
    }

    /// <summary>
    /// The two devices never reach an end, so reading them whole would not finish; the time limit
    /// in Run would catch that.
    /// </summary>
    [Theory]
    [InlineData("pipe")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("content")]
    public void An_input_script_that_is_not_a_regular_file_is_one_clear_error(string script)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = script.StartsWith('/') ? script : PathOf(script);
        (int code, string err) = Run("--input-script", path);
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains($"{path}: the input script is not a regular file", err);
    }

    [Fact]
    public void An_input_script_past_the_size_limit_is_one_clear_error()
    {
        // SetLength gives the file its size, one byte past the limit, without the test writing the
        // content. The using closes it before the run opens it.
        using (FileStream big = File.Create(PathOf("huge.txt"))) big.SetLength(InputScript.MaximumBytes + 1);
        (int code, string err) = Run("--input-script", PathOf("huge.txt"));
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("huge.txt: the input script is larger than 1 MiB", err);
    }

    [Fact]
    public void A_display_that_opens_is_no_problem_and_one_that_does_not_is_named_with_what_to_do()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Problem gets the environment lookup and the attempt to open a display as delegates, so
        // no real display is involved. The opener returns null for success or a reason.
        Func<string, string?> opens = _ => null, refuses = _ => "the X display ':77' (DISPLAY) cannot be opened";
        Assert.Null(DisplayCheck.Problem(name => name == "DISPLAY" ? ":99" : null, opens));
        // The three rows are no display at all, Wayland without X11, and a DISPLAY that is set but
        // refuses to open.
        foreach ((Func<string, string?> env, Func<string, string?> open, string why) in new[]
        {
            ((Func<string, string?>)(_ => null), opens, "DISPLAY is not set"),
            (name => name == "WAYLAND_DISPLAY" ? "wayland-0" : null, opens, "needs X11"),
            (name => name == "DISPLAY" ? ":77" : null, refuses, "':77'"),
        })
        {
            string? problem = DisplayCheck.Problem(env, open);
            Assert.NotNull(problem);
            Assert.Contains(why, problem);
            Assert.Contains("--headless", problem);
            Assert.DoesNotContain('\n', problem);
        }
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData(":77", null)]
    [InlineData(null, "wayland-0")]
    public void Without_a_display_that_opens_the_window_is_not_opened_and_the_game_says_why(string? display, string? wayland)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The real program, in a process of its own: without the check the graphics library crashes it.
        var start = new ProcessStartInfo("dotnet", [typeof(GameHost).Assembly.Location, "--frames", "2", "--data-dir", PathOf("data")])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // The child inherits this process's environment, so both variables are cleared first and
        // the result does not depend on the desktop the tests run on.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) start.Environment["DISPLAY"] = display;
        if (wayland != null) start.Environment["WAYLAND_DISPLAY"] = wayland;
        using Process game = Process.Start(start)!;
        // Reading to the end before waiting keeps the child from blocking on a full error pipe.
        string err = game.StandardError.ReadToEnd();
        game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(30000));
        Assert.Equal(ExitCodes.Failure, game.ExitCode);
        Assert.StartsWith("No display to open the window on", err);
        Assert.Single(err.Trim().Split('\n'));
    }
}

using System.Diagnostics;
using Parkour.Engine;

namespace Parkour.Desktop.Tests;

/// <summary>Paths that name something other than a file of ours: found before the run, one line each, nothing touched.</summary>
public sealed class HostilePathTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "parkour-paths-" + Guid.NewGuid().ToString("N"));

    public HostilePathTests()
    {
        Directory.CreateDirectory(Path.Combine(m_Dir, "content", "scenes"));
        File.WriteAllText(PathOf("walk.txt"), "0 down Right\n");
        File.WriteAllText(PathOf("other.txt"), "keep me");
        File.CreateSymbolicLink(PathOf("link.json"), PathOf("other.txt"));
        if (!OperatingSystem.IsWindows()) MakeFifo(PathOf("pipe"));
    }

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, recursive: true); } catch (IOException) { }
    }

    private string PathOf(string name) => Path.Combine(m_Dir, name);

    private static void MakeFifo(string path)
    {
        using Process mk = Process.Start("mkfifo", path);
        mk.WaitForExit();
    }

    private (int code, string stderr) Run(params string[] args)
    {
        var all = new List<string>(args) { "--headless", "--frames", "2", "--content", PathOf("content"), "--data-dir", PathOf("data") };
        var err = new StringWriter();
        Task<int> run = Task.Run(() => GameHost.Run(all.ToArray(), rt => rt.Scenes.Register("MainMenu", _ => { }), TextWriter.Null, err));
        Assert.True(run.Wait(TimeSpan.FromSeconds(20)), "the run hangs");
        return (run.Result, err.ToString());
    }

    public static TheoryData<string, string> BadReports => new()
    {
        { "", "is a folder, not a file" },
        { "missing/report.json", "does not exist" },
        { "walk.txt", "is the input script" },
        { "link.json", "is a symbolic link" },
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

        Assert.Equal(GameHost.ExitBadArguments, code);
        string line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
        Assert.StartsWith("--report:", line);
        Assert.Equal("keep me", File.ReadAllText(PathOf("other.txt")));
        Assert.Equal("0 down Right\n", File.ReadAllText(PathOf("walk.txt")));
        Assert.False(Directory.Exists(PathOf("data")), "the run went ahead");
    }

    [Fact]
    public void A_report_replaces_only_a_regular_file()
    {
        File.WriteAllText(PathOf("old.json"), "old");
        (int code, string err) = Run("--report", PathOf("old.json"));
        Assert.True(code == 0, err);
        Assert.Contains("\"frames\": 2", File.ReadAllText(PathOf("old.json")));
        Assert.Single(Directory.GetFiles(m_Dir, "old.json*"));
    }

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
        Assert.Equal(GameHost.ExitBadArguments, code);
        Assert.Contains($"{path}: the input script is not a regular file", err);
    }

    [Fact]
    public void An_input_script_past_the_size_limit_is_one_clear_error()
    {
        using (FileStream big = File.Create(PathOf("huge.txt"))) big.SetLength(InputScript.MaximumBytes + 1);
        (int code, string err) = Run("--input-script", PathOf("huge.txt"));
        Assert.Equal(GameHost.ExitBadArguments, code);
        Assert.Contains("huge.txt: the input script is larger than 1 MiB", err);
    }

    [Fact]
    public void A_display_that_opens_is_no_problem_and_one_that_does_not_is_named_with_what_to_do()
    {
        if (!OperatingSystem.IsLinux()) return;
        Func<string, string?> opens = _ => null, refuses = _ => "the X display ':77' (DISPLAY) cannot be opened";
        Assert.Null(DisplayCheck.Problem(name => name == "DISPLAY" ? ":99" : null, opens));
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
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) start.Environment["DISPLAY"] = display;
        if (wayland != null) start.Environment["WAYLAND_DISPLAY"] = wayland;
        using Process game = Process.Start(start)!;
        string err = game.StandardError.ReadToEnd();
        game.StandardOutput.ReadToEnd();
        Assert.True(game.WaitForExit(30000));
        Assert.Equal(GameHost.ExitFailure, game.ExitCode);
        Assert.StartsWith("No display to open the window on", err);
        Assert.Single(err.Trim().Split('\n'));
    }
}

/*
 * Writes level files into the levels folder of a temporary data folder, then checks them in two
 * ways: through CustomLevels directly, for listing and errors, and through GameHost.Run, for
 * playing and exit codes. The levels are made from the shipped W1L1 text, whole, cut short or with
 * one template renamed, so each case differs from a working level only in its name, its place or
 * that change. A level that cannot be played stays in the list with its reason in Problem, while
 * HasScene denies it.
 */
using System.Text.Json;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Launch;
using Parkour.Desktop.Tests.Levels;
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Game.GameFlow;

namespace Parkour.Desktop.Tests.Making;

/// <summary>The player's own levels: found in the data folder, played by name, their progress kept apart from the game's.</summary>
public class CustomLevelsTests
{
    private static string W1L1Text => File.ReadAllText(Path.Combine(ShippedLevels.Root, "scenes", "W1L1.json"));

    /// <summary>
    /// File may carry a folder, which makes the level part of a pack: "Trail/One.json" lands in
    /// levels/Trail/One.json.
    /// </summary>
    private static string DataFolderWith(params (string File, string Text)[] levels)
    {
        string data = Directory.CreateTempSubdirectory("parkour-levels-").FullName;
        foreach ((string file, string text) in levels)
        {
            string path = Path.Combine(data, "levels", file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        return data;
    }

    /// <summary>
    /// The listing gets the game's own content and the reserved-name rule because the players'
    /// names are checked against both.
    /// </summary>
    private static CustomLevels List(string data)
    {
        ContentLibrary game = Parkour.Game.ParkourGame.OpenContent(new Runtime(), ShippedLevels.Root);
        return new CustomLevels(Path.Combine(data, "levels"), game, SceneNames.IsReservedName);
    }

    [Fact]
    public void W1L1_copied_as_MyFirst_plays_to_its_finish_with_its_best_kept_apart()
    {
        string data = DataFolderWith(("MyFirst.json", W1L1Text));
        string report = Path.Combine(data, "report.json");
        var stderr = new StringWriter();
        // W1L1's solution fits because MyFirst is the same level under another name.
        int exit = GameHost.Run(["--headless", "--scene", "MyFirst", "--input-script", ShippedLevels.SolutionOf("W1L1"), "--frames", "7200",
            "--until-end", "--data-dir", data, "--report", report, "--content", ShippedLevels.Root], null, TextWriter.Null, stderr);
        Assert.True(exit == ExitCodes.Ok, stderr.ToString());
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllBytes(report));
        Assert.Equal("MyFirst", doc.RootElement.GetProperty("scene").GetString());
        Assert.Contains(doc.RootElement.GetProperty("events").EnumerateArray(), e => e.GetProperty("kind").GetString() == "finish");

        using JsonDocument prefs = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        // Progress is stored under "My-" plus the level's name. A score is one per star plus one
        // for the finish, so 19 means 18 stars.
        Assert.Equal(19, prefs.RootElement.GetProperty("My-MyFirst").GetInt32());
        Assert.False(prefs.RootElement.TryGetProperty("W1L1", out _));
        // Stars of a level anyone can write buy nothing.
        Assert.False(prefs.RootElement.TryGetProperty("Total", out _));
        // The quotes are part of the search, so only the whole name counts as a match.
        string times = File.ReadAllText(Path.Combine(data, "timetrial.json"));
        Assert.Contains("\"My-MyFirst\"", times);
        Assert.DoesNotContain("\"W1L1\"", times);
        Assert.True(File.Exists(Path.Combine(data, "ghost-My-MyFirst.bin")));
    }

    [Fact]
    public void Levels_and_packs_are_listed_broken_ones_with_their_error_and_the_rest_play()
    {
        // Broken is cut in half so that its JSON cannot parse. Two asks for the template
        // Trail/Star, which is supplied only by the pack's own templates folder, so it is playable
        // only if that folder is searched.
        string data = DataFolderWith(
            ("Alpha.json", W1L1Text),
            ("Broken.json", W1L1Text[..(W1L1Text.Length / 2)]),
            ("Trail/One.json", W1L1Text),
            ("Trail/Two.json", W1L1Text.Replace("\"Star\"", "\"Trail/Star\"", StringComparison.Ordinal)),
            ("Trail/templates/Trail/Star.json", File.ReadAllText(Path.Combine(ShippedLevels.Root, "templates", "Star.json"))));
        CustomLevels levels = List(data);
        // Names leave out the pack, and the template file inside Trail must not show up as a
        // level.
        Assert.Equal(["Alpha", "Broken", "One", "Two"], levels.Levels.Select(l => l.Name));
        Assert.True(levels.HasScene("Alpha"));
        Assert.True(levels.HasScene("Two"), levels.Find("Two")!.Problem);
        Assert.Equal("Trail", levels.Find("One")!.Pack);
        CustomLevel broken = levels.Find("Broken")!;
        Assert.False(levels.HasScene("Broken"));
        Assert.Matches(@"^levels/Broken\.json: line \d+, column \d+: ", broken.Problem);
    }

    /// <summary>
    /// W1L1 and MainMenu clash with existing scenes, while W7L2 is refused as a reserved name. The
    /// other cases show that a space, an accented letter and a dot in the pack's folder name are
    /// all refused.
    /// </summary>
    [Theory]
    [InlineData("W1L1.json", "the game has a scene")]
    [InlineData("MainMenu.json", "the game has a scene")]
    [InlineData("W7L2.json", "keeps for its own levels")]
    [InlineData("my level.json", "only letters, digits")]
    [InlineData("caf\u00e9.json", "only letters, digits")]
    [InlineData("Pack.d/Level.json", "only letters, digits")]
    public void A_name_that_could_clash_or_trouble_a_file_system_is_an_error_of_its_level(string file, string expected)
    {
        CustomLevels levels = List(DataFolderWith((file, W1L1Text)));
        CustomLevel level = Assert.Single(levels.Levels);
        Assert.False(levels.HasScene(level.Name));
        Assert.Contains(expected, level.Problem);
    }

    [Fact]
    public void Two_levels_of_one_name_keep_the_first()
    {
        // Levels are asked for by bare name, so one in a pack can clash with one outside it. Both
        // stay listed, and only the later entry carries the problem.
        CustomLevels levels = List(DataFolderWith(("Same.json", W1L1Text), ("Pack/Same.json", W1L1Text)));
        Assert.Null(levels.Levels[0].Problem);
        Assert.Contains("already named 'Same'", levels.Levels[1].Problem);
    }

    [Fact]
    public void A_broken_level_asked_for_on_the_command_line_says_why()
    {
        // The first 100 characters leave the JSON unclosed, so the host must refuse the scene as a
        // bad argument and print the reader's message with file and line.
        string data = DataFolderWith(("Half.json", W1L1Text[..100]));
        var stderr = new StringWriter();
        int exit = GameHost.Run(["--headless", "--scene", "Half", "--frames", "5", "--data-dir", data, "--content", ShippedLevels.Root],
            null, TextWriter.Null, stderr);
        Assert.Equal(ExitCodes.BadArguments, exit);
        Assert.Contains("levels/Half.json: line", stderr.ToString());
    }
}

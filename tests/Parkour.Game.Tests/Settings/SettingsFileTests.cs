/*
 * Writes settings files of many kinds into a temporary folder, opens them through SettingsStore
 * and checks the resulting values, the files left on disk and the error lines logged. Open builds
 * a new store from the folder on each call, so a second Open after a Change proves what reached
 * the disk, not what stayed in memory. The stores of one test log into the same capture, so a
 * count of its errors covers every open since the last Clear. Unreadable files are expected to be
 * moved aside, readable ones with wrong values to stay in place.
 */
using Parkour.Engine.Logging;
using Parkour.Engine.Storage;
using Parkour.Game.Settings;

namespace Parkour.Game.Tests.Settings;

/// <summary>settings.json as a player may leave it: whole, cut short, damaged or edited by hand.</summary>
public sealed class SettingsFileTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance of the class for each test case, so every case, each InlineData
    /// row included, starts with an empty folder of its own that Dispose removes.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("parkour-settings-").FullName;
    private readonly LogCapture m_Log = new();

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    private string FilePath => Path.Combine(m_Folder, SettingsFile.FileName);

    /// <summary>A table of two controls, the keys A…Z and Space, and the pad buttons South and East.</summary>
    private sealed class Names : IBindingNames
    {
        public bool IsControl(string name) => name is "Jump" or "Dash";
        /// <summary>
        /// Only a single capital A to Z or the word Space passes: "F" is a key, while "F13" fails
        /// on its length. The wrong-key cases below rely on that.
        /// </summary>
        public bool IsKey(string name) => name == "Space" || (name.Length == 1 && char.IsAsciiLetterUpper(name[0]));
        public bool IsPadButton(string name) => name is "South" or "East";
    }

    private SettingsStore Open()
    {
        var logger = new Logger(() => 0f);
        logger.AddSink(m_Log);
        return SettingsStore.Open(new FolderDataFiles(m_Folder), new Names(), logger);
    }

    /// <summary>
    /// Finds files that were moved aside by their name, the settings name followed by ".corrupt-"
    /// and anything after it.
    /// </summary>
    private string[] Aside() => Directory.GetFiles(m_Folder, SettingsFile.FileName + ".corrupt-*");

    [Fact]
    public void A_new_player_has_the_defaults_and_every_change_is_saved_whole()
    {
        SettingsStore store = Open();
        // Opening alone must not create the file; it appears with the first change.
        Assert.False(File.Exists(FilePath));
        Assert.Equal("""{"version":1,"musicVolume":80,"effectsVolume":100,"fullscreen":false,"vsync":true,"skin":"Tovik","gameSpeed":100,"invincible":false,"extraAirJumps":0,"wideJumpWindows":false,"bindings":{}}""",
            store.ToString().Replace(" ", "").Replace("\n", "").Replace("\r", ""));

        store.Change(s =>
        {
            s.MusicVolume = 30;
            s.Fullscreen = true;
            s.Skin = "IronMan";
            s.GameSpeed = 70;
            s.ExtraAirJumps = 2;
            s.Bindings["Jump"] = new PlayerKeys(["K"], ["South"]);
        });
        // Reads through a second store, so these values have been through the file.
        PlayerSettings again = Open().Current;
        Assert.Equal((30, true, "IronMan", 70, 2), (again.MusicVolume, again.Fullscreen, again.Skin, again.GameSpeed, again.ExtraAirJumps));
        Assert.Equal(["K"], again.Bindings["Jump"].Keys);
        Assert.Equal(["South"], again.Bindings["Jump"].Pad);
        Assert.Empty(m_Log.Errors);
    }

    /// <summary>Files that are no settings at all: nothing can be kept from them, so they go aside whole.</summary>
    [Theory]
    [InlineData("{\"version\": 1, \"musicVolume\": 30, \"vsync\": fal")] // cut short
    [InlineData("{\"version\": 2, \"musicVolume\": 30}")]              // a later game's file
    [InlineData("[1, 2, 3]")]
    [InlineData("\"settings\"")]
    [InlineData("musicVolume = 30")]
    public void A_file_that_is_not_settings_is_set_aside_in_one_line_and_play_goes_on_with_defaults(string text)
    {
        File.WriteAllText(FilePath, text);
        SettingsStore store = Open();
        Assert.Equal(80, store.Current.MusicVolume);
        Assert.Single(Aside());
        // The file moved aside must hold the player's text unchanged, so nothing typed by hand is
        // lost.
        Assert.Equal(text, File.ReadAllText(Aside()[0]));
        string line = Assert.Single(m_Log.Errors);
        Assert.Contains(FilePath, line);
        // The next change writes a whole new file where the old one was.
        store.Change(s => s.EffectsVolume = 40);
        Assert.Equal(40, Open().Current.EffectsVolume);
    }

    [Fact]
    public void Bytes_that_are_not_text_or_nothing_at_all_are_set_aside_too()
    {
        // The first sample puts two bytes that UTF-8 never uses between braces; the second is a
        // file of zero length. The log is cleared on each pass so that each sample has to cost
        // exactly one line by itself.
        foreach (byte[] bytes in new[] { new byte[] { 0x7B, 0xFF, 0xFE, 0x7D }, Array.Empty<byte>() })
        {
            File.WriteAllBytes(FilePath, bytes);
            m_Log.Clear();
            Assert.True(Open().Current.Vsync);
            Assert.Single(m_Log.Errors);
            Assert.False(File.Exists(FilePath));
        }
    }

    /// <summary>
    /// A hand-edited file: every value that is right is kept, each wrong one falls back to its default alone, and
    /// all of it is said in one line. The file stays where it is.
    /// </summary>
    [Theory]
    [InlineData("\"musicVolume\": 35", "musicVolume")]          // not a step of 10
    [InlineData("\"musicVolume\": 120", "musicVolume")]         // out of range
    [InlineData("\"effectsVolume\": \"loud\"", "effectsVolume")] // wrong type
    [InlineData("\"gameSpeed\": 40", "gameSpeed")]
    [InlineData("\"gameSpeed\": 75.5", "gameSpeed")]
    [InlineData("\"extraAirJumps\": 3", "extraAirJumps")]
    [InlineData("\"invincible\": 1", "invincible")]
    [InlineData("\"fullscreen\": \"yes\"", "fullscreen")]
    [InlineData("\"skin\": \"../../prefs\"", "skin")]
    [InlineData("\"colour\": \"blue\"", "colour")]               // unknown key
    [InlineData("\"bindings\": [\"Jump\"]", "bindings")]
    [InlineData("\"bindings\": { \"Fly\": { \"keys\": [\"F\"] } }", "Fly")]          // unknown control
    [InlineData("\"bindings\": { \"Dash\": { \"keys\": [\"F13\"] } }", "F13")]      // unknown key
    [InlineData("\"bindings\": { \"Dash\": { \"pad\": [\"-1\"] } }", "-1")]         // unknown pad button
    [InlineData("\"bindings\": { \"Dash\": { \"keys\": \"F\" } }", "Dash.keys")]
    [InlineData("\"bindings\": { \"Dash\": 5 }", "Dash")]
    public void A_wrong_value_falls_back_alone_and_the_others_are_kept(string wrong, string named)
    {
        // Values that are all valid and all differ from the defaults, so a value that was kept can
        // be told from one that fell back: music 20 against 80, speed 60 against 100, air jumps 1
        // against 0.
        string[] good = ["\"musicVolume\": 20", "\"vsync\": false", "\"gameSpeed\": 60", "\"extraAirJumps\": 1",
            "\"bindings\": { \"Jump\": { \"keys\": [\"J\"], \"pad\": [\"East\"] } }", "\"skin\": \"Spiderman\""];
        // Takes the quoted key before the first colon, such as "musicVolume" with its quotes. The
        // good entry that starts with it is dropped below, so the file never holds the same key
        // twice: a wrong musicVolume leaves five good entries plus the wrong one, while a wrong
        // effectsVolume has no good counterpart and leaves all six.
        string wrongKey = wrong[..wrong.IndexOf(':')];
        File.WriteAllText(FilePath, "{ \"version\": 1, " + string.Join(", ", good.Where(g => !g.StartsWith(wrongKey, StringComparison.Ordinal)).Append(wrong)) + " }");
        PlayerSettings s = Open().Current;
        string line = Assert.Single(m_Log.Errors);
        Assert.Contains(named, line);
        Assert.Contains(FilePath, line);
        Assert.Empty(Aside());
        // What the line is about is at its default; the rest stands as written.
        Assert.False(s.Vsync);
        // The expected value depends on which key the case spoils: with "musicVolume": 120 the
        // music is back at 80 while speed stays 60; with "gameSpeed": 40 the speed is back at 100
        // while music stays 20.
        Assert.Equal(named == "musicVolume" ? 80 : 20, s.MusicVolume);
        Assert.Equal(named == "gameSpeed" ? 100 : 60, s.GameSpeed);
        Assert.Equal(named == "extraAirJumps" ? 0 : 1, s.ExtraAirJumps);
        Assert.Equal(named == "skin" ? "Tovik" : "Spiderman", s.Skin);
        // Effects volume, invincible and fullscreen are not among the good entries, so they are at
        // their defaults whether the case spoils them or leaves them out.
        Assert.Equal(100, s.EffectsVolume);
        Assert.False(s.Invincible);
        Assert.False(s.Fullscreen);
        Assert.False(s.Bindings.ContainsKey("Fly"));
        // In the bindings cases the good Jump entry was dropped together with its key, so there is
        // nothing of it to check.
        if (!wrong.Contains("bindings")) Assert.Equal(["J"], s.Bindings["Jump"].Keys);
    }

    [Fact]
    public void A_binding_keeps_its_good_names_and_leaves_out_what_it_does_not_say()
    {
        // Of Dash's keys, the first F is kept, F13 is unknown, 7 is not a text and the second F is
        // a duplicate, which leaves one F. Jump names only a pad button, so its Keys stay null,
        // which is different from an empty list. Both complaints, F13 and mouse, must share one
        // line.
        File.WriteAllText(FilePath, """{ "version": 1, "bindings": { "Dash": { "keys": ["F", "F13", 7, "F"] }, "Jump": { "pad": ["East"], "mouse": [1] } } }""");
        PlayerSettings s = Open().Current;
        Assert.Equal(["F"], s.Bindings["Dash"].Keys);
        Assert.Null(s.Bindings["Dash"].Pad); // the table's own
        Assert.Null(s.Bindings["Jump"].Keys);
        Assert.Equal(["East"], s.Bindings["Jump"].Pad);
        string line = Assert.Single(m_Log.Errors);
        Assert.Contains("F13", line);
        Assert.Contains("mouse", line);
    }

    /// <summary>A kill can land anywhere in a save: before the rename the old file stands whole, after it the new one.</summary>
    [Fact]
    public void Kill_at_any_point_of_a_save_leaves_the_old_settings_or_the_new_ones_whole()
    {
        // Makes two real saves to get the exact bytes of an old and a new file; music at 10 or 90
        // then tells which of them was read.
        Open().Change(s => s.MusicVolume = 10);
        byte[] oldFile = File.ReadAllBytes(FilePath);
        Open().Change(s => s.MusicVolume = 90);
        byte[] newFile = File.ReadAllBytes(FilePath);
        string temp = AtomicFile.TempPathOf(FilePath);
        // Runs from an empty temporary file up to and including a complete one. Even at the full
        // length the old value 10 must win, because the save only counts once the temporary file
        // has taken the real name. Each open must also clear the leftover away.
        for (int cut = 0; cut <= newFile.Length; cut++)
        {
            File.WriteAllBytes(FilePath, oldFile);
            File.WriteAllBytes(temp, newFile[..cut]);
            Assert.Equal(10, Open().Current.MusicVolume);
            Assert.False(File.Exists(temp), $"temporary file left after a cut at byte {cut}");
        }
        // The state after the rename: the new bytes stand under the real name and no temporary
        // file remains.
        File.WriteAllBytes(FilePath, newFile);
        Assert.Equal(90, Open().Current.MusicVolume);
        // An interrupted save is no error to the player: none of the opens above may log a line or
        // move a file aside.
        Assert.Empty(m_Log.Errors);
        Assert.Empty(Aside());
    }

    [Fact]
    public void A_settings_file_of_a_scripted_run_is_read_and_never_written_or_moved()
    {
        string path = Path.Combine(m_Folder, "run-settings.json");
        const string Text = "{ \"version\": 1, \"gameSpeed\": 50, \"invincible\": true, \"bogus\": 1 }";
        File.WriteAllText(path, Text);
        var logger = new Logger(() => 0f);
        logger.AddSink(m_Log);
        SettingsStore store = SettingsStore.OpenReadOnly(path, new Names(), logger);
        Assert.True(store.ReadOnly);
        Assert.Equal((50, true), (store.Current.GameSpeed, store.Current.Invincible));
        // A change still works in memory on a read-only store; only the disk stays untouched.
        store.Change(s => s.GameSpeed = 80);
        Assert.Equal(80, store.Current.GameSpeed);
        Assert.Equal(Text, File.ReadAllText(path));
        // The folder must hold this one file alone, which rules out a temporary file or a copy
        // moved aside as well.
        Assert.Equal([path], Directory.GetFiles(m_Folder));
        // The one line is for the unknown key "bogus"; the change that was not written adds none.
        Assert.Single(m_Log.Errors);

        // Even a file that cannot be parsed stays where it is here, unlike with Open; the speed
        // falls back to 100 and one line is logged.
        File.WriteAllText(path, "{ broken");
        m_Log.Clear();
        Assert.Equal(100, SettingsStore.OpenReadOnly(path, new Names(), logger).Current.GameSpeed);
        Assert.Equal("{ broken", File.ReadAllText(path));
        Assert.Single(m_Log.Errors);
    }

    [Fact]
    public void A_settings_file_that_cannot_be_saved_says_so_once_and_play_goes_on()
    {
        SettingsStore store = Open();
        // Placed after the store is open, so the opening succeeds and only the saves run into the
        // folder.
        Directory.CreateDirectory(FilePath); // a folder where the file should go
        store.Change(s => s.MusicVolume = 10);
        store.Change(s => s.MusicVolume = 20);
        Assert.Equal(20, store.Current.MusicVolume);
        // Two saves failed, but the second must not repeat the line.
        Assert.Single(m_Log.Errors);
    }
}

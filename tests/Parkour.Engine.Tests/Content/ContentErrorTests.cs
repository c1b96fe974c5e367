/*
 * Checks what the content loader does with scenes and templates it must refuse: an error line that
 * names the file and the place, and no half-built scene. The tests write JSON or raw bytes into a
 * temporary content folder, put a rig or a library over it, ask for a scene or template, and read
 * the lines the log captured. Faults that lie in the JSON itself go through one table, Cases, with
 * small builders that write the sound text around the broken part. The other tests cover
 * unreadable bytes and files, a failed load over a running scene, repeated failures, where
 * component classes are looked up, and a setter that refuses its value during the build, where
 * loading goes on.
 */
using Parkour.Engine.Content;
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Tests.Content;

public class ContentErrorTests
{
    /// <summary>One broken scene "Bad" (with any templates it needs) and the one line it must give.</summary>
    public sealed record BrokenCase(string Why, string Scene, string Expected, (string path, string json)[]? Templates = null)
    {
        /// <summary>
        /// A record's own ToString would print the whole scene text, which runs to many thousands
        /// of characters in the size cases. Returning Why keeps the name of a case readable in the
        /// test run.
        /// </summary>
        public override string ToString() => Why;
    }

    /// <summary>
    /// Puts the given fields into a KindsProbe on object A; the doubled braces fill in the fields
    /// and the single ones stay as JSON. B exists so that a value can name a real object:
    /// "m_GameObject": "B" then fails because the field is not accepted, not because B is missing.
    /// </summary>
    private static string Probe(string fields) =>
        $$"""{ "objects": [ { "name": "A", "components": [ { "type": "KindsProbe", {{fields}} } ] }, { "name": "B" } ] }""";

    /// <summary>
    /// The same frame for LinkProbe, whose fields point at other objects. B carries only a
    /// HitCounter, so the event cases have methods to look up there (Jump is absent, Add needs an
    /// argument), and a KindsProbe reference to B fails for want of that component.
    /// </summary>
    private static string Link(string fields) =>
        $$"""{ "objects": [ { "name": "A", "components": [ { "type": "LinkProbe", {{fields}} } ] }, { "name": "B", "components": [ { "type": "HitCounter" } ] } ] }""";

    /// <summary>
    /// Puts commas between the items and none after the last, as a JSON list needs; a count of 0
    /// gives an empty string.
    /// </summary>
    private static string Many(string item, int count) => string.Join(", ", Enumerable.Repeat(item, count));

    /// <summary>
    /// Nests two lists so that the total passes the limit while both lists stay short. With 2001
    /// objects of 9 children, the expected objects[1999] follows from counting the top list whole
    /// before the children: 2001 + 1999 × 9 = 19992 still fits, and the next 9 make 20001. Changing
    /// either number moves the index in the expected line.
    /// </summary>
    private static string ObjectsWithChildren(int objects, int children)
        => "{ \"objects\": [ " + Many("{ \"name\": \"A\", \"children\": [ " + Many("{}", children) + " ] }", objects) + " ] }";

    /// <summary>
    /// Writes one object with that many boxes and one row of '#' for each length in rows. The case
    /// uses 9000 boxes and rows of 9000 and 3000: 1 + 9000 + 9000 = 18001 fits, and the second row
    /// makes 21001. Two rows are used because one text of 12000 characters would itself break the
    /// limit of 10000. Cells count singly here, although neighbours are merged when they are built.
    /// </summary>
    private static string BoxesAndTiles(int boxes, params int[] rows)
        => "{ \"objects\": [ { \"name\": \"G\", \"boxes\": [ " + Many("[0, 0, 1, 1]", boxes) + " ], \"tiles\": { \"rows\": [ "
           + string.Join(", ", rows.Select(n => "\"" + new string('#', n) + "\"")) + " ] } } ] }";

    /// <summary>
    /// Expected may be the full line or only its telling part, such as one that starts at the class
    /// name. Cases for overlong lists and texts and for the number of objects expect a place
    /// without the object's name or class, unlike the field cases after them. In a new case keep
    /// the rest of the scene valid, because a second error line fails the test too, and give the
    /// templates it uses as path and JSON pairs.
    /// </summary>
    public static TheoryData<BrokenCase> Cases => new()
    {
        new("more objects than a file may hold", ObjectsWithChildren(2001, 9),
            "content/scenes/Bad.json: objects[1999] children: more than 20000 objects"),
        new("boxes and tile cells count as objects", BoxesAndTiles(9000, 9000, 3000),
            "content/scenes/Bad.json: objects[0] tiles rows: more than 20000 objects"),
        new("a list longer than any", Probe("\"m_Slots\": [ " + Many("{}", 10001) + " ]"),
            "content/scenes/Bad.json: objects[0] components[0] m_Slots: a list of 10001 entries, more than the 10000"),
        new("a text longer than any", Probe("\"m_Label\": \"" + new string('x', 10001) + "\""),
            "content/scenes/Bad.json: objects[0] components[0] m_Label: a text of more than 10000 characters"),
        new("a null entry in a list", Probe("\"m_Slots\": [ { \"m_Key\": \"Jump\" }, null ]"),
            "content/scenes/Bad.json: objects[0] 'A' components[0] (KindsProbe).m_Slots[1]: a list entry cannot be null"),
        new("a null list", Probe("\"m_Slots\": null"),
            "content/scenes/Bad.json: objects[0] 'A' components[0] (KindsProbe).m_Slots: a list cannot be null; write [] for none"),
        new("a null text", Probe("\"m_Label\": null"),
            "content/scenes/Bad.json: objects[0] 'A' components[0] (KindsProbe).m_Label: a text cannot be null"),
        new("a coordinate past the world", "{ \"objects\": [ { \"name\": \"A\", \"position\": [0, 1e38] } ] }",
            "content/scenes/Bad.json: objects[0] 'A'.position: 1e38 is past the limit of 1000000"),
        new("malformed JSON", "{ \"objects\": [ { \"name\": \"A\" ]\n}",
            "content/scenes/Bad.json: line 1, column 30: malformed JSON"),
        new("unknown class", """{ "objects": [ { "name": "A", "components": [ { "type": "Teleporterr" } ] } ] }""",
            "content/scenes/Bad.json: objects[0] 'A' components[0]: unknown component class 'Teleporterr'"),
        new("component without a type", """{ "objects": [ { "name": "A", "components": [ { "m_Speed": 1 } ] } ] }""",
            "content/scenes/Bad.json: objects[0] 'A' components[0]: a component needs \"type\""),
        new("unknown field, with a near name", Probe("\"m_speed\": 1"),
            "content/scenes/Bad.json: objects[0] 'A' components[0] (KindsProbe).m_speed: KindsProbe has no field 'm_speed'; did you mean 'm_Speed'?"),
        new("the component base's own bookkeeping is not a field", Probe("\"m_GameObject\": \"B\""),
            "(KindsProbe).m_GameObject: KindsProbe has no field 'm_GameObject'"),
        new("wrong value type", Probe("\"m_Speed\": \"fast\""),
            "content/scenes/Bad.json: objects[0] 'A' components[0] (KindsProbe).m_Speed: expected a number, got \"fast\""),
        new("fraction for a whole number", Probe("\"m_Count\": 2.5"),
            "(KindsProbe).m_Count: expected a whole number, got 2.5"),
        new("unknown enum name", Probe("\"m_Mood\": \"Happy\""),
            "(KindsProbe).m_Mood: expected one of Calm, Angry, got \"Happy\""),
        new("short vector", Probe("\"m_Target\": [1]"),
            "(KindsProbe).m_Target: expected [x, y, z] or [x, y], got [1]"),
        new("colour out of range", Probe("\"m_Tint\": [255, 0, 0]"),
            "(KindsProbe).m_Tint: colour channels run 0…1"),
        new("bad colour text", Probe("\"m_Tint\": \"red\""),
            "(KindsProbe).m_Tint: expected a colour \"#RRGGBB\""),
        new("bad curve wrap", Probe("\"m_Wave\": { \"keys\": [[0, 0]], \"post\": \"Bounce\" }"),
            "(KindsProbe).m_Wave.post: expected one of Clamp, Loop, PingPong"),
        new("wrong type deep in a list of records", Probe("\"m_Slots\": [ { \"m_Key\": \"Jump\" }, { \"m_Weight\": \"x\" } ]"),
            "(KindsProbe).m_Slots[1].m_Weight: expected a number, got \"x\""),
        new("unknown layer in a mask", Probe("\"m_Mask\": [\"Default\", \"Lava\"]"),
            "(KindsProbe).m_Mask[1]: unknown layer 'Lava'"),
        new("key given twice", Probe("\"m_Speed\": 1, \"m_Speed\": 2"),
            "objects[0] 'A' components[0] (KindsProbe): key \"m_Speed\" is given twice"),
        new("dangling object reference", Link("\"m_Other\": \"Nowhere/Else\""),
            "content/scenes/Bad.json: objects[0] 'A' components[0] (LinkProbe).m_Other: no object 'Nowhere' at the top of this scene"),
        new("dangling child reference", Link("\"m_Point\": \"B/Hand\""),
            "(LinkProbe).m_Point: no object 'Hand' under 'B'"),
        new("referenced object lacks the component", Link("\"m_Kinds\": \"B\""),
            "(LinkProbe).m_Kinds: 'B' has no KindsProbe"),
        new("missing template in a field", Link("\"m_Spawn\": { \"template\": \"Props/Gone\" }"),
            "(LinkProbe).m_Spawn: template 'Props/Gone' not found (no file content/templates/Props/Gone.json)"),
        new("event method nobody has", Link("\"onPress\": [ { \"target\": \"B\", \"method\": \"Jump\" } ]"),
            "(LinkProbe).onPress[0].method: no component on 'B' has a public method 'Jump' taking no arguments"),
        new("event method that needs an argument", Link("\"onPress\": [ { \"target\": \"B\", \"method\": \"Add\" } ]"),
            "(LinkProbe).onPress[0].method: no component on 'B' has a public method 'Add' taking no arguments"),
        new("event constant of the wrong kind", Link("\"onPress\": [ { \"target\": \"B\", \"method\": \"Feel\", \"arg\": \"Sleepy\" } ]"),
            "(LinkProbe).onPress[0].arg: expected one of Calm, Angry, got \"Sleepy\""),
        new("event target missing", Link("\"onPress\": [ { \"target\": \"C\", \"method\": \"Hit\" } ]"),
            "(LinkProbe).onPress[0].target: no object 'C' at the top of this scene"),
        new("misspelt object key", """{ "objects": [ { "name": "A", "positon": [1, 2] } ] }""",
            "content/scenes/Bad.json: objects[0] 'A': unknown key \"positon\""),
        new("unknown layer", """{ "objects": [ { "name": "A" }, { "name": "B", "children": [ { "name": "C", "layer": "Lava" } ] } ] }""",
            "content/scenes/Bad.json: objects[1] 'B' children[0] 'C'.layer: unknown layer 'Lava'"),
        new("missing template instance", """{ "objects": [ { "instance": "Characters/Nobody", "position": [0, 0] } ] }""",
            "content/scenes/Bad.json: objects[0] 'Nobody'.instance: template 'Characters/Nobody' not found"),
        new("template path that leaves the content folder", """{ "objects": [ { "instance": "../../secrets" } ] }""",
            "objects[0] 'secrets'.instance: '../../secrets' is not a template path"),
        new("override of a component the template lacks", """{ "objects": [ { "instance": "Plain", "overrides": { "HitCounter": { "hits": 1 } } } ] }""",
            "content/scenes/Bad.json: objects[0] 'Plain'.overrides 'HitCounter': the template has no HitCounter on its root",
            [("Plain", """{ "components": [ { "type": "KindsProbe" } ] }""")]),
        new("wrong type in an override", """{ "objects": [ { "instance": "Plain", "overrides": { "KindsProbe": { "m_On": 1 } } } ] }""",
            "objects[0] 'Plain'.overrides 'KindsProbe' (KindsProbe).m_On: expected true or false, got 1",
            [("Plain", """{ "components": [ { "type": "KindsProbe" } ] }""")]),
        new("broken template names its own file and where it is used", """{ "objects": [ { "name": "X" }, { "instance": "Props/Broken", "name": "P" } ] }""",
            "content/templates/Props/Broken.json: components[0] (KindsProbe).m_Speed: expected a number, got true (used at content/scenes/Bad.json: objects[1] 'P'.instance)",
            [("Props/Broken", """{ "components": [ { "type": "KindsProbe", "m_Speed": true } ] }""")]),
        new("template that contains itself", """{ "objects": [ { "instance": "Loop" } ] }""",
            "content/templates/Loop.json: template 'Loop' contains an instance of itself",
            [("Loop", """{ "children": [ { "instance": "Loop" } ] }""")]),
        new("template root with a position", """{ "objects": [ { "instance": "Placed" } ] }""",
            "content/templates/Placed.json: position: a template's root is placed where it is created",
            [("Placed", """{ "position": [1, 2] }""")]),
        new("box with no width", """{ "objects": [ { "name": "G", "boxes": [ [0, 0, 4, 1], [5, 0, 0, 1] ] } ] }""",
            "content/scenes/Bad.json: objects[0] 'G' boxes[1]: a box needs a positive width, height and depth"),
        new("box row too short", """{ "objects": [ { "name": "G", "boxes": [ [0, 0, 4] ] } ] }""",
            "objects[0] 'G' boxes[0]: expected [left, bottom, width, height]"),
        new("tile not in the legend", """{ "objects": [ { "name": "G", "tiles": { "rows": ["##", "#x"], "legend": { "#": {} } } } ] }""",
            "content/scenes/Bad.json: objects[0] 'G'.tiles.rows[1]: 'x' at column 2 is not in the legend"),
        new("colour on an object with no geometry", """{ "objects": [ { "name": "G", "color": "#FFFFFF" } ] }""",
            "objects[0] 'G'.color: \"color\" sets the colour of \"boxes\" or \"tiles\""),
    };

    /// <summary>
    /// Only prepares the scene and never loads it, so the faults in the table have to be found
    /// without building the scene. A null result is the refusal, and the log holds the reason.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_scene_gives_one_line_naming_file_and_place(BrokenCase c)
    {
        using var content = new TempContent();
        content.Scene("Bad", c.Scene);
        // Templates is null where a case needs none; the empty list then lets the loop pass over
        // it.
        foreach (var (path, json) in c.Templates ?? []) content.Template(path, json);
        var rig = new ContentRig(content.Root);

        Assert.Null(rig.Library.PrepareScene("Bad"));
        // Assert.Single fails on no line as well as on two, and hands back the one line for the
        // checks below.
        string line = Assert.Single(rig.Capture.Errors);
        Assert.Contains(c.Expected, line);
        // Covers the start that shortened cases leave out: the path must begin at the content
        // folder, not at the root of the disk.
        Assert.StartsWith("content/", line);
    }

    // Latin-1 "é" (0xE9) and a stray 0xFF where UTF-8 text is expected.
    [Theory]
    [InlineData("scenes/Bad.json", "{ \"objects\": [\n  { \"name\": \"Caf\u00e9\" } ] }", "content/scenes/Bad.json: line 2, column 17: not UTF-8 text (byte 0xE9)")]
    [InlineData("scenes/Bad.json", "{ \"objects\": [ { \"n\u00ffme\": \"A\" } ] }", "content/scenes/Bad.json: line 1, column 20: not UTF-8 text (byte 0xFF)")]
    [InlineData("scenes/Bad.json", "// caf\u00e9\n{ \"objects\": [] }", "content/scenes/Bad.json: line 1, column 7: not UTF-8 text (byte 0xE9)")]
    [InlineData("templates/Sign.json", "{ \"components\": [ { \"type\": \"HitCounter\" } ], \"name\": \"\u00e9\" }",
        "content/templates/Sign.json: line 1, column 56: not UTF-8 text (byte 0xE9) (used at content/scenes/Bad.json: objects[0] 'Sign'.instance)")]
    public void AByteThatIsNotUtf8AnywhereGivesOneLineAndBuildsNothing(string file, string latin1, string expected)
    {
        // The stray byte sits in a value, in a key, in a comment and in a template the scene uses.
        // The comment matters because its text has no effect on the scene, yet the file is
        // refused. Columns count characters: in the first case two spaces, {, a space, "name":, a
        // space and "Caf take 16 places, so the bad byte is at 17.
        using var content = new TempContent();
        content.Scene("Bad", """{ "objects": [ { "instance": "Sign" } ] }""");
        content.Template("Sign", """{ "components": [ { "type": "HitCounter" } ] }""");
        // Must come after the two sound files, as it takes the place of the one with the same
        // path: the scene in three cases, Sign in the fourth. Latin-1 writes a character up to
        // U+00FF as one byte of the same number, which leaves a lone 0xE9 or 0xFF in the file.
        content.Raw(file, System.Text.Encoding.Latin1.GetBytes(latin1));
        var rig = new ContentRig(content.Root);

        // Loads for real instead of only preparing, so that the empty object list below shows that
        // the refused scene left nothing behind.
        Assert.False(rig.Runtime.Scenes.LoadSceneNow("Bad"));
        Assert.Equal(expected, Assert.Single(rig.Capture.Errors));
        Assert.Empty(rig.Runtime.Objects);
    }

    /// <summary>
    /// Takes files that fail before their JSON matters. The pipe is the reason for "never hang" in
    /// the name: opening a named pipe to read waits until something opens it to write, and nothing
    /// here does, so the loader has to see what it is before reading it.
    /// </summary>
    [Fact]
    public void An_empty_file_a_pipe_and_a_file_far_too_large_are_one_line_each_and_never_hang()
    {
        using var content = new TempContent();
        content.Raw("scenes/Empty.json", []);
        content.Raw("scenes/Huge.json", []);
        // SetLength gives the file its size without writing any content, and one byte past the
        // limit is the smallest size that must be refused. The expected line spells out 16777217,
        // so a change to MaximumFileBytes, now 16777216, needs a change to that text as well.
        using (FileStream huge = File.OpenWrite(Path.Combine(content.Root, "scenes", "Huge.json"))) huge.SetLength(ContentLibrary.MaximumFileBytes + 1);
        var cases = new List<(string scene, string line)>
        {
            ("Empty", "content/scenes/Empty.json: empty, or not a regular file"),
            ("Huge", "content/scenes/Huge.json: 16777217 bytes, more than any scene or template should be"),
        };
        // mkfifo is a Unix command, so Windows runs only the two cases above.
        if (!OperatingSystem.IsWindows())
        {
            // Waits for the command to end, since the pipe must exist before the library looks for
            // it.
            using (var mk = System.Diagnostics.Process.Start("mkfifo", Path.Combine(content.Root, "scenes", "Pipe.json"))) mk.WaitForExit();
            cases.Add(("Pipe", "content/scenes/Pipe.json: empty, or not a regular file"));
        }
        var rig = new ContentRig(content.Root);
        foreach ((string scene, string line) in cases)
        {
            // One rig serves the whole loop; without clearing, Assert.Single would find two lines
            // at the second scene.
            rig.Capture.Clear();
            Assert.Null(rig.Library.PrepareScene(scene));
            Assert.Equal(line, Assert.Single(rig.Capture.Errors));
        }
    }

    [Fact]
    public void A_byte_order_mark_is_fine_and_a_broken_template_needed_during_play_is_one_line()
    {
        using var content = new TempContent();
        // The first three bytes are the UTF-8 byte order mark, which is not part of the JSON and
        // has to be skipped. The é after it is proper UTF-8 of two bytes and must survive as one
        // character.
        content.Raw("scenes/Marked.json", [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes("""{ "objects": [ { "name": "Café" } ] }""")]);
        // The scene Marked does not use this template, so its fault stays unseen until the
        // template is asked for by path.
        content.Raw("templates/Props/Latin.json", System.Text.Encoding.Latin1.GetBytes("{ \"name\": \"\u00e9\" }"));
        var rig = new ContentRig(content.Root);
        rig.Load("Marked");
        Assert.Equal("Caf\u00e9", rig.Object("Caf\u00e9").Name);

        // Asks through the runtime's resources and still expects the library's own line. The log
        // is not cleared after Marked was loaded, so the single line also shows that the byte
        // order mark caused no complaint.
        Assert.Null(rig.Runtime.Resources.LoadTemplate("Props/Latin"));
        Assert.Equal("content/templates/Props/Latin.json: line 1, column 12: not UTF-8 text (byte 0xE9)", Assert.Single(rig.Capture.Errors));
    }

    /// <summary>
    /// Loading is all or nothing: Good is running when Broken fails, and the checks look at the
    /// running scene by name, by identity, by its objects and by a value in a component.
    /// </summary>
    [Fact]
    public void A_broken_scene_leaves_the_running_scene_untouched()
    {
        using var content = new TempContent();
        content.Scene("Good", """{ "objects": [ { "name": "Keep", "components": [ { "type": "HitCounter", "hits": 3 } ] } ] }""");
        // everything is fine until the last reference, so a loader that built as it read would already have replaced the scene
        content.Scene("Broken", """
            { "objects": [
                { "name": "New" },
                { "name": "More", "components": [ { "type": "LinkProbe", "m_Other": "Missing" } ] }
            ] }
            """);
        var rig = new ContentRig(content.Root);
        rig.Load("Good");
        // Keeps the object itself, so that the checks after the failure can tell this Keep from a
        // rebuilt one of the same name.
        GameObject keep = rig.Object("Keep");

        Assert.False(rig.Runtime.Scenes.LoadSceneNow("Broken"));
        Assert.Single(rig.Capture.Errors);
        Assert.Equal("Good", rig.Runtime.Scenes.ActiveSceneName);
        Assert.False(keep.IsDestroyed);
        Assert.Same(keep, rig.Object("Keep"));
        Assert.DoesNotContain(rig.Runtime.Objects, o => o.Name is "New" or "More");
        Assert.Equal(3, keep.GetComponent<HitCounter>()!.hits);
    }

    /// <summary>
    /// A failure is not remembered as a silent null: the direct LoadTemplate gives the first line,
    /// and Instantiate by the same path gives the second.
    /// </summary>
    [Fact]
    public void A_broken_template_is_reported_each_time_and_gives_nothing()
    {
        using var content = new TempContent();
        content.Template("Props/Bad", """{ "components": [ { "type": "NoSuchClass" } ] }""");
        var rig = new ContentRig(content.Root);

        Assert.Null(rig.Library.LoadTemplate("Props/Bad"));
        Assert.Equal("content/templates/Props/Bad.json: components[0]: unknown component class 'NoSuchClass'", Assert.Single(rig.Capture.Errors));
        Assert.Null(rig.Runtime.Instantiate("Props/Bad", Vec3.zero, Quat.identity));
        // The loader's line again; no "not found", which would send the reader looking for a file that is there.
        Assert.Equal(2, rig.Capture.Errors.Count());
        Assert.DoesNotContain(rig.Capture.Errors, e => e.Contains("not found", StringComparison.Ordinal));
        Assert.Empty(rig.Runtime.Objects);

        // a missing template is not an error of the library: another source may have it
        rig.Capture.Clear();
        Assert.Null(rig.Library.LoadTemplate("Props/Nothing"));
        Assert.Empty(rig.Capture.Errors);
    }

    /// <summary>
    /// Builds the runtime, log and library by hand, because the list of assemblies is the thing
    /// under test. The same template is read by a library without that list and then by one with
    /// it.
    /// </summary>
    [Fact]
    public void Components_are_found_only_in_the_engine_and_the_assemblies_given()
    {
        using var content = new TempContent();
        // HitCounter comes from the test assembly and BoxCollider from the engine. The second
        // library is told only of the test assembly, so its success shows that the engine is
        // searched without being named.
        content.Template("Props/Counter", """{ "components": [ { "type": "HitCounter" }, { "type": "BoxCollider" } ] }""");
        var log = new LogCapture();
        var runtime = new Runtime();
        runtime.Log.AddSink(log);

        // this test assembly is loaded, yet a library not given it does not look there
        var library = new ContentLibrary(content.Root, runtime.Log, runtime.Layers);
        Assert.Null(library.LoadTemplate("Props/Counter"));
        Assert.Equal("content/templates/Props/Counter.json: components[0]: unknown component class 'HitCounter'", Assert.Single(log.Errors));

        // Both libraries write to the same log, so the first one's line has to go before the
        // second is judged.
        log.Clear();
        var told = new ContentLibrary(content.Root, runtime.Log, runtime.Layers, [typeof(HitCounter).Assembly]);
        Assert.NotNull(told.LoadTemplate("Props/Counter"));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The number 40 is a sound whole number and passes the check of value kinds; it is refused
    /// only when the setter hands it to the object. By then the scene is being built, so the fault
    /// is reported and the load carries on: LoadSceneNow returns true, and the KindsProbe beside it
    /// still gets its speed of 4.
    /// </summary>
    [Fact]
    public void A_setter_that_refuses_its_value_is_reported_and_the_rest_still_builds()
    {
        using var content = new TempContent();
        content.Scene("Layers", """
            { "objects": [ { "name": "A", "components": [
                { "type": "KindsProbe", "m_Speed": 4 },
                { "type": "LayerSetter", "Layer": 40 }
            ] } ] }
            """);
        var rig = new ContentRig(content.Root);
        Assert.True(rig.Runtime.Scenes.LoadSceneNow("Layers"));
        string line = Assert.Single(rig.Capture.Errors);
        Assert.StartsWith("content/scenes/Layers.json: objects[0] 'A' components[1] (LayerSetter).Layer: could not be set", line);
        Assert.Equal(4f, rig.Object("A").GetComponent<KindsProbe>()!.Speed);
    }
}

/// <summary>A component whose property passes its value to the object's layer, which refuses numbers past 31.</summary>
public sealed class LayerSetter : Component
{
    /// <summary>
    /// Stores nothing itself, so a refused layer comes back through this setter to the loader. It
    /// is filled from the key "Layer", which shows that a property can be set from a file as well
    /// as a field.
    /// </summary>
    public int Layer { get => GameObject.Layer; set => GameObject.Layer = value; }
}

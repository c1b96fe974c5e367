namespace Parkour.Engine.Tests.Content;

/// <summary>A scene read ahead is what the next load of it builds, once; a broken one is reported only by its load.</summary>
public sealed class ContentReadAheadTests
{
    private const string Crate = """{ "objects": [ { "name": "Crate" } ] }""";
    private const string Ramp = """{ "objects": [ { "name": "Ramp" } ] }""";

    [Fact]
    public void The_next_load_builds_what_was_read_ahead_and_a_later_one_reads_the_file_again()
    {
        using var content = new TempContent();
        content.Scene("A", Crate).Scene("B", Ramp);
        var rig = new ContentRig(content.Root);
        rig.Library.ReadAhead("A");
        // The file changes after the read: the load builds what was read.
        content.Scene("A", Ramp);
        rig.Load("A");
        rig.Object("Crate");
        rig.Load("A");
        rig.Object("Ramp");
    }

    [Fact]
    public void A_read_ahead_is_dropped_when_another_scene_is_loaded_first()
    {
        using var content = new TempContent();
        content.Scene("A", Crate).Scene("B", Ramp);
        var rig = new ContentRig(content.Root);
        rig.Library.ReadAhead("A");
        rig.Load("B");
        content.Scene("A", Ramp);
        rig.Load("A");
        rig.Object("Ramp");
    }

    [Fact]
    public void A_broken_scene_read_ahead_is_reported_once_by_its_load()
    {
        using var content = new TempContent();
        content.Scene("Bad", """{ "objects": [ { "name": 4 } ] }""");
        var rig = new ContentRig(content.Root);
        rig.Library.ReadAhead("Bad");
        rig.Library.ReadAhead("Missing");
        Assert.Empty(rig.Capture.Errors);
        Assert.Null(rig.Library.PrepareScene("Bad"));
        Assert.Single(rig.Capture.Errors);
    }
}

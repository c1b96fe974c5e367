/*
 * Checks FolderDataFiles against a real temporary folder. The test framework builds a new instance
 * for each case, so each gets its own folder, and Dispose deletes it with whatever the case left
 * inside.
 */
using Parkour.Engine.Storage;

namespace Parkour.Engine.Tests.Storage;

public sealed class FolderDataFilesTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("parkour-datafiles-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    /// <summary>
    /// "sub/../file" would resolve to a place inside the folder and is refused all the same: the
    /// form of the name decides, not where it leads.
    /// </summary>
    [Theory]
    [InlineData("../prefs.json")]
    [InlineData("sub/deeper/file")]
    [InlineData("sub/../file")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData(".hidden")]
    [InlineData("a\\b")]
    [InlineData("")]
    public void A_name_that_is_not_a_plain_file_name_is_refused(string name)
    {
        var files = new FolderDataFiles(m_Folder);
        Assert.Throws<ArgumentException>(() => files.Write(name, [1]));
        Assert.Throws<ArgumentException>(() => files.Read(name, 10, out _));
    }

    [Fact]
    public void A_file_reads_back_and_a_torn_save_beside_it_is_dropped()
    {
        var files = new FolderDataFiles(m_Folder);
        Assert.Null(files.Read("ghost-W1L1.bin", 100, out string? none));
        Assert.Null(none);
        files.Write("ghost-W1L1.bin", [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(m_Folder, "ghost-W1L1.bin" + AtomicFile.TempSuffix), [9]);
        Assert.Equal([1, 2, 3], files.Read("ghost-W1L1.bin", 100, out _));
        Assert.False(File.Exists(Path.Combine(m_Folder, "ghost-W1L1.bin" + AtomicFile.TempSuffix)));
        // Three bytes against a limit of 2 give null with a message, whereas a missing file gives
        // null without one.
        Assert.Null(files.Read("ghost-W1L1.bin", 2, out string? tooLarge));
        Assert.NotNull(tooLarge);
    }
}

/*
 * Captures standard error while raylib logs three lines after Quieten, then checks that the audio
 * warning and the info line are missing and the texture warning remains.
 */
using Parkour.Desktop.Audio;
using Raylib_cs;

namespace Parkour.Desktop.Tests;

public class AudioLibraryLogTests
{
    [Fact]
    public void The_graphics_library_still_warns_but_its_audio_lines_are_left_to_the_game()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        TextWriter before = Console.Error;
        var err = new StringWriter();
        try
        {
            Console.SetError(err);
            AudioLibraryLog.Quieten();
            Raylib.TraceLog(TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device (a test)");
            Raylib.TraceLog(TraceLogLevel.Warning, "TEXTURE: a warning from a test, kept");
            Raylib.TraceLog(TraceLogLevel.Info, "DISPLAY: an info line from a test");
        }
        finally
        {
            // Console.Error belongs to the whole process, so it is restored even when a call above
            // throws.
            Console.SetError(before);
        }
        string text = err.ToString();
        Assert.DoesNotContain("playback device (a test)", text);
        Assert.DoesNotContain("info line from a test", text);
        Assert.Contains("WARNING: TEXTURE: a warning from a test, kept", text);
    }
}

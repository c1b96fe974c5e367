using Parkour.Engine.UI;

namespace Parkour.Engine.Tests.UI;

/// <summary>A text written into its own characters reads back exactly, whichever way it was last set.</summary>
public sealed class UITextTests
{
    [Fact]
    public void Characters_written_in_place_read_back_as_written_and_a_string_set_after_them_wins()
    {
        var text = new UIText();
        text.SetChars("10:00.00");
        Assert.Equal("10:00.00", text.Chars.ToString());
        // A shorter text leaves nothing of the longer one behind.
        text.SetChars("0:09.66");
        Assert.Equal("0:09.66", text.Chars.ToString());
        Assert.Equal("0:09.66", text.Text);
        // A longer one than the characters hold makes room.
        text.SetChars("123456:59.99");
        Assert.Equal("123456:59.99", text.Text);
        text.Text = "Paused";
        Assert.Equal("Paused", text.Chars.ToString());
        text.SetChars("");
        Assert.Equal("", text.Text);
        Assert.True(text.Chars.IsEmpty);
    }

    [Fact]
    public void Writing_characters_again_allocates_nothing_once_they_have_room()
    {
        var text = new UIText();
        Span<char> time = stackalloc char[] { '0', ':', '0', '0', '.', '0', '0' };
        text.SetChars(time);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            time[6] = (char)('0' + i % 10);
            text.SetChars(time);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("0:00.09", text.Chars.ToString());
    }
}

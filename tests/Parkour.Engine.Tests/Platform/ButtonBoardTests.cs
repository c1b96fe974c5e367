using Parkour.Engine.Core;
using Parkour.Engine.Platform;

namespace Parkour.Engine.Tests.Platform;

/// <summary>
/// A button's press and release belong to the frame its held state changed in: the board compares each button with
/// the frame before, which a button set for the first time, a declared one and one never set each have their own way.
/// </summary>
public class ButtonBoardTests
{
    // Each frame: what the device holds ('1' held, '0' up, '.' not set), then what the frame reads: 'd' down, 'u' up,
    // 'h' held without an edge, '-' up without an edge.
    [Theory]
    [InlineData(false, "1100101", "dhu-dud")]
    [InlineData(false, "..1.0..", "--dhu--")] // a button left alone keeps its state
    [InlineData(true, "..1.0..", "--dhu--")]
    [InlineData(false, "0011", "--dh")]
    [InlineData(true, "1", "d")]
    public void Presses_and_releases_fall_on_the_frame_the_held_state_changed(bool declared, string held, string read)
    {
        var rt = new Runtime();
        var device = new Holder();
        rt.Devices.Add(device);
        if (declared) rt.Controls.RegisterVirtualButton("Jump");
        Assert.Equal(declared, rt.Controls.IsRegistered("Jump"));
        var seen = new System.Text.StringBuilder();
        foreach (char c in held)
        {
            device.Next = c;
            rt.Frame(0.02f);
            ButtonBoard b = rt.Controls;
            b.GetEdges("Jump", out bool down, out bool up);
            Assert.Equal((b.GetButtonDown("Jump"), b.GetButtonUp("Jump")), (down, up));
            Assert.False(down && up);
            seen.Append(b.GetButtonDown("Jump") ? 'd' : b.GetButtonUp("Jump") ? 'u' : b.GetButton("Jump") ? 'h' : '-');
        }
        Assert.Equal(read, seen.ToString());
        Assert.Equal(declared || held.Any(c => c != '.'), rt.Controls.IsRegistered("Jump"));
        Assert.False(rt.Controls.GetButton("Crouch") || rt.Controls.GetButtonDown("Crouch") || rt.Controls.GetButtonUp("Crouch"));
        Assert.False(rt.Controls.IsRegistered("Crouch")); // asking makes no button
    }

    private sealed class Holder : IInputDevice
    {
        public char Next = '.';

        public void Poll(Runtime runtime)
        {
            if (Next != '.') runtime.Controls.SetButton("Jump", Next == '1');
        }
    }
}

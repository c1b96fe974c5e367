/*
 * Checks how UI elements get their rectangles and which button a press reaches. Rectangles are
 * resolved against a parent of 1280 by 720 with y running upwards. For presses, UILayout.Collect
 * first gathers the elements of the runtime's canvases into a list and ButtonAt then searches that
 * list, so a change to the tree counts only after collecting again.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Logging;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;

namespace Parkour.Desktop.Tests;

public class UILayoutTests
{
    private static readonly UIRectangle Parent = new(0f, 0f, 1280f, 720f);

    /// <summary>
    /// In the third row the anchor is the parent's top right corner (1280, 720); the position moves
    /// it to (1240, 680), and a pivot of 1 puts the whole 130 to the left and below, giving (1110,
    /// 550). Where the anchors differ, size is added to the span between them: 1280 - 40 = 1240 in
    /// the fourth row.
    /// </summary>
    [Theory]
    // anchor min, anchor max, pivot, position, size → x, y, w, h
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 540f, 310f, 200f, 100f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 24f, 24f, 300f, 70f, 24f, 24f, 300f, 70f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -40f, -40f, 130f, 130f, 1110f, 550f, 130f, 130f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -40f, -40f, 20f, 20f, 1240f, 680f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 80f, 0f, 640f, 1280f, 80f)]
    public void Resolves_anchors_pivot_position_and_size(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float px, float py, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        var rt = new Runtime();
        UIRect r = rt.CreateObject("e").AddComponent<UIRect>();
        r.AnchorMin = new Vec2(aMinX, aMinY);
        r.AnchorMax = new Vec2(aMaxX, aMaxY);
        r.Pivot = new Vec2(px, py);
        r.Position = new Vec2(x, y);
        r.Size = new Vec2(w, h);
        Assert.Equal(new UIRectangle(ex, ey, ew, eh), r.Resolve(Parent));
    }

    [Fact]
    public void A_wide_window_widens_the_canvas_so_edge_anchors_stay_at_the_edges()
    {
        // 1080 / 720 = 1.5. A window of 2560 by 720 has scale 1, so its extra width goes to the
        // canvas and not into larger elements.
        Assert.Equal(1.5f, UILayout.Scale(1920f, 1080f));
        Vec2 wide = UILayout.CanvasSize(2560f, 720f);
        Assert.Equal(2560f, wide.x, 3);
        Assert.Equal(720f, wide.y, 3);
    }

    /// <summary>
    /// Leaves anchors and pivot at their defaults, which put an element with position zero at the
    /// centre of its parent.
    /// </summary>
    private static GameObject Element(Runtime rt, string name, Transform parent, Vec2 pos, Vec2 size)
    {
        GameObject go = rt.CreateObject(name, parent);
        UIRect r = go.AddComponent<UIRect>();
        r.Position = pos;
        r.Size = size;
        return go;
    }

    [Fact]
    public void A_press_reaches_the_topmost_button_and_panels_above_block_it()
    {
        var rt = new Runtime();
        var list = new List<UIElement>();
        GameObject back = rt.CreateObject("Menu");
        back.AddComponent<UICanvas>();
        GameObject play = Element(rt, "Play", back.Transform, Vec2.zero, new Vec2(200f, 80f));
        play.AddComponent<UIPanel>();
        UIButton playButton = play.AddComponent<UIButton>();
        // The label on the button does not take the press away from it.
        rt.CreateObject("Label", play.Transform).AddComponent<UIText>().Text = "Play";

        UILayout.Collect(rt, UILayout.ReferenceSize, list);
        Vec2 centre = new(640f, 360f);
        Assert.Same(playButton, UILayout.ButtonAt(list, centre));
        // The button is 80 high around y = 360 and so ends at 400; 420 lies just above it.
        Assert.Null(UILayout.ButtonAt(list, new Vec2(640f, 420f)));

        playButton.Interactable = false;
        // The list is collected again after each change, before the next question is put to it.
        UILayout.Collect(rt, UILayout.ReferenceSize, list);
        Assert.Null(UILayout.ButtonAt(list, centre));
        playButton.Interactable = true;

        // The higher sort order puts this canvas above the menu. Its panel has no button, yet it
        // must swallow the press.
        GameObject cover = rt.CreateObject("Popup");
        cover.AddComponent<UICanvas>().SortOrder = 5;
        cover.AddComponent<UIPanel>();
        UILayout.Collect(rt, UILayout.ReferenceSize, list);
        Assert.Null(UILayout.ButtonAt(list, centre));

        cover.SetActive(false);
        UILayout.Collect(rt, UILayout.ReferenceSize, list);
        Assert.Same(playButton, UILayout.ButtonAt(list, centre));
    }

    [Fact]
    public void A_failing_click_listener_is_logged_and_the_rest_of_the_frame_goes_on()
    {
        var rt = new Runtime();
        var log = new LogCapture();
        rt.Log.AddSink(log);
        UIButton b = rt.CreateObject("Quit").AddComponent<UIButton>();
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        // Click still reports true: the button took the click, even though its listener threw.
        Assert.True(b.Click());
        Assert.Contains(log.Errors, e => e.Contains("Click on Quit failed") && e.Contains("boom"));
    }
}

/*
 * Steps a bare runtime frame by frame to check how its fader covers the screen, swaps the scene
 * and uncovers it again. WithScenes registers three scenes whose builders only write their names
 * to a list, so that list shows which loads really happened and in what order. The tests then move
 * time on with RunFor and compare the list with the fader's alpha and loading flag.
 */
using Parkour.Engine.Core;
using Parkour.Engine.Logging;

namespace Parkour.Desktop.Tests;

public class SceneFaderTests
{
    private const float Frame = 1f / 60f;

    private static Runtime WithScenes(List<string> built)
    {
        var rt = new Runtime();
        foreach (string name in new[] { "MainMenu", "W1L1", "W1L2" })
            rt.Scenes.Register(name, _ => built.Add(name));
        rt.Scenes.LoadSceneNow("MainMenu");
        // Loading MainMenu wrote its own name; clearing it leaves only what the fader builds
        // later.
        built.Clear();
        return rt;
    }

    [Fact]
    public void Fades_out_loads_then_fades_in()
    {
        var built = new List<string>();
        Runtime rt = WithScenes(built);
        Assert.True(rt.Fader.LoadScene("W1L1"));

        rt.RunFor(rt.Fader.FadeOutSeconds * 0.5f, Frame);
        Assert.Empty(built);
        Assert.InRange(rt.Fader.Alpha, 0.3f, 0.7f);

        // The other half of the fade-out, with two frames to spare for rounding and the load
        // itself.
        rt.RunFor(rt.Fader.FadeOutSeconds * 0.5f + 2 * Frame, Frame);
        Assert.Equal(new[] { "W1L1" }, built);
        Assert.Equal("W1L1", rt.Scenes.ActiveSceneName);
        Assert.True(rt.Fader.IsLoading);

        rt.RunFor(rt.Fader.FadeInSeconds + 2 * Frame, Frame);
        Assert.False(rt.Fader.IsLoading);
        Assert.Equal(0f, rt.Fader.Alpha);
    }

    [Fact]
    public void Every_request_while_a_load_is_under_way_is_ignored()
    {
        var built = new List<string>();
        Runtime rt = WithScenes(built);
        Assert.True(rt.Fader.LoadScene("W1L1"));
        Assert.False(rt.Fader.LoadScene("W1L1"));
        Assert.False(rt.Fader.LoadScene("W1L2"));
        rt.RunFor(rt.Fader.FadeOutSeconds + 3 * Frame, Frame);
        // Three frames past the fade-out the new scene is already in place, but the fade-in still
        // counts as loading.
        Assert.False(rt.Fader.LoadScene("W1L2"));
        rt.RunFor(1f, Frame);

        Assert.Equal(new[] { "W1L1" }, built);
        Assert.True(rt.Fader.LoadScene("W1L2"));
    }

    [Fact]
    public void Runs_on_real_time_so_a_paused_game_can_leave()
    {
        var built = new List<string>();
        Runtime rt = WithScenes(built);
        rt.Clock.TimeScale = 0f;
        rt.Fader.LoadScene("W1L1");
        // Game time stands still here, so a fader counting scaled time would never reach the load.
        rt.RunFor(1f, Frame);
        Assert.Equal(new[] { "W1L1" }, built);
    }

    [Fact]
    public void A_missing_scene_is_logged_and_the_fader_uncovers_the_current_one()
    {
        var built = new List<string>();
        Runtime rt = WithScenes(built);
        var log = new LogCapture();
        rt.Log.AddSink(log);
        rt.Fader.LoadScene("W7L1");
        rt.RunFor(1.5f, Frame);
        Assert.Equal("MainMenu", rt.Scenes.ActiveSceneName);
        Assert.False(rt.Fader.IsLoading);
        Assert.Equal(0f, rt.Fader.Alpha);
        Assert.Contains(log.Errors, e => e.Contains("W7L1"));
    }
}

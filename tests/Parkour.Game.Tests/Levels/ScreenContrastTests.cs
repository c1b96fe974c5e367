using Parkour.Engine.Core;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Engine.UI.Screens;

namespace Parkour.Game.Tests.Levels;

/// <summary>
/// Every text of the menus and screens against what is drawn behind it: its own panel and the panels around
/// it, laid over one another as drawn. A see-through panel is judged over both black and white, since the
/// world behind it can be either; small text needs 4.5:1, large titles 3:1.
/// </summary>
public class ScreenContrastTests
{
    private const float SmallTextRatio = 4.5f;
    private const float LargeTextRatio = 3f;
    private const float LargeTextSize = 40f;

    [Fact]
    public void Every_text_on_a_screen_stands_out_from_its_panel()
    {
        var player = new MenuPlayer();
        Runtime rt = player.Runtime;
        // Every screen a template makes, beside the menu's own.
        foreach (string template in ShippedContent.TemplatePaths())
        {
            // The touch controls are drawn over play on purpose, see-through so the run shows behind them.
            if (template == "Joystick") continue;
            string text = File.ReadAllText(Path.Combine(ShippedContent.Root, "templates", template + ".json"));
            if (text.Contains("\"UIText\"")) rt.Instantiate(template, Vec3.zero, Quat.identity);
        }

        var faults = new List<string>();
        int judged = 0;
        foreach (UIText label in rt.FindObjectsOfType<UIText>(includeInactive: true))
        {
            // An empty text (a best time not yet set, a notice before it is shown) is judged by the colour it will have.
            (Color Dark, Color Light)? behind = Backdrop(label, out bool opaque);
            // Nothing of the interface behind it: a title drawn on the sky, seen in the screenshots instead.
            if (behind == null && label.FontSize >= LargeTextSize) continue;
            judged++;
            float needed = label.FontSize >= LargeTextSize ? LargeTextRatio : SmallTextRatio;
            if (behind == null)
            {
                faults.Add($"{PathOf(label)} \"{label.Text}\": no panel behind it");
                continue;
            }
            // On a screen nothing of the world may read through the panel behind a text.
            if (!opaque && OnAScreen(label)) faults.Add($"{PathOf(label)} \"{label.Text}\": the world reads through its panel");
            float ratio = MathF.Min(Contrast(Over(label.Color, behind.Value.Dark), behind.Value.Dark),
                                    Contrast(Over(label.Color, behind.Value.Light), behind.Value.Light));
            if (ratio < needed) faults.Add($"{PathOf(label)} \"{label.Text}\": {ratio:0.00}:1, needs {needed}:1");
        }
        Assert.True(judged > 50, $"only {judged} texts were found");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("#FFFFFF", "#000000", 21f)]
    [InlineData("#FFFFFF", "#FFFFFF", 1f)]
    [InlineData("#777777", "#FFFFFF", 4.48f)]
    public void The_ratio_is_the_usual_one(string fore, string back, float ratio)
        => Assert.Equal(ratio, Contrast(Hex(fore), Hex(back)), 2);

    /// <summary>
    /// The panels under a text, innermost first, laid over each other up to the first opaque one; null when
    /// none of them is opaque enough to hide the world (judged then over black and over white).
    /// </summary>
    private static (Color Dark, Color Light)? Backdrop(UIText label, out bool opaque)
    {
        opaque = false;
        var layers = new List<Color>();
        for (Transform? t = label.Transform; t != null; t = t.Parent)
        {
            UIPanel? panel = t.GameObject.GetComponent<UIPanel>();
            if (panel == null || panel.Color.a <= 0f) continue;
            layers.Add(panel.Color);
            opaque = panel.Color.a >= 1f;
            if (opaque) break;
        }
        if (layers.Count == 0) return null;
        Color dark = Color.black, light = Color.white;
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            dark = Over(layers[i], dark);
            light = Over(layers[i], light);
        }
        return (dark, light);
    }

    private static bool OnAScreen(Component c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Screen>() != null) return true;
        return false;
    }

    private static Color Over(Color top, Color under)
        => new(top.r * top.a + under.r * (1f - top.a), top.g * top.a + under.g * (1f - top.a), top.b * top.a + under.b * (1f - top.a), 1f);

    private static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c) => 0.2126f * Linear(c.r) + 0.7152f * Linear(c.g) + 0.0722f * Linear(c.b);

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    private static Color Hex(string hex)
    {
        int v = Convert.ToInt32(hex[1..], 16);
        return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
    }

    private static string PathOf(Component c)
    {
        var names = new List<string>();
        for (Transform? t = c.Transform; t != null; t = t.Parent) names.Add(t.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}

using Parkour.Engine.Scene;
using Parkour.Engine.UI;
using Parkour.Engine.UI.Screens;

namespace Parkour.Game.GameFlow.Menus;

/// <summary>A screen that shows a title and a text to read (the privacy notice, the game's licence and home), and "Back".</summary>
public sealed class InfoNote : Component
{
    public UIText? title;
    public UIText? text;

    public void Show(string heading, string body)
    {
        if (title != null) title.Text = heading;
        if (text != null) text.Text = body;
        Screen? screen = GetComponent<Screen>();
        if (screen != null) screen.Open();
        else GameObject.SetActive(true);
    }
}

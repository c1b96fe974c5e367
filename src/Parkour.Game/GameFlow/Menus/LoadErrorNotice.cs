using Parkour.Engine.Core;
using Parkour.Engine.Scene;
using Parkour.Engine.UI;

namespace Parkour.Game.GameFlow;

/// <summary>
/// A panel over the menu saying that a level could not be started, and why (the loader's own line, which
/// names the file and the place in it). "OK" closes it.
/// </summary>
public sealed class LoadErrorNotice : Component
{
    public const string Template = "LoadErrorNotice";

    public UIText? message;

    public string Message => message?.Text ?? "";

    public void Show(string text)
    {
        if (message != null) message.Text = text;
    }

    public void Close() => Runtime.Destroy(GameObject);
}

using Parkour.Engine.Core;

namespace Parkour.Engine.Platform;

/// <summary>Draws the active scene at the end of a frame.</summary>
public interface IRenderer
{
    void Render(Runtime runtime);
}

/// <summary>Quits the application.</summary>
public interface IApplicationHost
{
    void Quit();
    bool QuitRequested { get; }
}

public sealed class HeadlessApplicationHost : IApplicationHost
{
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}

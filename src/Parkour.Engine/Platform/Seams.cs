namespace Parkour.Engine;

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

/// <summary>The name of the key a player presses for a control ("Shift" for "Sprint"), as the host's bindings say.</summary>
public interface IControlKeyNames
{
    /// <summary>The first key bound to the control; null when the control is unknown or has no key.</summary>
    string? KeyOf(string control);
}

/// <summary>Without a binding table each control is named as itself.</summary>
public sealed class ControlNamesAsKeys : IControlKeyNames
{
    public string? KeyOf(string control) => control;
}

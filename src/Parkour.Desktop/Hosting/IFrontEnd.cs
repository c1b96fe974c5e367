using Parkour.Engine.Core;

namespace Parkour.Desktop.Hosting;

/// <summary>What the run loop runs in: a window with sound and devices, or nothing at all.</summary>
internal interface IFrontEnd : IDisposable
{
    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Real seconds the next frame covers.</summary>
    float NextFrameSeconds();

    /// <summary>Work after each frame (sound).</summary>
    void AfterFrame(Runtime runtime);

    /// <summary>Saves the last drawn frame as PNG; false (logged, and kept as the output problem) when it could not be.</summary>
    bool SaveScreenshot(string path, Runtime runtime);

    /// <summary>Why a screenshot or a saved frame was not written, in one line; the run then fails.</summary>
    string? OutputProblem { get; }
}

/// <summary>No window, no sound: every frame covers exactly 1/60 s, as fast as the machine allows.</summary>
internal sealed class HeadlessFrontEnd : IFrontEnd
{
    public const float FrameSeconds = 1f / 60f;

    public bool CloseRequested => false;
    public string? OutputProblem => null;
    public float NextFrameSeconds() => FrameSeconds;
    public void AfterFrame(Runtime runtime) { }

    public bool SaveScreenshot(string path, Runtime runtime)
    {
        runtime.Log.Error("No screenshot: a headless run draws nothing");
        return false;
    }

    public void Dispose() { }
}

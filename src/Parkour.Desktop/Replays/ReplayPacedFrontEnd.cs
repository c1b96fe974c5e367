using Parkour.Desktop.Hosting;
using Parkour.Engine.Core;

namespace Parkour.Desktop.Replays;

/// <summary>A front end whose frames last as long as a replay's did, once its level plays.</summary>
internal sealed class ReplayPacedFrontEnd(IFrontEnd inner, ReplayInput replay) : IFrontEnd
{
    public IFrontEnd Inner => inner;
    public bool CloseRequested => inner.CloseRequested;
    public float NextFrameSeconds() => replay.NextFrameSeconds(inner.NextFrameSeconds());
    public void AfterFrame(Runtime runtime) => inner.AfterFrame(runtime);
    public bool SaveScreenshot(string path, Runtime runtime) => inner.SaveScreenshot(path, runtime);
    public string? OutputProblem => inner.OutputProblem;
    public void Dispose() => inner.Dispose();
}

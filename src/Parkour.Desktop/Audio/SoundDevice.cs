using System.Diagnostics;
using Raylib_cs;

namespace Parkour.Desktop.Audio;

/// <summary>
/// The sound device, opened on a worker thread: finding one, or finding there is none, can take a while, and the
/// first frame need not wait for it. Until the attempt has ended nothing is heard.
/// </summary>
internal sealed class SoundDevice : IDisposable
{
    private readonly Task<bool> m_Opening;
    private double m_OpeningMilliseconds;

    public SoundDevice()
    {
        m_Opening = Task.Run(Open);
    }

    private bool Open()
    {
        long started = Stopwatch.GetTimestamp();
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        m_OpeningMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return ready;
    }

    /// <summary>The attempt to open the device has ended, with a device or without.</summary>
    public bool Settled => m_Opening.IsCompleted;

    /// <summary>The device is open.</summary>
    public bool Ready => m_Opening.IsCompletedSuccessfully && m_Opening.Result;

    /// <summary>How long the attempt took, once it has ended.</summary>
    public double? OpeningMilliseconds => m_Opening.IsCompleted ? m_OpeningMilliseconds : null;

    public void Dispose()
    {
        // The device may still be opening: it must be shut only once it is there.
        try { m_Opening.Wait(); }
        catch (AggregateException) { return; }
        if (m_Opening.Result) Raylib.CloseAudioDevice();
    }
}

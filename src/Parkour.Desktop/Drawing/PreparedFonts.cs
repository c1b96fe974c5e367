using Parkour.Desktop.Hosting;

namespace Parkour.Desktop.Drawing;

/// <summary>
/// Fonts rasterised on worker threads while the window opens, by content path; <see cref="Assets"/> takes each
/// one when it is first drawn and only uploads it. A font that failed here is loaded the ordinary way.
/// </summary>
internal sealed class PreparedFonts : IDisposable
{
    private readonly Dictionary<string, Task<FontPixels?>> m_Fonts = new();

    /// <summary>Starts rasterising the given fonts of a content folder at the size the game draws them from.</summary>
    public static PreparedFonts Start(string? contentRoot, IEnumerable<string> keys)
    {
        var prepared = new PreparedFonts();
        foreach (string key in keys.Distinct())
        {
            string? file = GameContent.Resolve(contentRoot, key);
            if (file == null) continue;
            prepared.m_Fonts[key] = Task.Run(() => File.Exists(file) ? FontPixels.Rasterise(file, Assets.FontPixelSize, Assets.Codepoints) : null);
        }
        return prepared;
    }

    /// <summary>The glyphs of a font, waiting for them if they are still being made; null when it was not prepared or failed.</summary>
    public FontPixels? Take(string key)
    {
        if (!m_Fonts.Remove(key, out Task<FontPixels?>? task)) return null;
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    /// <summary>Frees the fonts never taken, once their workers are done.</summary>
    public void Dispose()
    {
        foreach (Task<FontPixels?> task in m_Fonts.Values)
        {
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
            if (task.IsCompletedSuccessfully) task.Result?.Dispose();
        }
        m_Fonts.Clear();
    }
}

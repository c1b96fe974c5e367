namespace Parkour.Engine.Content;

/// <summary>
/// Watches a set of files by looking at them every so often (size, time written, there or not): a change is
/// reported once the files have stayed still for a moment, so an editor's several writes of one save make one
/// change. Looking is cheap and needs nothing of the operating system beyond reading a file's details.
/// </summary>
public sealed class FileWatch
{
    /// <summary>How often the files are looked at.</summary>
    public const double LookSeconds = 0.1;

    /// <summary>How long the files must stay still after a write before the change is reported.</summary>
    public const double SettleSeconds = 0.25;

    private readonly Dictionary<string, (bool There, long Length, DateTime Written)> m_Seen = new(StringComparer.Ordinal);
    private double m_LastLook = double.NegativeInfinity;
    private double? m_ChangedAt;

    public IReadOnlyCollection<string> Files => m_Seen.Keys;

    /// <summary>Watches these files from now on; files already watched keep what was seen of them.</summary>
    public void Watch(IEnumerable<string> files)
    {
        foreach (string f in files)
            if (!m_Seen.ContainsKey(f)) m_Seen[f] = Look(f);
    }

    /// <summary>Forgets every file and any change not yet reported.</summary>
    public void Clear()
    {
        m_Seen.Clear();
        m_ChangedAt = null;
    }

    /// <summary>True once, when a change has settled. <paramref name="now"/> is in seconds of any steady clock.</summary>
    public bool Changed(double now)
    {
        if (now - m_LastLook >= LookSeconds)
        {
            m_LastLook = now;
            foreach (string f in m_Seen.Keys.ToArray())
            {
                var seen = Look(f);
                if (seen == m_Seen[f]) continue;
                m_Seen[f] = seen;
                m_ChangedAt = now;
            }
        }
        if (m_ChangedAt is not double at || now - at < SettleSeconds) return false;
        m_ChangedAt = null;
        return true;
    }

    private static (bool, long, DateTime) Look(string file)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? (true, info.Length, info.LastWriteTimeUtc) : (false, 0, default);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (false, 0, default);
        }
    }
}

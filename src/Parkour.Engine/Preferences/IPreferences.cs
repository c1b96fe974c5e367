namespace Parkour.Engine.Preferences;

/// <summary>Integer preferences: get with a default, set, and an explicit save.</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
}

/// <summary>Preferences held in memory only: for tests and runs that must not touch a store.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, int> m_Values = new();
    public int SaveCount { get; private set; }
    public int GetInt(string key, int defaultValue = 0) => m_Values.TryGetValue(key, out int v) ? v : defaultValue;
    public void SetInt(string key, int value) => m_Values[key] = value;
    public bool HasKey(string key) => m_Values.ContainsKey(key);
    public void DeleteKey(string key) => m_Values.Remove(key);
    public void DeleteAll() => m_Values.Clear();
    public void Save() => SaveCount++;
}

namespace Parkour.Engine.Scene;

/// <summary>The 32 physics layers by number and name: the engine's built-in names; a game defines its own.</summary>
public sealed class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int AllMask = ~0;
    /// <summary>Every layer but "Ignore Raycast": what a ray cast uses unless told otherwise.</summary>
    public const int DefaultRaycastMask = ~(1 << IgnoreRaycast);

    private readonly string[] m_Names = new string[32];

    public Layers()
    {
        m_Names[0] = "Default";
        m_Names[1] = "TransparentFX";
        m_Names[2] = "Ignore Raycast";
        m_Names[4] = "Water";
        m_Names[5] = "UI";
    }

    public void Define(int layer, string name) => m_Names[layer] = name;

    /// <summary>Layer number for a name, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++)
            if (m_Names[i] == name) return i;
        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? m_Names[layer] ?? "" : "";

    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}

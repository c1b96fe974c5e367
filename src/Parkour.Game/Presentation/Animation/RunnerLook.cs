using Parkour.Engine.Numerics;
using Parkour.Engine.Rendering;
using Parkour.Engine.Scene;

namespace Parkour.Game.Presentation;

/// <summary>The colour of a group of body parts: every shape on an object whose name starts with one of the names.</summary>
public sealed class PartPaint
{
    public string[] m_Parts = [];
    public Color m_Color = Color.white;
}

/// <summary>
/// A skin's look on the shared jointed body: paints its parts and switches on the costume details it wears.
/// Parts on the far side of the body take a darker shade so the near limbs read in front.
/// </summary>
public sealed class RunnerLook : Component
{
    public const string FarSuffix = "Far";

    public PartPaint[] m_Paints = [];
    /// <summary>Costume details (objects built switched off) this look wears.</summary>
    public string[] m_Wear = [];
    /// <summary>Brightness of far-side parts relative to near ones.</summary>
    public float m_FarShade = 0.72f;

    protected override void Awake() => Apply();

    public void Apply()
    {
        foreach (string detail in m_Wear)
        {
            Transform? t = FindByName(Transform, detail);
            if (t == null) Log.Error($"Runner look on '{Name}': no detail '{detail}'");
            else t.GameObject.SetActive(true);
        }
        foreach (ShapeRenderer shape in GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
        {
            string part = shape.GameObject.Name;
            PartPaint? paint = PaintFor(part);
            if (paint == null) continue;
            Color c = paint.m_Color;
            if (part.EndsWith(FarSuffix, StringComparison.Ordinal))
                c = new Color(c.r * m_FarShade, c.g * m_FarShade, c.b * m_FarShade, c.a);
            shape.Color = c;
        }
    }

    // The longest matching name wins, so "HandNear" can differ from "Hand".
    private PartPaint? PaintFor(string part)
    {
        PartPaint? best = null;
        int bestLength = -1;
        foreach (PartPaint p in m_Paints)
            foreach (string name in p.m_Parts)
                if (name.Length > bestLength && part.StartsWith(name, StringComparison.Ordinal))
                {
                    best = p;
                    bestLength = name.Length;
                }
        return best;
    }

    private static Transform? FindByName(Transform t, string name)
    {
        foreach (Transform c in t.Children)
        {
            if (c.Name == name) return c;
            Transform? below = FindByName(c, name);
            if (below != null) return below;
        }
        return null;
    }
}

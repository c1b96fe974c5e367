/*
 * Gives content files components whose fields cover many kinds of value, with properties that let
 * a test read the private ones. KindsProbe holds plain values, curves, lists and a struct;
 * LinkProbe holds references to objects, components and templates, plus two events. HitCounter
 * offers methods with no parameter, an int, a string and an enum, and keeps what each call passed.
 * LinkProbe also checks load order, because its Awake looks through a reference at a value on
 * another probe.
 */
using Parkour.Engine.Content;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Tests.Content;

// Components and records that the fixture files set up; the tests read back what the loader wrote.

public enum Mood { Calm, Angry }

[Flags]
public enum Sides { None = 0, Left = 1, Right = 2 }

public sealed class AbilitySlot
{
    public string m_Key = "";
    public float m_Weight = 1f;
    public Mood mood;
}

public struct Range
{
    public float min;
    public float max;
}

public sealed class KindsProbe : Component
{
    /// <summary>
    /// Starts at 2, while LinkProbe.Awake looks for 7.5, so the default can't pass that check.
    /// </summary>
    private float m_Speed = 2f;
    private int m_Count = 1;
    private bool m_On = false;
    private string m_Label = "";
    private Mood m_Mood = Mood.Calm;
    private Sides m_Sides = Sides.None;
    private Vec2 m_Offset = Vec2.zero;
    private Vec3 m_Target = Vec3.zero;
    private Quat m_Turn = Quat.identity;
    private Color m_Tint = Color.white;
    private Color m_Shade = Color.white;
    private Curve? m_Ramp = null;
    private Curve? m_Wave = null;
    private Gradient? m_Fade = null;
    private List<AbilitySlot> m_Slots = new();
    private float[] m_Steps = [];
    private Range m_Range = default;
    private int m_Mask = 0;
    /// <summary>
    /// Starts non-null, so a null written here can be told from a field left alone.
    /// </summary>
    private float? m_Limit = 5f;
    public float publicField;
    public int Counter { get; set; }
    public int Untouched = 42;

    public float Speed => m_Speed;
    public int Count => m_Count;
    public bool On => m_On;
    public string Label => m_Label;
    public Mood Mood => m_Mood;
    public Sides Sides => m_Sides;
    public Vec2 Offset => m_Offset;
    public Vec3 Target => m_Target;
    public Quat Turn => m_Turn;
    public Color Tint => m_Tint;
    public Color Shade => m_Shade;
    public Curve? Ramp => m_Ramp;
    public Curve? Wave => m_Wave;
    public Gradient? Fade => m_Fade;
    public List<AbilitySlot> Slots => m_Slots;
    public float[] Steps => m_Steps;
    public Range Range => m_Range;
    public int Mask => m_Mask;
    public float? Limit => m_Limit;
}

public sealed class LinkProbe : Component
{
    private GameObject? m_Other = null;
    private Transform? m_Point = null;
    private KindsProbe? m_Kinds = null;
    private Collider? m_AnyCollider = null;
    private IObjectTemplate? m_Spawn = null;
    private List<Transform> m_Points = new();
    public GameEvent onPress = new();
    public readonly GameEvent<int> onScore = new();
    /// <summary>
    /// Set in Awake: true only if the link exists and its target's speed is already 7.5. A link
    /// made before the target's own fields are filled gives false.
    /// </summary>
    public bool AwakeSawKinds;

    public GameObject? Other => m_Other;
    public Transform? Point => m_Point;
    public KindsProbe? Kinds => m_Kinds;
    public Collider? AnyCollider => m_AnyCollider;
    public IObjectTemplate? Spawn => m_Spawn;
    public List<Transform> Points => m_Points;

    // references are in place before anything wakes
    protected override void Awake() => AwakeSawKinds = m_Kinds != null && m_Kinds.Speed == 7.5f;
}

public sealed class HitCounter : Component
{
    public int hits;
    public int total;
    public string said = "";
    public Mood mood;

    public void Hit() => hits++;
    /// <summary>
    /// Counts as a hit too: one Hit and one Add(3) give hits 2 and total 3.
    /// </summary>
    public void Add(int n) { hits++; total += n; }
    public void Say(string text) => said = text;
    public void Feel(Mood m) => mood = m;
}

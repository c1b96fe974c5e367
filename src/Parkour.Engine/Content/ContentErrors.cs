namespace Parkour.Engine.Content;

/// <summary>Where in a content file something is: "objects[3] 'Mover' components[1] (Mover).m_Speed".</summary>
internal sealed class Place
{
    public static readonly Place Start = new(null, "");

    private readonly Place? m_Parent;
    private readonly string m_Segment;

    private Place(Place? parent, string segment)
    {
        m_Parent = parent;
        m_Segment = segment;
    }

    /// <summary>A step into the file; the segment carries its own separator (" objects[2]", ".m_Speed", "[1]").</summary>
    public Place Then(string segment) => new(this, segment);

    public Place Item(string list, int index, string? name = null)
        => Then(name == null ? $" {list}[{index}]" : $" {list}[{index}] '{name}'");

    public Place Field(string name) => Then("." + name);
    public Place Index(int index) => Then($"[{index}]");

    public bool IsStart => m_Parent == null;

    public override string ToString()
    {
        var parts = new List<string>();
        for (Place? p = this; p != null; p = p.m_Parent) parts.Add(p.m_Segment);
        parts.Reverse();
        return string.Concat(parts).TrimStart(' ', '.');
    }
}

/// <summary>One mistake in a content file, already worded as the single line the log shows.</summary>
internal sealed class ContentException : Exception
{
    public ContentException(string line) : base(line) { }

    public static ContentException At(string file, Place place, string problem)
    {
        string where = place.ToString();
        return new ContentException(where.Length == 0 ? $"{file}: {problem}" : $"{file}: {where}: {problem}");
    }
}

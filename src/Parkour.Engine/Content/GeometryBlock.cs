/*
 * Turns a node's geometry JSON into child ObjectNodes of that node, so the rest of the content
 * code sees ordinary objects. The constructor reads the block-wide look, then Expand walks the box
 * rows and after them the tile block; both end in AddBox, which appends one child with its
 * collider and shape. Looks are layered: the block's values come first, and a row's options or a
 * legend entry replace some of them. Tile rows are checked against the legend, cells that hold
 * template instances are placed one by one, and TileRect.Merge joins the remaining solid cells
 * into rectangles. Bad input stops the work with an error from the parser that carries the place
 * in the content.
 */
using System.Text.Json;
using Parkour.Engine.Numerics;
using Parkour.Engine.Physics;
using Parkour.Engine.Rendering;

namespace Parkour.Engine.Content;

/// <summary>
/// The quick way to write level geometry: "boxes" rows [left, bottom, width, height] and an ASCII
/// "tiles" block, both expanded into static box children with a collider and a shape to draw.
/// </summary>
internal sealed class GeometryBlock
{
    private static readonly Color s_DefaultColor = new(0.55f, 0.57f, 0.6f);
    /// <summary>
    /// Shared by the options object of a box row and by legend entries without "instance". Keep it
    /// in step with ReadOptions: a key added only here would be let through and have no effect.
    /// </summary>
    private static readonly string[] s_RowOptions = ["color", "depth", "z", "layer", "tag", "name"];

    private readonly ContentParser m_Parser;
    private readonly ObjectNode m_Node;
    private readonly JsonElement m_Json;
    private readonly Place m_Place;
    /// <summary>
    /// The look a row or legend entry starts from, and the whole look when it changes nothing.
    /// </summary>
    private readonly Look m_BlockLook;

    /// <summary>How a box looks and where it sits in depth; rows and legend entries change parts of it.</summary>
    private readonly record struct Look(Color Color, float Depth, float Z, int? Layer, string? Tag, string? Name);

    public GeometryBlock(ContentParser parser, ObjectNode node, JsonElement json, Place place)
    {
        m_Parser = parser;
        m_Node = node;
        m_Json = json;
        m_Place = place;
        Color color = json.TryGetProperty("color", out JsonElement c) ? parser.ReadColor(c, place.Field("color")) : s_DefaultColor;
        float depth = json.TryGetProperty("depth", out JsonElement d) ? Positive(d, place.Field("depth")) : 1f;
        // Layer and tag come from the node that holds the block, so its boxes inherit them unless
        // a row or legend entry says otherwise. The name stays null so that AddBox falls back to a
        // numbered one.
        m_BlockLook = new Look(color, depth, 0f, node.Layer, node.Tag, null);
    }

    /// <summary>
    /// Appends to the node's children and clears nothing, so a second call would add the geometry
    /// again.
    /// </summary>
    public void Expand()
    {
        // One count runs through both forms, so default names don't restart: after two box rows
        // the first merged tile is "Tile 3".
        int count = 0;
        if (m_Json.TryGetProperty("boxes", out JsonElement boxes))
        {
            Place at = m_Place.Then(" boxes");
            m_Parser.RequireKind(boxes, JsonValueKind.Array, at, "a list of [left, bottom, width, height]");
            int i = 0;
            foreach (JsonElement row in boxes.EnumerateArray())
            {
                ReadBoxRow(row, at.Index(i), ++count);
                i++;
            }
        }
        if (m_Json.TryGetProperty("tiles", out JsonElement tiles))
            ReadTiles(tiles, m_Place.Field("tiles"), ref count);
    }

    /// <summary>
    /// Accepts four to six numbers, then optionally one object in last position. For example [0, 0,
    /// 4, 1, 2, { "tag": "x" }] is a 4 by 1 box with depth 2 and that tag.
    /// </summary>
    private void ReadBoxRow(JsonElement row, Place place, int number)
    {
        const string expected = "[left, bottom, width, height] with optional depth, z and { options }";
        if (row.ValueKind != JsonValueKind.Array || row.GetArrayLength() < 4)
            throw m_Parser.Error(place, $"expected {expected}, got {ContentParser.Shown(row)}");
        var numbers = new List<float>();
        Look look = m_BlockLook;
        int i = 0, n = row.GetArrayLength();
        foreach (JsonElement e in row.EnumerateArray())
        {
            // A seventh number fails here, since it matches neither case and falls through to the
            // error.
            if (e.ValueKind == JsonValueKind.Number && numbers.Count < 6) numbers.Add(m_Parser.ReadFloat(e, place.Index(i)));
            else if (e.ValueKind == JsonValueKind.Object && i == n - 1 && numbers.Count >= 4) look = ReadOptions(e, place.Index(i), look);
            else throw m_Parser.Error(place, $"expected {expected}, got {ContentParser.Shown(row)}");
            i++;
        }
        if (numbers.Count < 4) throw m_Parser.Error(place, $"expected {expected}, got {ContentParser.Shown(row)}");
        // Runs after the options were read, so a depth or z given by position wins over the same
        // key in the options object.
        if (numbers.Count > 4) look = look with { Depth = numbers[4] };
        if (numbers.Count > 5) look = look with { Z = numbers[5] };
        // Depth is tested again because a positional one was read as a plain float, without going
        // through Positive.
        if (numbers[2] <= 0f || numbers[3] <= 0f || look.Depth <= 0f)
            throw m_Parser.Error(place, $"a box needs a positive width, height and depth, got {ContentParser.Shown(row)}");
        AddBox(numbers[0], numbers[1], numbers[2], numbers[3], look, $"Box {number}", place);
    }

    /// <summary>
    /// Returns a changed copy; keys that are absent keep the value of the look passed in, so the
    /// block's look itself is never altered.
    /// </summary>
    private Look ReadOptions(JsonElement json, Place place, Look look)
    {
        m_Parser.CheckKeys(json, place, s_RowOptions);
        if (json.TryGetProperty("color", out JsonElement c)) look = look with { Color = m_Parser.ReadColor(c, place.Field("color")) };
        if (json.TryGetProperty("depth", out JsonElement d)) look = look with { Depth = Positive(d, place.Field("depth")) };
        if (json.TryGetProperty("z", out JsonElement z)) look = look with { Z = m_Parser.ReadFloat(z, place.Field("z")) };
        if (json.TryGetProperty("layer", out JsonElement l)) look = look with { Layer = m_Parser.ReadLayerForGeometry(l, place.Field("layer")) };
        if (json.TryGetProperty("tag", out JsonElement t)) look = look with { Tag = m_Parser.ReadString(t, place.Field("tag")) };
        if (json.TryGetProperty("name", out JsonElement nm)) look = look with { Name = m_Parser.ReadString(nm, place.Field("name")) };
        return look;
    }

    private float Positive(JsonElement json, Place place)
    {
        float v = m_Parser.ReadFloat(json, place);
        if (v <= 0f) throw m_Parser.Error(place, $"expected a positive number, got {ContentParser.Shown(json)}");
        return v;
    }

    /// <summary>
    /// {"origin": [x, y], "cell": 1 or [w, h], "rows": [...], "legend": {"#": { options }}}. Rows are
    /// written top to bottom; the origin is the bottom-left corner of the bottom row. "." and " " are
    /// empty. Runs of one character merge into as few boxes as the shape allows.
    /// </summary>
    private void ReadTiles(JsonElement json, Place place, ref int count)
    {
        m_Parser.RequireKind(json, JsonValueKind.Object, place, "a tile block {\"rows\": [...]}");
        m_Parser.CheckKeys(json, place, ["origin", "cell", "rows", "legend"]);
        Vec2 origin = Vec2.zero;
        if (json.TryGetProperty("origin", out JsonElement o))
        {
            float[] v = m_Parser.ReadFloats(o, place.Field("origin"), 2, 2, "[x, y]");
            origin = new Vec2(v[0], v[1]);
        }
        float cw = 1f, ch = 1f;
        if (json.TryGetProperty("cell", out JsonElement cell))
        {
            if (cell.ValueKind == JsonValueKind.Number) cw = ch = Positive(cell, place.Field("cell"));
            else
            {
                float[] v = m_Parser.ReadFloats(cell, place.Field("cell"), 2, 2, "a cell size or [width, height]");
                if (v[0] <= 0f || v[1] <= 0f) throw m_Parser.Error(place.Field("cell"), "cell sizes must be positive");
                cw = v[0]; ch = v[1];
            }
        }
        // Legend characters are split in two: those drawn as solid boxes here, those that place a
        // template instance in the next dictionary.
        var legend = new Dictionary<char, Look>();
        var placed = new Dictionary<char, (TemplateModel template, float z, string? name)>();
        if (json.TryGetProperty("legend", out JsonElement lj))
        {
            m_Parser.RequireKind(lj, JsonValueKind.Object, place.Field("legend"), "an object of \"#\": { options }");
            // A repeated key would otherwise overwrite the earlier entry, or put one character in
            // both dictionaries.
            m_Parser.CheckNoDuplicateKeys(lj, place.Field("legend"));
            foreach (JsonProperty p in lj.EnumerateObject())
            {
                Place at = place.Field("legend").Then($" '{p.Name}'");
                if (p.Name.Length != 1 || p.Name == "." || p.Name == " ") throw m_Parser.Error(at, "a legend key is one character other than '.' and ' '");
                m_Parser.RequireKind(p.Value, JsonValueKind.Object, at, "an object of options");
                // An instance entry takes nothing from the block's look: its z starts at 0, and
                // color, depth, layer and tag aren't among its keys.
                if (p.Value.TryGetProperty("instance", out JsonElement inst))
                {
                    // a prop per cell (spikes, stars) instead of solid ground
                    m_Parser.CheckKeys(p.Value, at, ["instance", "z", "name"]);
                    TemplateModel template = m_Parser.Template(m_Parser.ReadString(inst, at.Field("instance")), at.Field("instance"));
                    float z = p.Value.TryGetProperty("z", out JsonElement zj) ? m_Parser.ReadFloat(zj, at.Field("z")) : 0f;
                    string? name = p.Value.TryGetProperty("name", out JsonElement nj) ? m_Parser.ReadString(nj, at.Field("name")) : null;
                    placed[p.Name[0]] = (template, z, name);
                }
                else legend[p.Name[0]] = ReadOptions(p.Value, at, m_BlockLook);
            }
        }
        else legend['#'] = m_BlockLook;

        if (!json.TryGetProperty("rows", out JsonElement rowsJson)) throw m_Parser.Error(place, "a tile block needs \"rows\"");
        m_Parser.RequireKind(rowsJson, JsonValueKind.Array, place.Field("rows"), "a list of strings");
        var rows = new List<string>();
        int r = 0;
        foreach (JsonElement row in rowsJson.EnumerateArray())
        {
            string text = m_Parser.ReadString(row, place.Field("rows").Index(r));
            // Every character is checked before any tile is placed, which is what lets the legend
            // lookup after merging index without a test. Columns in the message count from 1.
            for (int c = 0; c < text.Length; c++)
            {
                char ch0 = text[c];
                if (ch0 is '.' or ' ' || legend.ContainsKey(ch0) || placed.ContainsKey(ch0)) continue;
                throw m_Parser.Error(place.Field("rows").Index(r), $"'{ch0}' at column {c + 1} is not in the legend");
            }
            rows.Add(text);
            r++;
        }

        // Instances aren't merged: each cell gets its own child at the cell's centre. Rows are
        // counted from the top while y grows upward, so with origin 0, cell size 1 and three rows,
        // column 2 of row 0 lands at (2.5, 2.5).
        for (int row = 0; row < rows.Count; row++)
        {
            for (int col = 0; col < rows[row].Length; col++)
            {
                if (!placed.TryGetValue(rows[row][col], out var prop)) continue;
                m_Node.Children.Add(new ObjectNode
                {
                    Name = prop.name ?? prop.template.Path.Split('/')[^1],
                    Instance = prop.template,
                    Position = new Vec3(origin.x + (col + 0.5f) * cw, origin.y + (rows.Count - row - 0.5f) * ch, prop.z),
                });
            }
        }
        // Instance cells become empty for the merge, so no box covers them and a solid run splits
        // around them: with '^' as an instance, "##^#" gives a box of two cells and a box of one.
        List<string> solid = rows.Select(r => new string(r.Select(ch0 => placed.ContainsKey(ch0) ? '.' : ch0).ToArray())).ToList();
        foreach (TileRect rect in TileRect.Merge(solid))
        {
            Look look = legend[rect.Char];
            float left = origin.x + rect.Column * cw;
            // The rectangle's lowest row decides its bottom: with three rows, one starting at row
            // 1 with height 2 gives 3 - 1 - 2 = 0, the origin's y.
            float bottom = origin.y + (rows.Count - rect.Row - rect.Height) * ch;
            AddBox(left, bottom, rect.Width * cw, rect.Height * ch, look, $"Tile {++count}", place);
        }
    }

    /// <summary>
    /// Takes the bottom-left corner and converts it to the centre, which is the node's position:
    /// left 2 and width 4 give x = 4.
    /// </summary>
    private void AddBox(float left, float bottom, float width, float height, Look look, string defaultName, Place place)
    {
        var box = new ObjectNode
        {
            Name = look.Name ?? defaultName,
            Layer = look.Layer,
            Tag = look.Tag,
            Position = new Vec3(left + width * 0.5f, bottom + height * 0.5f, look.Z),
        };
        // Collider and shape are given the same size, so what is drawn matches what is collided
        // with.
        var size = new Vec3(width, height, look.Depth);
        string at = place.ToString();
        var collider = new ComponentNode(typeof(BoxCollider), static () => new BoxCollider(), at);
        collider.Fields.Add(Set(typeof(BoxCollider), "Size", size, at));
        var shape = new ComponentNode(typeof(ShapeRenderer), static () => new ShapeRenderer(), at);
        shape.Fields.Add(Set(typeof(ShapeRenderer), "Shape", Shape.Box, at));
        shape.Fields.Add(Set(typeof(ShapeRenderer), "Size", size, at));
        shape.Fields.Add(Set(typeof(ShapeRenderer), "Color", look.Color, at));
        box.Components.Add(collider);
        box.Components.Add(shape);
        m_Node.Children.Add(box);
    }

    /// <summary>
    /// Members are found by name at run time, so renaming Size, Shape or Color on those classes
    /// wouldn't fail the build here; the names passed in must change with them.
    /// </summary>
    private Assignment Set(Type type, string member, object value, string place)
        => new(m_Parser.Catalog.FindMember(type, member)!, new ConstValue(value), place);
}

/// <summary>A rectangle of one character in a tile block, in cells; row 0 is the top row.</summary>
internal readonly record struct TileRect(char Char, int Column, int Row, int Width, int Height)
{
    /// <summary>Greedy merge: a run along a row, grown downward while the rows below repeat it exactly.</summary>
    public static List<TileRect> Merge(IReadOnlyList<string> rows)
    {
        int height = rows.Count;
        // Max throws on an empty list, hence the separate case for no rows.
        int width = rows.Count == 0 ? 0 : rows.Max(r => r.Length);
        var used = new bool[height, width];
        // Rows may differ in length; cells past the end of a short one read as empty.
        char At(int r, int c) => c < rows[r].Length ? rows[r][c] : '.';
        static bool Empty(char ch) => ch is '.' or ' ';
        var result = new List<TileRect>();
        for (int r = 0; r < height; r++)
        {
            for (int c = 0; c < width; c++)
            {
                char ch = At(r, c);
                if (Empty(ch) || used[r, c]) continue;
                // The run also stops at cells taken by a rectangle from above. With ".#" over
                // "##", the right column becomes one box two cells high, and the lower left cell
                // must then stay one wide or the boxes would overlap.
                int w = 1;
                while (c + w < width && At(r, c + w) == ch && !used[r, c + w]) w++;
                int h = 1;
                while (r + h < height && RowRepeats(r + h)) h++;
                for (int dr = 0; dr < h; dr++)
                    for (int dc = 0; dc < w; dc++) used[r + dr, c + dc] = true;
                result.Add(new TileRect(ch, c, r, w, h));

                // Looks only at the run's own columns, so a longer row below still counts: "##"
                // over "####" gives a 2 by 2 rectangle and leaves the two right cells for another.
                // It relies on w being final, so it may only be called once the run has been
                // measured.
                bool RowRepeats(int row)
                {
                    for (int dc = 0; dc < w; dc++)
                        if (At(row, c + dc) != ch || used[row, c + dc]) return false;
                    return true;
                }
            }
        }
        return result;
    }
}

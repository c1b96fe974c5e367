/*
 * Turns the JSON of one scene or template into a SceneModel or TemplateModel. The two static entry
 * points create a parser for the file, set either m_Top (scene) or m_Root (template), build the
 * nodes through ReadObjectInto and its recursion into children, then call RunSecondPass before the
 * model is returned. ReadComponent and ReadOverrides settle types and positions at once but queue
 * their field reading in m_SecondPass. ResolvePath turns written paths into index addresses, and
 * its rules depend on which of the two roots was set. Templates named by "instance" are loaded
 * through the library while the tree is being built.
 */
using System.Text.Json;

namespace Parkour.Engine.Content;

/// <summary>
/// Reads one content file into its checked model. The first pass makes the object tree (so that
/// references may point forward); the second reads field values against the finished tree.
/// Every mistake throws one <see cref="ContentException"/> naming the file and the place.
/// </summary>
internal sealed partial class ContentParser
{
    /// <summary>
    /// ReadObjectInto refuses a key that is not in this list, so a newly supported key must be
    /// added here as well as read there. Template roots share the list; their "position" and
    /// "rotation" get past it and are refused later with a more helpful message.
    /// </summary>
    private static readonly string[] s_ObjectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "children", "components",
         "instance", "overrides", "boxes", "tiles", "color", "depth"];

    private readonly ContentLibrary m_Library;
    /// <summary>
    /// The queued actions hold JsonElement values, so the JsonDocument behind them must stay
    /// undisposed until RunSecondPass has finished.
    /// </summary>
    private readonly List<Action> m_SecondPass = new();
    /// <summary>
    /// Exactly one of m_Top and m_Root is set by the entry points. ResolvePath takes a non-null
    /// m_Root to mean a template and otherwise relies on m_Top.
    /// </summary>
    private List<ObjectNode>? m_Top;
    private ObjectNode? m_Root;

    /// <summary>
    /// A parser serves a single file: the queue and the roots are state of that file, so an
    /// instance must not be reused for another.
    /// </summary>
    private ContentParser(ContentLibrary library, string file)
    {
        m_Library = library;
        File = file;
    }

    public string File { get; }
    internal TypeCatalog Catalog => m_Library.Catalog;

    /// <summary>
    /// A scene without "objects" is valid and yields an empty list, but any other top-level key is
    /// an error.
    /// </summary>
    public static SceneModel ParseScene(ContentLibrary library, string name, string file, JsonElement json)
    {
        var p = new ContentParser(library, file);
        Place place = Place.Start;
        p.RequireKind(json, JsonValueKind.Object, place, "a scene object with \"objects\"");
        p.CheckKeys(json, place, ["objects"]);
        var objects = new List<ObjectNode>();
        // This is the same list that goes into the model, and it fills as objects are parsed. An
        // object joins it after its whole subtree has been read, so top-level lookups are complete
        // only in the second pass. Override paths, resolved earlier, start at the instance itself
        // and do not need it.
        p.m_Top = objects;
        if (json.TryGetProperty("objects", out JsonElement list))
        {
            p.RequireKind(list, JsonValueKind.Array, place.Then(" objects"), "a list of objects");
            int i = 0;
            foreach (JsonElement o in list.EnumerateArray())
            {
                objects.Add(p.ParseObject(o, place, "objects", i));
                i++;
            }
        }
        p.RunSecondPass();
        return new SceneModel(name, file, objects);
    }

    /// <summary>
    /// The file's JSON object is itself the root node, so it is read with the same code as any
    /// other object, except that position and rotation are refused.
    /// </summary>
    public static TemplateModel ParseTemplate(ContentLibrary library, string path, string file, JsonElement json)
    {
        var p = new ContentParser(library, file);
        p.RequireKind(json, JsonValueKind.Object, Place.Start, "an object");
        var root = new ObjectNode();
        p.m_Root = root;
        p.ReadObjectInto(root, json, Place.Start, isTemplateRoot: true);
        p.RunSecondPass();
        return new TemplateModel(path, file, root);
    }

    private void RunSecondPass()
    {
        // values may reference objects anywhere in the file, so they wait for the whole tree
        for (int i = 0; i < m_SecondPass.Count; i++) m_SecondPass[i]();
    }

    /// <summary>
    /// Builds the exception without throwing it; callers write "throw Error(...)", which lets the
    /// compiler see that the path ends there.
    /// </summary>
    public ContentException Error(Place place, string problem) => ContentException.At(File, place, problem);

    // ---- objects ----

    private ObjectNode ParseObject(JsonElement json, Place parent, string list, int index)
    {
        // Until the name is known, errors can point to the object by list and index alone.
        Place bare = parent.Item(list, index);
        RequireKind(json, JsonValueKind.Object, bare, "an object");
        // This early look at the name serves error places and does not validate. A "name" of the
        // wrong kind is passed over here and reported by ReadString in ReadObjectInto.
        string? name = json.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        if (name == null && json.TryGetProperty("instance", out JsonElement inst) && inst.ValueKind == JsonValueKind.String)
            name = inst.GetString()!.Split('/')[^1];
        Place place = parent.Item(list, index, name);
        var node = new ObjectNode();
        ReadObjectInto(node, json, place, isTemplateRoot: false);
        return node;
    }

    /// <summary>
    /// The order matters. The instance comes first because it gives the default name and
    /// "overrides" requires it; overrides come last because they look up components by index, after
    /// this object's own components and children are in place. An absent optional key leaves the
    /// node's value untouched.
    /// </summary>
    private void ReadObjectInto(ObjectNode node, JsonElement json, Place place, bool isTemplateRoot)
    {
        CheckKeys(json, place, s_ObjectKeys);

        if (json.TryGetProperty("instance", out JsonElement inst))
        {
            string path = ReadString(inst, place.Field("instance"));
            node.Instance = m_Library.LoadTemplateModelFor(path, this, place.Field("instance"));
            // The last path segment is the default name, so "props/crate" gives "crate"; an
            // explicit "name" replaces it on the next step.
            node.Name = path.Split('/')[^1];
        }
        if (json.TryGetProperty("name", out JsonElement name)) node.Name = ReadString(name, place.Field("name"));
        if (json.TryGetProperty("tag", out JsonElement tag)) node.Tag = ReadString(tag, place.Field("tag"));
        if (json.TryGetProperty("layer", out JsonElement layer)) node.Layer = ReadLayer(layer, place.Field("layer"));
        if (json.TryGetProperty("active", out JsonElement active)) node.Active = ReadBool(active, place.Field("active"));
        if (json.TryGetProperty("position", out JsonElement pos))
        {
            if (isTemplateRoot) throw Error(place.Field("position"), "a template's root is placed where it is created; position belongs to its children");
            node.Position = ReadVec3(pos, place.Field("position"), 0f);
        }
        if (json.TryGetProperty("rotation", out JsonElement rot))
        {
            if (isTemplateRoot) throw Error(place.Field("rotation"), "a template's root is turned where it is created; rotation belongs to its children");
            node.Rotation = ReadRotation(rot, place.Field("rotation"));
        }
        if (json.TryGetProperty("scale", out JsonElement scale)) node.Scale = ReadScale(scale, place.Field("scale"));

        if (json.TryGetProperty("components", out JsonElement comps))
        {
            RequireKind(comps, JsonValueKind.Array, place.Then(" components"), "a list of components");
            int i = 0;
            foreach (JsonElement c in comps.EnumerateArray())
            {
                ReadComponent(node, c, place, i);
                i++;
            }
        }

        if (json.TryGetProperty("children", out JsonElement children))
        {
            RequireKind(children, JsonValueKind.Array, place.Then(" children"), "a list of objects");
            int i = 0;
            foreach (JsonElement c in children.EnumerateArray())
            {
                node.Children.Add(ParseObject(c, place, "children", i));
                i++;
            }
        }

        // Presence alone counts: an empty "boxes" list still makes this a geometry object, and
        // "color" and "depth" are then accepted.
        bool hasGeometry = json.TryGetProperty("boxes", out _) || json.TryGetProperty("tiles", out _);
        if (!hasGeometry)
        {
            if (json.TryGetProperty("color", out _)) throw Error(place.Field("color"), "\"color\" sets the colour of \"boxes\" or \"tiles\", and this object has neither");
            if (json.TryGetProperty("depth", out _)) throw Error(place.Field("depth"), "\"depth\" sets the depth of \"boxes\" or \"tiles\", and this object has neither");
        }
        else
        {
            new GeometryBlock(this, node, json, place).Expand();
        }

        if (json.TryGetProperty("overrides", out JsonElement overrides))
        {
            if (node.Instance == null) throw Error(place.Field("overrides"), "\"overrides\" belongs to a template instance (an object with \"instance\")");
            ReadOverrides(node, overrides, place.Field("overrides"));
        }
    }

    private void ReadComponent(ObjectNode node, JsonElement json, Place objectPlace, int index)
    {
        Place bare = objectPlace.Item("components", index);
        RequireKind(json, JsonValueKind.Object, bare, "a component: { \"type\": \"ClassName\", ... }");
        if (!json.TryGetProperty("type", out JsonElement typeName))
            throw Error(bare, "a component needs \"type\": the class name");
        string name = ReadString(typeName, bare.Field("type"));
        Type? type = Catalog.FindComponent(name, out string problem);
        if (type == null) throw Error(bare, problem);
        Place place = bare.Then($" ({type.Name})");
        var component = new ComponentNode(type, Catalog.Registry.MakerOf(type), place.ToString());
        // The node is added now, with its fields still unread, so that component order follows the
        // file and overrides can find it by index. The queued action fills the same
        // component.Fields later.
        node.Components.Add(component);
        m_SecondPass.Add(() => ReadFields(json, type, place, node, component.Fields, skip: "type"));
    }

    private void ReadOverrides(ObjectNode instance, JsonElement json, Place place)
    {
        RequireKind(json, JsonValueKind.Object, place, "an object of { \"ClassName\": { field: value } }");
        // The keys are class names and paths, not a fixed set, so only repetition can be checked
        // here; unknown classes fail in the lookup below.
        CheckNoDuplicateKeys(json, place);
        foreach (JsonProperty p in json.EnumerateObject())
        {
            Place at = place.Then($" '{p.Name}'");
            // "ClassName" is on the instance itself; "Child/Path:ClassName" is further down
            int colon = p.Name.LastIndexOf(':');
            // "Door/Hinge:Rotator" splits at the last colon into path "./Door/Hinge" and class
            // "Rotator"; plain "Rotator" gives path "." and means the instance itself.
            string path = colon < 0 ? "." : "./" + p.Name[..colon];
            string className = colon < 0 ? p.Name : p.Name[(colon + 1)..];
            (ObjectAddress address, ObjectNode target) = ResolvePath(path, instance, at);
            IReadOnlyList<ComponentNode> comps = target.AllComponents;
            // The first component whose short or full type name matches wins, so a second one of
            // the same class on that object cannot be reached by an override.
            int index = -1;
            for (int i = 0; i < comps.Count && index < 0; i++)
                if (comps[i].Type.Name == className || comps[i].Type.FullName == className) index = i;
            if (index < 0)
                throw Error(at, $"the template has no {className} on {(colon < 0 ? "its root" : $"'{p.Name[..colon]}'")}");
            // Inherited components come first in AllComponents. With two inherited and one
            // declared here, indexes 0 and 1 may be overridden and index 2 is refused. Objects
            // further down are not tested this way.
            if (index >= instance.InheritedComponentCount && ReferenceEquals(target, instance))
                throw Error(at, $"{className} is declared right here; set its fields in \"components\"");
            var ov = new OverrideNode(address, index);
            instance.Overrides.Add(ov);
            // The kind is checked at once, while the values wait in the queue. ReadFields is
            // handed the instance, not the target, even when the override reaches a descendant.
            Type type = comps[index].Type;
            JsonElement fields = p.Value;
            RequireKind(fields, JsonValueKind.Object, at, "an object of field values");
            // values in overrides are written in this file, so they resolve against this file's objects
            m_SecondPass.Add(() => ReadFields(fields, type, at.Then($" ({type.Name})"), instance, ov.Fields, skip: null));
        }
    }

    /// <summary>
    /// A number must be a whole one in range, so 3.5 and 32 both fail. A string is looked up as a
    /// layer name even if it holds digits, and a negative lookup result means the name is unknown.
    /// </summary>
    private int ReadLayer(JsonElement json, Place place)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            if (!json.TryGetInt32(out int n) || n is < 0 or > 31) throw Error(place, $"expected a layer number 0…31, got {Shown(json)}");
            return n;
        }
        if (json.ValueKind == JsonValueKind.String)
        {
            string name = json.GetString()!;
            int l = m_Library.Layers.NameToLayer(name);
            if (l < 0) throw Error(place, $"unknown layer '{name}'");
            return l;
        }
        throw Error(place, $"expected a layer name or number, got {Shown(json)}");
    }

    internal TemplateModel Template(string path, Place place) => m_Library.LoadTemplateModelFor(path, this, place);

    internal int ReadLayerForGeometry(JsonElement json, Place place) => ReadLayer(json, place);

    // ---- references ----

    /// <summary>
    /// Finds an object of this file by path: "." is the object itself and "./A/B" is below it; in a
    /// template "/" is the root and other paths start at the root's children; in a scene a path starts
    /// with a top-level object. Names match the first child of that name.
    /// </summary>
    internal (ObjectAddress, ObjectNode) ResolvePath(string path, ObjectNode self, Place place)
    {
        Anchor anchor;
        ObjectNode current;
        // The address records child indexes, not names. In a scene with top objects Floor and
        // House, where House holds Wall and Door, "House/Door" becomes Anchor.Top with steps 1, 1.
        // Reordering siblings after this would make the address point elsewhere.
        var steps = new List<int>();
        string rest;
        if (path == "." || path.StartsWith("./", StringComparison.Ordinal))
        {
            anchor = Anchor.Self;
            current = self;
            // Both "." and "./" leave nothing to walk and so mean the object itself.
            rest = path.Length > 2 ? path[2..] : "";
        }
        else if (m_Root != null)
        {
            anchor = Anchor.Root;
            current = m_Root;
            // Leading slashes are optional in a template: "/Door" and "Door" are the same child,
            // and "/" leaves an empty rest, which is the root.
            rest = path.TrimStart('/');
        }
        else
        {
            if (path.StartsWith('/')) throw Error(place, $"'{path}': a scene has no single root; start the path with a top-level object's name");
            string[] parts = path.Split('/');
            int top = m_Top!.FindIndex(o => o.Name == parts[0]);
            if (top < 0) throw Error(place, $"no object '{parts[0]}' at the top of this scene (reference '{path}')");
            anchor = Anchor.Top;
            current = m_Top[top];
            steps.Add(top);
            rest = string.Join('/', parts.Skip(1));
        }
        // Splitting an empty string still yields one empty part, so without this test a path to
        // the starting object would search for a child with no name.
        if (rest.Length > 0)
        {
            foreach (string part in rest.Split('/'))
            {
                IReadOnlyList<ObjectNode> children = current.AllChildren;
                int i = -1;
                for (int k = 0; k < children.Count && i < 0; k++) if (children[k].Name == part) i = k;
                if (i < 0) throw Error(place, $"no object '{part}' under '{(current.Name.Length > 0 ? current.Name : "the root")}' (reference '{path}')");
                steps.Add(i);
                current = children[i];
            }
        }
        return (new ObjectAddress(anchor, steps.ToArray()), current);
    }

    // ---- small readers and checks ----

    internal void RequireKind(JsonElement json, JsonValueKind kind, Place place, string expected)
    {
        if (json.ValueKind != kind) throw Error(place, $"expected {expected}, got {Shown(json)}");
    }

    /// <summary>
    /// The element must already be known to be an object, since enumerating any other kind throws
    /// an InvalidOperationException with no file or place. Nested objects are not checked here.
    /// </summary>
    internal void CheckKeys(JsonElement json, Place place, string[] allowed)
    {
        CheckNoDuplicateKeys(json, place);
        foreach (JsonProperty p in json.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw Error(place, $"unknown key \"{p.Name}\" (expected one of: {string.Join(", ", allowed)})");
    }

    /// <summary>
    /// TryGetProperty returns the last of several equal keys, so without this check an earlier
    /// value would be dropped silently. Comparison is by exact case.
    /// </summary>
    internal void CheckNoDuplicateKeys(JsonElement json, Place place)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty p in json.EnumerateObject())
            if (!seen.Add(p.Name)) throw Error(place, $"key \"{p.Name}\" is given twice");
    }

    internal string ReadString(JsonElement json, Place place)
    {
        if (json.ValueKind != JsonValueKind.String) throw Error(place, $"expected a string, got {Shown(json)}");
        return json.GetString()!;
    }

    internal bool ReadBool(JsonElement json, Place place)
    {
        if (json.ValueKind is JsonValueKind.True or JsonValueKind.False) return json.GetBoolean();
        throw Error(place, $"expected true or false, got {Shown(json)}");
    }

    internal float ReadFloat(JsonElement json, Place place)
    {
        if (json.ValueKind != JsonValueKind.Number) throw Error(place, $"expected a number, got {Shown(json)}");
        double d = json.GetDouble();
        // The range is tested on the double because the cast would turn 1e39 into infinity. Very
        // small values are not refused; 1e-50 becomes 0.
        if (double.IsInfinity(d) || Math.Abs(d) > float.MaxValue) throw Error(place, $"{Shown(json)} is too large");
        return (float)d;
    }

    /// <summary>
    /// Makes a short, one-line picture of a value for error messages. Undefined needs its own case
    /// because GetRawText throws on an element that has no document.
    /// </summary>
    internal static string Shown(JsonElement json)
    {
        string text = json.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => json.GetRawText(),
            JsonValueKind.Null => "null",
            JsonValueKind.Undefined => "nothing",
            _ => json.GetRawText(),
        };
        // Line breaks and tabs become single spaces, so an array written over several lines still
        // fits in one message.
        text = string.Join(' ', text.Split((char[])['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries));
        // Text of 41 characters or more is cut to 37 plus three dots, which keeps the result
        // within 40.
        return text.Length > 40 ? text[..37] + "..." : text;
    }
}

/*
 * Converts JSON values into ValueNodes, choosing the reader by the type of the member being set.
 * ReadFields matches each key to a member and calls ReadValue, which picks a reader and comes back
 * to itself for nullables, list items, records and listener arguments. Plain values are finished
 * here and wrapped as constants, while references, lists, records and events become nodes that
 * make or find their objects at build time. The object that owns the member travels along as self,
 * because paths in the file are resolved from it. Mistakes are thrown with their Place, so a model
 * is complete once parsing returns.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Parkour.Engine.Animation;
using Parkour.Engine.Audio;
using Parkour.Engine.Numerics;
using Parkour.Engine.Scene;

namespace Parkour.Engine.Content;

internal sealed partial class ContentParser
{
    /// <summary>
    /// Appends one Assignment per key to the given list, in file order, which is also the order
    /// RecordValue applies them in. A key the type does not have stops the parse, with the nearest
    /// known name offered if the catalog finds one.
    /// </summary>
    private void ReadFields(JsonElement json, Type type, Place place, ObjectNode self, List<Assignment> into, string? skip)
    {
        CheckNoDuplicateKeys(json, place);
        foreach (JsonProperty p in json.EnumerateObject())
        {
            // Lets a caller keep one key of its own in the same object without it being taken for
            // a field; null skips nothing.
            if (p.Name == skip) continue;
            Place at = place.Field(p.Name);
            MemberSlot? slot = Catalog.FindMember(type, p.Name);
            if (slot == null)
            {
                string? near = Catalog.Suggest(type, p.Name);
                throw Error(at, near == null ? $"{type.Name} has no field '{p.Name}'" : $"{type.Name} has no field '{p.Name}'; did you mean '{near}'?");
            }
            // The member's declared type, not the JSON, decides how the value is read. The place
            // is kept as text so that the assignment still knows where it came from after parsing.
            into.Add(new Assignment(slot, ReadValue(p.Value, slot.ValueType, at, self), at.ToString()));
        }
    }

    /// <summary>Reads a value for a member of the given type; <paramref name="self"/> is the object the member belongs to.</summary>
    private ValueNode ReadValue(JsonElement json, Type type, Place place, ObjectNode self)
    {
        // Nullables are unwrapped first. They are value types, so the null test further down would
        // pass over them; here null gives a constant null, and any other value is read as the
        // inner type.
        Type? inner = Nullable.GetUnderlyingType(type);
        if (inner != null)
            return json.ValueKind == JsonValueKind.Null ? new ConstValue(null) : ReadValue(json, inner, place, self);

        // Tested before the null case, so a null event reaches ReadEvent and is refused there as
        // not being a list, rather than being set to null.
        if (type == typeof(GameEvent) || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(GameEvent<>)))
            return ReadEvent(json, type, place, self);

        // Of the reference types still in play, texts, arrays and List<> refuse null, and the
        // rest, such as a component or template reference, take it as "none". A null for a value
        // type falls through to that type's own reader.
        if (json.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            // The code walks its lists and reads its texts whole: "none" is an empty one, never a missing one.
            if (type == typeof(string)) throw Error(place, "a text cannot be null; write \"\" for none");
            if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
                throw Error(place, "a list cannot be null; write [] for none");
            return new ConstValue(null);
        }

        if (type == typeof(float)) return new ConstValue(ReadFloat(json, place));
        if (type == typeof(double)) return new ConstValue((double)ReadFloat(json, place));
        if (type == typeof(int)) return new ConstValue(ReadInt(json, place));
        // ReadWhole has already checked the range, so ChangeType does not overflow. The conversion
        // gives the box the exact member type instead of a long.
        if (type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
            return new ConstValue(Convert.ChangeType(ReadWhole(json, place, type), type, CultureInfo.InvariantCulture));
        if (type == typeof(bool)) return new ConstValue(ReadBool(json, place));
        if (type == typeof(string)) return new ConstValue(ReadString(json, place));
        if (type.IsEnum) return new ConstValue(ReadEnum(json, type, place));
        // A two-number list leaves z at 0 here; ReadScale uses 1 instead.
        if (type == typeof(Vec3)) return new ConstValue(ReadVec3(json, place, 0f));
        if (type == typeof(Vec2))
        {
            float[] v = ReadFloats(json, place, 2, 2, "[x, y]");
            return new ConstValue(new Vec2(v[0], v[1]));
        }
        if (type == typeof(Quat)) return new ConstValue(ReadRotation(json, place));
        if (type == typeof(Color)) return new ConstValue(ReadColor(json, place));
        // Returned as a node of its own and not as a constant, so each built object gets a new
        // Curve.
        if (type == typeof(Curve)) return ReadCurve(json, place);
        if (type == typeof(AnimationClip)) return ReadClip(json, place, self);
        if (type == typeof(AudioClip)) return new ConstValue(ReadAudioClip(json, place));
        if (type == typeof(Gradient)) return new ConstValue(ReadGradient(json, place));
        if (type == typeof(GameObject) || type == typeof(Transform))
        {
            (ObjectAddress address, _) = ResolvePath(ReadString(json, place), self, place);
            return new ObjectRefValue(address, type == typeof(Transform));
        }
        // Has to come before the test below, which would take this interface for a reference to a
        // component.
        if (type == typeof(IObjectTemplate)) return ReadTemplateRef(json, place);
        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface) return ReadComponentRef(json, type, place, self);
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            Type element = type.GetElementType()!;
            // The maker and the element type come from the array type itself. Items are read once
            // into nodes, and each Create then fills a new array from them.
            return new ArrayValue(Catalog.Registry.ArrayOf(element), ReadItems(json, element, place, self));
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return new ListValue(Catalog.Registry.ListOf(type), ReadItems(json, type.GetGenericArguments()[0], place, self));
        if (Catalog.Registry.IsRecord(type))
        {
            if (json.ValueKind != JsonValueKind.Object) throw Error(place, $"expected an object of {type.Name} fields, got {Shown(json)}");
            var fields = new List<Assignment>();
            // A record is not an object in the scene, so self stays the same and paths inside the
            // record are still resolved from the object that holds the component.
            ReadFields(json, type, place, self, fields, skip: null);
            return new RecordValue(Catalog.Registry.MakerOf(type), fields);
        }
        throw Error(place, $"a field of type {type.Name} cannot be set from a content file");
    }

    private ValueNode[] ReadItems(JsonElement json, Type element, Place place, ObjectNode self)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Error(place, $"expected a list, got {Shown(json)}");
        var items = new List<ValueNode>();
        int i = 0;
        // Each item goes back through ReadValue with its index in the place, so lists of records
        // or lists of lists work without special handling.
        foreach (JsonElement e in json.EnumerateArray())
        {
            // The code walks its lists whole: an empty entry would fail far from here, naming nothing.
            if (e.ValueKind == JsonValueKind.Null) throw Error(place.Index(i), "a list entry cannot be null; leave it out");
            // The null test above must come first, as ReadValue would accept null for a nullable
            // or a reference element.
            items.Add(ReadValue(e, element, place.Index(i), self));
            i++;
        }
        return items.ToArray();
    }

    private int ReadInt(JsonElement json, Place place)
    {
        // a list of layer names is a layer mask: ["Default", "IgnorePlayer"]
        if (json.ValueKind == JsonValueKind.Array)
        {
            int mask = 0;
            int i = 0;
            foreach (JsonElement e in json.EnumerateArray())
            {
                // Each layer number sets one bit: names that resolve to layers 0 and 3 give 1 | 8
                // = 9. An empty list gives 0, and naming a layer twice changes nothing.
                mask |= 1 << ReadLayer(e, place.Index(i));
                i++;
            }
            return mask;
        }
        return (int)ReadWhole(json, place, typeof(int));
    }

    private long ReadWhole(JsonElement json, Place place, Type type)
    {
        // TryGetInt64 throws on anything that is not a number, so the kind is tested first. It
        // then returns false for a fraction such as 1.5 or a number beyond the range of a long.
        if (json.ValueKind != JsonValueKind.Number) throw Error(place, $"expected a whole number, got {Shown(json)}");
        if (!json.TryGetInt64(out long v)) throw Error(place, $"expected a whole number, got {Shown(json)}");
        // A long needs no further test. For a byte, 300 is read well enough but does not fit, and
        // gets its own message with the type's name instead of wrapping round to 44.
        bool fits = type == typeof(int) ? v is >= int.MinValue and <= int.MaxValue
            : type == typeof(short) ? v is >= short.MinValue and <= short.MaxValue
            : type == typeof(byte) ? v is >= 0 and <= 255
            : type == typeof(uint) ? v is >= 0 and <= uint.MaxValue
            : true;
        if (!fits) throw Error(place, $"{v} does not fit a {type.Name}");
        return v;
    }

    private object ReadEnum(JsonElement json, Type type, Place place)
    {
        string names = string.Join(", ", Enum.GetNames(type));
        if (json.ValueKind != JsonValueKind.String) throw Error(place, $"expected one of {names}, got {Shown(json)}");
        string text = json.GetString()!;
        // A combination such as "A, B" on a flags enum can parse to a value with no name of its
        // own, so the IsDefined test is kept for plain enums.
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // Enum.TryParse also accepts numbers as text, so a text that starts with a digit or a
        // minus is refused before it gets there. Letter case does not matter.
        if (text.Length == 0 || char.IsDigit(text[0]) || text[0] == '-'
            || !Enum.TryParse(type, text, ignoreCase: true, out object? value)
            || (!flags && !Enum.IsDefined(type, value!)))
            throw Error(place, $"expected one of {names}, got {Shown(json)}");
        return value!;
    }

    /// <summary>
    /// The shared reader for short number lists. Both bounds are inclusive, and the result is as
    /// long as the list in the file, which is how callers tell whether an optional last number was
    /// given.
    /// </summary>
    internal float[] ReadFloats(JsonElement json, Place place, int min, int max, string expected)
    {
        if (json.ValueKind != JsonValueKind.Array) throw Error(place, $"expected {expected}, got {Shown(json)}");
        int n = json.GetArrayLength();
        if (n < min || n > max) throw Error(place, $"expected {expected}, got {Shown(json)}");
        var result = new float[n];
        int i = 0;
        foreach (JsonElement e in json.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw Error(place, $"expected {expected}, got {Shown(json)}");
            float v = ReadFloat(e, place);
            // This message shows the one number that is too large, while the others show the whole
            // list, since there the shape is what is wrong.
            if (MathF.Abs(v) > ContentLimits.MaximumListNumber)
                throw Error(place, $"{Shown(e)} is past the limit of {ContentLimits.MaximumListNumber:0} for a number in {expected}");
            result[i++] = v;
        }
        return result;
    }

    internal Vec3 ReadVec3(JsonElement json, Place place, float defaultZ)
    {
        float[] v = ReadFloats(json, place, 2, 3, "[x, y, z] or [x, y]");
        // With a default of 0, [1, 2] becomes (1, 2, 0); with 1 it becomes (1, 2, 1).
        return new Vec3(v[0], v[1], v.Length == 3 ? v[2] : defaultZ);
    }

    /// <summary>Euler degrees [x, y, z], or a single angle about z (the usual turn in a side view).</summary>
    internal Quat ReadRotation(JsonElement json, Place place)
    {
        if (json.ValueKind == JsonValueKind.Number) return Quat.Euler(0f, 0f, ReadFloat(json, place));
        // Exactly three angles are needed. Unlike ReadVec3, a two-number list is refused and no
        // default is filled in.
        float[] v = ReadFloats(json, place, 3, 3, "euler degrees [x, y, z] or one angle about z");
        return Quat.Euler(v[0], v[1], v[2]);
    }

    private Vec3 ReadScale(JsonElement json, Place place)
    {
        // One number scales all axes alike, so 2 gives (2, 2, 2).
        if (json.ValueKind == JsonValueKind.Number)
        {
            float s = ReadFloat(json, place);
            return new Vec3(s, s, s);
        }
        // A missing z becomes 1, not 0, so [2, 3] leaves the depth as it was instead of flattening
        // the object.
        return ReadVec3(json, place, 1f);
    }

    internal Color ReadColor(JsonElement json, Place place)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            // The leading '#' is required on top of a successful parse, so the accepted form
            // matches the one the message describes.
            if (Color.TryParseHex(json.GetString()!, out Color c) && json.GetString()!.StartsWith('#')) return c;
            throw Error(place, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", got {Shown(json)}");
        }
        float[] v = ReadFloats(json, place, 3, 4, "a colour \"#RRGGBB\" or [r, g, b, a] in 0…1");
        // Channels outside the range are refused, not clamped, so a colour written in 0 to 255 is
        // reported instead of turning white. A missing fourth number means opaque.
        foreach (float x in v)
            if (x is < 0f or > 1f) throw Error(place, $"colour channels run 0…1, got {Shown(json)}");
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    /// <summary>
    /// {"keys": [[t, v, in, out], ...], "pre": "Loop", "post": "PingPong"}, or the short linear form
    /// [[t, v], [t, v], ...] with straight lines between the points, or one number for a flat curve.
    /// </summary>
    private ValueNode ReadCurve(JsonElement json, Place place)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            float v = ReadFloat(json, place);
            // A flat curve still gets two keys, at 0 and 1 with the same value, and clamping holds
            // that value outside them.
            return new CurveValue([new Keyframe(0f, v), new Keyframe(1f, v)], CurveWrap.Clamp, CurveWrap.Clamp);
        }
        if (json.ValueKind == JsonValueKind.Array)
        {
            var points = new List<(float t, float v)>();
            int i = 0;
            foreach (JsonElement e in json.EnumerateArray())
            {
                float[] p = ReadFloats(e, place.Index(i), 2, 2, "a point [time, value]");
                points.Add((p[0], p[1]));
                i++;
            }
            if (points.Count == 0) throw Error(place, "a curve needs at least one point");
            // Points may be written in any order. The slopes below are taken between neighbours,
            // so the sort must come first, and ReadClipCurve relies on the order too.
            points.Sort((a, b) => a.t.CompareTo(b.t));
            var keys = new Keyframe[points.Count];
            for (int k = 0; k < points.Count; k++)
            {
                // Each side of a key gets the slope of the line on that side, which gives straight
                // segments with corners. For [[0, 0], [1, 2], [3, 2]] the middle key gets 2 coming
                // in and 0 going out. The outer sides of the end keys have no neighbour and get 0.
                float slopeIn = k > 0 ? Slope(points[k - 1], points[k]) : 0f;
                float slopeOut = k < points.Count - 1 ? Slope(points[k], points[k + 1]) : 0f;
                keys[k] = new Keyframe(points[k].t, points[k].v, slopeIn, slopeOut);
            }
            return new CurveValue(keys, CurveWrap.Clamp, CurveWrap.Clamp);
        }
        if (json.ValueKind != JsonValueKind.Object)
            throw Error(place, $"expected a curve {{\"keys\": [[t, v, in, out], ...]}} or [[t, v], ...], got {Shown(json)}");
        CheckKeys(json, place, ["keys", "pre", "post"]);
        if (!json.TryGetProperty("keys", out JsonElement keysJson)) throw Error(place, "a curve needs \"keys\"");
        if (keysJson.ValueKind != JsonValueKind.Array || keysJson.GetArrayLength() == 0)
            throw Error(place.Field("keys"), $"expected a list of keys [t, v, in, out], got {Shown(keysJson)}");
        var list = new List<Keyframe>();
        int n = 0;
        foreach (JsonElement e in keysJson.EnumerateArray())
        {
            float[] k = ReadFloats(e, place.Field("keys").Index(n), 2, 4, "a key [time, value, in, out]");
            // Tangents may be left out and are then 0, so [0.5, 1] is a key that is flat on both
            // sides, and a third number alone sets the incoming side.
            list.Add(new Keyframe(k[0], k[1], k.Length > 2 ? k[2] : 0f, k.Length > 3 ? k[3] : 0f));
            n++;
        }
        // This form is the one that can choose how the curve goes on outside its keys; without
        // "pre" or "post" it clamps, as the short forms do.
        CurveWrap pre = json.TryGetProperty("pre", out JsonElement preJson) ? (CurveWrap)ReadEnum(preJson, typeof(CurveWrap), place.Field("pre")) : CurveWrap.Clamp;
        CurveWrap post = json.TryGetProperty("post", out JsonElement postJson) ? (CurveWrap)ReadEnum(postJson, typeof(CurveWrap), place.Field("post")) : CurveWrap.Clamp;
        return new CurveValue(list.ToArray(), pre, post);
    }

    /// <summary>
    /// Two points at the same time form a step, which has no finite slope; 0 avoids the division by
    /// zero.
    /// </summary>
    private static float Slope((float t, float v) a, (float t, float v) b) => b.t == a.t ? 0f : (b.v - a.v) / (b.t - a.t);

    /// <summary>{"colors": [[t, colour], ...], "alphas": [[t, a], ...]}, or a list of colours spread evenly.</summary>
    private Gradient ReadGradient(JsonElement json, Place place)
    {
        if (json.ValueKind == JsonValueKind.Array)
        {
            int count = json.GetArrayLength();
            if (count == 0) throw Error(place, "a gradient needs at least one colour");
            var colors = new List<Gradient.ColorKey>();
            var alphas = new List<Gradient.AlphaKey>();
            int i = 0;
            foreach (JsonElement e in json.EnumerateArray())
            {
                // Spreads the colours from 0 to 1, so three of them land at 0, 0.5 and 1. A single
                // colour is put at 0, since the formula would divide zero by zero.
                float t = count == 1 ? 0f : i / (float)(count - 1);
                Color c = ReadColor(e, place.Index(i));
                colors.Add(new Gradient.ColorKey(t, c));
                // The short form has no separate alphas, so each colour's own alpha becomes a key
                // at the same time.
                alphas.Add(new Gradient.AlphaKey(t, c.a));
                i++;
            }
            return new Gradient(colors.ToArray(), alphas.ToArray());
        }
        if (json.ValueKind != JsonValueKind.Object)
            throw Error(place, $"expected a gradient {{\"colors\": [[t, \"#RRGGBB\"], ...]}} or a list of colours, got {Shown(json)}");
        CheckKeys(json, place, ["colors", "alphas"]);
        var colorKeys = new List<Gradient.ColorKey>();
        var alphaKeys = new List<Gradient.AlphaKey>();
        // Both lists are optional and separate: they may differ in length and times, and in this
        // form alpha keys come from "alphas" alone.
        if (json.TryGetProperty("colors", out JsonElement cj))
        {
            RequireKind(cj, JsonValueKind.Array, place.Field("colors"), "a list of [time, colour]");
            int i = 0;
            foreach (JsonElement e in cj.EnumerateArray())
            {
                Place at = place.Field("colors").Index(i++);
                // ReadFloats cannot be used for this pair because the colour may be a text. Kind
                // and length are checked by hand before e[0] and e[1], which throw on a wrong
                // shape.
                if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw Error(at, $"expected [time, colour], got {Shown(e)}");
                colorKeys.Add(new Gradient.ColorKey(ReadFloat(e[0], at), ReadColor(e[1], at)));
            }
        }
        if (json.TryGetProperty("alphas", out JsonElement aj))
        {
            RequireKind(aj, JsonValueKind.Array, place.Field("alphas"), "a list of [time, alpha]");
            int i = 0;
            foreach (JsonElement e in aj.EnumerateArray())
            {
                float[] k = ReadFloats(e, place.Field("alphas").Index(i++), 2, 2, "[time, alpha]");
                alphaKeys.Add(new Gradient.AlphaKey(k[0], k[1]));
            }
        }
        return new Gradient(colorKeys.ToArray(), alphaKeys.ToArray());
    }

    private ValueNode ReadTemplateRef(JsonElement json, Place place)
    {
        string path;
        // A bare text and {"template": "Path/Name"} mean the same thing.
        if (json.ValueKind == JsonValueKind.String) path = json.GetString()!;
        else if (json.ValueKind == JsonValueKind.Object)
        {
            CheckKeys(json, place, ["template"]);
            if (!json.TryGetProperty("template", out JsonElement p)) throw Error(place, "expected {\"template\": \"Path/Name\"}");
            path = ReadString(p, place.Field("template"));
        }
        else throw Error(place, $"expected {{\"template\": \"Path/Name\"}}, got {Shown(json)}");
        // The library's answer is wrapped as a constant, so objects built from this node refer to
        // the same template.
        return new ConstValue(m_Library.AnyTemplateFor(path, this, place));
    }

    /// <summary>"Path" (the first component of the field's type there) or {"object": "Path", "component": "ClassName"}.</summary>
    private ValueNode ReadComponentRef(JsonElement json, Type type, Place place, ObjectNode self)
    {
        string path;
        Type wanted = type;
        if (json.ValueKind == JsonValueKind.String) path = json.GetString()!;
        else if (json.ValueKind == JsonValueKind.Object)
        {
            CheckKeys(json, place, ["object", "component"]);
            // Without "object" the search is on the object that holds the field, which lets a file
            // name just the component class.
            path = json.TryGetProperty("object", out JsonElement o) ? ReadString(o, place.Field("object")) : ".";
            if (json.TryGetProperty("component", out JsonElement c))
            {
                Type? named = Catalog.FindComponent(ReadString(c, place.Field("component")), out string problem);
                if (named == null) throw Error(place.Field("component"), problem);
                // The class named in the file may narrow the field's type but not leave it, or the
                // value could not be assigned when the object is built.
                if (!type.IsAssignableFrom(named)) throw Error(place.Field("component"), $"{named.Name} is not a {type.Name}");
                wanted = named;
            }
        }
        else throw Error(place, $"expected an object path to a {type.Name}, got {Shown(json)}");
        (ObjectAddress address, ObjectNode target) = ResolvePath(path, self, place);
        // The index must be counted over the template's components and then the node's own, as the
        // built object holds them in that order and ComponentRefValue indexes into it. If a
        // template brings two, the node's first own component is index 2. The first component of
        // the wanted type, or of a class derived from it, is taken.
        IReadOnlyList<ComponentNode> comps = target.AllComponents;
        for (int i = 0; i < comps.Count; i++)
            if (wanted.IsAssignableFrom(comps[i].Type)) return new ComponentRefValue(address, i);
        throw Error(place, $"'{path}' has no {wanted.Name}");
    }

    // ---- event wiring ----

    private ValueNode ReadEvent(JsonElement json, Type eventType, Place place, ObjectNode self)
    {
        // A single listener may be written without its list; it is wrapped so that the loop below
        // handles both forms.
        if (json.ValueKind == JsonValueKind.Object) json = WrapSingle(json);
        if (json.ValueKind != JsonValueKind.Array)
            throw Error(place, $"expected a list of listeners [{{\"target\": \"Path\", \"method\": \"Name\"}}], got {Shown(json)}");
        // Null marks an event that carries no value. This decides which methods fit in
        // FittingMethod and whether EventValue gets a typed wiring.
        Type? valueType = eventType.IsGenericType ? eventType.GetGenericArguments()[0] : null;
        var listeners = new List<ListenerNode>();
        int i = 0;
        foreach (JsonElement l in json.EnumerateArray())
        {
            listeners.Add(ReadListener(l, valueType, place.Index(i), self));
            i++;
        }
        // A plain event needs no typed wiring, as EventValue.Wire adds its listeners directly. An
        // event with a value goes through the delegate the registry holds for that event type.
        ContentTypeRegistry.TypedWiring? addTyped = valueType == null ? null : Catalog.Registry.WiringOf(eventType);
        return new EventValue(Catalog.Registry.MakerOf(eventType), addTyped, listeners.ToArray());
    }

    private static JsonElement WrapSingle(JsonElement single)
    {
        using JsonDocument doc = JsonDocument.Parse("[" + single.GetRawText() + "]");
        // The clone must be taken before the document is disposed on return, since elements of a
        // disposed document can no longer be read.
        return doc.RootElement.Clone();
    }

    private ListenerNode ReadListener(JsonElement json, Type? valueType, Place place, ObjectNode self)
    {
        RequireKind(json, JsonValueKind.Object, place, "a listener {\"target\": \"Path\", \"method\": \"Name\"}");
        CheckKeys(json, place, ["target", "method", "arg", "component"]);
        // Without "target" the listener is looked for on the object that owns the event.
        string path = json.TryGetProperty("target", out JsonElement t) ? ReadString(t, place.Field("target")) : ".";
        if (!json.TryGetProperty("method", out JsonElement m)) throw Error(place, "a listener needs \"method\"");
        string method = ReadString(m, place.Field("method"));
        // Presence is what counts, so "arg": null is still an argument. When the key is absent,
        // arg is an undefined element and must not be read, which is why hasArg goes with it
        // everywhere.
        bool hasArg = json.TryGetProperty("arg", out JsonElement arg);
        string? onlyClass = json.TryGetProperty("component", out JsonElement c) ? ReadString(c, place.Field("component")) : null;
        (ObjectAddress address, ObjectNode target) = ResolvePath(path, self, place.Field("target"));

        IReadOnlyList<ComponentNode> comps = target.AllComponents;
        // Components are tried in built order and the first with a fitting method wins, so
        // "component" is needed to reach a later one with a method of the same name. The index
        // kept here is the one ListenerNode uses on the built object.
        for (int i = 0; i < comps.Count; i++)
        {
            // The class may be given by its short name or with its namespace, in exact letter
            // case.
            if (onlyClass != null && comps[i].Type.Name != onlyClass && comps[i].Type.FullName != onlyClass) continue;
            MethodInfo? fit = FittingMethod(comps[i].Type, method, valueType, hasArg, arg, out Type? argType);
            if (fit != null) return MakeListener(address, i, fit, hasArg, arg, argType, place, self);
        }
        if (onlyClass == null)
        {
            // The object's own methods come last, so a component method of the same name goes
            // first. The index -1 tells ListenerNode to call the object itself. Naming a component
            // rules this step out.
            MethodInfo? own = FittingMethod(typeof(GameObject), method, valueType, hasArg, arg, out Type? argType);
            if (own != null) return MakeListener(address, -1, own, hasArg, arg, argType, place, self);
        }
        // The message repeats what was looked for, so a method that exists but takes other
        // arguments can be told from a misspelt name.
        string takes = hasArg ? $"one argument for {Shown(arg)}" : valueType == null ? "no arguments" : $"no arguments or a {valueType.Name}";
        string on = onlyClass == null ? $"no component on '{path}'" : $"no {onlyClass} on '{path}'";
        throw Error(place.Field("method"), $"{on} has a public method '{method}' taking {takes}");
    }

    private ListenerNode MakeListener(ObjectAddress address, int index, MethodInfo method, bool hasArg, JsonElement arg, Type? argType, Place place, ObjectNode self)
    {
        // FittingMethod sets argType whenever it returns a method for a given argument, so it is
        // not null here. A path in the argument is resolved from the object that owns the event,
        // not from the listener's target.
        ValueNode? constant = hasArg ? ReadValue(arg, argType!, place.Field("arg"), self) : null;
        // The event's value is passed on when the file gives no constant and the method has a
        // parameter to take it. A method with no parameters is called with none, even on an event
        // that carries a value.
        bool passValue = !hasArg && method.GetParameters().Length == 1;
        return new ListenerNode(address, index, method, constant, passValue);
    }

    /// <summary>
    /// A public instance method of that name that the event can call: with a constant, one parameter
    /// the constant can be read as; without one, no parameters, or the event's own value type.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "listeners are methods of components or of GameObject, whose public methods are kept")]
    private static MethodInfo? FittingMethod(Type type, string name, Type? valueType, bool hasArg, JsonElement arg, out Type? argType)
    {
        // Stays null unless a constant was given and matched, the one case in which MakeListener
        // reads it.
        argType = null;
        MethodInfo? best = null;
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            // Names must match exactly. A generic method is passed over because it cannot be
            // invoked before its type arguments are chosen.
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            ParameterInfo[] ps = m.GetParameters();
            // With a constant, the first overload whose parameter can hold that kind of JSON is
            // returned at once. Without one, a method with no parameters is only remembered, and
            // the search goes on for one that takes the event's value.
            if (hasArg)
            {
                if (ps.Length == 1 && CanHold(ps[0].ParameterType, arg)) { argType = ps[0].ParameterType; return m; }
            }
            else if (ps.Length == 0) best ??= m;
            else if (ps.Length == 1 && valueType != null && ps[0].ParameterType.IsAssignableFrom(valueType))
            {
                best = m; // the event's value is the better fit when both exist
                break;
            }
        }
        // Null means this type has nothing that fits, and ReadListener moves on to its next
        // candidate.
        return best;
    }

    /// <summary>A rough match of a constant's JSON kind to a parameter type, so that overloads pick the right one.</summary>
    private static bool CanHold(Type p, JsonElement arg) => arg.ValueKind switch
    {
        JsonValueKind.True or JsonValueKind.False => p == typeof(bool),
        JsonValueKind.Number => p == typeof(float) || p == typeof(int) || p == typeof(double) || p == typeof(long),
        JsonValueKind.String => p == typeof(string) || p.IsEnum || p == typeof(Color) || p == typeof(GameObject)
            || p == typeof(Transform) || typeof(Component).IsAssignableFrom(p) || p == typeof(IObjectTemplate),
        JsonValueKind.Array => p == typeof(Vec2) || p == typeof(Vec3) || p == typeof(Quat) || p == typeof(Color) || p.IsArray
            || (p.IsGenericType && p.GetGenericTypeDefinition() == typeof(List<>)),
        JsonValueKind.Object => !p.IsPrimitive && p != typeof(string),
        _ => !p.IsValueType,
    };
}

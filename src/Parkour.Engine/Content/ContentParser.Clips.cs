/*
 * Turns the JSON of an animation clip or a sound path into engine objects at parse time, called
 * from ReadValue when a member has one of those types. ReadClip checks the clip's shape, expands
 * its tracks and flip-books, and hands back a finished AnimationClip. On the way, ClipPath checks
 * target paths against the declared object tree, Channels maps a channel name to the channels it
 * drives, and ReadClipCurve reads the curve and may round it. A mistake is thrown as an error that
 * carries its Place in the file, so no half-read clip is returned.
 */
using System.Text.Json;
using Parkour.Engine.Animation;
using Parkour.Engine.Audio;
using Parkour.Engine.Numerics;

namespace Parkour.Engine.Content;

internal sealed partial class ContentParser
{
    /// <summary>
    /// The keys a clip may carry, handed to CheckKeys at the top of ReadClip. A new key read there
    /// has to be listed here as well.
    /// </summary>
    private static readonly string[] s_ClipKeys = ["name", "length", "loop", "smooth", "tracks", "sprites"];

    /// <summary>
    /// {"name": "Run", "length": 0.6, "loop": true, "smooth": true,
    ///  "tracks": {"Leg/Shin": {"rotation": [[0, 10], [0.3, 60]], "position.y": ...}},
    ///  "sprites": {"Face": {"fps": 8, "frames": ["sprites/a.png", ...]}}}.
    /// Track paths are children of the animated object ("." is the object itself); "smooth" rounds the
    /// short-form point curves through their points instead of joining them with straight lines.
    /// </summary>
    private ValueNode ReadClip(JsonElement json, Place place, ObjectNode self)
    {
        // The kind is checked before anything is looked up, because TryGetProperty and
        // EnumerateObject throw an InvalidOperationException on a value that is not an object, and
        // that would not say where in the file the mistake is.
        RequireKind(json, JsonValueKind.Object, place, "a clip {\"name\": \"Run\", \"tracks\": {...}}");
        CheckKeys(json, place, s_ClipKeys);
        if (!json.TryGetProperty("name", out JsonElement nameJson)) throw Error(place, "a clip needs \"name\"");
        string name = ReadString(nameJson, place.Field("name"));
        if (name.Length == 0) throw Error(place.Field("name"), "a clip's name cannot be empty");
        // An omitted length becomes 0. ReadClipCurve takes 0 to mean that no end was stated, and
        // then lets the last key's own time stand for the end when it looks for a loop seam.
        float length = json.TryGetProperty("length", out JsonElement l) ? ReadFloat(l, place.Field("length")) : 0f;
        if (length < 0f) throw Error(place.Field("length"), $"a clip's length cannot be negative, got {Shown(l)}");
        bool loop = json.TryGetProperty("loop", out JsonElement lo) && ReadBool(lo, place.Field("loop"));
        bool smooth = json.TryGetProperty("smooth", out JsonElement sm) && ReadBool(sm, place.Field("smooth"));

        var tracks = new List<AnimationTrack>();
        if (json.TryGetProperty("tracks", out JsonElement tracksJson))
        {
            Place tp = place.Field("tracks");
            RequireKind(tracksJson, JsonValueKind.Object, tp, "an object of {\"Child/Path\": {\"rotation\": curve}}");
            CheckNoDuplicateKeys(tracksJson, tp);
            foreach (JsonProperty target in tracksJson.EnumerateObject())
            {
                Place at = tp.Then($" '{target.Name}'");
                // ClipPath gives the path relative to the animated object, with the empty string
                // for the object itself. The track keeps this text, not an ObjectAddress of child
                // indices.
                string path = ClipPath(target.Name, self, at);
                RequireKind(target.Value, JsonValueKind.Object, at, "an object of {\"position.x\": curve, \"rotation\": curve, ...}");
                CheckNoDuplicateKeys(target.Value, at);
                foreach (JsonProperty channel in target.Value.EnumerateObject())
                {
                    Place cp = at.Field(channel.Name);
                    // One channel name can stand for several channels: "scale" yields x, y and z.
                    // The JSON is read again for each, so the three tracks get separate Curve
                    // objects with equal keys.
                    foreach (AnimatedChannel c in Channels(channel.Name, cp))
                        tracks.Add(new AnimationTrack(path, c, ReadClipCurve(channel.Value, cp, smooth, loop, length)));
                }
            }
        }

        var sprites = new List<SpriteFrameTrack>();
        if (json.TryGetProperty("sprites", out JsonElement spritesJson))
        {
            Place sp = place.Field("sprites");
            RequireKind(spritesJson, JsonValueKind.Object, sp, "an object of {\"Child/Path\": {\"fps\": 8, \"frames\": [...]}}");
            CheckNoDuplicateKeys(spritesJson, sp);
            foreach (JsonProperty target in spritesJson.EnumerateObject())
            {
                Place at = sp.Then($" '{target.Name}'");
                string path = ClipPath(target.Name, self, at);
                RequireKind(target.Value, JsonValueKind.Object, at, "{\"fps\": 8, \"frames\": [\"sprites/a.png\", ...]}");
                CheckKeys(target.Value, at, ["fps", "frames"]);
                if (!target.Value.TryGetProperty("fps", out JsonElement fpsJson)) throw Error(at, "a flip-book needs \"fps\"");
                float fps = ReadFloat(fpsJson, at.Field("fps"));
                if (fps <= 0f) throw Error(at.Field("fps"), $"frames per second must be above 0, got {Shown(fpsJson)}");
                // The tests run in this order because GetArrayLength throws on anything but an
                // array. A missing list, a value of another kind and an empty list all end in the
                // same message.
                if (!target.Value.TryGetProperty("frames", out JsonElement framesJson)
                    || framesJson.ValueKind != JsonValueKind.Array || framesJson.GetArrayLength() == 0)
                    throw Error(at.Field("frames"), "a flip-book needs a list of one or more sprite paths");
                var frames = new List<string>();
                int i = 0;
                foreach (JsonElement f in framesJson.EnumerateArray()) frames.Add(ReadString(f, at.Field("frames").Index(i++)));
                sprites.Add(new SpriteFrameTrack(path, fps, frames.ToArray()));
            }
        }
        // Empty "tracks" and "sprites" objects count as absent here, as does a track target with
        // no channels, since what counts is the tracks that were really made.
        if (tracks.Count == 0 && sprites.Count == 0) throw Error(place, $"clip '{name}' animates nothing: give it \"tracks\" or \"sprites\"");
        // The clip is made once, during parsing, and ConstValue returns that same instance on each
        // Create, so objects built from this node share it.
        return new ConstValue(new AnimationClip(name, length, loop, tracks.ToArray(), sprites.ToArray()));
    }

    // "." is the animated object itself; anything else is a path below it that must exist in this file.
    private string ClipPath(string path, ObjectNode self, Place place)
    {
        // The object itself needs no lookup, and its path is stored as the empty string whether
        // the file says "." or leaves the key empty.
        if (path is "." or "") return "";
        string rel = path.StartsWith("./", StringComparison.Ordinal) ? path[2..] : path;
        // Called for its check alone; the address it returns is dropped. The "./" prefix is put
        // back so that the path is looked up from the animated object, and "./Leg/Shin" and
        // "Leg/Shin" both come out as "Leg/Shin".
        ResolvePath("./" + rel, self, place);
        return rel;
    }

    private IEnumerable<AnimatedChannel> Channels(string name, Place place)
    {
        // A bare "rotation" means the turn about z, in line with ReadRotation, where a single
        // number is also an angle about z. A name added here belongs in the error text below too.
        switch (name)
        {
            case "position.x": return [AnimatedChannel.PositionX];
            case "position.y": return [AnimatedChannel.PositionY];
            case "position.z": return [AnimatedChannel.PositionZ];
            case "rotation" or "rotation.z": return [AnimatedChannel.RotationZ];
            case "rotation.x": return [AnimatedChannel.RotationX];
            case "rotation.y": return [AnimatedChannel.RotationY];
            case "scale": return [AnimatedChannel.ScaleX, AnimatedChannel.ScaleY, AnimatedChannel.ScaleZ];
            case "scale.x": return [AnimatedChannel.ScaleX];
            case "scale.y": return [AnimatedChannel.ScaleY];
            case "scale.z": return [AnimatedChannel.ScaleZ];
            default:
                throw Error(place, $"unknown channel '{name}' (expected position.x, position.y, position.z, rotation, rotation.x, rotation.y, rotation.z, scale, scale.x, scale.y or scale.z)");
        }
    }

    private Curve ReadClipCurve(JsonElement json, Place place, bool smooth, bool loop, float length)
    {
        // The nodes ReadCurve returns are CurveValues, which ignore the build context, so a
        // default one is enough to get the curve during parsing.
        var curve = (Curve)ReadCurve(json, place).Create(default)!;
        // Rounding is for the [[t, v], ...] form. The object form states its own tangents and a
        // single number is flat, so both keep what ReadCurve gave them, and one point has no
        // neighbour to take a slope from.
        if (!smooth || json.ValueKind != JsonValueKind.Array || curve.length < 2) return curve;
        // Rounded through the points: each tangent points from the key before to the key after; a looping
        // clip whose first and last keys meet at its ends carries the slope across the seam.
        IReadOnlyList<Keyframe> k = curve.keys;
        int n = k.Count;
        var keys = new Keyframe[n];
        // The seam needs a looping clip, a first key at or before 0, a last key at the clip's end
        // and equal end values, the last two within 0.0001. Two keys are not enough, as there
        // would be no inner key to take a slope from.
        bool seam = loop && k[0].time <= 0f && (length <= 0f || MathF.Abs(k[n - 1].time - length) < 1e-4f)
            && MathF.Abs(k[0].value - k[n - 1].value) < 1e-4f && n > 2;
        for (int i = 0; i < n; i++)
        {
            float slope;
            if (i > 0 && i < n - 1) slope = SlopeOf(k[i - 1].time, k[i - 1].value, k[i + 1].time, k[i + 1].value);
            else if (seam)
            {
                float span = k[n - 1].time - k[0].time;
                // The key before the last is moved back by one whole loop to act as the neighbour
                // before the first. For keys (0,0), (1,4), (3,2), (4,0) the span is 4, so (3,2)
                // becomes (-1,2) and the slope is (4-2)/(1+1) = 1, given to both end keys.
                slope = SlopeOf(k[n - 2].time - span, k[n - 2].value, k[1].time, k[1].value);
            }
            else slope = 0f;
            // The same slope goes in and out, which is what makes the curve pass through the key
            // without a corner. For (0,0), (1,2), (2,6) the middle key gets (6-0)/(2-0) = 3.
            keys[i] = new Keyframe(k[i].time, k[i].value, slope, slope);
        }
        return new Curve(keys);
    }

    /// <summary>
    /// Two keys at the same time would divide by zero, so their slope is taken as flat.
    /// </summary>
    private static float SlopeOf(float t0, float v0, float t1, float v1) => t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);

    /// <summary>
    /// A sound file under content/ by its path ("Sounds/Star.wav"). A file that is missing is not the file's
    /// mistake: the sound output says so once when it is played, and the game goes on silent there.
    /// </summary>
    private AudioClip ReadAudioClip(JsonElement json, Place place)
    {
        string path = ReadString(json, place);
        string ext = Path.GetExtension(path).ToLowerInvariant();
        // The extension was lowered first, so ".WAV" passes. Splitting on both slashes finds ".."
        // as a whole path segment, which leaves a name such as "a..b.wav" allowed.
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Split('/', '\\').Contains("..") || (ext != ".wav" && ext != ".ogg"))
            throw Error(place, $"'{path}' is not a sound path (a .wav or .ogg file under content/)");
        return new AudioClip(path);
    }
}

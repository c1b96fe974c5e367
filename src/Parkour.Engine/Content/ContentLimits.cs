using System.Text.Json;

namespace Parkour.Engine.Content;

/// <summary>
/// What one scene or template file may ask for, far past any real level (the largest shipped scene has about
/// a hundred objects): a file past them is a content error naming the place, not a level that loads for minutes.
/// </summary>
internal static class ContentLimits
{
    /// <summary>Objects of one file: listed objects and children, box rows and tile cells together.</summary>
    public const int MaximumObjects = 20_000;

    /// <summary>Entries of any one list (components, a field's list, a curve's keys, ...).</summary>
    public const int MaximumListLength = 10_000;

    /// <summary>Characters of any one text (a name, a path, a row of tiles).</summary>
    public const int MaximumTextLength = 10_000;

    /// <summary>Any number in a vector, colour or curve: a level a million units across is not one.</summary>
    public const float MaximumListNumber = 1e6f;

    /// <summary>Throws the content error of the first limit the file goes past.</summary>
    public static void Check(JsonElement root, string file)
    {
        int objects = 0;
        Walk(root, Place.Start, null, ref objects, file);
    }

    private static void Walk(JsonElement json, Place place, string? key, ref int objects, string file)
    {
        switch (json.ValueKind)
        {
            case JsonValueKind.Array:
            {
                int n = json.GetArrayLength();
                if (n > MaximumListLength)
                    throw ContentException.At(file, place, $"a list of {n} entries, more than the {MaximumListLength} a file may hold in one list");
                if (key is "objects" or "children" or "boxes") objects += n;
                int i = 0;
                foreach (JsonElement e in json.EnumerateArray())
                {
                    if (key == "rows" && e.ValueKind == JsonValueKind.String) objects += e.GetString()!.Length;
                    if (objects > MaximumObjects)
                        throw ContentException.At(file, place, $"more than {MaximumObjects} objects (objects, children, boxes and tile cells together) in one file");
                    Walk(e, place.Index(i++), null, ref objects, file);
                }
                break;
            }
            case JsonValueKind.Object:
                foreach (JsonProperty p in json.EnumerateObject())
                {
                    if (p.Name.Length > MaximumTextLength)
                        throw ContentException.At(file, place, $"a key of {p.Name.Length} characters, more than {MaximumTextLength}");
                    Walk(p.Value, place.Then(place.IsStart ? p.Name : " " + p.Name), p.Name, ref objects, file);
                }
                break;
            case JsonValueKind.String:
                if (json.GetString()!.Length > MaximumTextLength)
                    throw ContentException.At(file, place, $"a text of more than {MaximumTextLength} characters");
                break;
        }
    }
}

// Linked into every test project: seeded damage to a file's text, for the fuzz tests.
using System.Text;
using System.Text.RegularExpressions;

namespace Parkour.Tests.Shared;

/// <summary>
/// Breaks a text file the way a careless edit or a bad copy does: a flipped or lost byte, a span cut out or
/// doubled, a number or text swapped for an absurd one, a null in a list, a value of the wrong kind. The same
/// seed always gives the same damage, so a failure names its seed and can be replayed.
/// </summary>
internal static partial class JsonMutator
{
    private static readonly string[] s_Numbers = ["-1", "0", "1e30", "-1e30", "1e38", "2147483648", "-2147483649", "0.5", "1e-30", "NaN"];
    private static readonly string[] s_Texts = ["\"\"", "\"x\"", "\"/\"", "\"..\"", "\"Characters/Tovik\"", "\"Modules/DoubleJump\"", "\"\\ud800\"", "\"-1\"", "\"" + new string('a', 300) + "\""];
    private static readonly string[] s_Values = ["null", "[]", "{}", "true", "[null]", "[[[[[[[[[[]]]]]]]]]]", "{\"type\": \"BasicCameraTracker\"}"];

    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][+-]?\d+)?")]
    private static partial Regex Number();

    [GeneratedRegex(@"""(?:[^""\\]|\\.)*""")]
    private static partial Regex Text();

    [GeneratedRegex(@":\s*")]
    private static partial Regex ValueStart();

    public static byte[] Mutate(byte[] file, int seed)
    {
        var random = new Random(seed);
        string text = Encoding.UTF8.GetString(file);
        int count = 1 + random.Next(3), flips = 0;
        for (int i = 0; i < count && text.Length > 0; i++)
        {
            // One in eight is a flipped bit, done on the bytes at the end: the result may not be UTF-8 any more.
            if (random.Next(8) == 0) flips++;
            else text = Once(text, random) ?? text;
        }
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        for (int i = 0; i < flips && bytes.Length > 0; i++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
        return bytes;
    }

    private static string? Once(string text, Random random)
    {
        switch (random.Next(1, 8))
        {
            case 1:
            {
                int at = random.Next(text.Length), n = Math.Min(1 + random.Next(40), text.Length - at);
                return text.Remove(at, n);
            }
            case 2:
            {
                int at = random.Next(text.Length), n = Math.Min(1 + random.Next(200), text.Length - at);
                return text.Insert(at, text.Substring(at, n));
            }
            case 3: return Swap(text, Number().Matches(text), s_Numbers, random);
            case 4: return Swap(text, Text().Matches(text), s_Texts, random);
            case 5:
            {
                int open = Nth(text, '[', random);
                return open < 0 ? null : text.Insert(open + 1, "null, ");
            }
            case 6:
            {
                MatchCollection starts = ValueStart().Matches(text);
                if (starts.Count == 0) return null;
                Match m = starts[random.Next(starts.Count)];
                int at = m.Index + m.Length;
                int end = ValueEnd(text, at);
                return text[..at] + s_Values[random.Next(s_Values.Length)] + text[end..];
            }
            default:
            {
                // A list doubled over, or so many times that it asks for far more than a level holds.
                int open = Nth(text, '[', random);
                if (open < 0) return null;
                int end = ValueEnd(text, open);
                string list = text[(open + 1)..(end - 1)].Trim();
                if (list.Length == 0 || list.Length > 200) return null;
                return text[..(open + 1)] + string.Join(", ", Enumerable.Repeat(list, random.Next(2) == 0 ? 2 : 10_001)) + text[(end - 1)..];
            }
        }
    }

    private static string? Swap(string text, MatchCollection found, string[] into, Random random)
    {
        if (found.Count == 0) return null;
        Match m = found[random.Next(found.Count)];
        return text[..m.Index] + into[random.Next(into.Length)] + text[(m.Index + m.Length)..];
    }

    private static int Nth(string text, char c, Random random)
    {
        int total = text.Count(x => x == c);
        if (total == 0) return -1;
        int n = random.Next(total), at = -1;
        for (int i = 0; i <= n; i++) at = text.IndexOf(c, at + 1);
        return at;
    }

    /// <summary>Where the JSON value starting at <paramref name="at"/> ends (roughly: brackets balanced, strings skipped).</summary>
    private static int ValueEnd(string text, int at)
    {
        int depth = 0;
        for (int i = at; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '"')
            {
                for (i++; i < text.Length && text[i] != '"'; i++) if (text[i] == '\\') i++;
                if (depth == 0) return i + 1;
            }
            else if (c is '[' or '{') depth++;
            else if (c is ']' or '}')
            {
                if (depth == 0) return i;
                if (--depth == 0) return i + 1;
            }
            else if (depth == 0 && c is ',' or '\n') return i;
        }
        return text.Length;
    }
}

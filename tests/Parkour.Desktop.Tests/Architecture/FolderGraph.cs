using System.Reflection;

namespace Parkour.Desktop.Tests.Architecture;

/// <summary>
/// Which of an assembly's folders use which: a folder is the first namespace part under the assembly's root
/// (Parkour.Game.GameFlow.Menus belongs to GameFlow); types right under the root belong to no folder.
/// </summary>
internal sealed class FolderGraph
{
    // For each folder, the folders it uses, each with one use that shows it ("A.Type -> B.Type").
    private readonly Dictionary<string, Dictionary<string, string>> m_Uses = new();

    public FolderGraph(Assembly a_Assembly, string a_Root)
    {
        foreach (Type type in a_Assembly.GetTypes())
        {
            string? from = FolderOf(type, a_Root);
            if (from == null) continue;
            foreach (Type used in TypeReferences.Of(type))
            {
                if (used.Assembly != a_Assembly) continue;
                string? to = FolderOf(used, a_Root);
                if (to == null || to == from) continue;
                if (!m_Uses.TryGetValue(from, out var targets)) m_Uses[from] = targets = new();
                targets.TryAdd(to, $"{type.FullName} -> {used.FullName}");
            }
        }
    }

    public static string? FolderOf(Type a_Type, string a_Root)
    {
        string ns = a_Type.Namespace ?? "";
        if (!ns.StartsWith(a_Root + ".", StringComparison.Ordinal)) return null;
        string rest = ns[(a_Root.Length + 1)..];
        int dot = rest.IndexOf('.');
        return dot < 0 ? rest : rest[..dot];
    }

    public IEnumerable<string> Folders => m_Uses.Keys.Concat(m_Uses.Values.SelectMany(t => t.Keys)).Distinct();

    public bool Uses(string a_From, string a_To) => m_Uses.TryGetValue(a_From, out var t) && t.ContainsKey(a_To);

    /// <summary>Every pair of folders that use each other, directly or round a loop, with the uses that close it.</summary>
    public List<string> Cycles()
    {
        var cycles = new List<string>();
        foreach (string from in m_Uses.Keys.Order(StringComparer.Ordinal))
            foreach ((string to, string witness) in m_Uses[from].OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                List<string>? back = Path(to, from);
                if (back == null || string.CompareOrdinal(from, to) > 0 && back.Count == 2) continue;
                cycles.Add($"{from} -> {string.Join(" -> ", back)}: {witness}; back: "
                    + string.Join("; ", back.Zip(back.Skip(1), (a, b) => m_Uses[a][b])));
            }
        return cycles;
    }

    // The shortest chain of uses from one folder to another, both ends included; null when there is none.
    private List<string>? Path(string a_From, string a_To)
    {
        var cameFrom = new Dictionary<string, string> { [a_From] = a_From };
        var queue = new Queue<string>();
        queue.Enqueue(a_From);
        while (queue.Count > 0)
        {
            string at = queue.Dequeue();
            if (at == a_To)
            {
                var chain = new List<string> { at };
                while (at != a_From) chain.Insert(0, at = cameFrom[at]);
                return chain;
            }
            if (!m_Uses.TryGetValue(at, out var targets)) continue;
            foreach (string next in targets.Keys)
                if (cameFrom.TryAdd(next, at)) queue.Enqueue(next);
        }
        return null;
    }
}

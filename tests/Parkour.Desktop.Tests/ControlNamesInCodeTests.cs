using System.Text.RegularExpressions;
using Parkour.Desktop.Tests.Levels;
using Parkour.Game.Input;

namespace Parkour.Desktop.Tests;

/// <summary>Code asks for a control through its declaration, never by a string of its own that could drift from it.</summary>
public class ControlNamesInCodeTests
{
    // The calls that name a control, a kit or engine button, an axis or a runner input, given a string literal.
    private static readonly Regex s_ControlByLiteral = new(
        @"\b(GetButton|GetButtonDown|GetButtonUp|GetEdges|GetAxis|GetAxisRaw|SetButton|SetAxis|RegisterVirtualButton|GetDirInput|GetDirectionInput"
        + @"|GetButtonInput|GetButtonInputIfAny|FindInput|DoesInputExist|ButtonOf|DirectionOf|HoldControl|IsHeld|getButton|KeysOf|SetKeys)\(\s*""([^""]*)""");

    private static readonly Regex s_NameCompare = new(@"\bm_Name\s*==\s*""([^""]*)""");

    [Fact]
    public void No_game_or_desktop_code_names_a_declared_control_by_a_string()
    {
        string src = Path.Combine(Path.GetDirectoryName(ShippedLevels.Root)!, "src");
        string declaration = Path.Combine("Input", "Controls", "GameControls.cs");
        var declared = GameControls.All.Select(c => c.Name).ToHashSet();
        var found = new List<string>();
        foreach (string project in new[] { "Parkour.Game", "Parkour.Desktop" })
            foreach (string file in Directory.GetFiles(Path.Combine(src, project), "*.cs", SearchOption.AllDirectories))
            {
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.EndsWith(declaration, StringComparison.Ordinal)) continue;
                string[] lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                    foreach (Match m in s_ControlByLiteral.Matches(lines[i]).Concat(s_NameCompare.Matches(lines[i])))
                        if (declared.Contains(m.Groups[^1].Value)) found.Add($"{Path.GetRelativePath(src, file)}:{i + 1}: {m.Value}");
            }
        Assert.True(found.Count == 0, "controls named by a string:\n" + string.Join("\n", found));
        Assert.True(declared.Count > 10, "the declaration lists the game's controls");
    }
}

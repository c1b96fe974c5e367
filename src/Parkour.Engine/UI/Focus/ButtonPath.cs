using Parkour.Engine.Core;
using Parkour.Engine.Scene;

namespace Parkour.Engine.UI.Focus;

/// <summary>
/// Finds a visible, clickable button by a path of object names: "Buy" is any button named Buy,
/// "Spiderman/Buy" one named Buy with an object named Spiderman somewhere above it, and so on up. A path that fits more
/// than one such button is refused, so a script never presses a button by guess.
/// </summary>
public static class ButtonPath
{
    public static UIButton? Find(Runtime runtime, string path, out string? error)
    {
        string[] names = path.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        error = null;
        if (names.Length == 0)
        {
            error = $"'{path}' names no button";
            return null;
        }
        UIButton? found = null;
        int matches = 0;
        foreach (UIButton b in runtime.FindObjectsOfType<UIButton>())
        {
            if (!b.IsClickable || !Fits(b.Transform, names)) continue;
            found ??= b;
            matches++;
        }
        if (matches == 0) error = $"no active, clickable button named '{path}'";
        else if (matches > 1) error = $"{matches} active, clickable buttons fit '{path}'; give a path such as 'Parent/{names[^1]}'";
        return matches == 1 ? found : null;
    }

    private static bool Fits(Transform t, string[] names)
    {
        if (t.Name != names[^1]) return false;
        Transform? at = t.Parent;
        for (int i = names.Length - 2; i >= 0; i--)
        {
            while (at != null && at.Name != names[i]) at = at.Parent;
            if (at == null) return false;
            at = at.Parent;
        }
        return true;
    }
}

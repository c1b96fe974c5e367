namespace Parkour.Game.Settings;

/// <summary>A key ("K") or a pad button ("South") by its binding-table name.</summary>
public readonly record struct BindingInput(bool IsPad, string Name)
{
    public static BindingInput Key(string name) => new(false, name);
    public static BindingInput PadButton(string name) => new(true, name);
    public override string ToString() => IsPad ? "pad " + Name : Name;
}

/// <summary>
/// Rebinding on top of the shipped table: the controls' keys and pad buttons as the player has them, changed one
/// input at a time. An input that already works another control is a conflict the player settles (swap or leave
/// it); controls that share an input in the shipped table (Escape for back and pause, pad South for jump and
/// confirm) may go on sharing. Every change is kept in the settings, only for the controls that differ.
/// </summary>
public sealed class BindingEditor
{
    /// <summary>Keys, and pad buttons, one control may have.</summary>
    public const int MaximumPerKind = 4;

    private readonly IReadOnlyList<(string Control, PlayerKeys Keys)> m_Shipped;
    private readonly SettingsStore m_Store;
    private readonly HashSet<(string, string)> m_SharingPartners = new();

    /// <param name="shipped">Every control of the table in its order, with both its lists.</param>
    public BindingEditor(IReadOnlyList<(string Control, PlayerKeys Keys)> shipped, SettingsStore store)
    {
        m_Shipped = shipped;
        m_Store = store;
        foreach ((string a, PlayerKeys ka) in shipped)
            foreach ((string b, PlayerKeys kb) in shipped)
                if (a != b && (ka.Keys!.Intersect(kb.Keys!).Any() || ka.Pad!.Intersect(kb.Pad!).Any()))
                    m_SharingPartners.Add((a, b));
    }

    public IEnumerable<string> Controls => m_Shipped.Select(s => s.Control);

    /// <summary>The control's keys and pad buttons now: the player's where they changed them, else the table's.</summary>
    public PlayerKeys Current(string control)
    {
        PlayerKeys shipped = Shipped(control);
        if (!m_Store.Current.Bindings.TryGetValue(control, out PlayerKeys? mine)) return shipped;
        return new PlayerKeys(mine.Keys ?? shipped.Keys, mine.Pad ?? shipped.Pad);
    }

    /// <summary>The other control the input already works, which cannot share it; null when there is none.</summary>
    public string? ConflictOf(string control, BindingInput input)
    {
        foreach ((string other, _) in m_Shipped)
            if (other != control && !m_SharingPartners.Contains((control, other)) && Of(Current(other), input.IsPad).Contains(input.Name))
                return other;
        return null;
    }

    /// <summary>
    /// Puts the input in the control's list at <paramref name="slot"/> (replacing what was there, or added at the
    /// end when the slot is past it). A control that had the input loses it and, with <paramref name="swap"/>, takes
    /// the replaced one in its place. False, and nothing changes, when it conflicts and no swap was asked for.
    /// </summary>
    public bool Assign(string control, BindingInput input, int slot, bool swap)
    {
        List<string> mine = [.. Of(Current(control), input.IsPad)];
        string? conflict = ConflictOf(control, input);
        if (conflict != null && !swap) return false;
        // Already one of its own: nothing to add, nothing to swap.
        if (mine.Contains(input.Name) && conflict == null) return true;
        string? replaced = slot < mine.Count ? mine[slot] : null;
        if (slot < mine.Count) mine[slot] = input.Name;
        else if (mine.Count < MaximumPerKind) mine.Add(input.Name);
        else return false;

        var changed = new Dictionary<string, List<string>> { [control] = mine.Distinct().ToList() };
        if (conflict != null)
        {
            List<string> theirs = [.. Of(Current(conflict), input.IsPad)];
            int at = theirs.IndexOf(input.Name);
            if (replaced != null && !theirs.Contains(replaced)) theirs[at] = replaced;
            else theirs.RemoveAt(at);
            changed[conflict] = theirs;
        }
        Keep(changed, input.IsPad);
        return true;
    }

    /// <summary>Takes one key or pad button off a control.</summary>
    public void Clear(string control, BindingInput input)
    {
        List<string> mine = [.. Of(Current(control), input.IsPad)];
        if (!mine.Remove(input.Name)) return;
        Keep(new Dictionary<string, List<string>> { [control] = mine }, input.IsPad);
    }

    /// <summary>Every control back to the table's keys and pad buttons.</summary>
    public void ResetToDefaults()
    {
        if (m_Store.Current.Bindings.Count == 0) return;
        m_Store.Change(s => s.Bindings.Clear());
    }

    private void Keep(Dictionary<string, List<string>> changed, bool pad)
    {
        m_Store.Change(s =>
        {
            foreach ((string control, List<string> list) in changed)
            {
                PlayerKeys now = Current(control);
                PlayerKeys next = pad ? now with { Pad = list } : now with { Keys = list };
                PlayerKeys shipped = Shipped(control);
                if (next.Keys!.SequenceEqual(shipped.Keys!) && next.Pad!.SequenceEqual(shipped.Pad!)) s.Bindings.Remove(control);
                else s.Bindings[control] = new PlayerKeys(next.Keys!.ToArray(), next.Pad!.ToArray());
            }
        });
    }

    private PlayerKeys Shipped(string control)
    {
        foreach ((string c, PlayerKeys k) in m_Shipped)
            if (c == control) return k;
        throw new ArgumentException($"no control '{control}' in the table", nameof(control));
    }

    private static IReadOnlyList<string> Of(PlayerKeys keys, bool pad) => (pad ? keys.Pad : keys.Keys) ?? [];
}

/// <summary>
/// The devices seen as rebinding needs them: while listening, every key and pad button is watched, and the one
/// that went down this frame is told by its table name. The host provides it; without one nothing can be rebound.
/// </summary>
public interface IBindingCapture
{
    bool Listening { get; set; }

    /// <summary>The key or pad button that went down in the last polled frame, while listening; null when none.</summary>
    BindingInput? Pressed { get; }
}

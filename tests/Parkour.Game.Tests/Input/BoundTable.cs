using Parkour.Engine.Core;
using Parkour.Engine.Platform;
using Parkour.Game.Input;

namespace Parkour.Game.Tests.Input;

/// <summary>
/// A binding table for a run without a host: each control with its keys and pad buttons, named as the player reads
/// them. It reads no device and cannot be rebound; screens and signs only read it.
/// </summary>
internal sealed class BoundTable : IInputDevice, IControlBindings
{
    private readonly List<(string Control, string[] Keys, string[] Pads)> m_Rows = new();

    public BoundTable Bind(string a_Control, string[] a_Keys, params string[] a_Pads)
    {
        m_Rows.Add((a_Control, a_Keys, a_Pads));
        return this;
    }

    /// <summary>Puts the table among the run's devices, where screens and signs look for it.</summary>
    public BoundTable On(Runtime a_Runtime)
    {
        a_Runtime.Devices.RemoveAll(d => d is IControlBindings);
        a_Runtime.Devices.Add(this);
        return this;
    }

    public void Poll(Runtime runtime) { }

    public IReadOnlyList<string> Controls => m_Rows.Select(r => r.Control).ToArray();
    public IReadOnlyList<string> KeysOf(string a_Control) => Row(a_Control).Keys;
    public IReadOnlyList<string> PadButtonsOf(string a_Control) => Row(a_Control).Pads;
    public string KeyDisplayName(string a_Key) => a_Key;
    public string PadButtonDisplayName(string a_Button) => a_Button;

    public IReadOnlyList<string> ControlsWorkedByKey(string a_Key) => m_Rows.Where(r => r.Keys.Contains(a_Key)).Select(r => r.Control).ToArray();
    public IReadOnlyList<string> ControlsWorkedByPadButton(string a_Button) => m_Rows.Where(r => r.Pads.Contains(a_Button)).Select(r => r.Control).ToArray();

    public bool SetKeys(string a_Control, IReadOnlyList<string> a_Keys, out string? a_Error) => throw new NotSupportedException();
    public bool SetPadButtons(string a_Control, IReadOnlyList<string> a_Buttons, out string? a_Error) => throw new NotSupportedException();
    public void ResetToDefaults(string a_Control) => throw new NotSupportedException();
    public void ResetToDefaults() => throw new NotSupportedException();
    public void BeginCapture() => throw new NotSupportedException();
    public bool TryTakeCapture(out string a_Name, out bool a_IsPadButton) => throw new NotSupportedException();

    private (string Control, string[] Keys, string[] Pads) Row(string a_Control)
    {
        foreach (var row in m_Rows)
            if (row.Control == a_Control) return row;
        return (a_Control, [], []);
    }
}

using Parkour.Engine.Audio;
using Parkour.Engine.Core;

namespace Parkour.Game.GameFlow;

/// <summary>The player's sound on/off: saved in the preferences, and applied at once to every sound player.</summary>
public sealed class SoundSwitch(Runtime a_Runtime)
{
    public bool On = true;

    public void Load() => On = a_Runtime.Prefs.GetInt(PreferenceKeys.Sound, 1) == 1;

    public void Toggle()
    {
        On = !On;
        a_Runtime.Prefs.SetInt(PreferenceKeys.Sound, On ? 1 : 0);
        a_Runtime.Prefs.Save();
        foreach (AudioSource source in a_Runtime.FindObjectsOfType<AudioSource>())
            source.Enabled = On;
    }
}

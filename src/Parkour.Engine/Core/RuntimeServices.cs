using Parkour.Engine.Audio;
using Parkour.Engine.Platform;
using Parkour.Engine.Storage;
using Parkour.Engine.UI;

namespace Parkour.Engine.Core;

// The runtime's platform services: the host replaces the headless defaults at boot.
public sealed partial class Runtime
{
    private SceneFader? m_Fader;
    private RunReport? m_Reports;
    private IRewardedAdSdk? m_Ads;

    /// <summary>How this run was started (first scene after boot, headless).</summary>
    public LaunchOptions Launch { get; set; } = new();

    /// <summary>The fading scene loader: menus and end screens load scenes through it.</summary>
    public SceneFader Fader => m_Fader ??= new SceneFader(this);

    /// <summary>Game events and facts for the run report.</summary>
    public RunReport Reports => m_Reports ??= new RunReport(Clock);

    /// <summary>The rewarded-advertising SDK: the stand-in unless the host sets another.</summary>
    public IRewardedAdSdk Ads
    {
        get => m_Ads ??= new StandInRewardedAds(this);
        set => m_Ads = value;
    }

    /// <summary>The player's own files beside the preferences (best times, recorded runs); in memory unless the host sets a folder.</summary>
    public IDataFiles Files { get; set; } = new MemoryDataFiles();

    /// <summary>
    /// Saves the preferences' changes and the unit's files as one, so a kill leaves all of the old or all of the
    /// new; false (logged) when the save failed and the old files stand.
    /// </summary>
    public bool SaveTogether(SaveUnit unit)
    {
        if (Prefs is not IJoinsSaveUnit prefs || !prefs.JoinUnit(unit, Files)) Prefs.Save();
        try
        {
            Files.WriteTogether(unit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Progress could not be saved to '{Files.Describe(unit.Entries.Count > 0 ? unit.Entries[0].Name : "")}': {e.Message}");
            return false;
        }
        unit.Saved();
        return true;
    }

    /// <summary>Heard after any button's click listeners have run (a click sound).</summary>
    public event Action<UIButton>? ButtonClicked;

    internal void OnButtonClicked(UIButton button) => ButtonClicked?.Invoke(button);

    /// <summary>Sound output; silent unless the host opened a device.</summary>
    public IAudioOutput Audio { get; set; } = new SilentAudioOutput();
}

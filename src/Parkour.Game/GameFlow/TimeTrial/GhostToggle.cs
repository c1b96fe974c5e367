using Parkour.Engine.Scene;
using Parkour.Engine.UI;

namespace Parkour.Game.GameFlow.TimeTrial;

/// <summary>The menu switch for the ghost of the best run; the choice is kept with the best times.</summary>
public sealed class GhostToggle : Component
{
    public UIText? label;
    public string onText = "Ghost: on";
    public string offText = "Ghost: off";

    protected override void Start() => Show();

    public void Toggle()
    {
        TimeTrialRecords records = TimeTrialRecords.Of(Runtime);
        records.SetGhostEnabled(!records.GhostEnabled);
        Show();
    }

    private void Show()
    {
        if (label != null) label.Text = TimeTrialRecords.Of(Runtime).GhostEnabled ? onText : offText;
    }
}

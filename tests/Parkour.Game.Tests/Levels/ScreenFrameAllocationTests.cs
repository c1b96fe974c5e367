using Parkour.Engine.Core;
using Parkour.Engine.UI;

namespace Parkour.Game.Tests.Levels;

/// <summary>
/// Every screen's frames allocate nothing once it is up: the game's frame and the laying out of its user interface,
/// as a window does each frame, in the menus, the shop, a level's pause, its end screen and game over, and a race.
/// </summary>
[Collection("Frame allocation")]
public class ScreenFrameAllocationTests
{
    private const int Frames = 100;

    public static TheoryData<string> Screens => ["main menu", "shop", "pause", "end screen", "game over", "race"];

    private static Runtime Open(string screen)
    {
        switch (screen)
        {
            case "main menu":
                return new MenuPlayer().Runtime;
            case "shop":
            {
                var player = new MenuPlayer();
                player.FocusOn("Characters");
                player.Submit();
                return player.Runtime;
            }
            case "pause":
            {
                var player = new MenuPlayer(firstScene: "W1L1");
                player.Back();
                return player.Runtime;
            }
            case "end screen":
            {
                var level = new TriggerLevel();
                level.PutDown(level.Player, TriggerLevel.Finish);
                return level.Runtime;
            }
            case "game over":
            {
                var level = new TriggerLevel();
                level.Game.lifes = 1;
                level.Die(level.Player);
                return level.Runtime;
            }
            case "race":
            {
                // Past the countdown (a wait object per number) and the bots' run to the finish, over ground each
                // meets for the first time; the race clock runs on and the player stands on the start line.
                var player = new MenuPlayer(firstScene: "W3L1");
                player.Run.RunSeconds(16f);
                return player.Runtime;
            }
        }
        throw new ArgumentException(screen);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_frame_with_its_layout_allocates_nothing(string screen)
    {
        Runtime rt = Open(screen);
        var laidOut = new List<UIElement>();
        void Frames_()
        {
            for (int i = 0; i < Frames; i++)
            {
                rt.Frame(GameFlowRun.Frame);
                UILayout.Collect(rt, UILayout.ReferenceSize, laidOut);
            }
        }
        Frames_(); // the screen's opening: fades, first calls and pools
        Assert.NotEmpty(laidOut);
        SteadyAllocations.AssertSteady($"{screen} ({rt.Scenes.ActiveSceneName}), {Frames} frames each", 3, Frames_, again: static () => { });
    }
}

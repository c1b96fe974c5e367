using Parkour.Desktop.Drawing;
using Parkour.Desktop.Tests.Levels;
using Parkour.Engine.Core;
using Parkour.Engine.Preferences;
using Parkour.Engine.UI;
using Parkour.Game;
using Parkour.Game.GameFlow;

namespace Parkour.Desktop.Tests;

/// <summary>A window builds its render list every frame: once a scene is up, that allocates nothing.</summary>
public class RenderListAllocationTests
{
    private const float Frame = 1f / 60f;

    public static TheoryData<string> Scenes() => new(ShippedLevels.SolvedScenes().Prepend(SceneNames.MainMenu));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Building_a_frame_s_render_list_allocates_nothing(string scene)
    {
        var rt = new Runtime { Prefs = new MemoryPreferences() };
        ParkourGame.Install(rt);
        rt.Resources.AddSource(ParkourGame.OpenContent(rt, ShippedLevels.Root));
        rt.Launch.FirstScene = scene;
        Assert.True(rt.Scenes.LoadSceneNow(SceneNames.Boot));
        var list = new RenderList();
        IReadOnlyList<IDrawableKind> kinds = WorldDrawers.Create();
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                rt.Frame(Frame);
                list.Build(rt, kinds, 16f / 9f, UILayout.ReferenceSize);
            }
        }
        // Past the opening and, in the race, the bots' first run to the finish over ground they meet anew.
        Frames(1000);
        Assert.Equal(scene, rt.Scenes.ActiveSceneName);
        Assert.NotEmpty(list.Ui);
        if (scene != SceneNames.MainMenu) Assert.NotEmpty(list[RenderPass.Opaque]);

        long[] bytes = new long[3];
        for (int s = 0; s < bytes.Length; s++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(100);
            bytes[s] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // One stretch may take a pool's new high; more than one is work that allocates again and again.
        Assert.True(bytes.Count(b => b != 0) <= 1, $"{scene}: {string.Join(" B, ", bytes)} B over three stretches of 100 frames");
    }
}

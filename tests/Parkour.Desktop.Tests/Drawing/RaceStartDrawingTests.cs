/*
 * Plays the opening of W3L1 headless and checks how the characters on the start point are sorted
 * for drawing. The frame callback builds one render list near the end of the run and files its
 * items under player or bots. The assertions run after the host has returned, working on the items
 * and the list kept from that callback.
 */
using System.Globalization;
using Parkour.Desktop.Drawing;
using Parkour.Desktop.Hosting;
using Parkour.Desktop.Launch;
using Parkour.Desktop.Tests.Levels;
using Parkour.Engine.UI;
using Parkour.Game.Input;

namespace Parkour.Desktop.Tests.Drawing;

/// <summary>At a race's start the player and both bots stand on one spot; the player must be drawn in front.</summary>
public class RaceStartDrawingTests
{
    [Fact]
    public void On_the_start_point_the_player_is_drawn_solid_and_in_front_of_the_translucent_bots()
    {
        var human = new List<RenderItem>();
        var bots = new List<RenderItem>();
        var list = new RenderList();
        string work = Directory.CreateTempSubdirectory("parkour-race-start-").FullName;
        try
        {
            int exit = GameHost.Run([
                "--headless", "--scene", "W3L1", "--frames", 40.ToString(CultureInfo.InvariantCulture),
                "--data-dir", work, "--content", ShippedLevels.Root,
            ], rt => rt.FrameEnded += () =>
            {
                // Builds the list in one frame only, so each collected item belongs to the same
                // list that PassOf searches later.
                if (rt.Clock.FrameCount != 39) return;
                list.Build(rt, WorldDrawers.Create(), 16f / 9f, UILayout.ReferenceSize);
                foreach (RenderPass pass in new[] { RenderPass.Opaque, RenderPass.Translucent })
                    foreach (RenderItem item in list[pass])
                    {
                        // A drawn part may sit deep in a character's hierarchy, so the reader is
                        // looked up on its root. Items whose root has no reader are not characters
                        // and are skipped.
                        CharacterInputReader? reader = item.Source.Transform.Root.GameObject.GetComponent<CharacterInputReader>();
                        if (reader != null) (reader.isBot ? bots : human).Add(item);
                    }
            }, TextWriter.Null, TextWriter.Null);
            Assert.Equal(ExitCodes.Ok, exit);
        }
        finally { Directory.Delete(work, recursive: true); }

        // Both checks must come first: Assert.All passes on an empty list, and Min and Max throw
        // on one.
        Assert.NotEmpty(human);
        Assert.NotEmpty(bots);
        // Solid player, see-through bots, and every part of a bot further into the screen than any of the player's.
        Assert.All(human, i => Assert.Equal(RenderPass.Opaque, PassOf(list, i)));
        Assert.All(bots, i => Assert.Equal(RenderPass.Translucent, PassOf(list, i)));
        float nearestBot = bots.Min(i => i.Pose.Position.z), farthestHuman = human.Max(i => i.Pose.Position.z);
        Assert.True(nearestBot > farthestHuman, $"a bot's part at z {nearestBot} stands in front of the player's at {farthestHuman}");
    }

    /// <summary>
    /// Translucent is simply the answer for "not in the opaque pass", which holds because items are
    /// collected from these two passes alone.
    /// </summary>
    private static RenderPass PassOf(RenderList list, RenderItem item)
        => list[RenderPass.Opaque].Contains(item) ? RenderPass.Opaque : RenderPass.Translucent;
}

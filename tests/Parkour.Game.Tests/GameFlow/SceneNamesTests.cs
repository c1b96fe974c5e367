/*
 * Checks that level names and their world and level numbers convert both ways, and which names
 * count as race levels.
 */
using Parkour.Game.GameFlow;

namespace Parkour.Game.Tests.GameFlow;

public class SceneNamesTests
{
    [Theory]
    [InlineData("W1L1", 1, 1)]
    [InlineData("W1L12", 1, 12)]
    [InlineData("W11L2", 11, 2)]
    [InlineData("W3L4", 3, 4)]
    public void Level_names_read_back_as_they_are_written(string name, int world, int level)
    {
        Assert.True(SceneNames.TryParseLevel(name, out int w, out int l));
        Assert.Equal((world, level), (w, l));
        Assert.Equal(name, SceneNames.Level(world, level));
    }

    /// <summary>
    /// Leading zeros are refused because W01L1 would be written back as W1L1. Numbers start at 1,
    /// case matters, and 99999999999 does not fit an int.
    /// </summary>
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("Boot")]
    [InlineData("W1L")]
    [InlineData("WL1")]
    [InlineData("W01L1")]
    [InlineData("W1L01")]
    [InlineData("W0L1")]
    [InlineData("W1L0")]
    [InlineData("W1L1x")]
    [InlineData("W-1L1")]
    [InlineData("w1l1")]
    [InlineData("W99999999999L1")]
    public void Other_names_are_no_level(string name)
        => Assert.False(SceneNames.TryParseLevel(name, out _, out _));

    /// <summary>
    /// The world number alone decides; W1L3 has a 3 only as its level.
    /// </summary>
    [Theory]
    [InlineData("W3L1", true)]
    [InlineData("W3L12", true)]
    [InlineData("W1L3", false)]
    [InlineData("W2L1", false)]
    [InlineData("MainMenu", false)]
    public void Race_levels_are_the_third_worlds(string name, bool race)
        => Assert.Equal(race, SceneNames.IsRaceLevel(name));
}

/*
 * Feeds a run's report facts that JSON has no number for, then parses what RunRecorder.ToJson
 * writes to check that they turn into null while ordinary numbers beside them survive.
 */
using System.Text.Json;
using Parkour.Desktop.Hosting;
using Parkour.Engine.Core;
using Parkour.Engine.Numerics;

namespace Parkour.Desktop.Tests;

/// <summary>The report is written whatever state the run ended in.</summary>
public class RunReportNumbersTests
{
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity)]
    public void A_number_that_is_not_one_is_written_as_null(float x, float y)
    {
        var runtime = new Runtime();
        runtime.Reports.SetFact("player", () => new Vec2(x, y));
        runtime.Reports.SetFact("speed", () => y);
        // The largest int must come through exactly: only values that are not finite may become
        // null.
        runtime.Reports.SetFact("totalStars", () => int.MaxValue);

        using JsonDocument doc = JsonDocument.Parse(RunRecorder.ToJson(runtime));
        JsonElement player = doc.RootElement.GetProperty("player");
        Assert.Equal(JsonValueKind.Null, player.GetProperty("x").ValueKind);
        // Vector parts are judged one by one: with NaN and 1, x is null while y stays 1.
        if (float.IsFinite(y)) Assert.Equal(y, player.GetProperty("y").GetDouble(), 4);
        else
        {
            Assert.Equal(JsonValueKind.Null, player.GetProperty("y").ValueKind);
            Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("speed").ValueKind);
        }
        Assert.Equal(int.MaxValue, doc.RootElement.GetProperty("totalStars").GetInt32());
    }
}

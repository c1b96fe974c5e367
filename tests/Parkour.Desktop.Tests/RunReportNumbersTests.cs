using System.Text.Json;
using Parkour.Engine;

namespace Parkour.Desktop.Tests;

/// <summary>The report is written whatever state the run ended in.</summary>
public class RunReportNumbersTests
{
    private sealed class LostRunner(Vec3 at) : IRunFacts
    {
        public int Score => 1;
        public int TotalStars => int.MaxValue;
        public int Lifes => 0;

        public bool TryGetPlayerPosition(out Vec3 position)
        {
            position = at;
            return true;
        }
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, float.NegativeInfinity)]
    public void A_position_that_is_not_a_number_is_written_as_null(float x, float y)
    {
        var runtime = new Runtime();
        runtime.Reports.Facts = new LostRunner(new Vec3(x, y, 0f));

        using JsonDocument doc = JsonDocument.Parse(RunRecorder.ToJson(runtime));
        JsonElement player = doc.RootElement.GetProperty("player");
        Assert.Equal(JsonValueKind.Null, player.GetProperty("x").ValueKind);
        if (float.IsFinite(y)) Assert.Equal(y, player.GetProperty("y").GetDouble(), 4);
        else Assert.Equal(JsonValueKind.Null, player.GetProperty("y").ValueKind);
        Assert.Equal(int.MaxValue, doc.RootElement.GetProperty("totalStars").GetInt32());
    }
}

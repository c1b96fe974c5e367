using System.Text.RegularExpressions;
using Parkour.Desktop.Hosting;

namespace Parkour.Desktop.Tests;

public class BootTimesTests
{
    [Fact]
    public void The_line_gives_the_whole_then_the_stages_in_order_then_the_work_alongside()
    {
        var boot = new BootTimes();
        boot.Mark("window");
        Thread.Sleep(20);
        boot.Mark("draw");
        boot.Alongside("sound device", 7.4);
        string line = boot.Summary();

        Match m = Regex.Match(line, @"^First frame after (\d+) ms \(runtime (\d+), window (\d+), draw (\d+); alongside: sound device 7\)$");
        Assert.True(m.Success, line);
        int[] ms = m.Groups.Values.Skip(1).Select(g => int.Parse(g.Value)).ToArray();
        Assert.InRange(ms[3], 20, 10_000);
        // The process is older than its Main; the parts add up to the whole, give or take the rounding.
        Assert.InRange(ms[0] - (ms[1] + ms[2] + ms[3]), -2, 2);
    }
}

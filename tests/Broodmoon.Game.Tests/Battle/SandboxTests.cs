using System.Text.Json;
using Broodmoon.Game.Simulation;

namespace Broodmoon.Game.Tests.Battle;

public class SandboxTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void A_sandbox_fight_ends_with_one_side_left_and_reports_it_as_json(int seed)
    {
        var output = new StringWriter();
        var code = SandboxRun.Run(seed, output);
        var last = output.ToString().TrimEnd().Split('\n').Last();
        using var json = JsonDocument.Parse(last);
        var root = json.RootElement;
        Assert.Equal(seed, root.GetProperty("seed").GetInt32());
        var survivors = root.GetProperty("survivors");
        var friendly = survivors.GetProperty("friendly").GetInt32();
        var enemy = survivors.GetProperty("enemy").GetInt32();
        Assert.True(friendly == 0 || enemy == 0, last);
        Assert.True(root.GetProperty("gameSeconds").GetDouble() < SandboxRun.TimeLimit, last);
        Assert.True(root.GetProperty("realSeconds").GetDouble() >= 0, last);
        Assert.Equal(0, code);
    }
}

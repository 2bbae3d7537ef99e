using System.Text.Json;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Simulation;
using Broodmoon.Game.Tests.Support;

namespace Broodmoon.Game.Tests.Battle;

public class SandboxTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(32)] // the last of each side end up far apart, each with nothing in sight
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
        // Real time is the machine's, not the fight's: only that it is reported is the fight's business.
        Assert.Equal(JsonValueKind.Number, root.GetProperty("realSeconds").ValueKind);
        Assert.Equal(0, code);
    }

    /// <summary>Who stands where when the field installed with the seed is loaded.</summary>
    private static string[] Layout(int? sandboxSeed)
    {
        // The loop's own seed stays the same: only what the builder was handed may move the groups.
        using var game = new TestGame(seed: 1);
        if (sandboxSeed is { } s) GameBootstrap.Install(game.Loop, sandboxSeed: s);
        game.LoadScene(SandboxScene.Name);
        return game.Units!.allUnits
            .Select(u => FormattableString.Invariant($"{u.unitType}{(u.friendly ? "+" : "-")}@{u.unitObject.transform.position.X:0.000},{u.unitObject.transform.position.Y:0.000}"))
            .ToArray();
    }

    [Fact]
    public void The_seed_handed_to_the_installed_builder_lays_out_the_field()
    {
        var three = Layout(3);
        Assert.NotEmpty(three);
        Assert.Equal(three, Layout(3));
        Assert.NotEqual(three, Layout(4));
        // A plain install lays out the default field.
        Assert.Equal(Layout(SandboxScene.DefaultSeed), Layout(null));
        Assert.NotEqual(three, Layout(null));
    }
}

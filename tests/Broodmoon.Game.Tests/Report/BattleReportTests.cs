using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Battle;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Report;
using Broodmoon.Game.Simulation;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;
using Broodmoon.Game.Tests.Menus;
using Broodmoon.Game.Tests.Support;

namespace Broodmoon.Game.Tests.Report;

/// <summary>The battle report on the battle screen: opened and closed by key and by its buttons, showing the battle's own figures.</summary>
public sealed class BattleReportTests
{
    private static BattleReport Report => BattleReport.Instance!;

    /// <summary>The real battle, faded in (the load picture takes every press until then).</summary>
    private static BattleFixture Battle()
    {
        var game = BattleFixture.Scene();
        game.RunSeconds(2f);
        return game;
    }

    [Fact]
    public void Tab_opens_the_report_over_a_standing_battle_and_Tab_or_Esc_closes_it_where_it_was()
    {
        using var game = Battle();
        game.Game.TapKey(Key.Tab);
        game.RunFrames(2);
        Assert.True(Report.IsOpen);
        Assert.Equal(0f, game.Loop.Time.timeScale);
        var stood = game.Loop.Time.time;
        game.RunFrames(30);
        Assert.Equal(stood, game.Loop.Time.time);
        // Esc closes the report; it does not open the pause menu as well.
        game.Game.TapKey(Key.Escape);
        game.RunFrames(2);
        Assert.False(Report.IsOpen);
        Assert.False(PauseMenu.IsPaused);
        Assert.Equal(1f, game.Loop.Time.timeScale);

        // Fast-forward held: the report lets go of it, and the battle comes back at the normal pace.
        game.Game.PressKey(Key.Space);
        game.RunFrames(2);
        Assert.Equal(3f, game.Loop.Time.timeScale);
        game.Game.TapKey(Key.Tab);
        game.RunFrames(2);
        Assert.True(Report.IsOpen);
        game.Game.ReleaseKey(Key.Space);
        game.Game.TapKey(Key.Tab);
        game.RunFrames(3);
        Assert.False(Report.IsOpen);
        Assert.Equal(1f, game.Loop.Time.timeScale);

        // Over the pause menu it does not open: the pause holds the battle, and Esc is the pause's.
        game.Game.TapKey(Key.Escape);
        game.RunFrames(2);
        Assert.True(PauseMenu.IsPaused);
        game.Game.TapKey(Key.Tab);
        game.RunFrames(2);
        Assert.False(Report.IsOpen);
    }

    [Fact]
    public void The_charts_show_the_battles_own_figures_and_end_where_the_battle_ended()
    {
        using var game = Battle();
        for (var i = 0; i < 4; i++) game.Dummy(CustomUnit.Tank, true, -4f + i, 1f);
        game.Spawn(CustomUnit.BladeMaggot, true, 30f, 1f);
        var target = game.Dummy(CustomUnit.Spitter, false, 31.5f, 1f);
        Assert.True(game.RunUntil(() => !target.state.isAlive, 30f), "the maggot never killed its target");
        game.RunSeconds(2f);
        game.Queen(false).TakeDamage(5000f, null);
        game.RunSeconds(1f);

        Assert.True(Report.Open());
        var stats = BattleStats.Instance!;
        var end = ReportKit.Clock(stats.EndSeconds);
        Assert.Equal("结束 " + end, Report.alive!.TimeLabel(LineChart.TimeMarks - 1));
        Assert.Equal("0:00", Report.alive.TimeLabel(0));
        Assert.StartsWith("胜利", Report.result!.text, StringComparison.Ordinal);
        Assert.Contains(end, Report.result.text, StringComparison.Ordinal);

        // The player's line ends at the right edge, as high as the units alive at the fall over the axis's top.
        var line = Report.alive.Points(0);
        Assert.Equal(1f, line[^1].X, 3);
        var top = float.Parse(Report.alive.ValueLabel(LineChart.GridLines), System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(stats.Alive(true)[^1] / top, line[^1].Y, 3);
        Assert.Equal(stats.SampleCount, line.Count);

        // The blade maggot's damage heads the bars, under its own name; what the spitter took is what it dealt.
        var rows = Report.damage!.Shown().ToList();
        Assert.Contains(rows, r => r.name == "刃蛆" && r.player == ReportKit.Number(stats.Damage(true)[(int)CustomUnit.BladeMaggot]));
        Assert.Contains(rows, r => r.name == "其他" && r.player == "1000");
        Assert.Equal("我方 ×0   敌方 ×0", Report.weapons!.ToxinCounts);
    }

    [Fact]
    public void A_side_that_dealt_no_damage_shows_its_0_where_its_own_bar_would_be_and_no_number_lies_on_the_other_sides_bar()
    {
        using var game = Battle();
        // Only the player's maggot fights: the spitter never strikes back, the rest of the row is the queens' weapons unused.
        game.Spawn(CustomUnit.BladeMaggot, true, 30f, 1f);
        var target = game.Dummy(CustomUnit.Spitter, false, 31.5f, 1f);
        Assert.True(game.RunUntil(() => !target.state.isAlive, 30f), "the maggot never killed its target");
        Assert.True(Report.Open());
        game.RunFrames(2);
        var rows = Report.damage!.Shown().ToList();
        Assert.Contains(rows, r => r.name == "刃蛆" && r.player != "0" && r.enemy == "0");

        var pane = game.Game.Find("DamageChart")!.transform;
        Rect At(string name) => pane.Find(name)!.sceneObject.GetComponent<RectTransform>()!.GetScreenRect();
        Text Value(string name) => pane.Find(name)!.sceneObject.GetComponent<Text>()!;
        var checkedZero = false;
        for (var i = 0; i < rows.Count; i++)
        {
            var (playerBar, enemyBar) = (At("Player" + i), At("Enemy" + i));
            foreach (var (value, own, other, amount) in new[] { ("PlayerValue" + i, playerBar, enemyBar, rows[i].player), ("EnemyValue" + i, enemyBar, playerBar, rows[i].enemy) })
            {
                var letters = Letters(Value(value));
                var overlapX = MathF.Min(letters.xMax, other.xMax) - MathF.Max(letters.xMin, other.xMin);
                var overlapY = MathF.Min(letters.yMax, other.yMax) - MathF.Max(letters.yMin, other.yMin);
                Assert.False(overlapX > 0f && overlapY > 0.01f, $"row {i}: '{amount}' ({value}) at {letters} lies on the other side's bar at {other}");
                // On its own bar's line, and a 0 at the start of where the bar would be.
                Assert.InRange(letters.center.Y, own.yMin, own.yMax);
                if (amount != "0") continue;
                checkedZero = true;
                Assert.Equal(own.xMin, letters.xMin, 1);
            }
        }
        Assert.True(checkedZero, "no side without damage was shown");
    }

    /// <summary>The line of letters a text draws: from its first letter to its last, as tall as its letters' size.</summary>
    private static Rect Letters(Text t)
    {
        var box = t.rectTransform.GetScreenRect();
        var runs = t.Layout(box, HudSpace.Scale(t.sceneObject));
        Assert.NotEmpty(runs);
        var measure = t.gameLoop.Interface.MeasureText ?? TextLayout.ApproximateWidth;
        var left = runs.Min(r => r.topLeft.X);
        var right = runs.Max(r => r.topLeft.X + measure(r.text, r.pixelSize));
        var top = runs.Max(r => r.topLeft.Y);
        var bottom = runs.Min(r => r.topLeft.Y - r.pixelSize);
        return new Rect(left, bottom, right - left, top - bottom);
    }

    [Theory]
    [InlineData(1920, 1080, 1.2f)]
    [InlineData(1440, 1080, 1f)]
    [InlineData(1280, 1024, 1f)]
    [InlineData(900, 1000, 1.2f)]
    [InlineData(3440, 980, 1.2f)]
    [InlineData(1280, 720, 0.8f)]
    public void The_report_lies_whole_on_a_narrow_screen_or_at_the_largest_interface_size(int width, int height, float size)
    {
        using var game = Battle();
        game.Loop.Screen.HostSetSize(width, height, false);
        Broodmoon.Game.Settings.DisplaySettings.UiScale = size;
        game.RunFrames(2);
        Assert.True(Report.Open());
        game.RunFrames(2);
        var card = game.Loop.Scenes.Find("Card")!.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(card.xMin >= 0f && card.xMax <= width && card.yMin >= 0f && card.yMax <= height, $"the report at {card} leaves the {width}×{height} screen");
        // The strip above the card is left to the replay's notice (40 of 1080 rows, the window's own figure).
        Assert.True(card.yMax <= height * (1f - 40f / 1080f) + 0.5f, $"the report's card reaches {height - card.yMax} from the top of the {width}×{height} screen");
    }

    [Fact]
    public void After_the_fall_the_summary_keeps_the_figures_of_the_fall_whatever_hatches_later()
    {
        using var game = Battle();
        for (var i = 0; i < 3; i++) game.Dummy(CustomUnit.Tank, true, -4f + i, 1f);
        var doomed = game.Dummy(CustomUnit.Spitter, false, 40f, 1f);
        game.Dummy(CustomUnit.Spitter, false, 42f, 1f);
        doomed.state.currentHealth = 0f;
        game.RunSeconds(1f);
        game.Queen(false).TakeDamage(5000f, null);
        game.RunSeconds(1f);
        Assert.True(Report.Open());
        var atTheFall = Report.summary!.text;
        var n = System.Text.RegularExpressions.Regex.Matches(atTheFall, @"\d+").Select(m => int.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(6, n.Length);
        var stats = BattleStats.Instance!;
        Assert.Equal((stats.Alive(true)[^1], stats.Alive(false)[^1]), (n[2], n[5]));
        Assert.Equal((n[0], n[3]), (n[1] + n[2], n[4] + n[5]));
        Assert.True(n[4] >= 1, "the spitter that died is not counted lost");
        Report.Close();

        // The winner goes on hatching after the fall: the births and the living of the fall stand.
        for (var i = 0; i < 5; i++) game.Dummy(CustomUnit.Tank, true, 2f + i, -1f);
        game.RunSeconds(1f);
        Assert.True(Report.Open());
        Assert.Equal(atTheFall, Report.summary.text);
    }

    [Fact]
    public void The_end_menus_report_button_opens_it_and_its_save_button_writes_the_decided_battles_replay_into_the_data_folder()
    {
        using var game = Battle();
        game.Spawn(CustomUnit.BladeMaggot, true, 30f, 1f);
        game.Spawn(CustomUnit.Spitter, false, 33f, 1f);
        game.RunSeconds(8f);
        game.Queen(false).TakeDamage(5000f, null);
        // The end menu falls and lands in the middle of the view.
        Assert.True(game.RunUntil(() => game.EndMenu.transform.position.Y <= QueenUnit.MenuLandingY + 0.01f, 30f), "the end menu never landed");
        game.RunSeconds(1f);

        MenuWalkTests.Press(game.Game, "Report");
        Assert.True(Report.IsOpen);
        MenuWalkTests.Press(game.Game, "SaveReplay");
        Assert.Contains("录像已保存", Report.saveStatus!.text, StringComparison.Ordinal);
        var path = BattleReplay.Current!.SavedPath!;
        Assert.True(File.Exists(path));
        Assert.EndsWith(BattleReplay.Extension, path, StringComparison.Ordinal);
        Assert.Equal(Path.Combine(AppData.Directory, BattleReplay.FolderName), Path.GetDirectoryName(path));

        var replay = ReplayData.Open(path, out var problem);
        Assert.Null(problem);
        Assert.Equal("player", replay!.Header.result!.winner);
        Assert.Equal("queen", replay.Header.result.ending);
        MenuWalkTests.Press(game.Game, "CloseReport");
        Assert.False(Report.IsOpen);
    }
}

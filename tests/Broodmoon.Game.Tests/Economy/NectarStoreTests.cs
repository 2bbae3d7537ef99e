/*
 * Checks the player's nectar store: its absorption each second, its cap, its pool of rising drops
 * and its running totals. Each test opens a fresh battle scene and runs a frame before it changes
 * or reads the amount. The amount is static, while the pool and the totals belong to the store's
 * instance.
 */
using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Economy;

namespace Broodmoon.Game.Tests.Economy;

public sealed class NectarStoreTests
{
    [Fact]
    public void The_queen_absorbs_once_a_second_from_the_first_second_on_and_each_absorption_lets_a_drop_rise()
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(1);
        var store = nectar.Instance!;
        Assert.Equal(100, nectar.NectarNum);
        var start = game.Loop.Time.time;
        Assert.True(game.RunUntil(() => nectar.NectarNum == 101, 2f));
        Assert.InRange(game.Loop.Time.time - start, 0.98f, 1.02f);
        var drop = Assert.Single(store.pool, d => d.activeSelf);
        var rt = drop.GetComponent<RectTransform>()!;
        var low = rt.anchoredPosition.Y;
        game.RunSeconds(0.5f);
        Assert.True(rt.anchoredPosition.Y > low, "the drop does not rise");
        Assert.True(drop.GetComponent<Image>()!.color.a < 0.6f, "the drop does not fade");

        // With the half second above, 3.5 seconds have passed since the first absorption, which
        // makes three more: 101 becomes 104.
        game.RunSeconds(3f);
        Assert.Equal(104, nectar.NectarNum);
        Assert.Equal(4, store.gathered);
    }

    /// <summary>
    /// From 9998, adding 2 gives 10000, which is cut to 9999; from 9990, three absorptions of 1
    /// stay below the cap and end at 9993.
    /// </summary>
    public static TheoryData<int, int, int> NearTheCap => new()
    {
        // from, per second, after three seconds
        { 9998, 2, 9999 },
        { 9999, 2, 9999 },
        { 9997, 1, 9999 },
        { 9990, 1, 9993 },
    };

    [Theory]
    [MemberData(nameof(NearTheCap))]
    public void The_store_never_stays_above_9999(int from, int perSecond, int after)
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(1);
        nectar.NectarNum = from;
        nectar.AddN = perSecond;
        var seen = new List<int>();
        // The 190 frames must hold three absorptions and no fourth, or the last row would not end
        // at 9993.
        for (var i = 0; i < 190; i++)
        {
            game.RunFrames(1);
            seen.Add(nectar.NectarNum);
        }
        Assert.Equal(after, nectar.NectarNum);
        // Over the cap for at most the frame of the absorption itself: the next frame clamps it.
        for (var i = 1; i < seen.Count; i++)
            Assert.False(seen[i] > 9999 && seen[i - 1] > 9999, $"the store held {seen[i]} for two frames running");
    }

    [Fact]
    public void With_every_drop_in_the_air_the_store_still_absorbs_but_shows_no_more_drops()
    {
        using var game = BattleFixture.Scene();
        var store = nectar.Instance!;
        // Drops that linger: none comes back before the pool is spent.
        store.fadeSpeed = 0.01f;
        store.moveSpeed = 0.01f;
        game.RunFrames(1);
        // Just past the fifth second, five drops are out and the pool is full without a warning;
        // the sixth absorption finds none free.
        game.RunSeconds(5.01f);
        Assert.Equal(5, store.pool.Count);
        Assert.False(game.Host.Logged(LogLevel.Warning, "花蜜对象池已达到最大容量！"));
        var before = nectar.NectarNum;
        game.RunSeconds(1f);
        Assert.Equal(before + 1, nectar.NectarNum);
        Assert.Equal(5, store.pool.Count);
        Assert.True(game.Host.Logged(LogLevel.Warning, "花蜜对象池已达到最大容量！"));
    }

    [Fact]
    public void The_store_keeps_what_was_gathered_and_what_was_spent_net_of_refunds()
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(1);
        nectar.Spend(30);
        nectar.Refund(8);
        nectar.Gather(5);
        Assert.Equal(100 - 30 + 8 + 5, nectar.NectarNum);
        // A refund lowers what was spent, 30 - 8 = 22, and does not count as gathered.
        Assert.Equal(22, nectar.Instance!.spent);
        Assert.Equal(5, nectar.Instance.gathered);
    }
}

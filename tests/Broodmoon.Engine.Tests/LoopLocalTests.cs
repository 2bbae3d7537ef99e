/*
 * Checks that a static LoopLocal reads and writes the slot of the loop current on the calling
 * thread. Creating a GameLoop makes it current and MakeCurrent switches back, while ValueIn and
 * SetIn reach a given loop without switching. The static slots are shared by the tests, so each
 * test makes its own loop before touching them.
 */
using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

/// <summary>
/// Class-wide names backed by per-loop slots: each loop sees its own value, slots of different
/// kinds never share a place, a counter changes in place, and outside any loop the slot keeps
/// a value of its own.
/// </summary>
public class LoopLocalTests
{
    private static readonly LoopLocal<int> Count = new(5);
    private static readonly LoopLocal<bool> Flag = new(true);
    private static readonly LoopLocal<string?> Name = new();
    /// <summary>
    /// A factory, because a single shared list would show the item added under loop a to loop b as
    /// well.
    /// </summary>
    private static readonly LoopLocal<List<int>> Items = new(() => new List<int>());

    [Fact]
    public void Two_loops_keep_their_own_values_and_a_new_loop_starts_from_the_initial_ones()
    {
        var a = new GameLoop(1);
        Count.Value = 10;
        Flag.Value = false;
        Name.Value = "a";
        Items.Value.Add(1);

        var b = new GameLoop(2);
        Assert.Equal(5, Count.Value);
        Assert.True(Flag.Value);
        Assert.Null(Name.Value);
        Assert.Empty(Items.Value);
        Count.Ref++;
        Count.Ref++;

        a.MakeCurrent();
        Assert.Equal(10, Count.Value);
        Assert.False(Flag.Value);
        Assert.Equal("a", Name.Value);
        Assert.Equal(new[] { 1 }, Items.Value);
        // Two increments through Ref took b from 5 to 7. Reading and setting b from here must
        // leave the current loop's 10 alone.
        Assert.Equal(7, Count.ValueIn(b));
        Count.SetIn(b, 3);
        Assert.Equal(10, Count.Value);
        b.MakeCurrent();
        Assert.Equal(3, Count.Value);
    }

    [Fact]
    public void Slots_of_every_kind_made_later_still_find_their_own_place()
    {
        var loop = new GameLoop(1);
        // The loop exists before these 80 slots do, so it must make room for them afterwards. The
        // words keep their initial values, so a number written to a wrong place would show.
        var slots = Enumerable.Range(0, 40).Select(i => new LoopLocal<int>(i)).ToArray();
        var words = Enumerable.Range(0, 40).Select(i => new LoopLocal<string>("w" + i)).ToArray();
        for (var i = 0; i < slots.Length; i++) slots[i].Value += 100;
        for (var i = 0; i < slots.Length; i++)
        {
            Assert.Equal(100 + i, slots[i].ValueIn(loop));
            Assert.Equal("w" + i, words[i].ValueIn(loop));
        }
    }

    [Fact]
    public void Each_thread_sees_the_loop_it_runs()
    {
        var results = new int[4];
        var threads = Enumerable.Range(0, 4).Select(i => new Thread(() =>
        {
            var loop = new GameLoop(i);
            // Thread i increments i + 1 times from 5, which gives 6 to 9; a current loop shared
            // between threads would mix the counts.
            for (var k = 0; k <= i; k++)
            {
                Count.Ref++;
                loop.RunFrames(1);
            }
            results[i] = Count.Value;
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal(new[] { 6, 7, 8, 9 }, results);
    }
}

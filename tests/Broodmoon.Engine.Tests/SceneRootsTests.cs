using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

/// <summary>
/// The scene's roots and the loop's ordered sets keep their order while things come and go in
/// bulk (shots taken from pools and put back, objects re-parented and destroyed): each is played
/// against a plain list that does the same by searching, and must agree with it at every step.
/// </summary>
public class SceneRootsTests
{
    private static void AssertRoots(GameLoop loop, List<SceneObject> expected, string step)
    {
        var roots = loop.Scenes.activeScene.rootObjects;
        Assert.True(expected.SequenceEqual(roots), $"after {step}: [{string.Join(",", roots)}] instead of [{string.Join(",", expected)}]");
        for (var i = 0; i < expected.Count; i++)
            Assert.True(i == expected[i].transform.GetSiblingIndex(), $"after {step}: {expected[i]} not at {i}");
    }

    [Fact]
    public void Roots_keep_their_order_through_reparenting_pooling_and_destroying()
    {
        var loop = new GameLoop();
        var pool = new ObjectPool(loop, "Kept");
        var rand = new Rand(7);
        var expected = new List<SceneObject>();
        var living = new List<SceneObject>();
        var made = 0;
        SceneObject Make()
        {
            var o = new SceneObject($"o{made++}", loop);
            expected.Add(o);
            living.Add(o);
            return o;
        }
        for (var i = 0; i < 40; i++) Make();
        // The pool's holder is a root too, made when the first object is put away.
        pool.Put(living[0]);
        var holder = loop.Scenes.activeScene.rootObjects.Single(o => o.name == "Kept");
        expected.Remove(living[0]);
        expected.Add(holder);
        var kept = new Stack<SceneObject>();
        kept.Push(living[0]);
        living.RemoveAt(0);

        // Enough steps that many holes open at once and are closed again, at the end and in the middle.
        for (var step = 0; step < 1500; step++)
        {
            var roll = rand.Range(0, 8);
            var o = living.Count > 0 ? living[rand.Range(0, living.Count)] : Make();
            var isRoot = o.transform.parent is null;
            string what;
            if (roll == 0)
            {
                Make();
                what = "make";
            }
            else if (roll == 1 && isRoot)
            {
                // Under another living root: no longer a root itself.
                var other = living.FirstOrDefault(x => x != o && x.transform.parent is null);
                if (other is null) continue;
                o.transform.SetParent(other.transform);
                expected.Remove(o);
                what = $"{o} under {other}";
            }
            else if (roll == 2 && !isRoot)
            {
                o.transform.SetParent(null);
                expected.Add(o);
                what = $"{o} back to the roots";
            }
            else if (roll is 3 or 4 && isRoot && o.transform.childCount == 0)
            {
                pool.Put(o);
                kept.Push(o);
                living.Remove(o);
                expected.Remove(o);
                what = $"{o} put away";
            }
            else if (roll is 5 or 6 && kept.Count > 0)
            {
                var taken = pool.Take()!;
                Assert.Same(kept.Pop(), taken);
                taken.SetActive(true);
                living.Add(taken);
                expected.Add(taken);
                what = $"{taken} taken out";
            }
            else if (roll == 7 && o.transform.childCount == 0)
            {
                loop.DestroyImmediate(o);
                living.Remove(o);
                if (isRoot) expected.Remove(o);
                what = $"{o} destroyed";
            }
            else continue;
            // Read now and then, so holes pile up between reads as well as being closed at once.
            if (step % 7 == 0 || step > 1400) AssertRoots(loop, expected, what);
        }
        AssertRoots(loop, expected, "the last step");
    }

    [Fact]
    public void A_root_moved_to_the_kept_scene_leaves_the_scene_it_was_in()
    {
        var loop = new GameLoop();
        var a = new SceneObject("a", loop);
        var b = new SceneObject("b", loop);
        var c = new SceneObject("c", loop);
        loop.Scenes.DontDestroyOnLoad(b);
        AssertRoots(loop, new List<SceneObject> { a, c }, "keeping b");
        Assert.Equal(new[] { b }, loop.Scenes.persistent.rootObjects);
        Assert.Equal(0, b.transform.GetSiblingIndex());
        // Made under a kept object, a child joins the kept scene and is no root of either.
        var child = new SceneObject("child", loop, b.transform);
        child.transform.SetParent(null);
        Assert.Equal(new[] { b, child }, loop.Scenes.persistent.rootObjects);
        AssertRoots(loop, new List<SceneObject> { a, c }, "freeing the child");
    }

    [Fact]
    public void An_ordered_set_walks_its_items_in_the_order_they_came_while_they_come_and_go()
    {
        var set = new OrderedSet<string>();
        var expected = new List<string>();
        var rand = new Rand(3);
        var buffer = Array.Empty<string>();
        var pool = Enumerable.Range(0, 300).Select(i => $"s{i}").ToArray();
        for (var step = 0; step < 4000; step++)
        {
            var s = pool[rand.Range(0, pool.Length)];
            // Removals win a little, so the set shrinks and grows through its array's sizes.
            if (rand.value < (step % 1000 < 500 ? 0.35f : 0.65f))
                Assert.Equal(expected.Remove(s), set.Remove(s));
            else
            {
                var added = set.Add(s);
                Assert.Equal(!expected.Contains(s), added);
                if (added) expected.Add(s);
            }
            if (step % 5 != 0) continue;
            var n = set.CopyTo(ref buffer);
            Assert.Equal(expected, buffer.Take(n));
            Assert.Equal(expected.Count, set.Count);
        }
        Assert.All(pool, s => Assert.Equal(expected.Contains(s), set.Contains(s)));
        Assert.Equal(expected, set.Items);
    }
}

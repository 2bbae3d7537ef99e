using System.Numerics;
using Broodmoon.Engine.RaylibHost;

namespace Broodmoon.Engine.RaylibHost.Tests;

/// <summary>
/// The run plan of frames the real loop builds: sprites of several kinds interleaved in sorting
/// order, with labels and a particle emitter, as a battle draws them.
/// </summary>
public class FrameBatchingTests
{
    /// <summary>All textures on one atlas page (key 1, with white), as the window's pages hold them.</summary>
    private sealed class OnePage : IRunKeys
    {
        public uint KeyOf(Texture texture) => 1;
        public bool HasWhite(uint key) => key == 1;
    }

    private static Texture Blob(string name)
    {
        var t = new Texture(8, 8, name: name);
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++) t.SetPixel(x, y, Color.White);
        t.Apply();
        return t;
    }

    private static RenderFrame Battle(int units, bool labels)
    {
        var loop = new GameLoop(4);
        loop.Screen.HostSetSize(1920, 1080, false);
        var cam = new SceneObject("Main Camera", loop) { tag = "MainCamera" };
        cam.AddComponent<Camera>().orthographicSize = 6f;
        var kinds = Enumerable.Range(0, 4).Select(i => Sprite.Whole(Blob($"kind{i}"), 8f)).ToArray();
        for (var i = 0; i < units; i++)
        {
            var o = new SceneObject("Unit", loop);
            o.transform.position = new Vector3(loop.Rand.Range(-9f, 9f), loop.Rand.Range(-5f, 5f), 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = kinds[i % kinds.Length];
            r.sortingOrder = i / 5;
            if (labels && i % 10 == 0) o.AddComponent<Label>();
        }
        var sparks = new SceneObject("Sparks", loop);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.main.simulationSpace = SimulationSpace.World;
        ps.emission.rateOverTime = 100f;
        ps.sortingOrder = units / 10;
        for (var f = 0; f < 30; f++) loop.Frame(1f / 60);
        return loop.Rendering.BuildFrame();
    }

    private sealed class Label : Renderer
    {
        protected override void Emit(RenderFrame frame) => frame.AddWorldText("12", new Vector2(transform.position.X, transform.position.Y + 1), 0.3f, Color.White);
    }

    [Theory]
    [InlineData(200, false)]   // sprites and particles: one page, one bind
    [InlineData(200, true)]    // each label is a text run, splitting the sprites at most once
    public void APageDrawsTheWholeBattleInFewRuns(int units, bool labels)
    {
        var frame = Battle(units, labels);
        Assert.True(frame.World.Count >= units, $"only {frame.World.Count} commands");
        var paged = new List<DrawRun>();
        DrawBatcher.Plan(frame.World, paged, new OnePage());
        var texts = frame.World.Count(c => c.Kind == DrawKind.Text);
        Assert.Equal(labels ? units / 10 : 0, texts);
        Assert.Equal(texts, paged.Count(r => r.Kind == DrawKind.Text));
        Assert.InRange(paged.Count(r => r.Kind != DrawKind.Text), 1, texts + 1);

        // Each texture a bind of its own: the interleaved kinds split nearly every neighbour.
        var plain = new List<DrawRun>();
        DrawBatcher.Plan(frame.World, plain);
        Assert.True(plain.Count > units / 2, $"{plain.Count} plain runs for {units} interleaved sprites");

        // Both plans keep the sorted order and cover every visible command once.
        foreach (var runs in new[] { paged, plain })
        {
            var next = 0;
            foreach (var r in runs)
            {
                for (var i = next; i < r.Start; i++) Assert.True(DrawBatcher.IsInvisible(frame.World[i]), $"command {i} left out");
                next = r.Start + r.Count;
            }
        }
    }
}

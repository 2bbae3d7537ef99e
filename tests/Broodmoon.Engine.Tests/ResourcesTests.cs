using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

public class ResourcesTests
{
    public static TheoryData<string, string> PathCases => new()
    {
        // as registered, as asked for
        { "Sprites/Ground", "Sprites/Ground" },
        { "Sprites/Ground.png", "Sprites/Ground" },
        { "Resources/Sprites/Ground", "Sprites\\Ground" },
        { "Animators/BladeMaggot", " Animators/BladeMaggot.anim " },
    };

    [Theory]
    [MemberData(nameof(PathCases))]
    public void PathsMatchWithoutExtensionsOrBackslashes(string registered, string asked)
    {
        var loop = new GameLoop();
        var asset = new Texture(1, 1);
        loop.Resources.Register(registered, asset);
        Assert.Same(asset, loop.Resources.Load<Texture>(asked));
        Assert.Null(loop.Resources.Load<Sprite>(asked)); // another type answers none
        Assert.Null(loop.Resources.Load<Texture>("Sprites/Nothing"));
        Assert.Null(loop.Resources.Load<Texture>(null));
    }

    [Fact]
    public void AMakerIsCalledOnceAndAFailingOneIsReportedOnce()
    {
        var loop = new GameLoop();
        var made = 0;
        loop.Resources.Register("a", () => { made++; return new Texture(1, 1); });
        loop.Resources.Register("broken", () => throw new InvalidOperationException("painter broke"));
        var first = loop.Resources.Load<Texture>("a");
        Assert.Same(first, loop.Resources.Load<Texture>("a"));
        Assert.Equal(1, made);
        for (var i = 0; i < 5; i++) Assert.Null(loop.Resources.Load<Texture>("broken"));
        Assert.Single(loop.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("painter broke"));
    }

    [Fact]
    public void LoopsSideBySideShareOneRegistrySafely()
    {
        var shared = new Resources(null);
        var made = 0;
        for (var i = 0; i < 200; i++)
        {
            var n = i;
            shared.Register($"Sprites/s{n}", () => { Interlocked.Increment(ref made); Thread.SpinWait(200); return new Texture(1, 1, name: $"s{n}"); });
        }
        var seen = new Texture?[8, 200];
        Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, t =>
        {
            // Each thread walks the paths from its own starting point, so first makes collide.
            for (var k = 0; k < 200; k++)
            {
                var i = (k + t * 25) % 200;
                seen[t, i] = shared.Load<Texture>($"Sprites/s{i}");
            }
        });
        Assert.Equal(200, made);
        for (var i = 0; i < 200; i++)
            for (var t = 1; t < 8; t++)
                Assert.Same(seen[0, i], seen[t, i]);
    }

    [Fact]
    public void ALazyTextureReadByManyThreadsIsPaintedOnce()
    {
        for (var round = 0; round < 20; round++)
        {
            var painted = 0;
            var t = new Texture(8, 8, () => { Interlocked.Increment(ref painted); Thread.SpinWait(500); return new byte[256]; });
            var arrays = new byte[8][];
            Parallel.For(0, 8, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => arrays[i] = t.pixels);
            Assert.Equal(1, painted);
            Assert.All(arrays, a => Assert.Same(arrays[0], a));
        }
    }
}

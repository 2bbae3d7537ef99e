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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_answer_given_once_changes_when_either_registry_registers_anew(bool fromAnotherThread)
    {
        // Answers are kept by the path as asked; each registration, in the loop's registry or the
        // shared one, must make the next load look again, misses and other types included. The
        // thread that made the loop keeps answers of its own; any other thread asks through the
        // lock: both must see every registration.
        var loop = new GameLoop();
        T? Load<T>(string p) where T : class
        {
            if (!fromAnotherThread) return loop.Resources.Load<T>(p);
            T? answer = null;
            var other = new Thread(() => answer = loop.Resources.Load<T>(p));
            other.Start();
            other.Join();
            return answer;
        }
        var path = $"Sprites/Kept{Guid.NewGuid():N}";
        var asked = path + ".png";
        Assert.Null(Load<Texture>(asked));

        var shared = new Texture(1, 1);
        Resources.Shared.Register(path, shared);
        Assert.Same(shared, Load<Texture>(asked));
        Assert.Null(Load<Sprite>(asked));

        var own = new Texture(1, 1);
        loop.Resources.Register(path, () => own);
        Assert.Same(own, Load<Texture>(asked));
        Assert.Same(own, Load<Texture>(path));

        var again = new Texture(1, 1);
        loop.Resources.Register(path, again);
        Assert.Same(again, Load<Texture>(asked));
        // The shared one changing leaves the loop's own in front.
        Resources.Shared.Register(path, new Texture(1, 1));
        Assert.Same(again, Load<Texture>(asked));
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

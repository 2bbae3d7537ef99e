using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

/// <summary>
/// GetComponent keeps its last answers per kind; whatever happens to the object's components,
/// it must answer exactly as looking through them afresh would: the first live match.
/// </summary>
public class ComponentLookupTests
{
    private class Part : Behaviour
    {
    }

    private sealed class SpecialPart : Part
    {
    }

    private sealed class Other : Behaviour
    {
    }

    private static T? Fresh<T>(SceneObject o) where T : class =>
        o.components.FirstOrDefault(c => c is T && !c.IsDestroyed) as T;

    public static TheoryData<string> Changes => new()
    {
        "add a later one",
        "destroy the first",
        "destroy every one",
        "add a subclass first",
        "destroy then add",
        "ask many kinds",
        "object destroyed at once",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Answers_as_a_fresh_look_after_every_change(string change)
    {
        var host = new HeadlessHost();
        var o = new SceneObject("o", host.Loop);
        void Check()
        {
            // Twice: the second answer may come from what the first one kept.
            for (var i = 0; i < 2; i++)
            {
                Assert.Same(Fresh<Part>(o), o.GetComponent<Part>());
                Assert.Same(Fresh<SpecialPart>(o), o.GetComponent<SpecialPart>());
                Assert.Same(Fresh<Behaviour>(o), o.GetComponent<Behaviour>());
            }
        }

        Check();
        var first = change == "add a subclass first" ? o.AddComponent<SpecialPart>() : o.AddComponent<Part>();
        Check();
        switch (change)
        {
            case "add a later one":
                o.AddComponent<SpecialPart>();
                break;
            case "destroy the first":
                o.AddComponent<SpecialPart>();
                Check();
                host.Loop.Destroy(first);
                break;
            case "destroy every one":
                var second = o.AddComponent<Part>();
                Check();
                host.Loop.Destroy(first);
                Check();
                host.Loop.Destroy(second);
                break;
            case "add a subclass first":
                o.AddComponent<Part>();
                break;
            case "destroy then add":
                host.Loop.Destroy(first);
                Check();
                o.AddComponent<Other>();
                Check();
                o.AddComponent<Part>();
                break;
            case "object destroyed at once":
                // Its components are marked destroyed where they stand, without leaving the list.
                host.Loop.DestroyImmediate(o);
                break;
            case "ask many kinds":
                o.AddComponent<Other>();
                // More kinds asked than are kept: older answers make way, none goes wrong.
                for (var i = 0; i < 3; i++)
                {
                    Check();
                    Assert.Same(Fresh<Other>(o), o.GetComponent<Other>());
                    Assert.Same(Fresh<Transform>(o), o.GetComponent<Transform>());
                    Assert.Null(o.GetComponent<BoxCollider2D>());
                    Assert.Null(o.GetComponent<Rigidbody2D>());
                    Assert.Null(o.GetComponent<Animator>());
                }
                o.AddComponent<BoxCollider2D>();
                Assert.NotNull(o.GetComponent<BoxCollider2D>());
                break;
        }
        Check();
        host.RunFrames(1); // removals at the end of the frame
        Check();
    }
}

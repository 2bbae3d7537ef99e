using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Game.Tests.Robustness;

/// <summary>
/// A player who does everything at once: the pointer wandering on and off the screen, the
/// button pressed and held and released anywhere, drags, and every key the host knows tapped
/// and held, at random but from a seed, so a failure can be played again.
/// </summary>
public sealed class InputFuzzTests
{
    public static TheoryData<string, int> ScenesAndSeeds()
    {
        var data = new TheoryData<string, int>();
        foreach (var scene in Soak.GameScenes())
            foreach (var seed in new[] { 3, 8 })
                data.Add(scene, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndSeeds))]
    public void Random_pointer_and_key_input_never_breaks_a_scene(string scene, int seed)
    {
        using var game = Soak.Open(scene, seed);
        var rand = new Rand(seed);
        var keys = Enum.GetValues<Key>();
        var screen = new Vector2(game.Loop.Screen.width, game.Loop.Screen.height);
        var held = new HashSet<Key>();
        var pressed = false;
        var scenesSeen = new HashSet<string> { scene };

        Vector2 Point() => rand.Range(0, 10) == 0
            // Now and then off the screen, or at its very edge.
            ? new Vector2(rand.Range(-200, (int)screen.X + 200), rand.Range(0, 3) == 0 ? -1f : screen.Y + 1f)
            : new Vector2(rand.value * screen.X, rand.value * screen.Y);

        const int frames = 480;
        for (var f = 0; f < frames; f++)
        {
            switch (rand.Range(0, 8))
            {
                case 0:
                case 1:
                    game.MovePointer(Point());
                    break;
                case 2:
                    pressed = !pressed;
                    if (pressed) game.PointerDown(Point()); else game.PointerUp(Point());
                    break;
                case 3:
                    // Half the clicks land on a button on the screen, as a player's would.
                    var onScreen = game.Loop.Scenes.FindObjectsOfType<Button>()
                        .Where(b => b.isActiveAndEnabled)
                        .Select(b => b.sceneObject.GetComponent<RectTransform>()?.GetScreenRect().center)
                        .OfType<Vector2>()
                        .Where(c => c.X >= 0f && c.Y >= 0f && c.X < screen.X && c.Y < screen.Y)
                        .ToArray();
                    if (onScreen.Length > 0 && rand.value < 0.5f)
                    {
                        game.Click(onScreen[rand.Range(0, onScreen.Length)]);
                        break;
                    }
                    game.Click(Point());
                    break;
                case 4:
                    game.TapKey(keys[rand.Range(0, keys.Length)]);
                    break;
                case 5:
                    var key = keys[rand.Range(0, keys.Length)];
                    if (held.Add(key)) game.PressKey(key);
                    else { held.Remove(key); game.ReleaseKey(key); }
                    break;
                case 6:
                    game.Host.Drag(Point(), Point(), rand.Range(2, 20));
                    break;
            }
            game.Step();
            scenesSeen.Add(game.Scene.name);
            Assert.True(float.IsFinite(game.Time.timeScale) && game.Time.timeScale >= 0f, $"frame {f}: time scale {game.Time.timeScale}");
        }
        foreach (var key in held) game.ReleaseKey(key);
        game.RunSeconds(1f);

        Soak.NoErrors(game, $"{scene} (seed {seed}, went through {string.Join(" → ", scenesSeen)})");
        Soak.AllFinite(game, scene);
        if (game.Loop.Rendering.MainCamera is { } cam)
        {
            var p = cam.transform.position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(cam.orthographicSize) && cam.orthographicSize > 0f, $"camera at {p}, size {cam.orthographicSize}");
        }
    }
}

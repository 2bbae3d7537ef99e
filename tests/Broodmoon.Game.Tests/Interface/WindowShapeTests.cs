using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Interface;
using Broodmoon.Game.Report;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Settings;
using Broodmoon.Game.Tests.Menus;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Tests.Interface;

/// <summary>
/// Every screen in windows of every shape. The interface is laid out for 16:9 by the window's
/// height; in a window narrower than that the level menu kept its layout at the window's height,
/// its mode buttons cut off at the left edge and its card at the right. What a player reads or
/// presses must lie whole on the window, whatever its shape, and a press must land on what is
/// drawn where it was pressed.
/// </summary>
public sealed class WindowShapeTests
{
    /// <summary>Windows of every shape, at the interface size of 100 % and at the smallest and largest the settings offer.</summary>
    private static readonly (int w, int h, float size)[] Windows =
    {
        (1920, 1080, 1f), (1280, 1024, 1f), (1000, 900, 1f), (900, 1000, 1f), (800, 1000, 1f), (2560, 1080, 1f), (3440, 980, 1f), (4320, 1080, 1f),
        (1920, 1080, 1.2f), (900, 1000, 1.2f), (3440, 980, 1.2f), (800, 1000, 0.8f),
    };

    /// <summary>The screens, each with what opens it once its scene has settled.</summary>
    private static readonly string[] Screens =
    {
        "Title", "Title+credits", "Title+announcement", "LevelMenu", "LevelMenu+watch", "Settings", "TuJian", "TuJian+entry", "Credits",
        "Level", "Level+pause", "Level+pause+settings", "Level+report", "Level+end",
    };

    public static TheoryData<string, int, int, float> ScreensInWindows()
    {
        var data = new TheoryData<string, int, int, float>();
        foreach (var screen in Screens)
            foreach (var (w, h, size) in Windows)
                data.Add(screen, w, h, size);
        return data;
    }

    /// <summary>A game in a window of this size showing the screen, settled (the load image gone, everything slid into place).</summary>
    private static TestGame Show(string screen, int width, int height, float size)
    {
        var game = new TestGame(seed: 3);
        game.Loop.Screen.HostSetSize(width, height, false);
        game.Loop.Screen.ModeChanger = (_, _, _) => { };
        var parts = screen.Split('+');
        game.LoadScene(parts[0]);
        // After the scene's settings holder has read the (empty) settings file.
        DisplaySettings.UiScale = size;
        if (parts[0] == LevelScene.Name) CameraEntryMovement.Instance?.OpenNow();
        MenuWalkTests.Arrive(game, parts[0]);
        foreach (var step in parts.Skip(1))
        {
            switch (step)
            {
                case "credits": MenuWalkTests.Press(game, "Credits"); break;
                case "announcement": MenuWalkTests.Press(game, "Announcement"); break;
                case "watch": MenuWalkTests.Press(game, "Watch"); break;
                case "entry": MenuWalkTests.Press(game, "PO"); break;
                case "pause": game.TapKey(Key.Escape); break;
                case "settings": MenuWalkTests.Press(game, "Settings"); break;
                case "report": Assert.True(BattleReport.Instance!.Open(), "the report did not open"); break;
                case "end":
                    game.Loop.Scenes.FindObjectsOfType<QueenUnit>().Single(q => !q.isFriendly).TakeDamage(5000f, null);
                    break;
            }
            game.RunSeconds(step == "end" ? 8f : 1.5f);
        }
        return game;
    }

    /// <summary>
    /// What the screen shows that a player reads or presses: every button and slider, every text
    /// with letters (as far as its letters reach, not its box), every picture smaller than the
    /// window (a picture as big as the window or bigger is a backdrop or a shade, meant to run
    /// past its edges). The rolling credits are meant to pass the top and bottom edges; across,
    /// they must fit too.
    /// </summary>
    private static IEnumerable<(string what, Rect at, bool rolls)> Shown(TestGame game, string screen)
    {
        var window = game.Loop.Screen;
        foreach (var g in game.Loop.Scenes.FindObjectsOfType<Graphic>())
        {
            if (!g.isActiveAndEnabled || g.color.a <= 0.01f || g.canvas is null) continue;
            if (Faded(g.transform) || Away(g.transform, screen)) continue;
            var r = g.rectTransform.GetScreenRect();
            var pressable = g.sceneObject.GetComponent<Button>() is not null || g.sceneObject.GetComponentInParent<Slider>() is not null;
            if (g is Text t)
            {
                if (string.IsNullOrWhiteSpace(t.text) || Letters(t, r) is not { } letters) continue;
                r = letters;
            }
            else if (!pressable && (r.width >= window.width || r.height >= window.height || g is not Image { sprite: not null })) continue;
            yield return (Path(g.transform), r, g.sceneObject.GetComponentInParent<CreditsRoll>() is not null);
        }
    }

    /// <summary>The letters' reach across: from the first line's start to the longest line's end, the box's height kept.</summary>
    private static Rect? Letters(Text t, Rect box)
    {
        var scale = HudSpace.Scale(t.sceneObject);
        var runs = t.Layout(box, scale);
        var measure = t.gameLoop.Interface.MeasureText ?? TextLayout.ApproximateWidth;
        if (runs.Count == 0) return null;
        var min = runs.Min(p => p.topLeft.X);
        var max = runs.Max(p => p.topLeft.X + measure(p.text, p.pixelSize));
        return new Rect(min, box.yMin, max - min, box.height);
    }

    /// <summary>
    /// Parts the battle keeps off the screen on purpose: the end menu waits above the sky until a
    /// queen falls, the egg panel is pushed below the screen when one has, and an egg's glow is
    /// drawn larger than the egg, over the screen's bottom edge.
    /// </summary>
    private static bool Away(Transform t, string screen)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            var name = p.sceneObject.name;
            if (name == "EndMenuPanel" && !screen.EndsWith("+end", StringComparison.Ordinal)) return true;
            if (name == "EggMenu" && screen.EndsWith("+end", StringComparison.Ordinal)) return true;
            if (name.StartsWith("Hover", StringComparison.Ordinal) && p.parent?.sceneObject.name.StartsWith("Egg", StringComparison.Ordinal) == true) return true;
        }
        return false;
    }

    private static bool Faded(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p.sceneObject.GetComponent<CanvasGroup>() is { alpha: <= 0.01f }) return true;
        return false;
    }

    private static string Path(Transform t) => t.parent is null ? t.sceneObject.name : Path(t.parent) + "/" + t.sceneObject.name;

    [Theory]
    [MemberData(nameof(ScreensInWindows))]
    public void Every_screen_lies_whole_on_a_window_of_any_shape(string screen, int width, int height, float size)
    {
        using var game = Show(screen, width, height, size);
        var outside = new List<string>();
        foreach (var (what, r, rolls) in Shown(game, screen))
        {
            var across = r.xMin >= -1f && r.xMax <= width + 1f;
            var upDown = rolls || (r.yMin >= -1f && r.yMax <= height + 1f);
            if (!across || !upDown) outside.Add($"{what} at x {r.xMin:F0}..{r.xMax:F0}, y {r.yMin:F0}..{r.yMax:F0}");
        }
        Assert.True(outside.Count == 0, $"{screen} in a {width}×{height} window at {size:P0}: " + string.Join("; ", outside));
        Assert.Empty(game.Errors);
    }
}

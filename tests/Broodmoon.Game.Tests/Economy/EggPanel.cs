using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Economy;

namespace Broodmoon.Game.Tests.Economy;

/// <summary>
/// The player's egg panel of an open battle, worked the way a player works it: the pointer over
/// an egg, a press, a pull upwards, clicks on the menu's choices and on queued eggs. Every step
/// is real input through the interface; nothing here calls the slots' operations.
/// </summary>
public sealed class EggPanel : IDisposable
{
    public BattleFixture Battle { get; }
    public HeadlessHost Host => Battle.Host;
    public GameLoop Loop => Battle.Loop;

    public EggPanel(int seed = 3)
    {
        Battle = BattleFixture.Scene(seed: seed);
        // The eggs take their places in the first frame; the scene's fade-in picture, which
        // covers (and takes) every press, is gone after a second and a half.
        Battle.RunSeconds(2f);
    }

    public CopyEgg Row => CopyEgg.Instance ?? throw new InvalidOperationException("No egg row.");

    public EggClick Slot(int i) => Row.eggList[i].GetComponent<EggClick>()!;

    public static Vector2 Centre(SceneObject o) => o.GetComponent<RectTransform>()!.GetScreenRect().center;

    public static Vector2 Centre(EggClick slot) => Centre(slot.sceneObject);

    /// <summary>Moves the pointer onto a point and lets a frame see it there.</summary>
    public void Point(Vector2 screen)
    {
        Host.MovePointer(screen);
        Battle.RunFrames(1);
    }

    /// <summary>A press and a release over two frames where the pointer is, after it rested there a frame.</summary>
    public void Click(Vector2 screen)
    {
        Point(screen);
        Host.Click(screen);
        Battle.RunFrames(3);
    }

    public void Click(SceneObject o) => Click(Centre(o));

    public void Click(EggClick slot) => Click(Centre(slot));

    /// <summary>Presses an egg, pulls the pointer up by the given pixels in steps, and keeps holding.</summary>
    public void PullUp(EggClick slot, float pixels = 220f, int steps = 12)
    {
        var from = Centre(slot);
        Point(from);
        Host.PointerDown(from);
        Battle.RunFrames(1);
        for (var k = 1; k <= steps; k++)
        {
            Host.MovePointer(from + new Vector2(0f, pixels * k / steps));
            Battle.RunFrames(1);
        }
    }

    /// <summary>Lets go of the pointer where it is.</summary>
    public void Release()
    {
        Host.PointerUp(Loop.Input.mousePosition);
        Battle.RunFrames(2);
    }

    /// <summary>Pulls an egg's menu open and waits (on real time) until the game stands still and its choices are out.</summary>
    public void OpenMenu(EggClick slot)
    {
        PullUp(slot);
        Release();
        Assert.True(RunReal(() => slot.open && Loop.Time.timeScale == 0f && OptionsSettled(slot), 3f), "the menu did not open");
    }

    /// <summary>Runs frames until the condition holds, counting real seconds (the game may be paused).</summary>
    public bool RunReal(Func<bool> condition, float seconds)
    {
        var frames = (int)(seconds * 60f);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Battle.RunFrames(1);
        }
        return condition();
    }

    /// <summary>True when every choice of the menu stands at its point.</summary>
    public static bool OptionsSettled(EggClick slot) =>
        slot.EGGS.Count > 0 && slot.TargetPosition.Count == slot.EGGS.Count &&
        slot.EGGS.All(o => Vector2.Distance(slot.EggPanel + o.GetComponent<RectTransform>()!.anchoredPosition, slot.TargetPosition[o]) < 0.5f);

    public SceneObject Option(EggClick slot, string name) => slot.EGGS.Single(o => o.name == name);

    /// <summary>Chooses a menu option by clicking it.</summary>
    public void Choose(EggClick slot, string optionName) => Click(Option(slot, optionName));

    public void Dispose() => Battle.Dispose();
}

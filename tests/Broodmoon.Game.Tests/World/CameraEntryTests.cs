/*
 * Runs the battle scene with simulated keys and drags to check how its camera opens the battle and
 * is scrolled afterwards. With playOpening the scene starts high up and glides down; the end of
 * the glide brings in the egg panel, and only then are the row of eggs and the nectar set going.
 * Two tests stop the glide from happening and check what the entry does instead. The scrolling
 * tests skip the opening and place the camera themselves before any input.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Economy;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Tests.World;

public sealed class CameraEntryTests
{
    [Fact]
    public void The_battle_opens_with_the_glide_then_the_panel_slides_in_and_the_row_and_nectar_start()
    {
        using var game = BattleFixture.Scene(playOpening: true);
        var cam = game.Camera.transform;
        var panel = game.Loop.Scenes.Find("EggMenu")!.GetComponent<RectTransform>()!;
        var entry = CameraEntryMovement.Instance!;
        game.RunFrames(1);
        Assert.Equal(LevelScene.CameraStartHeight, cam.position.Y);
        // The glide does not start on the very first frame; it is under way a quarter of a second
        // later.
        Assert.False(CameraEntryMovement.isMoving);
        game.RunSeconds(0.25f);
        Assert.True(CameraEntryMovement.isMoving);

        // Scrolling waits for the glide.
        game.Host.PressKey(Key.D);
        game.RunSeconds(0.5f);
        game.Host.ReleaseKey(Key.D);
        // Exact, because the held key must have no effect at all while the glide runs.
        Assert.Equal(LevelScene.CameraStartX, cam.position.X);

        // Halfway down, the far things start to drift with the camera.
        Assert.True(game.RunUntil(() => LevelScene.CameraStartHeight - cam.position.Y >= 5f, 5f));
        // One more frame lets the entry notice the height just reached before its flag is read.
        game.RunFrames(1);
        Assert.True(entry.isHalfwayReached);
        var giant = game.Loop.Scenes.Find("jupiter")!.GetComponent<Sun>()!;
        Assert.Equal((0.9f, 0.3f), (giant.parallaxFactorX, giant.parallaxFactorY));
        var sun = game.Loop.Scenes.Find("Sun")!.GetComponent<Sun>()!;
        Assert.Equal((0.9f, 0.35f), (sun.parallaxFactorX, sun.parallaxFactorY));
        // No eggs yet: the row is filled when the battle opens, not while the camera is coming
        // down.
        Assert.Empty(CopyEgg.Instance!.eggList);

        Assert.True(game.RunUntil(() => !CameraEntryMovement.isMoving, 10f));
        Assert.Equal(LevelScene.BattleHeight, cam.position.Y);
        Assert.True(panel.anchoredPosition.Y < LevelHud.PanelRest.Y, "the panel was in place before the glide ended");
        // The queen absorbed during the glide; the battle opens at 100 all the same.
        Assert.True(nectar.NectarNum > 100);

        Assert.True(game.RunUntil(() => entry.battleOpened, 2f));
        Assert.Equal(LevelHud.PanelRest, panel.anchoredPosition);
        Assert.Equal(LevelHud.SlotCount, CopyEgg.Instance.eggList.Count);
        // Opening the battle sets the nectar back to 100 and clears what was gathered, so the
        // length of the glide gives no head start.
        Assert.Equal(100, nectar.NectarNum);
        Assert.Equal(0, nectar.Instance!.gathered);
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void A_camera_already_at_battle_height_neither_glides_nor_opens_the_battle()
    {
        using var game = BattleFixture.Scene(playOpening: true);
        var cam = game.Camera.transform;
        // Placed before any frame has run, so the entry finds the camera already at its goal. Only
        // the height is changed.
        cam.position = cam.position with { Y = LevelScene.BattleHeight };
        game.RunSeconds(6f);
        // The message says that the camera's starting Y already equals the target, so no move is
        // needed. It shows that the entry ran and chose to stay, rather than never starting.
        Assert.True(game.Host.Logged(LogLevel.Warning, "摄像机初始Y值已等于目标值，无需移动。"));
        Assert.False(CameraEntryMovement.Instance!.battleOpened);
        Assert.Empty(CopyEgg.Instance!.eggList);
    }

    [Fact]
    public void Without_a_main_camera_the_entry_says_so_and_switches_itself_off()
    {
        using var game = BattleFixture.Scene(playOpening: true);
        // The entry finds its camera by tag, so the tag has to go before the first frame. The
        // logged error says that no camera tagged MainCamera was found.
        game.Camera.sceneObject.tag = "Untagged";
        game.RunFrames(2);
        Assert.True(game.Host.Logged(LogLevel.Error, "未找到Tag为'MainCamera'的摄像机！"));
        Assert.False(CameraEntryMovement.Instance!.enabled);
        Assert.False(CameraEntryMovement.isMoving);
    }

    public static TheoryData<Key, bool> ScrollKeys => new()
    {
        { Key.D, true }, { Key.Right, true }, { Key.A, false }, { Key.Left, false },
    };

    [Theory]
    [MemberData(nameof(ScrollKeys))]
    public void The_arrow_keys_scroll_like_A_and_D_and_light_their_arrow(Key key, bool toTheRight)
    {
        using var game = BattleFixture.Scene();
        var cam = game.Camera.transform;
        // A spot with room to scroll on both sides, so no limit of the field gets in the way of
        // either direction.
        cam.position = cam.position with { X = 35f };
        var move = CameraMove.Instance!;
        game.RunFrames(1);
        game.Host.PressKey(key);
        game.RunSeconds(0.5f);
        Assert.Equal(toTheRight, cam.position.X > 35f);
        // Needed for the leftward keys: a camera that never moved would also pass the check above,
        // as 35 is not greater than 35.
        Assert.NotEqual(35f, cam.position.X);
        Assert.Same(toTheRight ? move.rightdrag : move.right, move.image1!.sprite);
        Assert.Same(toTheRight ? move.left : move.leftdrag, move.image2!.sprite);
        game.Host.ReleaseKey(key);
        game.RunSeconds(2f);
        // Scrolling runs on after the key is let go, and two seconds must be enough for it to stop
        // completely.
        Assert.Equal(0f, move.currentSpeed);
        Assert.Same(move.right, move.image1.sprite);
        Assert.Same(move.left, move.image2.sprite);
    }

    [Fact]
    public void A_drag_that_starts_on_the_egg_panel_leaves_the_field_where_it_is_and_one_on_the_field_scrolls_it()
    {
        using var game = BattleFixture.Scene();
        var cam = game.Camera.transform;
        cam.position = cam.position with { X = 35f };
        // Past the scene's fade-in, whose picture covers (and takes) every press.
        game.RunSeconds(2f);
        var panel = game.Loop.Scenes.Find("EggMenu")!.GetComponent<RectTransform>()!.GetScreenRect();
        // On the tray, between two eggs: the interface takes it.
        var onTray = new Vector2(panel.center.X + 100f, panel.yMin + 20f);
        game.Host.Drag(onTray, onTray + new Vector2(-600f, 0f), 20);
        game.RunFrames(30);
        Assert.Equal(35f, cam.position.X);

        // The same drag from the same horizontal place but higher up, so only where it starts can
        // explain a different outcome.
        var onField = new Vector2(panel.center.X, game.Loop.Screen.height * 0.6f);
        game.Host.Drag(onField, onField + new Vector2(-600f, 0f), 20);
        game.RunFrames(30);
        // Dragging left pulls the field along, which moves the camera right.
        Assert.True(cam.position.X > 35.5f, $"the field did not follow the drag (camera at {cam.position.X})");
    }
}

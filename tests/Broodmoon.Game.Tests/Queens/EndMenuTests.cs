/*
 * Follows what happens once a queen falls in the real battle scene: the camera swings to her side,
 * the egg menu leaves, and the end menu drops, crushes nearby units and shows the result. Tests
 * bring this about by dealing a queen heavy damage, then wait on game time or on the static
 * QueenUnit.MenuLanded event. Handlers on that event are removed in a finally block, because they
 * would otherwise outlive the test and hear later landings.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Units;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Tests.Queens;

public sealed class EndMenuTests
{
    [Fact]
    public void With_both_queens_alive_the_end_menu_never_moves()
    {
        using var game = BattleFixture.Scene();
        game.RunSeconds(5f);
        Assert.Equal(LevelScene.EndMenuRestPosition, game.EndMenu.transform.position);
        Assert.Equal("", game.EndMenu.text!.text);
    }

    /// <summary>
    /// The flag names the queen that dies: false fells the enemy queen and gives the victory text
    /// in yellow, true fells the player's and gives the defeat text in red.
    /// </summary>
    [Theory]
    [InlineData(false, "胜利\n>:)", 1f, 235f / 255f, 4f / 255f)]
    [InlineData(true, "失败\n>:(", 1f, 0f, 0f)]
    public void The_menu_falls_once_lands_at_five_and_shows_the_result(bool playerQueenDies, string text, float r, float g, float b)
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(2);
        var landings = 0;
        void Count(QueenUnit q, int n) => landings++;
        QueenUnit.MenuLanded += Count;
        try
        {
            game.Queen(playerQueenDies).TakeDamage(5000f, null);
            Assert.True(game.RunUntil(() => landings > 0, 10f), "the end menu never landed");
            var camX = game.Camera.transform.position.X;
            // The player's queen stands at the left end and the enemy's at the right, so the
            // camera stops at the bound on the loser's side, and the menu lands at that same X.
            Assert.Equal(playerQueenDies ? 8f : 62f, camX);
            Assert.Equal(new Vector3(camX, QueenUnit.MenuLandingY, 0f), game.EndMenu.transform.position);
            Assert.Equal(RigidbodyType2D.Kinematic, game.EndMenu.GetComponent<Rigidbody2D>()!.bodyType);

            // Leaves time for a bounce or a second fall, either of which would raise the count or
            // change the height.
            game.RunSeconds(4f);
            Assert.Equal(1, landings);
            Assert.Equal(QueenUnit.MenuLandingY, game.EndMenu.transform.position.Y);
            Assert.Equal(text, game.EndMenu.text!.text);
            Assert.Equal(new Color(r, g, b, 1f), game.EndMenu.text.color);
        }
        finally { QueenUnit.MenuLanded -= Count; }
    }

    [Fact]
    public void The_landing_crushes_only_units_closer_than_thirty()
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(2);
        // The menu comes down after the camera has swung to the fallen enemy queen's side.
        var x = 62f;
        // Offsets are taken from the landing X of 62, so 29.9 stands at 91.9 and is crushed, while
        // 30 stands at 92 and is spared: the limit itself is outside. The mirrored pair, -29.5 and
        // -30.5, checks the left side.
        var cases = new (float dx, float y, bool crushed)[]
        {
            (0f, 5f, true), (-12f, -4f, true), (29.9f, 5f, true), (-29.5f, 5f, true),
            (30f, 5.3f, false), (-30.5f, 5f, false), (31f, 1f, false), (40f, 0f, false),
        };
        // Placed before the queen falls and kept from walking, so the units are still at these
        // offsets when the menu lands. They are the player's own, which the menu does not spare.
        var units = cases.Select(c => game.Spawn(CustomUnit.Tank, friendly: true, x + c.dx, c.y, BattleFixture.Still)).ToArray();
        var landed = false;
        void OnLanded(QueenUnit q, int n) => landed = true;
        QueenUnit.MenuLanded += OnLanded;
        try
        {
            game.Queen(friendly: false).TakeDamage(1000f, null);
            Assert.True(game.RunUntil(() => landed, 10f));
        }
        finally { QueenUnit.MenuLanded -= OnLanded; }
        Assert.Equal(x, game.Camera.transform.position.X);

        game.RunFrames(3);
        for (var i = 0; i < cases.Length; i++)
        {
            // Either sign counts as crushed: the unit is marked dead or its health is used up.
            var crushed = !units[i].state.isAlive || units[i].state.currentHealth <= 0f;
            Assert.True(cases[i].crushed == crushed, $"unit {i} at dx {cases[i].dx}, y {cases[i].y}: crushed {crushed}");
        }
    }

    [Fact]
    public void The_camera_swings_to_the_fallen_queen_and_the_egg_menu_goes_away()
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(2);
        var eggMenu = game.Queen(true).eggMenu!;
        var before = eggMenu.GetComponent<RectTransform>()!.anchoredPosition;
        game.Queen(friendly: false).TakeDamage(1000f, null);

        // The camera is still at its start 1.9 s after the fall and has arrived by 4.9 s, so the
        // swing begins after a pause.
        game.RunSeconds(1.9f);
        Assert.Equal(LevelScene.CameraStartX, game.Camera.transform.position.X, 3);
        game.RunSeconds(3f);
        Assert.Equal(62f, game.Camera.transform.position.X, 2);
        Assert.False(CameraMove.CanMove);

        // The egg menu must slide down by more than 200, and its buttons, hidden ones included,
        // must stop answering.
        Assert.True(eggMenu.GetComponent<RectTransform>()!.anchoredPosition.Y < before.Y - 200f);
        Assert.All(eggMenu.GetComponentsInChildren<Button>(includeInactive: true), b => Assert.False(b.interactable));
    }

    [Fact]
    public void A_second_queen_falling_later_keeps_the_result()
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(2);
        game.Queen(friendly: false).TakeDamage(1000f, null);
        game.RunSeconds(5f);
        // The first result has had five seconds to settle, so the second death must change neither
        // the text nor the side the camera shows.
        game.Queen(friendly: true).TakeDamage(1000f, null);
        game.RunSeconds(5f);
        Assert.Equal(QueenUnit.VictoryText, game.EndMenu.text!.text);
        Assert.Equal(62f, game.Camera.transform.position.X, 2);
    }
    [Fact]
    public void The_landed_menu_is_on_screen_and_its_button_answers_a_click()
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(2);
        var button = game.EndMenu.button!;
        var screen = new Rect(0, 0, game.Loop.Screen.width, game.Loop.Screen.height);
        // Before a queen falls the button lies wholly outside the screen, so finding it inside
        // later proves that the menu brought it there.
        Assert.False(screen.Overlaps(button.GetComponent<RectTransform>()!.GetScreenRect()));

        game.Queen(friendly: true).TakeDamage(1000f, null);
        game.RunSeconds(8f);
        var rect = button.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.True(screen.Contains(rect.center), $"the button is at {rect.center}");
        // Near the middle of the view: the menu came down at the camera's centre (the button sits
        // at the left of its panel, beside the report's).
        var panel = game.Loop.Scenes.Find("EndMenuPanel")!.GetComponent<RectTransform>()!.GetScreenRect();
        // Within a twentieth of the screen's width either side of the middle: on a width of 1000,
        // from 450 to 550.
        Assert.InRange(panel.center.X, screen.width * 0.45f, screen.width * 0.55f);
        Assert.True(panel.Contains(rect.center));

        // A real pointer click at the button's centre, which must lead to the level menu within
        // three seconds.
        game.Host.Click(rect.center);
        Assert.True(game.RunUntil(() => game.Loop.Scenes.activeScene.name == LevelMenuScene.Name, 3f));
    }
}

using Broodmoon.Engine;
using Broodmoon.Game.Economy;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Tests.World;

/// <summary>
/// The battle's camera in windows of every shape: a narrower window than 16:9 shows less of the
/// field to each side, and with the bounds of 16:9 it opened with the player's queen cut off at
/// the left edge and never showed the whole enemy queen at the right.
/// </summary>
public sealed class CameraWindowShapeTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 1920, 1080 },
        { 1200, 900 },
        { 1280, 1024 },
        { 2560, 1080 },
    };

    private static (float left, float right) View(Camera camera)
    {
        var half = camera.orthographicSize * camera.aspect;
        var x = camera.transform.position.X;
        return (x - half, x + half);
    }

    private static (float left, float right) Picture(QueenUnit queen)
    {
        var renderers = queen.GetComponentsInChildren<SpriteRenderer>().Where(r => r.enabled && r.sprite is not null).ToList();
        Assert.NotEmpty(renderers);
        return (renderers.Min(r => r.bounds.xMin), renderers.Max(r => r.bounds.xMax));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Whatever_the_window_shape_the_battle_opens_on_the_whole_queen_and_scrolls_to_the_whole_enemy_queen(int width, int height)
    {
        using var game = new TestGame(seed: 3);
        game.Loop.Screen.HostSetSize(width, height, false);
        game.Loop.Screen.ModeChanger = (_, _, _) => { };
        game.LoadScene(LevelScene.Name);
        var camera = game.Loop.Rendering.MainCamera!;
        var queens = game.Loop.Scenes.FindObjectsOfType<QueenUnit>();
        var mine = queens.Single(q => q.isFriendly);
        var theirs = queens.Single(q => !q.isFriendly);

        // The opening glide, watched all the way down: the queen is in view from its first frame.
        var glided = false;
        for (var f = 0; f < 60 * 6; f++)
        {
            game.RunFrames(1);
            glided |= CameraEntryMovement.isMoving;
            var (left, right) = View(camera);
            var (qLeft, qRight) = Picture(mine);
            Assert.True(qLeft >= left && qRight <= right, $"{width}x{height}, frame {f}: the queen spans {qLeft:F1}..{qRight:F1}, the view {left:F1}..{right:F1}");
        }
        Assert.True(glided && !CameraEntryMovement.isMoving, "the opening glide must have run and ended");

        // Along the field to its other end: there the enemy queen is whole, and the view stops
        // where the field's picture does, as it does in 16:9.
        game.PressKey(Key.D);
        game.RunSeconds(3f);
        game.ReleaseKey(Key.D);
        game.RunSeconds(1f);
        var (viewLeft, viewRight) = View(camera);
        var (eLeft, eRight) = Picture(theirs);
        Assert.True(eLeft >= viewLeft && eRight <= viewRight, $"{width}x{height}: the enemy queen spans {eLeft:F1}..{eRight:F1}, the view {viewLeft:F1}..{viewRight:F1}");
        var move = camera.GetComponent<CameraMove>()!;
        var farEdge = move.maxX + camera.orthographicSize * CameraMove.BoundsAspect;
        Assert.InRange(viewRight, farEdge - 0.01f, farEdge + 0.01f);
        Assert.Empty(game.Errors);
    }
}

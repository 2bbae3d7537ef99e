/*
 * Drives the real battle scene frame by frame to pin down how the camera moves: vertical shakes, a
 * free jitter of any transform, scrolling by key and a forced focus. Each test opens its own scene
 * and runs a frame before it reads or moves anything. The shakes are started on a queen, and
 * ShakeSth.ActiveShakes counts those still running, while scrolling and focus go through
 * CameraMove.Instance.
 */
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Tests.Queens;

public sealed class CameraAndShakeTests
{
    /// <summary>
    /// Duration, magnitude, frequency, and whether the shake should run. Zero, negative and NaN
    /// values are refused; the last row is the valid control, which must start and log no warning.
    /// </summary>
    public static TheoryData<float, float, float, bool> BadShakes => new()
    {
        { 0f, 3f, 25f, false },
        { -1f, 3f, 25f, false },
        { 3f, 0f, 25f, false },
        { 3f, float.NaN, 25f, false },
        { 3f, 3f, 25f, true },
    };

    [Theory]
    [MemberData(nameof(BadShakes))]
    public void A_shake_asked_for_with_nothing_to_do_is_refused_with_a_warning(float duration, float magnitude, float frequency, bool runs)
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(1);
        var queen = game.Queen(true);
        var handle = ShakeSth.CameraShakeVertical(queen, game.Camera.transform, duration, magnitude, frequency);
        Assert.Equal(runs, handle is not null);
        Assert.Equal(!runs, game.Host.Logged(LogLevel.Warning, "摄像机晃动参数无效，跳过晃动"));
    }

    /// <summary>
    /// The first shake covers 0 to 1 s and the second 0.4 to 2.4 s. At 1.2 s one is left, and at 3
    /// s none. If the second took the already displaced height as its rest, the camera would end
    /// off its starting position.
    /// </summary>
    [Fact]
    public void Overlapping_shakes_share_one_rest_height_and_only_the_last_puts_it_back()
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(1);
        var cam = game.Camera.transform;
        var queen = game.Queen(true);
        var rest = cam.localPosition;

        ShakeSth.CameraShakeVertical(queen, cam, 1f, 2f, 20f);
        game.RunSeconds(0.4f);
        ShakeSth.CameraShakeVertical(queen, cam, 2f, 2f, 20f);
        Assert.Equal(2, ShakeSth.ActiveShakes);

        game.RunSeconds(0.8f); // the first has ended: the camera is not put back yet
        Assert.Equal(1, ShakeSth.ActiveShakes);
        game.RunSeconds(1.8f);
        Assert.Equal(0, ShakeSth.ActiveShakes);
        Assert.Equal(rest, cam.localPosition);
    }

    [Fact]
    public void A_shake_on_a_camera_that_scrolls_meanwhile_leaves_it_where_it_went()
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(1);
        var cam = game.Camera.transform;
        var rest = cam.localPosition;
        ShakeSth.CameraShakeVertical(game.Queen(true), cam, 0.5f, 1f, 20f);
        game.RunSeconds(0.2f);
        // Moves the camera sideways in mid-shake. Ending the shake may restore the height only:
        // putting back the whole saved position would undo this scroll.
        cam.localPosition = cam.localPosition with { X = 30f };
        game.RunSeconds(1f);
        Assert.Equal(new Vector3(30f, rest.Y, rest.Z), cam.localPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_jitter_ends_on_its_start_position(bool fadeOut)
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(1);
        var target = new SceneObject("Jittered", game.Loop).transform;
        target.position = new Vector3(3f, 4f, 0f);
        var moved = false;
        Assert.NotNull(ShakeSth.ShakeIndependent(game.Queen(true), target, 0.5f, 0.4f, fadeOut));
        // The offset may be near zero on any one frame, so movement is gathered over ten frames,
        // and the end position is checked only after the 0.5 s have run out.
        for (var i = 0; i < 10; i++)
        {
            game.RunFrames(1);
            moved |= target.position != new Vector3(3f, 4f, 0f);
        }
        game.RunSeconds(1f);
        Assert.True(moved);
        Assert.Equal(new Vector3(3f, 4f, 0f), target.position);
        Assert.Null(ShakeSth.ShakeIndependent(game.Queen(true), null, 1f, 1f, true));
    }

    [Theory]
    [InlineData(Key.D, 62f)]
    [InlineData(Key.A, 8f)]
    public void Key_scrolling_is_capped_and_stays_inside_the_bounds(Key key, float end)
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(1);
        var cam = game.Camera.transform;
        // Starts midway between the bounds 8 and 62, so either key has 27 units to travel.
        cam.position = cam.position with { X = 35f };
        game.Host.PressKey(key);
        var fastest = 0f;
        for (var i = 0; i < 240; i++)
        {
            game.RunFrames(1);
            fastest = MathF.Max(fastest, MathF.Abs(CameraMove.Instance!.currentSpeed));
            // Checked on every frame, since an overshoot that is corrected later would not show in
            // the final position.
            Assert.InRange(cam.position.X, 8f, 62f);
        }
        Assert.Equal(end, cam.position.X);
        Assert.True(fastest <= 100f);
        game.Host.ReleaseKey(key);
        game.RunSeconds(3f);
        Assert.Equal(0f, CameraMove.Instance!.currentSpeed);
    }

    [Fact]
    public void A_forced_focus_may_leave_the_bounds_and_holds_the_camera_there()
    {
        using var game = BattleFixture.Scene();
        game.RunFrames(1);
        // 80 lies beyond the right bound of 62 that holds for key scrolling. The height must be
        // the battle's, not the target's 0, and a held key must not pull the camera back.
        CameraMove.Instance!.ForceFocusToTarget(new Vector3(80f, 0f, 0f), true);
        game.RunSeconds(3f);
        Assert.Equal(80f, game.Camera.transform.position.X);
        Assert.Equal(LevelScene.BattleHeight, game.Camera.transform.position.Y);
        game.Host.PressKey(Key.A);
        game.RunSeconds(1f);
        Assert.Equal(80f, game.Camera.transform.position.X);
    }
}

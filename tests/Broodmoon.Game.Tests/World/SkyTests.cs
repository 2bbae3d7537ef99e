/*
 * Checks the parts of the sky one at a time: the hour and the pictures it selects, the sky and
 * star layers, the drift of far objects and the gas giant's face. Most tests start from Bare, a
 * game with only a main camera, then either build the whole sky with SkyBuilder.Build or add a
 * time system and single components by hand to see how a part copes when another is absent.
 * Components do their work once frames run, so each test sets up first, runs frames and then
 * looks. The hour is static state in TimeSystem, so tests that depend on it build a time system
 * with a chosen hour.
 */
using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Tests.World;

/// <summary>The hour, the sky, the stars, the sun's place and drift, and the gas giant's face.</summary>
public sealed class SkyTests
{
    /// <summary>A bare loop with a main camera at the battle's opening place.</summary>
    private static (TestGame Game, Camera Camera) Bare(int seed = 1)
    {
        var game = new TestGame(seed);
        // The tag marks this object as the main camera; tests that want a scene without one create
        // TestGame directly instead of calling Bare.
        var cam = new SceneObject("Main Camera", game.Loop) { tag = "MainCamera" };
        cam.transform.position = new Vector3(LevelScene.CameraStartX, LevelScene.BattleHeight, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = LevelScene.CameraSize;
        return (game, camera);
    }

    /// <summary>
    /// Built from the enum, so a new hour joins these theories by itself; the dictionary of
    /// expected names further down then needs an entry as well, or its lookup throws.
    /// </summary>
    public static TheoryData<TimeOfDay> Hours => new(Enum.GetValues<TimeOfDay>());

    [Fact]
    public void Battles_are_fought_at_all_three_hours_and_the_hour_outlives_the_battle()
    {
        var seen = new HashSet<TimeOfDay>();
        // Tries up to 30 seeds but stops as soon as three different hours have turned up; if they
        // never do, the count after the loop fails.
        for (var seed = 1; seed <= 30 && seen.Count < 3; seed++)
        {
            using var game = TestGame.WithScene(LevelScene.Name, seed);
            // Read before another scene loads, as the value the hour has to keep.
            var hour = TimeSystem.CurrentTime;
            seen.Add(hour);
            // A scene without a time system leaves the hour as the last battle drew it.
            game.LoadScene(TestGame.FieldScene);
            game.RunFrames(2);
            Assert.Equal(hour, TimeSystem.CurrentTime);
        }
        Assert.Equal(3, seen.Count);
    }

    [Theory]
    [MemberData(nameof(Hours))]
    public void The_time_system_hands_out_the_picture_and_face_of_each_hour(TimeOfDay hour)
    {
        var (game, _) = Bare();
        // The tuple's game cannot be declared with using where it is unpacked, so this second
        // variable disposes of it.
        using var _g = game;
        SkyBuilder.BuildTimeSystem(game.Loop, hour);
        Assert.Equal(hour, TimeSystem.CurrentTime);
        var names = new Dictionary<TimeOfDay, (string sky, string face)>
        {
            [TimeOfDay.Morning] = (SkyArt.MorningSky, SkyArt.JupiterMorning),
            [TimeOfDay.Dusk] = (SkyArt.DuskSky, SkyArt.JupiterDusk),
            [TimeOfDay.Evening] = (SkyArt.EveningSky, SkyArt.JupiterEvening),
        };
        Assert.Equal(names[hour].sky, TimeSystem.GetSkyTexture(hour)!.name);
        Assert.Equal(names[hour].face, TimeSystem.GetJupiterMaskSprite(hour)!.name);
        // Values outside the enum, on either side, must give null rather than an exception or a
        // neighbouring hour's picture.
        Assert.Null(TimeSystem.GetSkyTexture((TimeOfDay)3));
        Assert.Null(TimeSystem.GetJupiterMaskSprite((TimeOfDay)(-1)));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Without_a_time_system_the_sky_and_the_gas_giant_say_so_and_stay_blank()
    {
        var (game, _) = Bare();
        using var _g = game;
        // The sky starts with no renderer while the giant is given one, which is why blank means a
        // null renderer for the first and a null sprite for the second.
        var sky = new SceneObject("Sky", game.Loop).AddComponent<Sky>();
        var giant = new SceneObject(Jupiter.ObjectName, game.Loop);
        var face = giant.AddComponent<SpriteRenderer>();
        giant.AddComponent<Jupiter>();
        game.RunFrames(2);
        Assert.Null(sky.spriteRenderer);
        Assert.Null(face.sprite);
        // One message says that no TimeSystem instance was found, the other that the sky texture
        // for the current hour could not be fetched.
        Assert.True(game.Logged(LogLevel.Error, "TimeSystem实例未找到！"));
        Assert.True(game.Logged(LogLevel.Error, "获取当前时间段天空纹理失败！"));
    }

    [Fact]
    public void The_gas_giant_without_a_camera_says_so_and_shows_nothing()
    {
        // Bare is avoided because it brings a camera. The time system is present, so the missing
        // camera is the only thing that can keep the face blank.
        using var game = new TestGame();
        SkyBuilder.BuildTimeSystem(game.Loop, TimeOfDay.Dusk);
        var giant = new SceneObject(Jupiter.ObjectName, game.Loop);
        var face = giant.AddComponent<SpriteRenderer>();
        giant.AddComponent<Jupiter>();
        game.RunFrames(2);
        Assert.True(game.Logged(LogLevel.Error, "场景中没有主摄像机！"));
        Assert.Null(face.sprite);
    }

    [Theory]
    [MemberData(nameof(Hours))]
    public void The_night_sky_is_drawn_once_at_its_size_and_the_day_skies_repeat_over_the_star_layer(TimeOfDay hour)
    {
        var (game, camera) = Bare();
        using var _g = game;
        var sky = SkyBuilder.Build(game.Loop, camera, new SkyOptions { Time = hour });
        // The renderers are read only after these frames, once the components have set them up.
        game.RunFrames(2);
        var stars = sky.Stars.spriteRenderer!;
        var picture = sky.Sky.spriteRenderer!;
        Assert.True(picture.sortingOrder > stars.sortingOrder, "the sky lies in front of the stars");
        Assert.Equal(stars.sortingLayerName, picture.sortingLayerName);
        var texture = TimeSystem.GetSkyTexture(hour)!;
        Assert.Same(texture, picture.sprite!.texture);
        // With the pivot at the lower left corner, the sky extends right and up from its position,
        // which is what lets it be laid from the frame's corner.
        Assert.Equal(Vector2.Zero, picture.sprite.pivot);
        // The painted frame, where the pictures' colours sit on the rows the battle sees.
        var frame = new Rect(SkyStars.Place.X - Sky.DefaultSize.X / 2f * SkyArt.FrameScale, SkyArt.FrameBottomY,
            Sky.DefaultSize.X * SkyArt.FrameScale, Sky.DefaultSize.Y * SkyArt.FrameScale);
        // Width of one sky picture in world units, after the frame's scale.
        var tile = picture.sprite.size.X * SkyArt.FrameScale;
        if (hour == TimeOfDay.Evening)
        {
            // Once on the frame at its own size, with mirrored copies beside it as far as the stars go.
            Assert.Equal(SpriteDrawMode.Simple, picture.drawMode);
            // One unit of the sprite is 100 pixels of the texture.
            Assert.Equal(new Vector2(texture.width, texture.height) / 100f, picture.sprite.size);
            AssertClose(frame, picture.bounds, 0.01f);
            Assert.NotEmpty(sky.Sky.Mirrors);
            Assert.All(sky.Sky.Mirrors, m => Assert.Same(picture.sprite, m.sprite));
            // At least one copy must touch the frame's left edge and be flipped by a negative X
            // scale, so that the same picture column meets itself at the seam.
            Assert.Contains(sky.Sky.Mirrors, m => MathF.Abs(m.bounds.xMax - frame.xMin) < 0.01f && m.transform.lossyScale.X < 0f);
        }
        else
        {
            // Repeated in whole pictures laid from the frame's corner, so the frame shows what it was painted with.
            Assert.Equal(SpriteDrawMode.Tiled, picture.drawMode);
            Assert.Empty(sky.Sky.Mirrors);
            // How many pictures lie to the left of the frame. It must be whole: at 2 a picture
            // starts exactly on the frame's edge, at 2.5 the frame would open in the middle of
            // one.
            var tilesBefore = (frame.xMin - picture.bounds.xMin) / tile;
            Assert.Equal(MathF.Round(tilesBefore), tilesBefore, 3);
            Assert.Equal(frame.yMin, picture.bounds.yMin, 2);
        }
        // Either way the sky covers the star layer's whole area, which reaches past the frame on both sides.
        var covered = sky.Sky.Covered!.Value;
        // The sky is measured against the stars' bounds, so widening the star layer demands a
        // wider sky too.
        var area = stars.bounds;
        Assert.True(covered.xMin <= area.xMin + 0.01f && covered.xMax >= area.xMax - 0.01f, $"the sky {covered} does not cover the stars {area}");
        Assert.Equal(area.yMin, covered.yMin, 2);
        Assert.Equal(area.yMax, covered.yMax, 2);
        // Guards the comparison above from passing trivially with stars that are no wider than the
        // frame.
        Assert.True(area.xMin < frame.xMin - 30f && area.xMax > frame.xMax + 30f, $"the stars {area} hardly reach past the frame {frame}");
    }

    [Fact]
    public void A_sky_without_a_star_layer_repeats_over_the_default_area()
    {
        var (game, _) = Bare();
        using var _g = game;
        SkyBuilder.BuildTimeSystem(game.Loop, TimeOfDay.Morning);
        var sky = new SceneObject("Sky", game.Loop).AddComponent<Sky>();
        game.RunFrames(1);
        // This is the renderer's own size, before any scale on the object.
        Assert.Equal(new Vector2(18.8f, 16f), sky.spriteRenderer!.size);
    }

    [Fact]
    public void The_star_layer_without_a_picture_says_so_and_draws_nothing()
    {
        using var game = new TestGame();
        var stars = new SceneObject("Stars", game.Loop).AddComponent<SkyStars>();
        game.RunFrames(3);
        Assert.True(game.Logged(LogLevel.Error, "请赋值星空纹理！"));
        Assert.Null(stars.spriteRenderer);
        // Without a picture the offset must not advance either, even though three frames have
        // passed.
        Assert.Equal(Vector2.Zero, stars.offset);
    }

    [Fact]
    public void The_stars_drift_inside_their_fixed_area_and_wait_while_the_game_is_paused()
    {
        var (game, camera) = Bare();
        using var _g = game;
        var sky = SkyBuilder.Build(game.Loop, camera, new SkyOptions { Time = TimeOfDay.Evening });
        var stars = sky.Stars;
        var r = stars.spriteRenderer!;
        Assert.Equal(SkyStars.Place, stars.transform.position);
        Assert.Equal(-1145, r.sortingOrder);
        Assert.Equal(SpriteDrawMode.Tiled, r.drawMode);
        // The frame's 18.8 units and whole star pictures more on each side, so the frame's stars keep their places.
        Assert.Equal(16f, r.size.Y);
        // Counts the extra star pictures on each side: the width beyond 18.8 is halved, then
        // divided by one picture's width in units, which is its pixels over pixelsPerUnit.
        var more = (r.size.X - 18.8f) / 2f / (stars.starsTexture!.width / (float)stars.pixelsPerUnit);
        Assert.True(more >= 1f, $"the stars reach only {more} pictures past the frame");
        Assert.Equal(MathF.Round(more), more, 3);
        // The drifting window runs past the picture's edge, so the texture has to wrap for the
        // area to stay filled.
        Assert.True(stars.starsTexture!.Repeat);
        // Taken before the drift as the reference for the check that only the picture moves, not
        // the area.
        var area = r.bounds;

        game.RunSeconds(4f);
        // 4 s at (0.05, 0.3) a second: x 0.2, y 1.2 wrapped to 0.2.
        Assert.Equal(0.2f, stars.offset.X, 2);
        Assert.Equal(0.2f, stars.offset.Y, 2);
        var t = stars.starsTexture;
        // The picture stays whole; the window it is cut through drifts over the repeating texture.
        Assert.Equal(new Rect(0, 0, t.width, t.height), r.sprite!.rect);
        // The offset is a fraction of the picture and the tile offset is in pixels, so 0.2 becomes
        // a fifth of the width. The vertical one carries the opposite sign.
        Assert.Equal(stars.offset.X * t.width, r.tileOffset.X, 1);
        Assert.Equal(-stars.offset.Y * t.height, r.tileOffset.Y, 1);
        // The area itself stays where it was (the sky box does not move while the camera stands still).
        AssertClose(area, r.bounds, 0.001f);

        // Frames go on running at a time scale of zero, but no game time passes, so the offset
        // must stay exactly equal.
        game.Loop.Time.timeScale = 0f;
        var held = stars.offset;
        game.RunFrames(30);
        Assert.Equal(held, stars.offset);
    }

    /// <summary>
    /// Each object starts at (12, 14, 0), so that value as the expected place means it was not
    /// moved. The objects named jupiter and Clouds carry the same Sun component, which shows that
    /// the name decides and not the component.
    /// </summary>
    public static TheoryData<TimeOfDay, string, Vector3> SunPlaces => new()
    {
        { TimeOfDay.Morning, "Sun", new Vector3(12f, 14f, 0f) },
        { TimeOfDay.Dusk, "Sun", new Vector3(-1f, 35f, 0f) },
        { TimeOfDay.Evening, "Sun", new Vector3(30f, 40f, 0f) },
        { TimeOfDay.Dusk, "jupiter", new Vector3(12f, 14f, 0f) },
        { TimeOfDay.Evening, "Clouds", new Vector3(12f, 14f, 0f) },
    };

    [Theory]
    [MemberData(nameof(SunPlaces))]
    public void Only_the_sun_is_moved_by_the_hour_and_in_the_morning_it_keeps_its_place(TimeOfDay hour, string name, Vector3 expected)
    {
        // The camera stands still in this test, so parallax adds nothing and any change of place
        // comes from the hour.
        var (game, _) = Bare();
        using var _g = game;
        SkyBuilder.BuildTimeSystem(game.Loop, hour);
        var o = new SceneObject(name, game.Loop);
        o.transform.position = new Vector3(12f, 14f, 0f);
        o.AddComponent<Sun>();
        game.RunFrames(2);
        Assert.Equal(expected, o.transform.position);
    }

    /// <summary>Moves the camera in its Update by a set step every frame, as scrolling does.</summary>
    private sealed class Pan : Behaviour
    {
        /// <summary>
        /// Applied per frame and not scaled by frame time, so the distance travelled is the step
        /// times the number of frames.
        /// </summary>
        public Vector3 step;
        public override void Update() => transform.position += step;
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.9f, 0.35f)]
    [InlineData(0f, 0f)]
    public void A_far_object_follows_the_camera_by_its_factors_in_the_same_frame(float fx, float fy)
    {
        var (game, camera) = Bare();
        using var _g = game;
        SkyBuilder.BuildTimeSystem(game.Loop, TimeOfDay.Morning);
        var far = new SceneObject("Far", game.Loop);
        far.transform.position = new Vector3(3f, 9f, 0f);
        var drift = far.AddComponent<Sun>();
        drift.parallaxFactorX = fx;
        drift.parallaxFactorY = fy;
        // One frame with the camera at rest lets the drift component start before the panning
        // begins, so all twenty steps are counted.
        game.RunFrames(1);
        var pan = camera.AddComponent<Pan>();
        pan.step = new Vector3(0.5f, -0.2f, 0f);
        game.RunFrames(20);
        // Twenty steps of (0.5, -0.2): the camera went (10, -4), the object by the factors of that.
        Assert.Equal(3f + 10f * fx, far.transform.position.X, 3);
        // With factors 0.9 and 0.35 the object goes from (3, 9) to (12, 7.6); with zero factors it
        // does not move at all.
        Assert.Equal(9f - 4f * fy, far.transform.position.Y, 3);
        // And not a frame late: stop the camera, the object stops with it.
        pan.step = Vector3.Zero;
        // Noted before another frame runs: a follower lagging by a frame would still have the last
        // step to make up and would shift during the next three.
        var at = far.transform.position;
        game.RunFrames(3);
        Assert.Equal(at, far.transform.position);
    }

    [Fact]
    public void A_far_object_with_no_camera_stays_put_quietly()
    {
        // There is no camera to follow and no time system either, and unlike the gas giant this
        // component must not log an error about it.
        using var game = new TestGame();
        var far = new SceneObject("Far", game.Loop);
        far.transform.position = new Vector3(3f, 9f, 0f);
        far.AddComponent<Sun>();
        game.RunFrames(10);
        Assert.Equal(new Vector3(3f, 9f, 0f), far.transform.position);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [MemberData(nameof(Hours))]
    public void The_gas_giant_wears_the_face_of_the_hour(TimeOfDay hour)
    {
        var (game, camera) = Bare();
        using var _g = game;
        var sky = SkyBuilder.Build(game.Loop, camera, new SkyOptions { Time = hour });
        game.RunFrames(1);
        var face = sky.Jupiter.sceneObject.GetComponent<SpriteRenderer>()!;
        // Compares by reference: the giant must show the very sprite the time system hands out,
        // not an equal copy.
        Assert.Same(TimeSystem.GetJupiterMaskSprite(hour), face.sprite);
        Assert.Equal(Jupiter.ObjectName, sky.Jupiter.sceneObject.name);
        // The literal names matter, because the battle's opening glide is reproduced elsewhere by
        // looking these two objects up by name.
        Assert.Same(game.Find("jupiter"), sky.Jupiter.sceneObject);
        Assert.Same(game.Find("Sun"), sky.Sun.sceneObject);
    }

    private static void AssertClose(Rect expected, Rect actual, float tolerance)
    {
        // Compares corner and size separately, each strictly within the tolerance, because
        // computed bounds carry rounding errors that plain equality would reject.
        Assert.True(MathF.Abs(expected.x - actual.x) < tolerance && MathF.Abs(expected.y - actual.y) < tolerance
            && MathF.Abs(expected.width - actual.width) < tolerance && MathF.Abs(expected.height - actual.height) < tolerance,
            $"expected {expected}, got {actual}");
    }
}

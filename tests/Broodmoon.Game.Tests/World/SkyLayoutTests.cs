using System.Numerics;
using Broodmoon.Content.Art;
using Broodmoon.Engine;
using Broodmoon.Game.Scenes;
using Broodmoon.Game.Tests.Support;
using Broodmoon.Game.World;

namespace Broodmoon.Game.Tests.World;

/// <summary>
/// Where the sky's pieces stand in the scenes that show it: nothing may leave a hole in the view
/// wherever the camera goes, in a window of any shape up to 4:1 and beyond (a 32:9 screen once
/// saw black in the battle's top-left corner, and the menus a black sky and the crust's end),
/// no cloud may jump in sight, and the opening glide must end with the sun and the gas giant
/// where the settled view wants them.
/// </summary>
public sealed class SkyLayoutTests
{
    /// <summary>Window shapes from 16:9 to a little past 4:1.</summary>
    private static readonly float[] Aspects = { 16f / 9f, 21f / 9f, 32f / 9f, 4f, 4.4f };

    /// <summary>Camera places of the battle: both ends of its travel, at battle height and at its opening height.</summary>
    public static TheoryData<float, float, float> CameraPlaces()
    {
        var data = new TheoryData<float, float, float>();
        foreach (var aspect in Aspects)
            foreach (var x in new[] { 8f, 35f, 62f })
                foreach (var y in new[] { LevelScene.BattleHeight, 14f })
                    data.Add(aspect, x, y);
        return data;
    }

    [Theory]
    [MemberData(nameof(CameraPlaces))]
    public void Wherever_the_battle_camera_goes_the_sky_the_far_walls_and_the_crust_fill_the_view(float aspect, float x, float y)
    {
        using var game = InWindow(LevelScene.Name, aspect);
        game.RunFrames(2);
        var camera = game.Find("Main Camera")!.GetComponent<Camera>()!;
        camera.transform.position = new Vector3(x, y, -10f);
        game.RunFrames(2);
        AssertFilled(game, camera);
    }

    public static TheoryData<string, float> MenusInWindows()
    {
        var data = new TheoryData<string, float>();
        foreach (var scene in new[] { TitleScene.Name, LevelMenuScene.Name, SettingsScene.Name, TuJianScene.Name, CreditsScene.Name, "Sandbox" })
            foreach (var aspect in Aspects)
                data.Add(scene, aspect);
        return data;
    }

    [Theory]
    [MemberData(nameof(MenusInWindows))]
    public void Behind_every_screen_the_sky_and_the_moon_fill_a_window_of_any_width(string scene, float aspect)
    {
        using var game = InWindow(scene, aspect);
        game.RunSeconds(1f);
        AssertFilled(game, game.Loop.Rendering.MainCamera!);
    }

    /// <summary>
    /// The scene in a window of that shape, held there: the first scene would otherwise put the
    /// window back to the remembered full screen of 16:9 on its first frame.
    /// </summary>
    private static TestGame InWindow(string scene, float aspect)
    {
        var game = new TestGame();
        game.Loop.Screen.HostSetSize((int)(1080 * aspect), 1080, false);
        game.Loop.Screen.ModeChanger = (_, _, _) => { };
        game.LoadScene(scene);
        return game;
    }

    /// <summary>The sky with its stars, the far walls, the crust and its rim cover the camera's view.</summary>
    private static void AssertFilled(TestGame game, Camera camera)
    {
        var view = new Rect(camera.ViewMin.X, camera.ViewMin.Y, camera.ViewSize.X, camera.ViewSize.Y);
        var sky = game.FindObjectOfType<Sky>()!;
        AssertCovers(sky.Covered!.Value, view, "sky");
        AssertCovers(game.FindObjectOfType<SkyStars>()!.spriteRenderer!.bounds, view, "stars");
        var land = game.FindObjectOfType<Backdrop>()!;
        var hills = land.FarHills!.bounds;
        Assert.True(hills.xMin <= view.xMin && hills.xMax >= view.xMax, $"far walls {hills} against {view}");
        // The ground and its mirrored copies meet edge to edge.
        var (left, middle, right) = (land.GroundLeft!.bounds, land.Ground!.bounds, land.GroundRight!.bounds);
        Assert.Equal(middle.xMin, left.xMax, 2);
        Assert.Equal(middle.xMax, right.xMin, 2);
        Assert.True(left.xMin <= view.xMin && right.xMax >= view.xMax && middle.yMin <= view.yMin, $"crust {left.xMin}..{right.xMax} from {middle.yMin} against {view}");
        foreach (var piece in new[] { left, middle, right })
        {
            Assert.Equal(middle.yMin, piece.yMin, 2);
            Assert.Equal(SkyArt.HorizonY, piece.yMax, 2);
        }
        var rim = land.Rim!.bounds;
        Assert.True(rim.xMin <= view.xMin && rim.xMax >= view.xMax && rim.yMin < SkyArt.HorizonY && rim.yMax > SkyArt.HorizonY, $"rim {rim}");
    }

    [Theory]
    [MemberData(nameof(CameraPlaces))]
    public void A_cloud_comes_round_only_out_of_sight(float aspect, float x, float y)
    {
        using var game = InWindow(LevelScene.Name, aspect);
        game.RunFrames(2);
        var camera = game.Find("Main Camera")!.GetComponent<Camera>()!;
        camera.transform.position = new Vector3(x, y, -10f);
        game.RunFrames(2);
        var scroller = game.FindObjectOfType<CloudScroller>()!;
        var band = scroller.transform;
        var widest = band.children.Max(c => c.sceneObject.GetComponent<SpriteRenderer>()!.bounds.width) / 2f;
        var (leaveAt, enterAt) = scroller.Ends();
        var leave = band.TransformPoint(new Vector3(leaveAt, 0f, 0f)).X;
        var enter = band.TransformPoint(new Vector3(enterAt, 0f, 0f)).X;
        // A 16:9 window keeps the band's own ends.
        if (aspect < 2f) Assert.Equal((scroller.destroyXPosition, scroller.resetXPosition), (leaveAt, enterAt));
        Assert.True(leave + widest < camera.ViewMin.X, $"a cloud leaves at {leave} (half width {widest}) inside a view from {camera.ViewMin.X}");
        Assert.True(enter - widest > camera.ViewMax.X, $"a cloud comes back at {enter} (half width {widest}) inside a view to {camera.ViewMax.X}");
    }

    [Fact]
    public void The_sky_picture_lies_where_it_was_painted_for()
    {
        using var game = TestGame.WithScene(LevelScene.Name);
        game.RunFrames(2);
        var sky = game.FindObjectOfType<Sky>()!.spriteRenderer!.bounds;
        // The pictures put their horizon colours on the row the battle's far edge lands on.
        Assert.Equal(SkyArt.FrameBottomY, sky.yMin, 2);
        Assert.Equal(SkyArt.SkyHeight / 100f * SkyArt.FrameScale, sky.height, 2);
    }

    /// <summary>
    /// The camera's opening glide as the battle runs it: down from its opening height, the sun
    /// drifting by its own factor; once five units down, the sun and the gas giant are given the
    /// glide's drift.
    /// </summary>
    private sealed class Glide : Behaviour
    {
        public float to;
        private float _from;
        private bool _switched;

        public override void Start() => _from = transform.position.Y;

        public override void Update()
        {
            var p = transform.position;
            var y = MathF.Max(to, p.Y - 9f * Time.deltaTime);
            transform.position = p with { Y = y };
            if (_switched || _from - y < 5f) return;
            _switched = true;
            Drift("jupiter", 0.9f, 0.3f);
            Drift("Sun", 0.9f, 0.35f);
        }

        private void Drift(string name, float fx, float fy)
        {
            var o = Scenes.Find(name)!;
            var d = o.GetComponent<Sun>() ?? o.AddComponent<Sun>();
            d.parallaxFactorX = fx;
            d.parallaxFactorY = fy;
        }
    }

    [Theory]
    [InlineData(14f)]
    [InlineData(25f)]
    public void After_the_opening_glide_the_sun_the_gas_giant_and_the_clouds_stand_where_a_camera_at_battle_height_has_them(float openY)
    {
        (Vector3[] At, Rect Giant) Settled(float from)
        {
            using var game = new TestGame();
            var cam = new SceneObject("Main Camera", game.Loop) { tag = "MainCamera" };
            cam.transform.position = new Vector3(LevelScene.CameraStartX, from, -10f);
            var camera = cam.AddComponent<Camera>();
            camera.orthographicSize = LevelScene.CameraSize;
            var sky = SkyBuilder.Build(game.Loop, camera, new SkyOptions { Time = TimeOfDay.Morning, SettleY = LevelScene.BattleHeight });
            cam.AddComponent<Glide>().to = LevelScene.BattleHeight;
            game.RunSeconds(5f);
            Assert.Equal(LevelScene.BattleHeight, cam.transform.position.Y, 3);
            var giant = sky.Jupiter.sceneObject.GetComponent<SpriteRenderer>()!.bounds;
            return (new[] { sky.Sun.transform.position, sky.Jupiter.transform.position, sky.Clouds.transform.position }, giant);
        }

        var (still, giant) = Settled(LevelScene.BattleHeight);
        var (glided, _) = Settled(openY);
        for (var i = 0; i < still.Length; i++)
        {
            Assert.Equal(still[i].X, glided[i].X, 2);
            Assert.InRange(glided[i].Y - still[i].Y, -0.12f, 0.12f);
        }
        // And the settled giant's disc is clear of the view's top, with its foot behind the far walls.
        var top = LevelScene.BattleHeight + LevelScene.CameraSize;
        var disc = giant.height * 240f / 256f / 2f;
        Assert.True(still[1].Y + disc < top - 0.5f, $"the gas giant reaches {still[1].Y + disc} under a top at {top}");
        Assert.InRange(still[1].Y - disc, SkyArt.HorizonY - 2f, SkyArt.HorizonY + 1f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_battle_opens_with_its_glide_and_settles_on_the_layout_of_a_camera_at_battle_height(int seed)
    {
        using var game = TestGame.WithScene(LevelScene.Name, seed);
        var camera = game.Find("Main Camera")!.GetComponent<Camera>()!;
        Assert.True(camera.transform.position.Y > LevelScene.BattleHeight + 5f, "the battle opens from higher up");
        game.RunFrames(2);
        Assert.True(game.RunUntil(() => CameraEntryMovement.Instance is { battleOpened: true }, 20f));
        var hour = TimeSystem.CurrentTime;
        var sun = game.Find("Sun")!.transform.position;
        var giant = game.Find("jupiter")!.transform.position;

        using var still = new TestGame();
        var cam = new SceneObject("Main Camera", still.Loop) { tag = "MainCamera" };
        cam.transform.position = new Vector3(LevelScene.CameraStartX, LevelScene.BattleHeight, -10f);
        var c = cam.AddComponent<Camera>();
        c.orthographicSize = LevelScene.CameraSize;
        var sky = SkyBuilder.Build(still.Loop, c, new SkyOptions { Time = hour });
        still.RunFrames(2);
        Assert.Equal(sky.Jupiter.transform.position.X, giant.X, 2);
        Assert.InRange(giant.Y - sky.Jupiter.transform.position.Y, -0.15f, 0.15f);
        if (hour == TimeOfDay.Morning)
            Assert.InRange(sun.Y - sky.Sun.transform.position.Y, -0.15f, 0.15f);
        Assert.Empty(game.Errors);
    }

    public static TheoryData<int, TimeOfDay> SandboxSeeds => new()
    {
        { 3, TimeOfDay.Morning }, { 1, TimeOfDay.Dusk }, { 2, TimeOfDay.Evening }, { -4, TimeOfDay.Dusk },
    };

    [Theory]
    [MemberData(nameof(SandboxSeeds))]
    public void The_test_field_is_lit_by_the_hour_its_seed_picks(int seed, TimeOfDay hour)
    {
        using var game = new TestGame();
        game.Loop.Scenes.Register("SeededSandbox", new SandboxScene(seed).Build);
        game.LoadScene("SeededSandbox");
        game.RunFrames(2);
        Assert.Equal(hour, TimeSystem.CurrentTime);
        var land = game.FindObjectOfType<Backdrop>()!;
        Assert.Equal(hour, land.PaintedFor);
        Assert.Equal(Backdrop.Look.For(hour).Crust, land.Ground!.color);
        Assert.NotNull(game.FindObjectOfType<Sky>()!.spriteRenderer);
        Assert.Empty(game.Errors);
    }

    [Theory]
    [InlineData("Level")]
    [InlineData("LevelMenu")]
    [InlineData("Sandbox")]
    public void The_scenes_with_a_sky_build_it_whole_and_quietly(string scene)
    {
        using var game = TestGame.WithScene(scene);
        game.RunSeconds(3f);
        Assert.Empty(game.Errors);
        Assert.NotNull(game.FindObjectOfType<Sky>()?.spriteRenderer?.sprite);
        Assert.NotNull(game.FindObjectOfType<SkyStars>()?.spriteRenderer?.sprite);
        Assert.NotNull(game.Find("jupiter")?.GetComponent<SpriteRenderer>()?.sprite);
        Assert.NotNull(game.Find("Sun")?.GetComponent<SpriteRenderer>()?.sprite);
        Assert.All(game.FindObjectOfType<CloudScroller>()!.transform.children, c => Assert.NotNull(c.sceneObject.GetComponent<SpriteRenderer>()!.sprite));
        var land = game.FindObjectOfType<Backdrop>()!;
        Assert.NotNull(land.Ground!.sprite);
        Assert.NotNull(land.Rim!.sprite);
        Assert.NotNull(land.FarHills!.sprite);
    }

    private static void AssertCovers(Rect outer, Rect inner, string what) =>
        Assert.True(outer.xMin <= inner.xMin && outer.yMin <= inner.yMin && outer.xMax >= inner.xMax && outer.yMax >= inner.yMax,
            $"{what} {outer} does not cover the view {inner}");
}

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Broodmoon.Engine;
using Broodmoon.Engine.RaylibHost;
using Raylib_cs;
using EColor = Broodmoon.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Broodmoon.Bench;

/// <summary>
/// Our scene and renderer against raw raylib, in one window of one process: N sprites cut from
/// one atlas, each tinted, half of them mirrored, drawn once by building the scene's frame and
/// handing it to the window's draw path, and once by a plain DrawTexturePro per sprite. Whole
/// frames are timed, the buffer swap included, in alternating blocks so a busy machine slows
/// both alike. ratio = raw / ours: 1 is as fast as raw raylib. Needs a display (xvfb-run).
/// </summary>
public sealed class RenderScenario : IBenchScenario
{
    public string Name => "render";

    public string Description => "N tinted, mirrored sprites from one atlas: our scene and renderer against raw raylib calls, whole frames (needs a display)";

    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;

    /// <summary>Frames in one block of one side before the other side takes its turn.</summary>
    private const int Block = 20;

    private const int AtlasSize = 512;
    private const int Cell = 64;

    public void Run(BenchOptions options, TextWriter output)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Broodmoon render bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("render: no window could be opened (run it under xvfb-run)");
            return;
        }
        // As fast as it goes: no frame pacing, no vsync wait inside the measured frames.
        Raylib.SetTargetFPS(0);
        try
        {
            var atlas = PaintAtlas();
            var rawAtlas = Upload(atlas);
            try
            {
                var counts = options.Units.SequenceEqual(BenchOptions.DefaultUnits) ? new[] { 1000, 4000 } : options.Units.ToArray();
                foreach (var n in counts)
                {
                    var (ours, raw) = Measure(n, atlas, rawAtlas, options);
                    output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                        "{{\"bench\":\"render\",\"sprites\":{0},\"oursMs\":{1},\"rawMs\":{2},\"ratio\":{3},\"frames\":{4}}}",
                        n, Round(ours.Median), Round(raw.Median), Round(raw.Median / ours.Median), ours.Count));
                    output.Flush();
                }
            }
            finally
            {
                Raylib.UnloadTexture(rawAtlas);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static string Round(double v) => Math.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);

    /// <summary>An atlas of 64-pixel cells, each a soft disc of its own colour on clear ground.</summary>
    private static Texture PaintAtlas()
    {
        var px = new byte[AtlasSize * AtlasSize * 4];
        for (var y = 0; y < AtlasSize; y++)
        {
            for (var x = 0; x < AtlasSize; x++)
            {
                var cx = x % Cell - Cell / 2 + 0.5f;
                var cy = y % Cell - Cell / 2 + 0.5f;
                var d = MathF.Sqrt(cx * cx + cy * cy) / (Cell / 2f);
                var i = (y * AtlasSize + x) * 4;
                var cell = x / Cell + y / Cell * (AtlasSize / Cell);
                px[i] = (byte)(80 + cell * 37 % 170);
                px[i + 1] = (byte)(60 + cell * 53 % 190);
                px[i + 2] = (byte)(90 + cell * 71 % 160);
                px[i + 3] = (byte)Math.Clamp((int)((1f - d) * 4f * 255f), 0, 255);
            }
        }
        return new Texture(AtlasSize, AtlasSize, px, "bench-atlas");
    }

    private static Texture2D Upload(Texture atlas)
    {
        var blank = Raylib.GenImageColor(atlas.width, atlas.height, RColor.Blank);
        var t = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.UpdateTexture(t, atlas.pixels);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    private readonly record struct Placed(Rectangle source, Rectangle dest, RColor tint, bool flip);

    private static (BenchReport ours, BenchReport raw) Measure(int n, Texture atlas, Texture2D rawAtlas, BenchOptions options)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var loop = new GameLoop(options.Seed);
        loop.Screen.HostSetSize(WindowWidth, WindowHeight, false);
        loop.MakeCurrent();
        // One world unit is one window pixel tall: the camera shows 720 units.
        var camObj = new SceneObject("Main Camera", loop) { tag = "MainCamera" };
        camObj.transform.position = new Vector3(WindowWidth / 2f, WindowHeight / 2f, -10f);
        var camera = camObj.AddComponent<Camera>();
        camera.orthographicSize = WindowHeight / 2f;
        camera.backgroundColor = new EColor(0.1f, 0.12f, 0.15f, 1f);

        var cells = AtlasSize / Cell;
        var sprites = new Sprite[cells * cells];
        for (var i = 0; i < sprites.Length; i++)
            sprites[i] = new Sprite(atlas, new Rect(i % cells * Cell, i / cells * Cell, Cell, Cell), new Vector2(Cell / 2f, Cell / 2f), pixelsPerUnit: 1f, name: "cell" + i);

        var rand = new Rand(options.Seed);
        var placed = new Placed[n];
        for (var i = 0; i < n; i++)
        {
            var cell = rand.Range(0, sprites.Length);
            var x = rand.Range(Cell / 2f, WindowWidth - Cell / 2f);
            var y = rand.Range(Cell / 2f, WindowHeight - Cell / 2f);
            var tint = new EColor(rand.Range(0.5f, 1f), rand.Range(0.5f, 1f), rand.Range(0.5f, 1f), 1f);
            var flip = i % 2 == 1;

            var obj = new SceneObject("s" + i, loop);
            obj.transform.position = new Vector3(x, y, 0f);
            var r = obj.AddComponent<SpriteRenderer>();
            r.sprite = sprites[cell];
            r.color = tint;
            r.flipX = flip;
            r.sortingOrder = i;

            // The same sprite for raw raylib, in window pixels (y down); a mirrored one reads its cell backwards.
            var src = new Rectangle(cell % cells * Cell, cell / cells * Cell, flip ? -Cell : Cell, Cell);
            var dest = new Rectangle(x - Cell / 2f, WindowHeight - y - Cell / 2f, Cell, Cell);
            placed[i] = new Placed(src, dest, FrameDrawer.ToRaylib(tint), flip);
        }

        var textures = new GpuTextures { Log = loop.Log };
        var fonts = new FontAtlases(null, Enumerable.Range(32, 95).ToArray());
        var drawer = new FrameDrawer(textures, fonts);
        var background = FrameDrawer.ToRaylib(camera.backgroundColor);
        try
        {
            void Ours()
            {
                Raylib.BeginDrawing();
                var frame = loop.Rendering.BuildFrame();
                drawer.Draw(frame, WindowWidth, WindowHeight);
                Raylib.EndDrawing();
            }

            void Raw()
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(background);
                foreach (var p in placed) Raylib.DrawTexturePro(rawAtlas, p.source, p.dest, Vector2.Zero, 0f, p.tint);
                Raylib.EndDrawing();
            }

            // Both paths warm up (the atlas goes up to the GPU, the code is compiled) before timing.
            for (var f = 0; f < Math.Max(10, options.WarmupFrames / 4); f++) { Ours(); Raw(); }
            if (drawer.LastCommandCount != n) throw new InvalidOperationException($"our frame drew {drawer.LastCommandCount} commands, not {n}");

            var ours = new BenchReport();
            var raw = new BenchReport();
            var frames = Math.Max(Block * 2, options.Frames / 2);
            for (var done = 0; done < frames; done += Block)
            {
                for (var f = 0; f < Block; f++)
                {
                    var t = Stopwatch.GetTimestamp();
                    Ours();
                    ours.AddSince(t);
                }
                for (var f = 0; f < Block; f++)
                {
                    var t = Stopwatch.GetTimestamp();
                    Raw();
                    raw.AddSince(t);
                }
            }
            return (ours, raw);
        }
        finally
        {
            fonts.Dispose();
            textures.Dispose();
            foreach (var o in loop.Scenes.AllObjects().Where(o => o.transform.parent is null).ToArray()) loop.DestroyImmediate(o);
        }
    }
}

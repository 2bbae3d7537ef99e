/*
 * Builds a test scene in code, with no scene data, so that drawing and sound can be checked by eye
 * and ear. Start registers a builder for each of the two scene names and loads the one asked for;
 * both run Build, and the crowd scene then adds its sprites. The textures and the tone are
 * computed here too. After loading, the nested behaviours keep things moving: Spin turns objects,
 * Painter changes a texture step by step, and ShapesRenderer hands its triangles, texts and
 * picture to each frame it is asked to emit.
 */
using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon;

/// <summary>
/// A small scene that exercises everything the window draws and plays: sprites (plain, flipped,
/// mirrored by scale, rotating), flat triangles, world and screen texts, an interface picture and
/// a tone. Opened with --scene HostCheck; --scene HostCheckCrowd adds a thousand sprites on
/// four textures for timing the draw path.
/// </summary>
internal static class HostCheckScene
{
    /// <summary>
    /// A constant, as the pattern in IsOne requires.
    /// </summary>
    public const string Name = "HostCheck";
    public const string CrowdName = "HostCheckCrowd";

    /// <summary>
    /// The match is exact and case-sensitive, and null gives false. Start expects a name that
    /// passes this test.
    /// </summary>
    public static bool IsOne(string? scene) => scene is Name or CrowdName;

    public static void Start(GameLoop loop, string scene)
    {
        // Registered builders run when their scene is loaded, so both registrations have to come
        // before LoadSceneNow.
        loop.Scenes.Register(Name, _ => Build(loop));
        loop.Scenes.Register(CrowdName, _ =>
        {
            Build(loop);
            BuildCrowd(loop, 1000);
        });
        loop.Scenes.LoadSceneNow(scene);
    }

    /// <summary>Sprites on four textures, interleaved in sorting order the way a battle mixes kinds.</summary>
    private static void BuildCrowd(GameLoop loop, int count)
    {
        // Made once and shared, so a thousand sprites draw from four textures rather than a
        // thousand.
        var textures = new[] { MakeBlob(new Color(0.5f, 0.85f, 0.3f)), MakeBlob(new Color(0.7f, 0.3f, 0.8f)), MakeBlob(new Color(0.9f, 0.8f, 0.2f)), MakeBlob(new Color(0.9f, 0.3f, 0.3f)) };
        var rand = loop.Rand;
        for (var i = 0; i < count; i++)
        {
            var o = new SceneObject("Crowd", loop);
            o.transform.position = new Vector3(rand.Range(-8.5f, 8.5f), rand.Range(-4.5f, 4.5f), 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = Sprite.Whole(textures[i % 4], 48f, "blob");
            // Eight neighbours share an order and hold each texture twice: sprites 8 to 15 all get
            // order 1, with textures 0, 1, 2, 3, 0, 1, 2, 3. A thousand sprites fill orders 0 to
            // 124, so sorting keeps the textures mixed instead of gathering each into one run.
            r.sortingOrder = i / 8;
            // Partly see-through, so overlapping sprites have to be blended in the right order.
            r.color = Color.White.WithAlpha(0.8f);
            o.AddComponent<Spin>();
        }
    }

    private static Texture MakeBlob(Color c)
    {
        const int n = 32;
        var t = new Texture(n, n, name: "blob");
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // Distance from the pixel's middle to the texture's centre, as a share of the
                // radius: 0 at the centre, 1 on the circle that touches the edges.
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(n / 2f)) / (n / 2f);
                // Solid up to d = 0.75, then fading to nothing at 1; d = 0.9 gives an alpha of
                // 0.4. The corners lie beyond 1 and stay clear.
                t.SetPixel(x, y, d < 1 ? c.WithAlpha(Math.Clamp((1 - d) * 4, 0, 1)) : Color.Clear);
            }
        t.Apply();
        return t;
    }

    private static void Build(GameLoop loop)
    {
        // The tag matters as well as the name: game code such as Sun finds the camera with
        // FindWithTag("MainCamera").
        var cam = new SceneObject("Main Camera", loop) { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = new Color(0.12f, 0.14f, 0.22f);

        // The game's own full-screen request: granted when playing, held to a window in the
        // screenshot mode (the check then sees a fitted 16:9 window).
        new SceneObject("ResSetter", loop).AddComponent<Broodmoon.Game.Settings.ResSetter>();

        var tex = MakeArrowTexture();
        var sprite = Sprite.Whole(tex, 32f, "arrow");
        Place(loop, sprite, new Vector3(-6, 0, 0), Vector3.One, flipX: false);
        // This arrow and the next are mirrored in different ways, by the flag and by a negative
        // scale, and should look alike. If they differ, one of the two paths is wrong.
        Place(loop, sprite, new Vector3(-3, 0, 0), Vector3.One, flipX: true);
        Place(loop, sprite, new Vector3(0, 0, 0), new Vector3(-1, 1, 1), flipX: false);
        var spinner = Place(loop, sprite, new Vector3(3, 0, 0), Vector3.One, flipX: false);
        spinner.AddComponent<Spin>();

        var shapes = new SceneObject("Shapes", loop);
        shapes.AddComponent<ShapesRenderer>().Texture = tex;

        // A tiled strip of ground: the arrow repeats, the last tile cut short.
        var strip = new SceneObject("Strip", loop);
        strip.transform.position = new Vector3(0, -4.4f, 0);
        var tiled = strip.AddComponent<SpriteRenderer>();
        tiled.sprite = Sprite.Whole(tex, 64f, "arrow");
        tiled.drawMode = SpriteDrawMode.Tiled;
        // At 64 pixels a unit the tile is one unit wide, so a width of 15.5 ends in half a tile.
        tiled.size = new Vector2(15.5f, 0.8f);
        tiled.sortingOrder = -1;

        // A glow that adds light over the spinner.
        var glow = new SceneObject("Glow", loop);
        // Same place as the spinning arrow and a higher order, because added light needs the arrow
        // drawn beneath it first.
        glow.transform.position = new Vector3(3, 0, 0);
        var glowRenderer = glow.AddComponent<SpriteRenderer>();
        glowRenderer.sprite = Sprite.Whole(MakeBlob(new Color(1f, 0.6f, 0.2f)), 12f, "glow");
        glowRenderer.materialName = "Additive";
        glowRenderer.sortingOrder = 5;

        // A fountain of soft sparks (textured triangles) and a zig-zag bolt (a line strip).
        var sparks = new SceneObject("Sparks", loop);
        sparks.transform.position = new Vector3(-6, -3, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.texture = MakeBlob(new Color(1f, 0.9f, 0.4f));
        ps.main.startLifetime = 1.5f;
        ps.main.startSpeed = 4f;
        ps.main.startSize = 0.35f;
        ps.main.gravityModifier = 0.6f;
        ps.main.simulationSpace = SimulationSpace.World;
        // At 60 a second and 1.5 seconds of life, the fountain levels off at about 90 sparks.
        ps.emission.rateOverTime = 60f;
        ps.shape.shapeType = ParticleShapeType.Cone;
        ps.shape.angle = 20f;
        ps.shape.direction = Vector3.UnitY;
        ps.sortingOrder = 3;

        var bolt = new SceneObject("Bolt", loop);
        var line = bolt.AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(5, -2, 0), new Vector3(5.8f, -2.8f, 0), new Vector3(6.4f, -2.2f, 0), new Vector3(7.4f, -3.4f, 0) });
        // Start and end differ in width, colour and alpha, so the strip shows whether all three
        // are blended along its length.
        line.startWidth = 0.15f;
        line.endWidth = 0.05f;
        line.startColor = new Color(0.6f, 0.9f, 1f);
        line.endColor = new Color(1f, 1f, 1f, 0.3f);
        line.sortingOrder = 3;

        // A surface painted every frame, as the ground takes blood: it must show each new stroke.
        var canvasTexture = new Texture(64, 16, name: "painted");
        canvasTexture.Apply();
        var painted = new SceneObject("Painted", loop);
        painted.transform.position = new Vector3(-6, 3.2f, 0);
        painted.AddComponent<SpriteRenderer>().sprite = Sprite.Whole(canvasTexture, 16f, "painted");
        // Painter has to hold the same texture object as the sprite above, or its strokes would
        // not appear on screen.
        painted.AddComponent<Painter>().Target = canvasTexture;

        // Interface text with colour tags, laid out by the engine with the window's font widths.
        var canvasObject = new SceneObject("Canvas", loop);
        canvasObject.AddComponent<Canvas>();
        var label = new SceneObject("Label", loop, canvasObject.transform);
        var rect = label.AddComponent<RectTransform>();
        // Anchors and pivot all sit at the upper right corner, so the offset of -20, -20 keeps the
        // label 20 in from both edges at any window size.
        rect.anchorMin = rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(1, 1);
        rect.anchoredPosition = new Vector2(-20, -20);
        rect.sizeDelta = new Vector2(700, 120);
        var text = label.AddComponent<Text>();
        text.fontSize = 40;
        text.alignment = TextAnchor.UpperRight;
        // Tries colours by hex code and by name, a line break, and plain text after a tag.
        // GameFontSource.Codepoints gathers this assembly's string literals for the font, so
        // characters that appear only in text put together at run time may lack a glyph.
        text.text = "<color=#FFD700>胜利</color> and <color=red>失败</color>\n<color=#66CCFF>蓝色</color> 100%";

        var tone = new SceneObject("Tone", loop);
        var source = tone.AddComponent<AudioSource>();
        source.clip = MakeTone();
        source.loop = true;
        source.volume = 0.2f;
        source.Play();
    }

    private static SceneObject Place(GameLoop loop, Sprite sprite, Vector3 at, Vector3 scale, bool flipX)
    {
        // Returned so that the caller can add behaviours, as Build does for the spinning arrow.
        var o = new SceneObject("Arrow", loop);
        o.transform.position = at;
        o.transform.localScale = scale;
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.flipX = flipX;
        return o;
    }

    /// <summary>An arrow pointing right and up, red on top, so flips show which way they went.</summary>
    private static Texture MakeArrowTexture()
    {
        const int n = 64;
        var t = new Texture(n, n, name: "arrow") { filterMode = FilterMode.Point };
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var top = y < n / 2;
                var c = top ? new Color(0.9f, 0.3f, 0.25f) : new Color(0.25f, 0.5f, 0.9f);
                // A wedge with its narrow end on the left: a single pixel at x = 10, growing to 45
                // rows at x = 55. The halving is done in whole numbers, so it widens every second
                // column.
                var arrow = Math.Abs(y - n / 2) < (x - 8) / 2 && x > 8 && x < 56;
                // The outer four pixels are opaque and the field inside slightly see-through,
                // which gives the sprite a visible frame.
                t.SetPixel(x, y, arrow ? Color.White : c.WithAlpha(x < 4 || y < 4 || x >= n - 4 || y >= n - 4 ? 1f : 0.85f));
            }
        t.Apply();
        return t;
    }

    private static AudioClip MakeTone()
    {
        const int rate = 44100;
        var samples = new float[rate];
        for (var i = 0; i < samples.Length; i++)
        {
            // Swings the loudness between 0 and 1 twice a second. The clip lasts one second, and
            // both 2 and 440 cycles fit it a whole number of times, so it repeats without a click.
            var env = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 2 * i / rate);
            samples[i] = 0.3f * env * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        }
        return new AudioClip("tone", rate, 1, samples);
    }

    /// <summary>Draws one more column of a stripe each frame.</summary>
    private sealed class Painter : Behaviour
    {
        public Texture? Target;
        /// <summary>
        /// The next column to paint. Once it reaches the width, Update returns early, which keeps
        /// SetPixel in range and ends the uploads.
        /// </summary>
        private int _column;

        public override void Update()
        {
            if (Target is null || _column >= Target.width) return;
            // Adding the column to the row makes the stripes slant: in column 0 rows 0 to 3 are
            // light, in column 1 rows 0 to 2.
            for (var y = 0; y < Target.height; y++)
                Target.SetPixel(_column, y, (y + _column) % 8 < 4 ? new Color(0.3f, 0.9f, 0.4f) : new Color(0.1f, 0.3f, 0.15f));
            Target.Apply();
            _column++;
        }
    }

    private sealed class Spin : Behaviour
    {
        /// <summary>
        /// Scaled by the frame time, so a full turn takes four seconds at any frame rate.
        /// </summary>
        public override void Update() => transform.localRotationZ += 90f * Time.deltaTime;
    }

    private sealed class ShapesRenderer : Renderer
    {
        /// <summary>
        /// Set by Build once the component is added; while it is null the interface picture is left
        /// out.
        /// </summary>
        public Texture? Texture;

        protected override void Emit(RenderFrame frame)
        {
            var star = new List<DrawVertex>();
            var centre = new Vector2(0, -3f);
            for (var i = 0; i < 10; i++)
            {
                var a0 = MathF.PI * 2 * i / 10;
                var a1 = MathF.PI * 2 * (i + 1) / 10;
                // The radius alternates between 1.2 and 0.5, giving five points. Each triangle's
                // r1 equals the next one's r0, so neighbours share an edge and leave no gap.
                var r0 = i % 2 == 0 ? 1.2f : 0.5f;
                var r1 = i % 2 == 0 ? 0.5f : 1.2f;
                star.Add(new DrawVertex(centre, Vector2.Zero, Color.Yellow));
                star.Add(new DrawVertex(centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0, Vector2.Zero, new Color(1f, 0.5f, 0f)));
                star.Add(new DrawVertex(centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1, Vector2.Zero, new Color(1f, 0.5f, 0f)));
            }
            // No texture is passed, so the zero texture coordinates don't matter and the corner
            // colours alone fill the star.
            frame.AddTriangles(null, star.ToArray());
            frame.AddWorldText("Broodmoon 虫巢 胜利！（100%）", new Vector2(0, 3.5f), 0.6f, Color.White, TextAlign.Center);
            frame.AddWorldText("left", new Vector2(-8, 2), 0.4f, Color.Green, TextAlign.Left);
            frame.AddWorldText("right", new Vector2(8, 2), 0.4f, Color.Red, TextAlign.Right);
            // Two lines, each centred on its own.
            frame.AddWorldText("胜利\n>:)", new Vector2(-1.5f, 2.4f), 0.35f, new Color(1f, 0.84f, 0f), TextAlign.Center);
            // Read on each call rather than kept, so the text follows a window that changes size.
            var h = gameLoop.Screen.height;
            frame.AddInterfaceText("Screen text 屏幕文字 >:)", new Vector2(10, h - 10), 32, Color.White, bold: true);
            if (Texture is not null)
                frame.AddInterfaceQuad(Texture, new Rect(0, 0, Texture.width, Texture.height), new Vector2(10, 10), new Vector2(74, 74), Color.White);
        }
    }
}

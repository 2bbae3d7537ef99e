using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon;

/// <summary>
/// A small scene that exercises everything the window draws and plays: sprites (plain, flipped,
/// mirrored by scale, rotating), flat triangles, world and screen texts, an interface picture and
/// a tone. Opened with --scene HostCheck.
/// </summary>
internal static class HostCheckScene
{
    public const string Name = "HostCheck";

    public static void Start(GameLoop loop)
    {
        loop.Scenes.Register(Name, _ => Build(loop));
        loop.Scenes.LoadSceneNow(Name);
    }

    private static void Build(GameLoop loop)
    {
        var cam = new SceneObject("Main Camera", loop) { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = new Color(0.12f, 0.14f, 0.22f);

        var tex = MakeArrowTexture();
        var sprite = Sprite.Whole(tex, 32f, "arrow");
        Place(loop, sprite, new Vector3(-6, 0, 0), Vector3.One, flipX: false);
        Place(loop, sprite, new Vector3(-3, 0, 0), Vector3.One, flipX: true);
        Place(loop, sprite, new Vector3(0, 0, 0), new Vector3(-1, 1, 1), flipX: false);
        var spinner = Place(loop, sprite, new Vector3(3, 0, 0), Vector3.One, flipX: false);
        spinner.AddComponent<Spin>();

        var shapes = new SceneObject("Shapes", loop);
        shapes.AddComponent<ShapesRenderer>().Texture = tex;

        var tone = new SceneObject("Tone", loop);
        var source = tone.AddComponent<AudioSource>();
        source.clip = MakeTone();
        source.loop = true;
        source.volume = 0.2f;
        source.Play();
    }

    private static SceneObject Place(GameLoop loop, Sprite sprite, Vector3 at, Vector3 scale, bool flipX)
    {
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
                var arrow = Math.Abs(y - n / 2) < (x - 8) / 2 && x > 8 && x < 56;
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
            var env = 0.5f + 0.5f * MathF.Sin(2 * MathF.PI * 2 * i / rate);
            samples[i] = 0.3f * env * MathF.Sin(2 * MathF.PI * 440 * i / rate);
        }
        return new AudioClip("tone", rate, 1, samples);
    }

    private sealed class Spin : Behaviour
    {
        public override void Update() => transform.localRotationZ += 90f * Time.deltaTime;
    }

    private sealed class ShapesRenderer : Renderer
    {
        public Texture? Texture;

        protected override void Emit(RenderFrame frame)
        {
            var star = new List<DrawVertex>();
            var centre = new Vector2(0, -3f);
            for (var i = 0; i < 10; i++)
            {
                var a0 = MathF.PI * 2 * i / 10;
                var a1 = MathF.PI * 2 * (i + 1) / 10;
                var r0 = i % 2 == 0 ? 1.2f : 0.5f;
                var r1 = i % 2 == 0 ? 0.5f : 1.2f;
                star.Add(new DrawVertex(centre, Vector2.Zero, Color.Yellow));
                star.Add(new DrawVertex(centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0, Vector2.Zero, new Color(1f, 0.5f, 0f)));
                star.Add(new DrawVertex(centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1, Vector2.Zero, new Color(1f, 0.5f, 0f)));
            }
            frame.AddTriangles(null, star.ToArray());
            frame.AddWorldText("Broodmoon 虫巢 胜利！（100%）", new Vector2(0, 3.5f), 0.6f, Color.White, TextAlign.Center);
            frame.AddWorldText("left", new Vector2(-8, 2), 0.4f, Color.Green, TextAlign.Left);
            frame.AddWorldText("right", new Vector2(8, 2), 0.4f, Color.Red, TextAlign.Right);
            var h = gameLoop.Screen.height;
            frame.AddInterfaceText("Screen text 屏幕文字 >:)", new Vector2(10, h - 10), 32, Color.White, bold: true);
            if (Texture is not null)
                frame.AddInterfaceQuad(Texture, new Rect(0, 0, Texture.width, Texture.height), new Vector2(10, 10), new Vector2(74, 74), Color.White);
        }
    }
}

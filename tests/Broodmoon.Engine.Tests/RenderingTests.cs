/*
 * Checks what the rendering side hands to a host: the quads of a built frame, the pixel store of
 * Texture and the camera's coordinate conversions. Frame tests set up a loop with WithCamera, add
 * sprites with SpriteAt, then call BuildFrame and look at the World commands for corners, source
 * rectangles and order. Texture tests need no loop; they count calls of the paint function to see
 * when pixels are made, kept or let go. Nothing is drawn to a real screen.
 */
using System.Numerics;
using Broodmoon.Engine;

namespace Broodmoon.Engine.Tests;

public class RenderingTests
{
    /// <summary>
    /// The size is half the visible height in world units. The defaults show 10 units from bottom
    /// to top and, at 1920×1080, about 17.8 across, so x runs from roughly -8.9 to 8.9 around the
    /// camera.
    /// </summary>
    private static HeadlessHost WithCamera(float size = 5f, Vector3 at = default, int w = 1920, int h = 1080)
    {
        var host = new HeadlessHost(screenWidth: w, screenHeight: h);
        var cam = new SceneObject("cam", host.Loop) { tag = "MainCamera" };
        cam.transform.position = at;
        cam.AddComponent<Camera>().orthographicSize = size;
        return host;
    }

    private static SpriteRenderer SpriteAt(HeadlessHost host, string name, Sprite sprite, Vector3 at = default)
    {
        var o = new SceneObject(name, host.Loop);
        o.transform.position = at;
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        return sr;
    }

    [Fact]
    public void ATiledSpriteCoversItsSizeWithWholeTilesAndACutLastOne()
    {
        var host = WithCamera();
        var tex = new Texture(16, 16);
        var sprite = new Sprite(tex, new Rect(0, 0, 16, 16), new Vector2(0, 0), pixelsPerUnit: 16); // 1×1 unit, pivot bottom-left
        var sr = SpriteAt(host, "ground", sprite);
        sr.drawMode = SpriteDrawMode.Tiled;
        sr.size = new Vector2(2.5f, 1f);
        // A width of 2.5 over tiles of one unit gives two whole tiles and a half one. The last
        // quad ends at 2.5 and takes 8 of the 16 source pixels, so the picture is cut rather than
        // squeezed.
        var f = host.Loop.Rendering.BuildFrame();
        Assert.Equal(3, f.World.Count);
        Assert.Equal(new[] { 0f, 1f, 2f }, f.World.Select(c => c.P0.X));
        Assert.Equal(new[] { 1f, 2f, 2.5f }, f.World.Select(c => c.P1.X));
        Assert.Equal(new[] { 16f, 16f, 8f }, f.World.Select(c => c.Source.width));
        Assert.Equal(new Rect(0, 0, 2.5f, 1f), sr.bounds);

        // A scrolling picture moves the window it cuts from its (repeating) texture, not the tiles.
        sr.tileOffset = new Vector2(4f, -6f);
        f = host.Loop.Rendering.BuildFrame();
        Assert.Equal(new[] { 0f, 1f, 2f }, f.World.Select(c => c.P0.X));
        Assert.Equal(new[] { 4f, 4f, 4f }, f.World.Select(c => c.Source.x));
        // The source may start outside the texture's 0 to 16 range, since the texture repeats; the
        // offset is passed on as it is, not wrapped.
        Assert.Equal(new[] { -6f, -6f, -6f }, f.World.Select(c => c.Source.y));
        Assert.Equal(new[] { 16f, 16f, 8f }, f.World.Select(c => c.Source.width));
        Assert.Equal(new Rect(0, 0, 2.5f, 1f), sr.bounds);
    }

    [Fact]
    public void NegativeScaleAndFlipMirrorTheQuad()
    {
        var host = WithCamera();
        var sprite = new Sprite(new Texture(20, 10), new Rect(0, 0, 20, 10), new Vector2(5, 0), pixelsPerUnit: 10); // 2×1, pivot 0.5 from the left
        var plain = SpriteAt(host, "plain", sprite);
        var mirrored = SpriteAt(host, "mirrored", sprite, new Vector3(0, 2, 0));
        mirrored.transform.localScale = new Vector3(-1, 1, 1);
        var flipped = SpriteAt(host, "flipped", sprite, new Vector3(0, 4, 0));
        flipped.flipX = true;
        var f = host.Loop.Rendering.BuildFrame();
        // The sprites stand at heights 0, 2 and 4, so sorting by the lower corner gives plain,
        // mirrored, flipped, whatever order the frame drew them in.
        var byY = f.World.OrderBy(c => c.P0.Y).ToArray();
        Assert.Equal((-0.5f, 1.5f), (byY[0].P0.X, byY[0].P1.X)); // bottom-left corner at the left
        // Negative scale swaps the corners themselves: P0 at -0.5 becomes 0.5 and P1 at 1.5
        // becomes -1.5.
        Assert.Equal((0.5f, -1.5f), (byY[1].P0.X, byY[1].P1.X)); // scale -1: the picture's left is on the right
        // A flip also mirrors around the pivot, so the same span is covered. Minimum and maximum
        // are taken because the test leaves open which corner is P0; the mirroring is carried by
        // the FlipX flag.
        Assert.Equal((-1.5f, 0.5f), (Math.Min(byY[2].P0.X, byY[2].P1.X), Math.Max(byY[2].P0.X, byY[2].P1.X)));
        Assert.True(byY[2].FlipX);
    }

    [Fact]
    public void DrawOrderFollowsLayerThenOrderThenGroupThenDepth()
    {
        var host = WithCamera();
        SortingLayers.Define(host.Loop, "Back", "Default", "Front");
        {
            var s = Sprite.Whole(new Texture(2, 2), 2);
            // The sprites are added out of their expected order, so creation order alone cannot
            // make the test pass.
            SpriteAt(host, "front", s).sortingLayerName = "Front";
            SpriteAt(host, "back", s).sortingLayerName = "Back";
            var high = SpriteAt(host, "order 5", s);
            high.sortingOrder = 5;
            SpriteAt(host, "order 0 near", s, new Vector3(0, 0, -1));
            // Equal layer and order leave depth to decide: the larger z is farther away and is
            // drawn first, so the near sprite ends up on top.
            SpriteAt(host, "order 0 far", s, new Vector3(0, 0, 1));
            // A group sorts its children as one piece at the group's place: order 3 here, under "order 5".
            var group = new SceneObject("group", host.Loop);
            group.AddComponent<SortingGroup>().sortingOrder = 3;
            var inner = SpriteAt(host, "grouped 100", s);
            inner.transform.SetParent(group.transform);
            inner.sortingOrder = 100;
            var inner2 = SpriteAt(host, "grouped -1", s);
            inner2.transform.SetParent(group.transform);
            inner2.sortingOrder = -1;
            var f = host.Loop.Rendering.BuildFrame();
            // A draw command carries no name, so it is matched to its renderer by Sequence. Single
            // throws if two renderers share a number or none has it.
            var names = f.World.Select(c => Renderers(host).Single(r => r.Sequence == c.Sequence).name).ToArray();
            Assert.Equal(new[] { "back", "order 0 far", "order 0 near", "grouped -1", "grouped 100", "order 5", "front" }, names);
        }
    }

    [Fact]
    public void Each_loop_draws_with_its_own_layers()
    {
        var a = WithCamera();
        var b = WithCamera();
        // Both loops get their layers before either builds a frame. If the layer list were shared,
        // the second call would replace the first and both loops would draw in the same order.
        SortingLayers.Define(a.Loop, "Default", "Front");
        SortingLayers.Define(b.Loop, "Front", "Default");
        var s = Sprite.Whole(new Texture(2, 2), 2);
        foreach (var host in new[] { a, b })
        {
            SpriteAt(host, "front", s).sortingLayerName = "Front";
            SpriteAt(host, "plain", s);
        }
        string[] Order(HeadlessHost host) =>
            host.Loop.Rendering.BuildFrame().World.Select(c => Renderers(host).Single(r => r.Sequence == c.Sequence).name).ToArray();
        Assert.Equal(new[] { "plain", "front" }, Order(a));
        Assert.Equal(new[] { "front", "plain" }, Order(b));
    }

    private static IEnumerable<Renderer> Renderers(HeadlessHost host) => host.Loop.Rendering.Renderers;

    [Fact]
    public void OffScreenSpritesAreLeftOutAndTransparentOnesDrawNothing()
    {
        var host = WithCamera();
        var s = Sprite.Whole(new Texture(2, 2), 2);
        SpriteAt(host, "far away", s, new Vector3(100, 0, 0));
        SpriteAt(host, "clear", s).color = Color.Clear;
        // At x = 8 the sprite is still inside the right edge near 8.9, while the one at 100 is far
        // outside.
        SpriteAt(host, "seen", s, new Vector3(8, 0, 0));
        Assert.Single(host.Loop.Rendering.BuildFrame().World);
    }

    [Fact]
    public void TextureWritesReadBackAndMarkTheTextureChanged()
    {
        var t = new Texture(4, 2);
        var v = t.Version;
        t.SetPixel(3, 1, new Color(1, 0.5f, 0, 0.25f));
        t.SetPixel(4, 0, Color.White); // outside: ignored
        t.SetPixel(-1, 0, Color.White);
        // Channels are rounded to bytes: 0.5 × 255 = 127.5 becomes 128 and 0.25 × 255 = 63.75
        // becomes 64.
        Assert.Equal(Color.FromBytes(255, 128, 0, 64), t.GetPixel(3, 1));
        Assert.Equal(Color.Clear, t.GetPixel(9, 9));
        // The offset is (row × width + column) × 4 bytes, here (1 × 4 + 3) × 4 = 28.
        Assert.Equal(new byte[] { 255, 128, 0, 64 }, t.pixels[28..32]); // row 1, column 3, top row first
        // Writing pixels leaves the version alone; Apply raises it by one, so several writes can
        // count as one change.
        Assert.Equal(v, t.Version);
        t.Apply();
        Assert.Equal(v + 1, t.Version);

        var painted = 0;
        var lazy = new Texture(2, 2, () => { painted++; return new byte[16]; });
        Assert.False(lazy.IsPainted);
        // The write forces the painting first, because the new pixel has to land on top of the
        // painted picture. The read that follows must not paint again and lose it.
        lazy.SetPixel(0, 0, Color.Red);
        _ = lazy.pixels;
        Assert.Equal(1, painted);
        Assert.Equal(Color.Red, lazy.GetPixel(0, 0));
        // A 2×2 texture needs 16 bytes. The wrong length comes to light when the pixels are first
        // read, not in the constructor.
        Assert.Throws<InvalidOperationException>(() => new Texture(2, 2, () => new byte[3]).pixels);

        // A copy is painted on its own; counting from the bottom lands on the last row.
        var copy = t.Clone("copy");
        copy.SetPixelFromBottom(0, 0, Color.Green);
        Assert.Equal(Color.Green, copy.GetPixel(0, 1));
        Assert.Equal(Color.Green, copy.GetPixelFromBottom(0, 0));
        Assert.Equal(Color.Clear, t.GetPixel(0, 1));
        Assert.Equal(t.GetPixel(3, 1), copy.GetPixel(3, 1));
        Assert.True(copy.isReadable);
    }

    [Fact]
    public void AHostLetsGoOnlyOfPicturesThatCanBePaintedAgain()
    {
        var painted = 0;
        byte[] Paint()
        {
            painted++;
            var px = new byte[16];
            // One non-zero byte makes the painted picture differ from a blank buffer, so the
            // comparison after repainting means something.
            px[0] = 200;
            return px;
        }
        var content = new Texture(2, 2, Paint, "content", canRepaint: true);
        Assert.False(content.ReleasePixels()); // nothing painted yet: nothing to let go
        var first = content.pixels;
        Assert.True(content.ReleasePixels());
        Assert.False(content.IsPainted);
        // Whoever reads after the host let go gets the same pixels, painted again, and they stay:
        // a picture the game keeps reading must not be painted over and over.
        Assert.Equal(first, content.pixels);
        Assert.Equal(2, painted);
        // The repeated read has pinned the pixels, so from here on the host can no longer release
        // them.
        Assert.False(content.ReleasePixels());
        Assert.True(content.IsPainted);

        // The game's own pictures are never let go: one painted once, one given as an array, one changed since.
        var once = new Texture(2, 2, () => new byte[16], "once");
        _ = once.pixels;
        Assert.False(once.ReleasePixels());
        var given = new Texture(2, 2, new byte[16], "given");
        Assert.False(given.ReleasePixels());
        var changed = new Texture(2, 2, Paint, "changed", canRepaint: true);
        // Once written to, the picture can't be rebuilt by Paint: releasing it would lose the red
        // pixel, even though canRepaint was set.
        changed.SetPixel(1, 1, Color.Red);
        changed.Apply();
        Assert.False(changed.ReleasePixels());
        Assert.Equal(Color.Red, changed.GetPixel(1, 1));
    }

    [Fact]
    public void AHostThatDropsItsCopyPaintsThePictureAgainWithoutPinningIt()
    {
        var painted = 0;
        var content = new Texture(2, 2, () => { painted++; return new byte[16]; }, "content", canRepaint: true);
        Assert.False(content.HostForgets()); // never up: nothing to forget
        _ = content.pixels;
        Assert.False(content.CanBePaintedAgain); // the CPU copy is still there
        Assert.True(content.ReleasePixels());
        Assert.True(content.CanBePaintedAgain);
        // Forgetting tells the texture that the next read comes from the host. That is why the
        // read below does not pin the pixels, unlike a repeated read without this call.
        Assert.True(content.HostForgets());
        // The host's own read to put it up again: it may let it go once more.
        _ = content.pixels;
        Assert.True(content.ReleasePixels());
        Assert.Equal(2, painted);

        // Read by the game after it went up, it stays on the CPU, and no host may drop its copy.
        _ = content.pixels;
        Assert.False(content.ReleasePixels());
        Assert.False(content.CanBePaintedAgain);
        Assert.False(content.HostForgets());

        var changed = new Texture(2, 2, () => new byte[16], "changed", canRepaint: true);
        _ = changed.pixels;
        // Apply alone, with no pixel written through SetPixel, is enough to make the picture the
        // game's own.
        changed.Apply();
        Assert.False(changed.ReleasePixels());
        Assert.False(changed.HostForgets());
    }

    /// <summary>
    /// The cases vary aspect ratio, zoom and camera offset. In the first, 1080 pixels over 10 units
    /// give 108 per unit, so world y = 2 lands at 540 + 216 = 756, counted upwards from the bottom.
    /// </summary>
    public static TheoryData<float, Vector3, int, int, Vector3> RoundTripCases => new()
    {
        // camera size, camera position, screen, world point
        { 5f, Vector3.Zero, 1920, 1080, new Vector3(1, 2, 0) },
        { 7.5f, new Vector3(30, 2, -10), 1280, 720, new Vector3(25.5f, -3, 0) },
        { 3f, new Vector3(-13, 1.41f, -10), 800, 800, new Vector3(-15, 0, 0) },
        { 10f, new Vector3(84, 0, -10), 2560, 1080, new Vector3(93, 6.33f, 0) },
    };

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void WorldToScreenAndBackComesHome(float size, Vector3 camAt, int w, int h, Vector3 world)
    {
        var host = WithCamera(size, camAt, w, h);
        var cam = host.Loop.Rendering.MainCamera!;
        var screen = cam.WorldToScreenPoint(world);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        // Depth has to survive too, so the screen point must carry enough in its Z to get the
        // world's z back.
        Assert.Equal(world.Z, back.Z, 3);
        // The camera's own spot is the middle of the screen; its top edge is the screen's top.
        var centre = cam.WorldToScreenPoint(camAt);
        Assert.Equal(w / 2f, centre.X, 2);
        Assert.Equal(h / 2f, centre.Y, 2);
        Assert.Equal(h, cam.WorldToScreenPoint(camAt + new Vector3(0, size, 0)).Y, 2);
        Assert.Equal(screen.X / w, cam.WorldToViewportPoint(world).X, 4);
    }
}

using Broodmoon.Engine;
using SkiaSharp;

namespace Broodmoon.Content.Art;

/// <summary>
/// A picture frame box in world units around the pivot: how far it reaches left, right, down and up.
/// </summary>
public readonly record struct FrameBox(float Left, float Right, float Down, float Up)
{
    public float Width => Left + Right;
    public float Height => Down + Up;
}

/// <summary>
/// One sprite sheet: the states it holds, the box every frame is painted in, and the painter.
/// Everything but the pixels is known at once; the texture paints itself on first use.
/// </summary>
public sealed class SheetPlan
{
    public required string Name { get; init; }
    public required FrameBox Box { get; init; }

    /// <summary>The scale the picture's object carries on the field (sets the sprites' pixels per unit).</summary>
    public float ObjectScale { get; init; } = 1f;

    public required Action<SKCanvas, Pose> Paint { get; init; }
    public required IReadOnlyList<StatePlan> States { get; init; }

    /// <summary>
    /// Pixels per world unit the sheet is painted at. Units use the full figure; the queens and the
    /// worm are so big on screen that fewer pixels per unit still look sharp, and save memory.
    /// </summary>
    public float Density { get; init; } = ArtNames.PixelsPerWorldUnit;

    /// <summary>Texture filtering; the crisp pixel pictures (digits) use point sampling.</summary>
    public Engine.FilterMode Filter { get; init; } = Engine.FilterMode.Bilinear;

    public int CellWidth => (int)MathF.Ceiling(Box.Width * Density);
    public int CellHeight => (int)MathF.Ceiling(Box.Height * Density);

    /// <summary>Frames painted: a pose that repeats (a held last frame) is painted once and shared.</summary>
    public int FrameCount => States.SelectMany(s => s.Frames).Select(f => f.Pose).Distinct().Count();
}

/// <summary>A sheet made into engine objects: one lazy texture, a sprite per frame, a clip per state.</summary>
public sealed class BuiltSheet
{
    public required SheetPlan Plan { get; init; }
    public required Texture Texture { get; init; }
    public required IReadOnlyDictionary<string, AnimationClip> Clips { get; init; }
    public required IReadOnlyList<Sprite> Frames { get; init; }

    /// <summary>Where the texture's pixels come from (painted on first use, or ahead of it and kept packed).</summary>
    public required PaintedPixels Pixels { get; init; }
}

/// <summary>Lays a sheet's frames out in a grid, paints them with Skia and builds the clips.</summary>
public static class SheetBuilder
{
    private const int MaxTextureWidth = 2048;

    /// <param name="firstUse">Called when the texture is first asked for its pixels (a host is drawing it).</param>
    public static BuiltSheet Build(SheetPlan plan, Action? firstUse = null)
    {
        var cw = Math.Max(1, plan.CellWidth);
        var ch = Math.Max(1, plan.CellHeight);
        var count = Math.Max(1, plan.FrameCount);
        var columns = Math.Max(1, Math.Min(count, MaxTextureWidth / cw));
        var rows = (count + columns - 1) / columns;
        var width = columns * cw;
        var height = rows * ch;

        var poses = plan.States.SelectMany(s => s.Frames.Select(f => f.Pose)).Distinct().ToArray();
        var poseIndex = new Dictionary<Pose, int>();
        for (var i = 0; i < poses.Length; i++) poseIndex[poses[i]] = i;
        var pixels = new PaintedPixels(width * height * 4,
            () => PaintOrBlank(plan, poses, columns, cw, ch, width, height),
            at => PaintOrBlankInto(at, plan, poses, columns, cw, ch, width, height));
        // The painter paints the same pixels every time, so a host may let the texture's copy go.
        var texture = new Texture(width, height, () =>
        {
            firstUse?.Invoke();
            return pixels.Take();
        }, plan.Name, canRepaint: true)
        { filterMode = plan.Filter };

        var ppu = plan.Density * plan.ObjectScale;
        var pivot = new System.Numerics.Vector2(plan.Box.Left * plan.Density, plan.Box.Down * plan.Density);
        var frames = new List<Sprite>(count);
        for (var i = 0; i < plan.FrameCount; i++)
        {
            var col = i % columns;
            var row = i / columns;
            frames.Add(new Sprite(texture, new Rect(col * cw, row * ch, cw, ch), pivot, ppu, $"{plan.Name}#{i}"));
        }

        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var state in plan.States)
        {
            var sprites = new Sprite?[state.Frames.Count];
            for (var k = 0; k < sprites.Length; k++) sprites[k] = frames[poseIndex[state.Frames[k].Pose]];
            var clip = new AnimationClip(state.Name, sprites, state.Frames.Select(f => f.Duration).ToArray(), state.Loop);
            // An event meant for the end must not fall a rounding error past it, or it never fires.
            foreach (var e in state.Events) clip.AddEvent(Math.Min(e.Time, clip.length), e.Function);
            if (state.Next is { } next && !state.Loop) AddExit(clip, next);
            clips[state.Name] = clip;
        }
        return new BuiltSheet { Plan = plan, Texture = texture, Clips = clips, Frames = frames, Pixels = pixels };
    }

    /// <summary>
    /// A one-shot that falls back to another state when it ends (as a state machine's exit
    /// transition would), unless something else took over the animator meanwhile.
    /// </summary>
    private static void AddExit(AnimationClip clip, string next)
    {
        clip.tracks.Add((obj, t) =>
        {
            if (t < clip.length - 1e-5f) return;
            var animator = obj.GetComponent<Animator>();
            if (animator is null || !ReferenceEquals(animator.CurrentClip, clip)) return;
            if (animator.HasState(next)) animator.Play(next);
        });
    }

    /// <summary>Told when a sheet could not be painted (the game logs it); the sheet then shows nothing.</summary>
    public static event Action<string>? PaintFailed;

    /// <summary>
    /// A painter that fails must not take the game down with it: the sheet stays transparent,
    /// the failure is reported, and everything else still draws.
    /// </summary>
    private static byte[] PaintOrBlank(SheetPlan plan, Pose[] poses, int columns, int cw, int ch, int width, int height)
    {
        try
        {
            return PaintAll(plan, poses, columns, cw, ch, width, height);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var message = $"Sheet '{plan.Name}' could not be painted: {e.Message}";
            if (PaintFailed is { } report) report(message);
            else Console.Error.WriteLine(message);
            return new byte[width * height * 4];
        }
    }

    /// <summary>The same as <see cref="PaintOrBlank"/>, into memory the caller holds.</summary>
    private static unsafe void PaintOrBlankInto(IntPtr at, SheetPlan plan, Pose[] poses, int columns, int cw, int ch, int width, int height)
    {
        try
        {
            SkiaPixels.PaintInto(at, width, height, canvas => PaintPoses(canvas, plan, poses, columns, cw, ch));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var message = $"Sheet '{plan.Name}' could not be painted: {e.Message}";
            if (PaintFailed is { } report) report(message);
            else Console.Error.WriteLine(message);
            new Span<byte>((void*)at, width * height * 4).Clear();
        }
    }

    private static byte[] PaintAll(SheetPlan plan, Pose[] poses, int columns, int cw, int ch, int width, int height) =>
        SkiaPixels.Paint(width, height, canvas => PaintPoses(canvas, plan, poses, columns, cw, ch));

    private static void PaintPoses(SKCanvas canvas, SheetPlan plan, Pose[] poses, int columns, int cw, int ch)
    {
        for (var i = 0; i < poses.Length; i++)
        {
            var col = i % columns;
            var row = i / columns;
            canvas.Save();
            canvas.ClipRect(new SKRect(col * cw, row * ch, (col + 1) * cw, (row + 1) * ch));
            canvas.Translate(col * cw + plan.Box.Left * plan.Density, row * ch + plan.Box.Up * plan.Density);
            canvas.Scale(plan.Density, -plan.Density);
            var pose = poses[i];
            if (pose.Alpha < 0.999f)
            {
                using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)(Math.Clamp(pose.Alpha, 0f, 1f) * 255f)) };
                canvas.SaveLayer(layer);
                plan.Paint(canvas, pose);
                canvas.Restore();
            }
            else
            {
                plan.Paint(canvas, pose);
            }
            canvas.Restore();
        }
    }
}

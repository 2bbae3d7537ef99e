namespace Broodmoon.Engine.RaylibHost;

/// <summary>How a run of commands mixes with what is under it.</summary>
public enum BlendKind { Alpha, Additive }

/// <summary>
/// Commands next to each other in drawing order that share a texture and a blend, so the
/// window draws them with one texture bind and one primitive list. Texts are runs of their own:
/// their glyphs come from the font's atlases. Pictures and triangle lists both make geometry
/// runs (<see cref="DrawKind.Triangles"/>): a quad is drawn as two triangles.
/// </summary>
public readonly record struct DrawRun(int Start, int Count, DrawKind Kind, Texture? Texture, BlendKind Blend, uint Key = 0);

/// <summary>
/// Which textures draw under the same bind. Key 0 is flat colour; a key that has white can draw
/// flat colour too (an atlas page keeps a white pixel), so flat shapes join its runs.
/// </summary>
public interface IRunKeys
{
    uint KeyOf(Texture texture);
    bool HasWhite(uint key);
}

/// <summary>Every texture a bind of its own, none with white: the plain rule.</summary>
public sealed class IdentityRunKeys : IRunKeys
{
    private readonly Dictionary<Texture, uint> _keys = new(ReferenceEqualityComparer.Instance);

    public uint KeyOf(Texture texture)
    {
        if (!_keys.TryGetValue(texture, out var key)) _keys[texture] = key = (uint)_keys.Count + 1;
        return key;
    }

    public bool HasWhite(uint key) => false;
}

/// <summary>
/// Splits a sorted command list into runs. The order of the list is the order things overlap
/// in, so runs are never reordered or merged across a different texture; only neighbours join.
/// </summary>
public static class DrawBatcher
{
    /// <summary>The blend a material name asks for: names with "Additive" glow, all else blends by alpha.</summary>
    public static BlendKind BlendOf(string? material) =>
        material is not null && material.Contains("Additive", StringComparison.OrdinalIgnoreCase) ? BlendKind.Additive : BlendKind.Alpha;

    /// <summary>
    /// True when a command leaves no mark (fully transparent, a picture without a texture, an
    /// empty text or triangle list); such commands neither draw nor split a run.
    /// </summary>
    public static bool IsInvisible(in DrawCommand c) => c.Kind switch
    {
        DrawKind.Quad => c.Texture is null || c.Color.a <= 0f,
        DrawKind.Triangles => c.VertexCount < 3 || c.Color.a <= 0f,
        DrawKind.Text => string.IsNullOrEmpty(c.Text) || c.Color.a <= 0f || c.TextSize <= 0f,
        _ => true,
    };

    /// <summary>Fills <paramref name="runs"/> with the runs of <paramref name="commands"/>, in order.</summary>
    public static void Plan(IReadOnlyList<DrawCommand> commands, List<DrawRun> runs, IRunKeys? keys = null)
    {
        keys ??= new IdentityRunKeys();
        runs.Clear();
        var open = false;
        DrawRun current = default;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (IsInvisible(c)) continue;
            var kind = c.Kind == DrawKind.Text ? DrawKind.Text : DrawKind.Triangles;
            var blend = BlendOf(c.Material);
            var texture = kind == DrawKind.Text ? null : c.Texture;
            var key = texture is null ? 0u : keys.KeyOf(texture);
            if (open && kind != DrawKind.Text && current.Kind == kind && current.Blend == blend)
            {
                // Invisible commands between two members are inside the run's span and skipped when drawn.
                if (key == current.Key || (key == 0 && keys.HasWhite(current.Key)))
                {
                    current = current with { Count = i - current.Start + 1 };
                    continue;
                }
                if (current.Key == 0 && keys.HasWhite(key))
                {
                    // Flat shapes so far: the texture's bind can draw them as well.
                    current = current with { Count = i - current.Start + 1, Key = key, Texture = texture };
                    continue;
                }
            }
            if (open) runs.Add(current);
            current = new DrawRun(i, 1, kind, texture, blend, key);
            open = true;
        }
        if (open) runs.Add(current);
    }
}

/*
 * Animators enter and leave through their own register hooks, while Advance steps a copied list,
 * so clip events may add or remove animators mid-pass.
 */
namespace Broodmoon.Engine;

/// <summary>Advances every enabled animator once per frame, after Update and the routines.</summary>
public sealed class AnimatorSystem
{
    private readonly GameLoop _loop;
    private readonly OrderedSet<Animator> _animators = new();
    private Animator[] _buffer = Array.Empty<Animator>();

    internal AnimatorSystem(GameLoop loop) => _loop = loop;

    public int Count => _animators.Count;

    internal void Add(Animator a) => _animators.Add(a);
    internal void Remove(Animator a) => _animators.Remove(a);

    internal void Advance(float dt, float unscaledDt)
    {
        var n = _animators.CopyTo(ref _buffer);
        for (var i = 0; i < n; i++)
        {
            var a = _buffer[i];
            // Checked at its turn, so one disabled by an earlier animator's event is skipped.
            if (!a.isActiveAndEnabled) continue;
            // Animator.Advance expects seconds already scaled by speed: 0.02 at speed 2 passes
            // 0.04.
            try { a.Advance((a.updateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDt : dt) * a.speed); }
            catch (Exception e) { _loop.Log.Error($"Animator on '{a.sceneObject.name}' failed: {e.Message}\n{e.StackTrace}"); }
        }
        // The reused buffer would otherwise keep removed animators reachable.
        Array.Clear(_buffer, 0, n);
    }
}

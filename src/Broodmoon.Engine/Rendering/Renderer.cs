namespace Broodmoon.Engine;

/// <summary>
/// Anything that draws in the world. Renderers sort by sorting layer, then order (inside a
/// sorting group the group's layer and order come first), then depth (larger z further back),
/// then by the order they were created in.
/// </summary>
public abstract class Renderer : Component
{
    private static long _sequence;

    public string sortingLayerName = "Default";
    public int sortingOrder;

    internal long Sequence = Interlocked.Increment(ref _sequence);

    /// <summary>Writes this renderer's draw commands for the frame.</summary>
    protected internal abstract void Emit(RenderFrame frame);

    public bool isVisible => isActiveAndEnabled;

    internal override void OnRegister() => gameLoop.Rendering.Add(this);
    internal override void OnUnregister() => gameLoop.Rendering.Remove(this);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        Sequence = Interlocked.Increment(ref _sequence);
    }

    // Draws among equals after everything made before it, as a new renderer would.
    internal override void OnRenewed() => Sequence = Interlocked.Increment(ref _sequence);
}

/// <summary>Makes a renderer's children sort together as one piece at the group's layer and order.</summary>
public sealed class SortingGroup : Component
{
    public string sortingLayerName = "Default";
    public int sortingOrder;
}

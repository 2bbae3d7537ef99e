namespace Broodmoon.Engine;

/// <summary>The screen interface: canvases, their elements, pointer routing and drawing.</summary>
public sealed class InterfaceSystem
{
    private readonly GameLoop _loop;

    internal InterfaceSystem(GameLoop loop) => _loop = loop;

    /// <summary>Routes this frame's pointer to the topmost element under it.</summary>
    internal void ProcessPointer() { }

    /// <summary>Writes the interface's draw commands after the world's.</summary>
    internal void Emit(RenderFrame frame) { _ = _loop; _ = frame; }
}

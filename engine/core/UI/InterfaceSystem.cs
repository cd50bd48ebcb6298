namespace Engine;

/// <summary>The interface canvases: pointer dispatch before the world sees the pointer, and canvas drawing.</summary>
public sealed class InterfaceSystem
{
    private readonly World _world;

    internal InterfaceSystem(World world) => _world = world;

    internal void Dispatch(InputState input) { }
    internal void Advance() { }
    internal void EmitForCamera(Camera camera, DrawList list) { }
    internal void EmitOverlay(DrawList list) { }
}

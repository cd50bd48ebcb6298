namespace Engine;

/// <summary>The few 3D physics bodies there are, stepped in fixed steps after late update.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    public bool HasBodies => false;

    internal void Step(float dt) { }
}

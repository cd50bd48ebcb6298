using Engine.SceneGraph;

namespace Plinth.Extensions;

public static class SceneObjectExtension
{
    /// <summary>Sets the layer of the object and of everything below it, depth first, children in order.</summary>
    public static void SetLayerRecursive(this SceneObject self, int layer)
    {
        ArgumentNullException.ThrowIfNull(self);
        self.Layer = layer;
        var transform = self.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            child.Layer = layer;
            child.SetLayerRecursive(layer);
        }
    }
}

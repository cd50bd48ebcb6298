using Engine.Rendering;

namespace Plinth.Extensions;

public static class SpriteRendererExtension
{
    /// <summary>Replaces the alpha of the renderer's colour, keeping red, green and blue.</summary>
    public static void ModifyAlpha(this SpriteRenderer self, float value)
    {
        ArgumentNullException.ThrowIfNull(self);
        self.Color = self.Color.WithAlpha(value);
    }
}

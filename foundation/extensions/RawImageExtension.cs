using Engine.Core;
using Engine.UI;

namespace Plinth.Extensions;

public static class RawImageExtension
{
    /// <summary>Replaces the alpha of the raw image's colour, keeping red, green and blue.</summary>
    public static void ModifyAlpha(this RawImage self, float alpha)
    {
        ArgumentNullException.ThrowIfNull(self);
        self.Color = self.Color.WithAlpha(alpha);
    }

    /// <summary>Sets red, green and blue of the raw image's colour to <paramref name="bright"/>, keeping alpha.</summary>
    public static void ModifyBrightness(this RawImage self, float bright)
    {
        ArgumentNullException.ThrowIfNull(self);
        self.Color = new Color(bright, bright, bright, self.Color.A);
    }
}

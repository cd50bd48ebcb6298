using Engine.Core;
using Engine.UI;

namespace Plinth.Extensions;

public static class ImageExtension
{
    /// <summary>Replaces the alpha of the image's colour, keeping red, green and blue.</summary>
    public static void ModifyAlpha(this Image self, float alpha)
    {
        ArgumentNullException.ThrowIfNull(self);
        self.Color = self.Color.WithAlpha(alpha);
    }

    /// <summary>Sets red, green and blue of the image's colour to <paramref name="bright"/>, keeping alpha.</summary>
    public static void ModifyBrightness(this Image self, float bright)
    {
        ArgumentNullException.ThrowIfNull(self);
        self.Color = new Color(bright, bright, bright, self.Color.A);
    }
}

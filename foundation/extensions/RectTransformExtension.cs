using System.Numerics;
using Engine.UI;

namespace Plinth.Extensions;

public static class RectTransformExtension
{
    /// <summary>Sets the x of the size delta, keeping y.</summary>
    public static void ModifyWidth(this RectTransform self, float width)
    {
        ArgumentNullException.ThrowIfNull(self);
        self.SizeDelta = new Vector2(width, self.SizeDelta.Y);
    }

    /// <summary>Sets the y of the size delta, keeping x.</summary>
    public static void ModifyHeight(this RectTransform self, float height)
    {
        ArgumentNullException.ThrowIfNull(self);
        self.SizeDelta = new Vector2(self.SizeDelta.X, height);
    }
}

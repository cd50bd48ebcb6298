/*
 * Turns engine colours into Raylib's from their byte channels, alpha last.
 */
using Engine.Core;

namespace Engine.Desktop;

internal static class RaylibColors
{
    public static Raylib_cs.Color ToRaylib(this Color c) => new(c.RByte, c.GByte, c.BByte, c.AByte);
}

/*
 * Converts the game's float colours to raylib's byte channels and tints, fades or blends them, in
 * pure functions that share no state.
 */
using PColor = Castaway.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Castaway.Desktop;

/// <summary>Colour arithmetic for the renderer, in the game's float colours and raylib's bytes.</summary>
public static class Paint
{
    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest: 0.5 becomes 128, and 1 gives 255.5,
    /// which still fits as 255.
    /// </summary>
    public static RColor ToRaylib(PColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255 + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255 + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255 + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255 + 0.5f));

    /// <summary>
    /// Casts without clamping, so channels must already lie in 0 to 255.
    /// </summary>
    public static RColor Rgba(int r, int g, int b, int a = 255) => new((byte)r, (byte)g, (byte)b, (byte)a);

    /// <summary>Brighter above 1, darker below; alpha kept.</summary>
    public static RColor Shade(RColor c, float f) => new(
        (byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);

    /// <summary>
    /// Scales the existing alpha rather than replacing it: 200 at 0.5 gives 100.
    /// </summary>
    public static RColor Alpha(RColor c, float a) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * a, 0, 255));

    /// <summary>
    /// Alpha blends too; t is not clamped, so keep it within 0 to 1.
    /// </summary>
    public static RColor Mix(RColor a, RColor b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    /// <summary>
    /// Unclamped, so products of channels above 1 stay above 1 until ToRaylib limits them.
    /// </summary>
    public static PColor Multiply(PColor a, PColor b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}

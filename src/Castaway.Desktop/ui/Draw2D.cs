using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Castaway.Desktop;

/// <summary>The shape calls the interface draws with, named by what they draw.</summary>
public enum Shape2D
{
    Circle, Ellipse, Ring, Sector, CircleGradient, Line, Rect, RectRounded, RectRoundedLines, RectPro, RectGradientV, Triangle,
}

/// <summary>
/// Hears every interface draw call while it is set on <see cref="Draw2D.Sink"/> (a frame capture does):
/// the shapes with their numbers in call order, textured quads, text runs, shaders, scissors and flushes.
/// </summary>
public interface IDraw2DSink
{
    void Shape(Shape2D shape, ReadOnlySpan<float> args, RColor color, RColor second);
    void Texture(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint);
    void Text(Font font, ReadOnlySpan<byte> utf8, Vector2 at, float px, float spacing, RColor color);
    void BeginShader(Shader shader);
    void ShaderValue(Shader shader, int location, ReadOnlySpan<float> value);
    void EndShader();
    void Scissor(Rectangle? clip);
    /// <summary>Drawing into an offscreen texture starts (non-null) or ends (null); what is drawn there is not the frame's.</summary>
    void Target(RenderTexture2D? target);
    void Flush();
    void BackfaceCulling(bool on);
}

/// <summary>
/// Every 2D draw call of the interface goes through here: each forwards to Raylib, and tells the sink when
/// one listens, so a captured frame holds exactly what the interface drew.
/// </summary>
public static unsafe class Draw2D
{
    public static IDraw2DSink? Sink;

    private static void S(Shape2D s, RColor c, params ReadOnlySpan<float> a) => Sink!.Shape(s, a, c, default);

    public static void DrawCircleV(Vector2 c, float r, RColor color)
    {
        Raylib.DrawCircleV(c, r, color);
        if (Sink != null) S(Shape2D.Circle, color, c.X, c.Y, r);
    }

    public static void DrawEllipse(int x, int y, float rx, float ry, RColor color)
    {
        Raylib.DrawEllipse(x, y, rx, ry, color);
        if (Sink != null) S(Shape2D.Ellipse, color, x, y, rx, ry);
    }

    public static void DrawRing(Vector2 c, float inner, float outer, float from, float to, int segments, RColor color)
    {
        Raylib.DrawRing(c, inner, outer, from, to, segments, color);
        if (Sink != null) S(Shape2D.Ring, color, c.X, c.Y, inner, outer, from, to, segments);
    }

    public static void DrawCircleSector(Vector2 c, float r, float from, float to, int segments, RColor color)
    {
        Raylib.DrawCircleSector(c, r, from, to, segments, color);
        if (Sink != null) S(Shape2D.Sector, color, c.X, c.Y, r, from, to, segments);
    }

    public static void DrawCircleGradient(int x, int y, float r, RColor inner, RColor outer)
    {
        Raylib.DrawCircleGradient(x, y, r, inner, outer);
        Sink?.Shape(Shape2D.CircleGradient, [x, y, r], inner, outer);
    }

    public static void DrawLineEx(Vector2 a, Vector2 b, float thick, RColor color)
    {
        Raylib.DrawLineEx(a, b, thick, color);
        if (Sink != null) S(Shape2D.Line, color, a.X, a.Y, b.X, b.Y, thick);
    }

    public static void DrawRectangle(int x, int y, int w, int h, RColor color)
    {
        Raylib.DrawRectangle(x, y, w, h, color);
        if (Sink != null) S(Shape2D.Rect, color, x, y, w, h);
    }

    public static void DrawRectangleRec(Rectangle r, RColor color)
    {
        Raylib.DrawRectangleRec(r, color);
        if (Sink != null) S(Shape2D.Rect, color, r.X, r.Y, r.Width, r.Height);
    }

    public static void DrawRectangleRounded(Rectangle r, float roundness, int segments, RColor color)
    {
        Raylib.DrawRectangleRounded(r, roundness, segments, color);
        if (Sink != null) S(Shape2D.RectRounded, color, r.X, r.Y, r.Width, r.Height, roundness, segments);
    }

    public static void DrawRectangleRoundedLinesEx(Rectangle r, float roundness, int segments, float thick, RColor color)
    {
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, thick, color);
        if (Sink != null) S(Shape2D.RectRoundedLines, color, r.X, r.Y, r.Width, r.Height, roundness, segments, thick);
    }

    public static void DrawRectanglePro(Rectangle r, Vector2 origin, float degrees, RColor color)
    {
        Raylib.DrawRectanglePro(r, origin, degrees, color);
        if (Sink != null) S(Shape2D.RectPro, color, r.X, r.Y, r.Width, r.Height, origin.X, origin.Y, degrees);
    }

    public static void DrawRectangleGradientV(int x, int y, int w, int h, RColor top, RColor bottom)
    {
        Raylib.DrawRectangleGradientV(x, y, w, h, top, bottom);
        Sink?.Shape(Shape2D.RectGradientV, [x, y, w, h], top, bottom);
    }

    public static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        Raylib.DrawTriangle(a, b, c, color);
        if (Sink != null) S(Shape2D.Triangle, color, a.X, a.Y, b.X, b.Y, c.X, c.Y);
    }

    public static void DrawTexturePro(Texture2D tex, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        Raylib.DrawTexturePro(tex, source, dest, origin, rotation, tint);
        Sink?.Texture(tex, source, dest, origin, rotation, tint);
    }

    public static void DrawTextEx(Font font, ReadOnlySpan<byte> utf8, Vector2 at, float px, float spacing, RColor color)
    {
        fixed (byte* p = utf8) Raylib.DrawTextEx(font, (sbyte*)p, at, px, spacing, color);
        Sink?.Text(font, utf8, at, px, spacing, color);
    }

    public static void BeginShaderMode(Shader shader)
    {
        Raylib.BeginShaderMode(shader);
        Sink?.BeginShader(shader);
    }

    public static void SetShaderValue(Shader shader, int location, float value)
    {
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Float);
        Sink?.ShaderValue(shader, location, [value]);
    }

    public static void SetShaderValue(Shader shader, int location, Vector2 value)
    {
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec2);
        Sink?.ShaderValue(shader, location, [value.X, value.Y]);
    }

    public static void SetShaderValue(Shader shader, int location, Vector4 value)
    {
        Raylib.SetShaderValue(shader, location, value, ShaderUniformDataType.Vec4);
        Sink?.ShaderValue(shader, location, [value.X, value.Y, value.Z, value.W]);
    }

    public static void EndShaderMode()
    {
        Raylib.EndShaderMode();
        Sink?.EndShader();
    }

    public static void BeginScissorMode(int x, int y, int w, int h)
    {
        Raylib.BeginScissorMode(x, y, w, h);
        Sink?.Scissor(new Rectangle(x, y, w, h));
    }

    public static void EndScissorMode()
    {
        Raylib.EndScissorMode();
        Sink?.Scissor(null);
    }

    public static void BeginTextureMode(RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Sink?.Target(target);
    }

    public static void EndTextureMode()
    {
        Raylib.EndTextureMode();
        Sink?.Target(null);
    }

    /// <summary>
    /// Inside an offscreen target only: later shapes stack over earlier ones with the target's coverage
    /// kept true (colours come out weighted by coverage), as a cache needs to lay a picture over anything.
    /// The sink already hears the target begin, so what is drawn here is known not to be the frame's.
    /// </summary>
    public static void BeginOffscreenLayering()
    {
        const int one = 1, srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Inside an offscreen target only: what is drawn replaces what is there, coverage and all.</summary>
    public static void BeginOffscreenCopy()
    {
        const int zero = 0, one = 1, add = 0x8006;
        Rlgl.SetBlendFactorsSeparate(one, zero, one, zero, add, add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Ends <see cref="BeginOffscreenLayering"/> or <see cref="BeginOffscreenCopy"/>.</summary>
    public static void EndOffscreenLayering() => Raylib.EndBlendMode();

    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        Sink?.Flush();
    }

    public static void BackfaceCulling(bool on)
    {
        if (on) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
        Sink?.BackfaceCulling(on);
    }
}

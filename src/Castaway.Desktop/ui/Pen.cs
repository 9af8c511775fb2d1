using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Castaway.Desktop;

/// <summary>
/// Draws shapes in a square box given in unit coordinates (-0.5 to 0.5 across, y down), so each icon
/// is written once and drawn at any size.
/// </summary>
public struct Pen
{
    public Vector2 Centre;
    public float Size;
    public RColor Color;

    public Pen(Vector2 centre, float size, RColor color) { Centre = centre; Size = size; Color = color; }

    public Vector2 P(float x, float y) => new(Centre.X + x * Size, Centre.Y + y * Size);
    public float L(float u) => u * Size;

    public void Circle(float x, float y, float r) => Draw2D.DrawCircleV(P(x, y), L(r), Color);
    public void Ellipse(float x, float y, float rx, float ry) => Draw2D.DrawEllipse((int)P(x, y).X, (int)P(x, y).Y, L(rx), L(ry), Color);
    public void Ring(float x, float y, float inner, float outer, float from = 0, float to = 360) =>
        Draw2D.DrawRing(P(x, y), L(inner), L(outer), from, to, 36, Color);
    public void Sector(float x, float y, float r, float from, float to) => Draw2D.DrawCircleSector(P(x, y), L(r), from, to, 32, Color);
    public void Rect(float x, float y, float w, float h, float round = 0) => Rect(x, y, w, h, round, Color);
    public void Rect(float x, float y, float w, float h, float round, RColor c)
    {
        var r = new Rectangle(P(x, y).X, P(x, y).Y, L(w), L(h));
        if (round <= 0) Draw2D.DrawRectangleRec(r, c);
        else Draw2D.DrawRectangleRounded(r, round, 8, c);
    }
    /// <summary>A rectangle of the given size centred on a point, turned by degrees.</summary>
    public void Bar(float x, float y, float w, float h, float degrees) =>
        Draw2D.DrawRectanglePro(new Rectangle(P(x, y).X, P(x, y).Y, L(w), L(h)), new Vector2(L(w) / 2, L(h) / 2), degrees, Color);
    public void Line(float x0, float y0, float x1, float y1, float thick)
    {
        Draw2D.DrawLineEx(P(x0, y0), P(x1, y1), L(thick), Color);
        // Round caps, so strokes meet cleanly.
        Draw2D.DrawCircleV(P(x0, y0), L(thick) / 2, Color);
        Draw2D.DrawCircleV(P(x1, y1), L(thick) / 2, Color);
    }
    public void Tri(float ax, float ay, float bx, float by, float cx, float cy) => Draw2D.DrawTriangle(P(ax, ay), P(bx, by), P(cx, cy), Color);
    /// <summary>A convex polygon from (x, y) pairs.</summary>
    public void Poly(params ReadOnlySpan<float> xy)
    {
        for (int i = 2; i + 3 < xy.Length; i += 2) Tri(xy[0], xy[1], xy[i], xy[i + 1], xy[i + 2], xy[i + 3]);
    }
    public Pen With(RColor c) => new(Centre, Size, c);
}

using System.Numerics;
using Raylib_cs;

namespace Lanternfall.Desktop.Art;

/// <summary>Small drawing helpers shared by all art classes.</summary>
internal static class Paint
{
    public static Color C(int r, int g, int b, int a = 255) => new((byte)r, (byte)g, (byte)b, (byte)a);

    public static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0, 255));

    public static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
        (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    public static Color Lighten(Color c, float t) => Mix(c, new Color((byte)255, (byte)255, (byte)255, c.A), t);
    public static Color Darken(Color c, float t) => Mix(c, new Color((byte)0, (byte)0, (byte)0, c.A), t);

    /// <summary>Triangles are drawn in any winding, so culling is off while art paints.</summary>
    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>A triangle with one colour per corner, blended across it.</summary>
    public static void GradTri(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc) => Gfx.GradTri(a, ca, b, cb, c, cc);

    /// <summary>
    /// Sets the colour of the still-transparent target, so soft edges of a one-colour picture
    /// blend towards that colour instead of towards black.
    /// </summary>
    public static void ClearTo(Color c) => Gfx.ClearBackground(new Color(c.R, c.G, c.B, (byte)0));

    /// <summary>Shapes drawn until EraseEnd replace the target, so they cut holes (draw them with alpha 0).</summary>
    public static void EraseBegin() => Gfx.EraseBegin();

    /// <summary>Back to the blending the host paints with: colour over, alpha accumulating.</summary>
    public static void EraseEnd() => Gfx.EraseEnd();

    public static void RoundRect(float x, float y, float w, float h, float radius, Color c)
    {
        float m = MathF.Min(w, h);
        if (m <= 0) return;
        Gfx.DrawRectangleRounded(new Rectangle(x, y, w, h), MathF.Min(1f, 2f * radius / m), 16, c);
    }

    public static void RoundRectLines(float x, float y, float w, float h, float radius, float thick, Color c)
    {
        float m = MathF.Min(w, h);
        if (m <= 0) return;
        Gfx.DrawRectangleRoundedLinesEx(new Rectangle(x, y, w, h), MathF.Min(1f, 2f * radius / m), 16, thick, c);
    }

    /// <summary>A rounded rectangle with a vertical gradient, painted as horizontal strips.</summary>
    public static void RoundRectGradient(float x, float y, float w, float h, float radius, Color top, Color bottom)
    {
        radius = MathF.Min(radius, MathF.Min(w, h) / 2f);
        float step = h > 400 ? 2 : 1;
        for (float yy = 0; yy < h; yy += step)
        {
            float sh = MathF.Min(step, h - yy);
            float mid = yy + sh / 2;
            float inset = 0;
            float d = mid < radius ? radius - mid : mid > h - radius ? mid - (h - radius) : 0;
            if (d > 0) inset = radius - MathF.Sqrt(MathF.Max(0, radius * radius - d * d));
            Gfx.DrawRectangleRec(new Rectangle(x + inset, y + yy, w - 2 * inset, sh), Mix(top, bottom, mid / h));
        }
    }

    public static void Circle(float x, float y, float r, Color c) => Gfx.DrawCircleV(new Vector2(x, y), r, c);

    public static void Glow(float x, float y, float r, Color c) =>
        Gfx.DrawCircleGradient((int)x, (int)y, r, c, Fade(c, 0f));

    public static void Ring(float x, float y, float inner, float outer, Color c) =>
        Gfx.DrawRing(new Vector2(x, y), inner, outer, 0, 360, 72, c);

    public static void Line(float x1, float y1, float x2, float y2, float thick, Color c) =>
        Gfx.DrawLineEx(new Vector2(x1, y1), new Vector2(x2, y2), thick, c);

    public static void Tri(Vector2 a, Vector2 b, Vector2 c, Color col) => Gfx.DrawTriangle(a, b, c, col);

    /// <summary>Fills a polygon that is star-shaped around its centroid.</summary>
    public static void Poly(ReadOnlySpan<Vector2> pts, Color c)
    {
        var mid = Vector2.Zero;
        foreach (var p in pts) mid += p;
        mid /= pts.Length;
        for (int i = 0; i < pts.Length; i++) Gfx.DrawTriangle(mid, pts[i], pts[(i + 1) % pts.Length], c);
    }

    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col)
    {
        Gfx.DrawTriangle(a, b, c, col);
        Gfx.DrawTriangle(a, c, d, col);
    }

    /// <summary>A filled ellipse turned by an angle in degrees.</summary>
    public static void Ellipse(float x, float y, float rx, float ry, float angleDeg, Color c)
    {
        int n = Math.Clamp((int)(MathF.Max(rx, ry) / 6), 32, 160);
        float a = angleDeg * MathF.PI / 180f, ca = MathF.Cos(a), sa = MathF.Sin(a);
        var center = new Vector2(x, y);
        var prev = Vector2.Zero;
        for (int i = 0; i <= n; i++)
        {
            float t = i * MathF.Tau / n;
            float ex = MathF.Cos(t) * rx, ey = MathF.Sin(t) * ry;
            var p = new Vector2(x + ex * ca - ey * sa, y + ex * sa + ey * ca);
            if (i > 0) Gfx.DrawTriangle(center, prev, p, c);
            prev = p;
        }
    }

    /// <summary>Text centred on a point, optionally turned around that point.</summary>
    public static void Text(Font font, string s, float cx, float cy, float size, Color c, float rotation = 0, float spacing = 0)
    {
        var m = Gfx.MeasureTextEx(font, s, size, spacing);
        Gfx.DrawTextPro(font, s, new Vector2(cx, cy), new Vector2(m.X / 2f, m.Y / 2f), rotation, size, spacing, c);
    }

    /// <summary>Centred text with a soft dark outline for legibility over pictures.</summary>
    public static void TextOutlined(Font font, string s, float cx, float cy, float size, Color c, Color outline, float w, float spacing = 0)
    {
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            Text(font, s, cx + MathF.Cos(a) * w, cy + MathF.Sin(a) * w, size, outline, 0, spacing);
        }
        Text(font, s, cx, cy, size, c, 0, spacing);
    }

    /// <summary>Runs the drawing turned half a circle around (cx, cy): the lower half of a double-ended card.</summary>
    public static void Rotated(float cx, float cy, float deg, Action draw)
    {
        Gfx.PushMatrix();
        Gfx.Translate(cx, cy);
        Gfx.Rotate(deg);
        Gfx.Translate(-cx, -cy);
        draw();
        Gfx.PopMatrix();
    }

    /// <summary>A five-point (or n-point) star.</summary>
    public static void Star(float cx, float cy, float outer, float inner, int points, float rotDeg, Color c)
    {
        Span<Vector2> pts = stackalloc Vector2[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (rotDeg - 90 + i * 180f / points) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        var mid = new Vector2(cx, cy);
        for (int i = 0; i < pts.Length; i++) Gfx.DrawTriangle(mid, pts[i], pts[(i + 1) % pts.Length], c);
    }

    /// <summary>Clips a segment to a rectangle (Liang-Barsky); false when nothing is left.</summary>
    public static bool Clip(ref Vector2 a, ref Vector2 b, float x0, float y0, float x1, float y1)
    {
        float t0 = 0, t1 = 1, dx = b.X - a.X, dy = b.Y - a.Y;
        Span<float> p = [-dx, dx, -dy, dy];
        Span<float> q = [a.X - x0, x1 - a.X, a.Y - y0, y1 - a.Y];
        for (int i = 0; i < 4; i++)
        {
            if (p[i] == 0) { if (q[i] < 0) return false; continue; }
            float t = q[i] / p[i];
            if (p[i] < 0) { if (t > t1) return false; if (t > t0) t0 = t; }
            else { if (t < t0) return false; if (t < t1) t1 = t; }
        }
        var na = new Vector2(a.X + t0 * dx, a.Y + t0 * dy);
        b = new Vector2(a.X + t1 * dx, a.Y + t1 * dy);
        a = na;
        return true;
    }

    /// <summary>Deterministic pseudo-random value in [0,1) from an integer, for scattered decoration.</summary>
    public static float Hash(int i)
    {
        uint x = (uint)i * 2654435761u;
        x ^= x >> 15; x *= 2246822519u; x ^= x >> 13;
        return (x & 0xFFFFFF) / 16777216f;
    }
}

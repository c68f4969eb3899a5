/*
 * Offers one set of drawing calls with two destinations, chosen per thread by whether a canvas is
 * set. Into stores the canvas and its job for the calling thread, and disposing the scope clears
 * both, after which calls go to Raylib and rlgl again. The canvas side builds its shapes from
 * triangles and quads, with the corner and segment arithmetic written out here; a call it can't
 * serve sets Unsupported and returns without an exception. Generated pictures and textures go
 * through the job on a worker, so the unload calls do nothing there. A change to one side of a
 * shape needs its match on the other, or the two pictures differ.
 */
using System.Numerics;
using Raylib_cs;

namespace Lanternfall.Desktop.Art;

/// <summary>
/// The drawing calls the art paints with. On the frame thread they are Raylib's own, into the bound render texture;
/// on a painting worker they draw the same shapes, by the same geometry, into a band of a picture on the processor
/// (<see cref="SoftPainter"/>). A call only the GPU can make marks the picture, which is then painted there instead.
/// </summary>
internal static class Gfx
{
    /// <summary>
    /// Null means this thread draws through Raylib. Being per thread, it lets several workers paint
    /// into different canvases while the frame thread keeps using the GPU.
    /// </summary>
    [ThreadStatic] private static SoftCanvas? _canvas;
    /// <summary>
    /// Set and cleared together with the canvas, so a call that has found a canvas may rely on the
    /// job being there.
    /// </summary>
    [ThreadStatic] private static SoftPainter.Job? _job;

    /// <summary>Raylib's generator is one for the process: a seeded picture is made under this lock wherever it is painted.</summary>
    public static readonly object RandomLock = new();

    /// <summary>
    /// The distance in pixels by which a straight segment may stray from the true arc when Segments
    /// has to pick the count itself.
    /// </summary>
    private const float SmoothCircleErrorRate = 0.5f;
    /// <summary>
    /// The number of straight pieces a curve is cut into on the canvas. It also fixes the size of
    /// the point buffer, two points for each of the 25 samples.
    /// </summary>
    private const int SplineDivisions = 24;
    private const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Sends this thread's drawing into the canvas until the returned scope ends.</summary>
    public static Scope Into(SoftCanvas canvas, SoftPainter.Job job)
    {
        // Any canvas already set on this thread is overwritten, not remembered, so scopes must not
        // be nested: the inner one's end would send the rest of the outer drawing to Raylib.
        _canvas = canvas;
        _job = job;
        return new Scope();
    }

    /// <summary>
    /// Holds no state of its own. Dispose clears the fields of the thread it runs on, so it has to
    /// be called on the thread that called Into.
    /// </summary>
    public readonly struct Scope : IDisposable
    {
        public void Dispose()
        {
            _canvas = null;
            _job = null;
        }
    }

    public static void ClearBackground(Color c)
    {
        if (_canvas is { } s) s.Clear(c);
        else Raylib.ClearBackground(c);
    }

    public static void DrawRectangle(int x, int y, int w, int h, Color c) => DrawRectangleRec(new Rectangle(x, y, w, h), c);

    public static void DrawRectangleRec(Rectangle r, Color c)
    {
        // Corners run top left, bottom left, bottom right, top right, which is counter-clockwise
        // on a screen where y grows downwards.
        if (_canvas is { } s) s.Quad(new(r.X, r.Y), new(r.X, r.Y + r.Height), new(r.X + r.Width, r.Y + r.Height), new(r.X + r.Width, r.Y), c);
        else Raylib.DrawRectangleRec(r, c);
    }

    public static void DrawRectangleGradientV(int x, int y, int w, int h, Color top, Color bottom)
    {
        if (_canvas is { } s)
        {
            // The rectangle is split along the diagonal from top left to bottom right. Both
            // triangles carry the same colour at the two corners they share, so the gradient
            // crosses the seam without a step.
            Vector2 tl = new(x, y), bl = new(x, y + h), br = new(x + w, y + h), tr = new(x + w, y);
            s.Triangle(tl, top, bl, bottom, br, bottom);
            s.Triangle(tl, top, br, bottom, tr, top);
        }
        else Raylib.DrawRectangleGradientV(x, y, w, h, top, bottom);
    }

    public static void DrawTriangle(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        if (_canvas is { } s) s.Triangle(a, b, c, col);
        else Raylib.DrawTriangle(a, b, c, col);
    }

    /// <summary>A triangle with one colour per corner, blended across it.</summary>
    public static void GradTri(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc)
    {
        if (_canvas is { } s)
        {
            s.Triangle(a, ca, b, cb, c, cc);
            return;
        }
        // A colour in rlgl applies to the vertices that follow it, so each one is set before its
        // own corner.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
    }

    public static void DrawLineEx(Vector2 from, Vector2 to, float thick, Color c)
    {
        if (_canvas is not { } s)
        {
            Raylib.DrawLineEx(from, to, thick, c);
            return;
        }
        var delta = to - from;
        float length = delta.Length();
        // A line without length has no direction, and the division below would fail on it; nothing
        // is drawn for it or for a thickness of zero or less.
        if (length <= 0 || thick <= 0) return;
        // Scaling the perpendicular by this makes it half the thickness long. From (0, 0) to (10,
        // 0) with thickness 4 the scale is 0.2 and the offset (0, 2), so the strip covers y from
        // -2 to 2.
        float scale = thick / (2 * length);
        var radius = new Vector2(-scale * delta.Y, scale * delta.X);
        Strip(s, [from - radius, from + radius, to - radius, to + radius], c);
    }

    // Every corner after the second makes a triangle with the two before it.
    private static void Strip(SoftCanvas s, ReadOnlySpan<Vector2> points, Color c)
    {
        // Four points give two triangles, (2, 0, 1) and (3, 1, 2); fewer than three points draw
        // nothing.
        for (int i = 2; i < points.Length; i++) s.Triangle(points[i], points[i - 2], points[i - 1], c);
    }

    public static void DrawSplineSegmentBezierQuadratic(Vector2 p1, Vector2 c2, Vector2 p3, float thick, Color c)
    {
        if (_canvas is not { } s)
        {
            Raylib.DrawSplineSegmentBezierQuadratic(p1, c2, p3, thick, c);
            return;
        }
        // Sample i owns the entries 2i and 2i + 1, one on each edge of the stroke, in the order
        // Strip expects.
        Span<Vector2> points = stackalloc Vector2[2 * SplineDivisions + 2];
        var previous = p1;
        for (int i = 1; i <= SplineDivisions; i++)
        {
            float t = (1f / SplineDivisions) * i;
            // The weights of the start, the control point and the end add up to 1. Halfway, at i =
            // 12, they are 0.25, 0.5 and 0.25.
            float a = (1f - t) * (1f - t), b = 2f * (1f - t) * t, cc = t * t;
            var current = new Vector2(a * p1.X + b * c2.X + cc * p3.X, a * p1.Y + b * c2.Y + cc * p3.Y);
            float dy = current.Y - previous.Y, dx = current.X - previous.X;
            // Turns the step between two samples into a perpendicular offset of half the
            // thickness.
            float size = 0.5f * thick / MathF.Sqrt(dx * dx + dy * dy);
            // The start has no piece before it, so it borrows the direction of the first one.
            // Every later sample uses the piece that arrives at it.
            if (i == 1)
            {
                points[0] = new Vector2(previous.X + dy * size, previous.Y - dx * size);
                points[1] = new Vector2(previous.X - dy * size, previous.Y + dx * size);
            }
            points[2 * i + 1] = new Vector2(current.X - dy * size, current.Y + dx * size);
            points[2 * i] = new Vector2(current.X + dy * size, current.Y - dx * size);
            previous = current;
        }
        Strip(s, points, c);
    }

    /// <summary>Text is drawn from the font's texture, on the GPU only.</summary>
    public static Vector2 MeasureTextEx(Font font, string text, float size, float spacing)
    {
        if (_canvas is { } s)
        {
            // The caller carries on with a size of zero. That does no harm to the result, because
            // a marked picture is painted again on the GPU, where the real size is measured.
            s.Unsupported = true;
            return Vector2.Zero;
        }
        return Raylib.MeasureTextEx(font, text, size, spacing);
    }

    public static void DrawTextEx(Font font, string text, Vector2 position, float size, float spacing, Color c)
    {
        if (_canvas is { } s) s.Unsupported = true;
        else Raylib.DrawTextEx(font, text, position, size, spacing, c);
    }

    public static void DrawTextPro(Font font, string text, Vector2 position, Vector2 origin, float rotation, float size, float spacing, Color c)
    {
        if (_canvas is { } s) s.Unsupported = true;
        else Raylib.DrawTextPro(font, text, position, origin, rotation, size, spacing, c);
    }

    /// <summary>A regular polygon: a fan of triangles from the centre, the first corner at the rotation.</summary>
    public static void DrawPoly(Vector2 centre, int sides, float radius, float rotation, Color c)
    {
        if (_canvas is not { } s)
        {
            Raylib.DrawPoly(centre, sides, radius, rotation, c);
            return;
        }
        // Fewer than three sides can't enclose an area, so a triangle is the least that is drawn.
        if (sides < 3) sides = 3;
        float angle = rotation, step = 360f / sides;
        for (int i = 0; i < sides; i++)
        {
            // The corner further round comes first: angles grow clockwise on screen, so this order
            // keeps the triangle counter-clockwise.
            s.Triangle(centre, At(centre, angle + step, radius), At(centre, angle, radius), c);
            angle += step;
        }
    }

    /// <summary>
    /// A full turn in 36 segments of 10 degrees. That is above the minimum of 4 in Segments, so the
    /// count stays the same whatever the radius.
    /// </summary>
    public static void DrawCircleV(Vector2 centre, float radius, Color c) => DrawCircleSector(centre, radius, 0, 360, 36, c);

    public static void DrawCircleSector(Vector2 centre, float radius, float start, float end, int segments, Color c)
    {
        if (_canvas is not { } s)
        {
            Raylib.DrawCircleSector(centre, radius, start, end, segments, c);
            return;
        }
        // A radius of zero or less still leaves a tiny dot, and it keeps Segments from dividing by
        // zero.
        if (radius <= 0) radius = 0.1f;
        // The sweep must be positive before the segments are counted, as both the count and the
        // step come from end - start.
        if (end < start) (start, end) = (end, start);
        segments = Segments(radius, start, end, segments);
        float step = (end - start) / segments, angle = start;
        for (int i = 0; i < segments; i++)
        {
            s.Triangle(centre, At(centre, angle + step, radius), At(centre, angle, radius), c);
            angle += step;
        }
    }

    // Fewer segments than a smooth edge needs are raised to that many, as Raylib does.
    private static int Segments(float radius, float start, float end, int segments)
    {
        // One segment per started quarter turn is the threshold: a request that reaches it is kept
        // even if the edge looks angular, so 5 for a full circle stays 5.
        int least = (int)MathF.Ceiling((end - start) / 90);
        if (segments >= least) return segments;
        // The angle whose chord strays from the arc by the error rate. For a full circle of radius
        // 50 it is about 0.283 radians, 22.2 of them fill the turn, and rounding up gives 23
        // segments.
        float th = MathF.Acos(2 * MathF.Pow(1 - SmoothCircleErrorRate / radius, 2) - 1);
        segments = (int)((end - start) * MathF.Ceiling(2 * MathF.PI / th) / 360);
        // A short arc can round down to no segments at all; it then gets the minimum.
        return segments <= 0 ? least : segments;
    }

    /// <summary>
    /// The point at an angle on a circle. With y growing downwards 0 degrees is right, 90 is down
    /// and 270 is up, which the start angles of the shapes here depend on.
    /// </summary>
    private static Vector2 At(Vector2 centre, float degrees, float radius) =>
        new(centre.X + MathF.Cos(Deg2Rad * degrees) * radius, centre.Y + MathF.Sin(Deg2Rad * degrees) * radius);

    public static void DrawCircleGradient(int cx, int cy, float radius, Color inner, Color outer)
    {
        if (_canvas is not { } s)
        {
            Raylib.DrawCircleGradient(cx, cy, radius, inner, outer);
            return;
        }
        var centre = new Vector2(cx, cy);
        // Thirty-six slices of 10 degrees, each with the inner colour at the centre and the outer
        // one at both rim corners, so the blend runs along the radius.
        for (int i = 0; i < 360; i += 10) s.Triangle(centre, inner, At(centre, i + 10, radius), outer, At(centre, i, radius), outer);
    }

    public static void DrawRing(Vector2 centre, float inner, float outer, float start, float end, int segments, Color c)
    {
        if (_canvas is not { } s)
        {
            Raylib.DrawRing(centre, inner, outer, start, end, segments, c);
            return;
        }
        // Equal angles draw nothing, whereas two angles 360 apart draw the whole ring.
        if (start == end) return;
        // Radii may come in either order. They are sorted before the outer one is raised to its
        // minimum, so that the larger of the two is the one tested.
        if (outer < inner) (inner, outer) = (outer, inner);
        if (outer <= 0) outer = 0.1f;
        if (end < start) (start, end) = (end, start);
        // The outer edge decides the count, as it is the longer one and shows its corners more.
        segments = Segments(outer, start, end, segments);
        // Without a hole the ring is a plain sector. The canvas is still set, so the call below
        // ends up in the canvas branch there too.
        if (inner <= 0)
        {
            DrawCircleSector(centre, outer, start, end, segments, c);
            return;
        }
        float step = (end - start) / segments, angle = start;
        for (int i = 0; i < segments; i++)
        {
            s.Quad(At(centre, angle, inner), At(centre, angle + step, inner), At(centre, angle + step, outer), At(centre, angle, outer), c);
            angle += step;
        }
    }

    public static void DrawRectangleRounded(Rectangle r, float roundness, int segments, Color c)
    {
        if (_canvas is not { } s)
        {
            Raylib.DrawRectangleRounded(r, roundness, segments, c);
            return;
        }
        if (roundness <= 0)
        {
            DrawRectangleRec(r, c);
            return;
        }
        roundness = MathF.Min(roundness, 1f);
        // Half the shorter side times the roundness: a 200 by 100 rectangle with roundness 0.5
        // gets a radius of 25, and with 1 its short ends become half circles.
        float radius = r.Width > r.Height ? r.Height * roundness / 2 : r.Width * roundness / 2;
        if (radius <= 0) return;
        // A count below 1 would leave no usable step, so that choice is passed on to the GPU's
        // painting.
        if (segments < 1)
        {
            s.Unsupported = true;
            return;
        }
        float step = 90f / segments;
        // The lines through the corner centres cut the shape into four quarter circles, four sides
        // and a middle. They meet without overlapping, so a translucent colour isn't laid twice
        // anywhere.
        float x0 = r.X + radius, x1 = r.X + r.Width - radius, y1 = r.Y + radius, y2 = r.Y + r.Height - radius;
        ReadOnlySpan<Vector2> centres = [new(x0, y1), new(x1, y1), new(x1, y2), new(x0, y2)];
        // Paired by index with the centres, clockwise from the top left: that corner turns from
        // 180 (left) to 270 (up), the next from 270 to 360, and so on.
        ReadOnlySpan<float> angles = [180f, 270f, 0f, 90f];
        for (int k = 0; k < 4; k++)
        {
            float angle = angles[k];
            for (int i = 0; i < segments; i++)
            {
                s.Triangle(centres[k], At(centres[k], angle + step, radius), At(centres[k], angle, radius), c);
                angle += step;
            }
        }
        // The middle and the four sides between the corners.
        s.Quad(new(x0, r.Y), new(x0, y1), new(x1, y1), new(x1, r.Y), c);
        s.Quad(new(x1, y1), new(x1, y2), new(r.X + r.Width, y2), new(r.X + r.Width, y1), c);
        s.Quad(new(x0, y2), new(x0, r.Y + r.Height), new(x1, r.Y + r.Height), new(x1, y2), c);
        s.Quad(new(r.X, y1), new(r.X, y2), new(x0, y2), new(x0, y1), c);
        s.Quad(new(x0, y1), new(x0, y2), new(x1, y2), new(x1, y1), c);
    }

    public static void DrawRectangleRoundedLinesEx(Rectangle r, float roundness, int segments, float thick, Color c)
    {
        if (_canvas is not { } s)
        {
            Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, thick, c);
            return;
        }
        // Raylib's outline lies outside the rectangle: its inner edge is the rectangle's own.
        roundness = MathF.Min(roundness, 1f);
        float radius = r.Width > r.Height ? r.Height * roundness / 2 : r.Width * roundness / 2;
        // Degenerate outlines, square corners among them, have no canvas version and mark the
        // picture instead.
        if (roundness <= 0 || radius <= 0 || thick <= 0 || segments < 1)
        {
            s.Unsupported = true;
            return;
        }
        // The arcs share their centres with the rectangle's own corners and only reach further
        // out, by the thickness.
        float outer = radius + thick, step = 90f / segments;
        float x0 = r.X + radius, x1 = r.X + r.Width - radius, y1 = r.Y + radius, y2 = r.Y + r.Height - radius;
        ReadOnlySpan<Vector2> centres = [new(x0, y1), new(x1, y1), new(x1, y2), new(x0, y2)];
        ReadOnlySpan<float> angles = [180f, 270f, 0f, 90f];
        if (thick <= 1)
        {
            // As thin as one pixel Raylib draws GL lines along the outer edge instead.
            OutlineOfLines(s, r, centres, angles, outer, step, segments, thick, c);
            return;
        }
        for (int k = 0; k < 4; k++)
        {
            float angle = angles[k];
            for (int i = 0; i < segments; i++)
            {
                s.Quad(At(centres[k], angle, outer), At(centres[k], angle + step, outer), At(centres[k], angle + step, radius), At(centres[k], angle, radius), c);
                angle += step;
            }
        }
        // Straight strips join the arcs, each lying outside its side. For a rectangle whose top is
        // at y = 10 and a thickness of 3, the upper one covers y from 7 to 10.
        float right = r.X + r.Width, bottom = r.Y + r.Height;
        s.Quad(new(x0, r.Y - thick), new(x1, r.Y - thick), new(x1, r.Y), new(x0, r.Y), c);
        s.Quad(new(right, y1), new(right + thick, y1), new(right + thick, y2), new(right, y2), c);
        s.Quad(new(x0, bottom), new(x1, bottom), new(x1, bottom + thick), new(x0, bottom + thick), c);
        s.Quad(new(r.X - thick, y1), new(r.X, y1), new(r.X, y2), new(r.X - thick, y2), c);
    }

    /// <summary>
    /// One-pixel lines round the outer edge: the GPU fills, of a line on a pixel boundary, the pixels just left of it and
    /// just below it as stored (above it in the art); each piece is a pixel-wide strip placed so, and joints are filled once.
    /// </summary>
    private static void OutlineOfLines(SoftCanvas s, Rectangle r, ReadOnlySpan<Vector2> centres, ReadOnlySpan<float> angles, float outer, float step, int segments, float thick, Color c)
    {
        // The pieces are collected first because the callback below can't capture the spans. The
        // capacity is exact: the segments of four arcs plus four sides.
        var pieces = new List<(Vector2 From, Vector2 To)>(4 * segments + 4);
        for (int k = 0; k < 4; k++)
        {
            float angle = angles[k];
            for (int i = 0; i < segments; i++)
            {
                pieces.Add((At(centres[k], angle, outer), At(centres[k], angle + step, outer)));
                angle += step;
            }
        }
        float x0 = centres[0].X, x1 = centres[1].X, y1 = centres[0].Y, y2 = centres[3].Y, right = r.X + r.Width, bottom = r.Y + r.Height;
        pieces.Add((new(x0, r.Y - thick), new(x1, r.Y - thick)));
        pieces.Add((new(right + thick, y1), new(right + thick, y2)));
        pieces.Add((new(x1, bottom + thick), new(x0, bottom + thick)));
        pieces.Add((new(r.X - thick, y2), new(r.X - thick, y1)));
        // Half a pixel left and half a pixel down, which moves each strip onto the pixels
        // described above.
        var shift = new Vector2(-0.5f, 0.5f);
        // Neighbouring strips overlap at their joints, so they are drawn as one union; separately,
        // a translucent colour would darken there.
        s.Union(c, () =>
        {
            foreach (var (from, to) in pieces)
            {
                var d = to - from;
                float length = d.Length();
                // With full roundness two of the sides shrink to a point, and dividing by their
                // length would give no valid direction.
                if (length <= 0) continue;
                // Half a pixel to either side, so the strip is one pixel wide whatever the
                // thickness is; the thickness only decides how far out it lies.
                var half = new Vector2(-d.Y, d.X) / length * 0.5f;
                s.Quad(from + shift - half, from + shift + half, to + shift + half, to + shift - half, c);
            }
        });
    }

    public static void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        if (_canvas is not { } s)
        {
            Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
            return;
        }
        // The canvas can only sample textures known to the job, upright and unmirrored. A turned
        // or flipped one, or one the job doesn't have, marks the picture.
        if (_job!.Texture(texture) is not { } t || rotation != 0 || source.Width < 0 || source.Height < 0)
        {
            s.Unsupported = true;
            return;
        }
        // Without rotation the origin is a plain offset, so it is subtracted from the destination.
        float w = t.Width, h = t.Height, x = dest.X - origin.X, y = dest.Y - origin.Y;
        // Texture coordinates are fractions of the whole: a source from x = 16, 32 wide, in a
        // texture of 64 runs from 0.25 to 0.75.
        float u0 = source.X / w, v0 = source.Y / h, u1 = (source.X + source.Width) / w, v1 = (source.Y + source.Height) / h;
        s.TexturedQuad(t, new(x, y), new(u0, v0), new(x, y + dest.Height), new(u0, v1), new(x + dest.Width, y + dest.Height), new(u1, v1),
            new(x + dest.Width, y), new(u1, v0), tint);
    }

    /// <summary>Raylib's white noise from a fixed seed, the same picture wherever and however often it is asked for.</summary>
    public static Image WhiteNoise(int w, int h, float factor, uint seed) =>
        _job is { } job ? job.Image($"white {w} {h} {factor} {seed}", () => MakeWhiteNoise(w, h, factor, seed)) : MakeWhiteNoise(w, h, factor, seed);

    private static Image MakeWhiteNoise(int w, int h, float factor, uint seed)
    {
        // Seeding and generating share one hold of the lock. If another thread seeded in between,
        // the picture would no longer follow from this seed.
        lock (RandomLock)
        {
            _ = Raylib.SetRandomSeed(seed);
            return Raylib.GenImageWhiteNoise(w, h, factor);
        }
    }

    /// <summary>
    /// The key spells out the arguments, because it is what the job tells pictures apart by. A new
    /// parameter has to be added to it too. No seed is involved, so the lock isn't needed.
    /// </summary>
    public static Image PerlinNoise(int w, int h, int x, int y, float scale) =>
        _job is { } job ? job.Image($"perlin {w} {h} {x} {y} {scale}", () => Raylib.GenImagePerlinNoise(w, h, x, y, scale)) : Raylib.GenImagePerlinNoise(w, h, x, y, scale);

    /// <summary>
    /// Both colours are part of the key as text, so gradients of one size in different colours stay
    /// separate.
    /// </summary>
    public static Image GradientRadial(int w, int h, float density, Color inner, Color outer) =>
        _job is { } job ? job.Image($"radial {w} {h} {density} {inner} {outer}", () => Raylib.GenImageGradientRadial(w, h, density, inner, outer))
            : Raylib.GenImageGradientRadial(w, h, density, inner, outer);

    /// <summary>A picture made by one of the calls above as a texture; on the processor the picture itself is sampled.</summary>
    public static Texture2D LoadTexture(Image image, TextureFilter filter)
    {
        // The canvas knows two ways of sampling, so any filter other than Point counts as smooth.
        // The returned handle is what DrawTexturePro looks up in the job.
        if (_job is { } job) return job.AddTexture(image, filter != TextureFilter.Point);
        // Uploading doesn't take over the picture: on this path the caller still unloads both the
        // image and the texture.
        var t = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(t, filter);
        return t;
    }

    /// <summary>Frees a picture made above; one a painting worker shares with the other bands lives until the picture is done.</summary>
    public static void UnloadImage(Image image)
    {
        if (_job == null) Raylib.UnloadImage(image);
    }

    public static void UnloadTexture(Texture2D texture)
    {
        // On a worker the handle came from the job, not from the GPU, so there is nothing for
        // Raylib to free.
        if (_job == null) Raylib.UnloadTexture(texture);
    }

    /// <summary>
    /// Raylib gathers shapes in a batch; this forces out what is pending before state changes that
    /// the batch doesn't follow. On a worker it does nothing.
    /// </summary>
    public static void Flush()
    {
        if (_canvas == null) Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Each push needs its pop on the same thread, or the transforms made in between leak into the
    /// shapes that follow.
    /// </summary>
    public static void PushMatrix()
    {
        if (_canvas is { } s) s.PushMatrix();
        else Rlgl.PushMatrix();
    }

    public static void PopMatrix()
    {
        if (_canvas is { } s) s.PopMatrix();
        else Rlgl.PopMatrix();
    }

    public static void Translate(float x, float y)
    {
        if (_canvas is { } s) s.Translate(x, y);
        else Rlgl.Translatef(x, y, 0);
    }

    public static void Scale(float x, float y)
    {
        if (_canvas is { } s) s.Scale(x, y);
        else Rlgl.Scalef(x, y, 1);
    }

    /// <summary>
    /// Turns about the current origin. To turn about another point, translate to it, rotate, and
    /// translate back before drawing.
    /// </summary>
    public static void Rotate(float degrees)
    {
        if (_canvas is { } s) s.Rotate(degrees);
        else Rlgl.Rotatef(degrees, 0, 0, 1);
    }

    /// <summary>Shapes drawn until EraseEnd replace the target, so they cut holes (draw them with alpha 0).</summary>
    public static void EraseBegin()
    {
        if (_canvas is { } s)
        {
            s.Erase(true);
            return;
        }
        // Shapes still waiting in the batch would otherwise be drawn with the erasing blend.
        Rlgl.DrawRenderBatchActive();
        // The new colour counts in full and the old one not at all, so alpha 0 really empties a
        // pixel. The factors come before the mode, as selecting the mode is what applies them.
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Rlgl.SetBlendMode(BlendMode.Custom);
    }

    /// <summary>Back to the blending the host paints with: colour over, alpha accumulating.</summary>
    public static void EraseEnd()
    {
        if (_canvas is { } s)
        {
            s.Erase(false);
            return;
        }
        // The erasing shapes have to leave the batch before the blending changes, or they would be
        // blended as ordinary transparent shapes and cut nothing.
        Rlgl.DrawRenderBatchActive();
        // This sets a fixed blend and doesn't restore the one found by EraseBegin, so erasing
        // can't be nested.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Rlgl.SetBlendMode(BlendMode.CustomSeparate);
    }
}

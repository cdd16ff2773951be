/*
 * Turns flat shapes, described in a local y-up frame, into coloured vertices in raylib's render
 * batch. SetFrame and SetTint store the map, opacity and white flash in static fields, and later
 * shapes use them until they are set again, so the frame has to be in place before a shape is
 * drawn. A shape runs Open, then Emit per triangle, then Close; Emit fixes the winding and joins
 * neighbouring triangles into quads, which Quad4 sends out through the map and tint. Outlined
 * forms draw the dark, enlarged shape first, since later drawing covers earlier. State and point
 * buffers are shared statics, so shapes must be drawn one at a time from one thread.
 */
using System.Numerics;
using Raylib_cs;

namespace BatoArena.Desktop.Art;

/// <summary>
/// A 2x3 affine map from a local drawing frame to screen pixels: screen = (A*x + B*y + Tx, C*x + D*y + Ty).
/// </summary>
internal struct Affine
{
    /// <summary>
    /// A default value has zeros throughout and sends every point to the origin; the identity needs
    /// A and D set to 1.
    /// </summary>
    public float A, B, C, D, Tx, Ty;

    public Affine(float a, float b, float c, float d, float tx, float ty)
    {
        A = a; B = b; C = c; D = d; Tx = tx; Ty = ty;
    }

    /// <summary>Applies <paramref name="inner"/> first, then this map.</summary>
    public readonly Affine Then(in Affine inner) => new(
        A * inner.A + B * inner.C, A * inner.B + B * inner.D,
        C * inner.A + D * inner.C, C * inner.B + D * inner.D,
        A * inner.Tx + B * inner.Ty + Tx, C * inner.Tx + D * inner.Ty + Ty);

    public readonly Vector2 Map(Vector2 p) => new(A * p.X + B * p.Y + Tx, C * p.X + D * p.Y + Ty);

    /// <summary>Rotation about the origin, positive angles turn counter-clockwise in a y-up frame.</summary>
    public static Affine Rotation(float radians)
    {
        // At a quarter turn c is 0 and s is 1, so (1, 0) maps to (0, 1). If the frame is later
        // flipped to y-down pixels, the turn still looks counter-clockwise on screen.
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Affine(c, -s, s, c, 0f, 0f);
    }

    public static Affine Translation(float x, float y) => new(1f, 0f, 0f, 1f, x, y);

    /// <summary>
    /// A negative factor mirrors that axis. Translation(100, 200).Then(Scale(50, -50)) takes the
    /// local point (1, 1) to (50, -50) and then to pixel (150, 150), which is how a y-up frame
    /// lands on a y-down screen.
    /// </summary>
    public static Affine Scale(float x, float y) => new(x, 0f, 0f, y, 0f, 0f);
}

/// <summary>
/// Flat vector shapes with per-vertex colour, drawn through rlgl triangles in a local frame.
/// Every shape comes in a plain form and an outlined form (a dark, slightly larger copy underneath).
/// Nothing here allocates; point lists live in static buffers.
/// </summary>
internal static class Ink
{
    /// <summary>
    /// Starts as the identity, so without a SetFrame call local units are pixels.
    /// </summary>
    private static Affine _m = new(1f, 0f, 0f, 1f, 0f, 0f);
    /// <summary>
    /// Sign of the frame's determinant, -1 when the frame mirrors. Emit needs it to judge winding
    /// as it will be on screen, not as it is in local units.
    /// </summary>
    private static float _detSign = 1f;
    private static float _pxPerLocal = 1f;
    private static float _alpha = 1f;
    private static float _flash;
    /// <summary>
    /// Id of rlgl's default texture, fetched by the first Open; 0 means not fetched yet.
    /// </summary>
    private static uint _texture;

    /// <summary>Outline width in local units.</summary>
    public static float Outline = 0.02f;

    public static readonly Color Dark = new(32, 22, 40, 255);

    /// <summary>
    /// Working points for capsules, rounded rectangles and curves. The largest use is a rounded
    /// rectangle with 4 corners of 9 points, 36 in all. Each build overwrites the last, so a shape
    /// must be drawn before the next is built.
    /// </summary>
    private static readonly Vector2[] Pts = new Vector2[160];
    /// <summary>
    /// Holds only the enlarged copy made by OPoly. It is apart from Pts and Scratch so the source
    /// polygon is still intact for the second, coloured pass; a polygon of more than 160 points
    /// would overrun it.
    /// </summary>
    private static readonly Vector2[] Fat = new Vector2[160];

    public static float PixelsPerLocal => _pxPerLocal;

    /// <summary>
    /// Takes the frame for all following shapes. The determinant is the factor by which areas grow,
    /// so its square root is a mean length scale: a frame scaling by 50 and -50 has determinant
    /// -2500, giving sign -1 and 50 pixels per unit, while scales of 4 and 9 give 6.
    /// </summary>
    public static void SetFrame(in Affine m)
    {
        _m = m;
        float det = m.A * m.D - m.B * m.C;
        _detSign = det < 0f ? -1f : 1f;
        _pxPerLocal = MathF.Sqrt(MathF.Abs(det));
    }

    /// <summary>
    /// Both values are clamped because Col relies on the 0 to 1 range to keep its channels within a
    /// byte. They stay in force until the next call.
    /// </summary>
    public static void SetTint(float alpha, float flash)
    {
        _alpha = Math.Clamp(alpha, 0f, 1f);
        _flash = Math.Clamp(flash, 0f, 1f);
    }

    public static float Alpha => _alpha;

    // ---------- colour helpers ----------

    public static Color Hex(uint rgb, byte a = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);

    /// <summary>
    /// Scales the colour channels and leaves alpha alone. Factors above 1 brighten and stop at 255:
    /// 200 at 1.5 would be 300 and becomes 255.
    /// </summary>
    public static Color Shade(Color c, float f) => new(
        (byte)Math.Clamp(c.R * f, 0f, 255f), (byte)Math.Clamp(c.G * f, 0f, 255f), (byte)Math.Clamp(c.B * f, 0f, 255f), c.A);

    /// <summary>
    /// Linear blend including alpha: t = 0 gives a and t = 1 gives b. The value of t is used
    /// unclamped, and fractions are cut off, so halfway from 0 to 255 is 127.
    /// </summary>
    public static Color Mix(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    /// <summary>
    /// Multiplies the alpha the colour already has instead of replacing it: an alpha of 200 with a
    /// = 0.5 becomes 100.
    /// </summary>
    public static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * a, 0f, 255f));

    // ---------- low level emission ----------

    private static void Open(int vertices)
    {
        // Other drawing may have changed rlgl's current colour since the last shape, so the
        // remembered one is dropped and the first vertex sends its colour again.
        _lastColor = 0;
        if (_texture == 0) _texture = Rlgl.GetTextureIdDefault();
        // Quads mode (like raylib's own shapes) so mixing with other drawing adds no draw calls; worst case a
        // triangle becomes one degenerate quad.
        Rlgl.CheckRenderBatchLimit(vertices / 3 * 4 + 4);
        // Space is reserved before Begin, so the batch is not flushed halfway through a shape. The
        // default texture is plain white, which leaves the vertex colours unchanged.
        Rlgl.SetTexture(_texture);
        Rlgl.Begin(DrawMode.Quads);
    }

    private static void Close()
    {
        // The last triangle may still be waiting for a partner; it has to go out before End or it
        // would be lost or leak into the next shape.
        Flush();
        Rlgl.End();
    }

    // Last colour sent to rlgl (packed, with bit 32 set so 0 means "none"); skips repeated colour calls.
    private static ulong _lastColor;

    private static void Col(Color c)
    {
        // Flash moves each channel towards white by the same fraction: 100 at a flash of 0.5
        // becomes 177. Alpha is only scaled by the tint, so a flash does not make a transparent
        // colour more solid.
        float f = _flash;
        byte r = (byte)(c.R + (255 - c.R) * f), g = (byte)(c.G + (255 - c.G) * f), b = (byte)(c.B + (255 - c.B) * f);
        byte a = (byte)(c.A * _alpha);
        ulong key = 0x1_0000_0000UL | ((ulong)r << 24) | ((ulong)g << 16) | ((ulong)b << 8) | a;
        if (key == _lastColor) return;
        _lastColor = key;
        Rlgl.Color4ub(r, g, b, a);
    }

    /// <summary>
    /// The same sum as Affine.Map, written out for each vertex. The frame is applied here and
    /// nowhere earlier, so all the geometry code works in local units.
    /// </summary>
    private static void Vtx(Vector2 p) => Rlgl.Vertex2f(_m.A * p.X + _m.B * p.Y + _m.Tx, _m.C * p.X + _m.D * p.Y + _m.Ty);

    // A triangle waiting for a neighbour: two triangles of a fan or strip that share an edge go out as one quad,
    // which costs four vertices instead of six.
    private static bool _pending;
    /// <summary>
    /// The waiting triangle: _pa is its first point, and _px and _py are the other two in their
    /// final winding order.
    /// </summary>
    private static Vector2 _pa, _px, _py;
    private static Color _ca, _cx, _cy;

    private static bool Same(Color a, Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>One triangle, wound so it survives back-face culling whatever the frame's mirroring.</summary>
    private static void Emit(Vector2 p0, Color c0, Vector2 p1, Color c1, Vector2 p2, Color c2)
    {
        // Twice the signed area, corrected for mirroring. The last two points are swapped when it
        // is not negative, so triangles of either input order leave with the same winding on
        // screen.
        float cross = ((p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X)) * _detSign;
        Vector2 x = p1, y = p2;
        Color cx = c1, cy = c2;
        if (cross >= 0f) { x = p2; y = p1; cx = c2; cy = c1; }
        // Merging needs the same first point in the same colour, plus a shared second edge point.
        // That shared point keeps the waiting triangle's colour and the new one is not compared,
        // so callers must give a shared point one colour.
        if (_pending && p0 == _pa && Same(c0, _ca))
        {
            // The new triangle follows the waiting one: (a, b, c) then (a, c, d) goes out as a, b,
            // c, d.
            if (x == _py)
            {
                Quad4(_pa, _ca, _px, _cx, _py, _cy, y, cy);
                _pending = false;
                return;
            }
            // The new triangle lies on the other side, as happens when the winding swap reversed
            // the order of a fan. The points are then listed from the new triangle's side to keep
            // the winding.
            if (y == _px)
            {
                Quad4(_pa, _ca, x, cx, y, cy, _py, _cy);
                _pending = false;
                return;
            }
        }
        Flush();
        _pending = true;
        _pa = p0; _ca = c0; _px = x; _cx = cx; _py = y; _cy = cy;
    }

    private static void Flush()
    {
        if (!_pending) return;
        _pending = false;
        // With no partner found, the last point is sent twice, so the quad collapses to a
        // triangle.
        Quad4(_pa, _ca, _px, _cx, _py, _cy, _py, _cy);
    }

    private static void Quad4(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc, Vector2 d, Color cd)
    {
        Col(ca); Vtx(a);
        Col(cb); Vtx(b);
        Col(cc); Vtx(c);
        Col(cd); Vtx(d);
    }

    private const float SegmentFactor = 2.3f;

    /// <summary>
    /// Picks the segment count for a full circle from its size in pixels, growing with the square
    /// root so that large circles do not cost too much. A radius of 100 pixels gives 10 * 2.3 = 23;
    /// tiny ones stay at 6 and those past about 300 pixels at 40.
    /// </summary>
    private static int Segments(float radiusLocal)
    {
        float px = radiusLocal * _pxPerLocal;
        int n = (int)(MathF.Sqrt(MathF.Max(px, 1f)) * SegmentFactor);
        return Math.Clamp(n, 6, 40);
    }

    // ---------- primitives ----------

    public static void Tri(Vector2 a, Vector2 b, Vector2 c, Color col)
    {
        Open(3);
        Emit(a, col, b, col, c, col);
        Close();
    }

    /// <summary>
    /// Corners go in order round a convex outline, in either direction. Both triangles start at a
    /// and share the edge a to c, so Emit can join them into one quad.
    /// </summary>
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col)
    {
        Open(6);
        Emit(a, col, b, col, c, col);
        Emit(a, col, c, col, d, col);
        Close();
    }

    /// <summary>Convex polygon, vertical two-stop gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static void Poly(ReadOnlySpan<Vector2> p, Color top, Color bottom)
    {
        int n = p.Length;
        if (n < 3) return;
        float minY = p[0].Y, maxY = p[0].Y;
        for (int i = 1; i < n; i++) { minY = MathF.Min(minY, p[i].Y); maxY = MathF.Max(maxY, p[i].Y); }
        // The floor avoids dividing by zero when all points have the same height.
        float span = MathF.Max(maxY - minY, 1e-5f);
        Open((n - 2) * 3);
        // The largest Y gets the top colour, because local frames are y-up. The fan starts at the
        // first point, which is why the polygon must be convex.
        Color c0 = Mix(bottom, top, (p[0].Y - minY) / span);
        for (int i = 1; i < n - 1; i++)
        {
            Emit(p[0], c0, p[i], Mix(bottom, top, (p[i].Y - minY) / span), p[i + 1], Mix(bottom, top, (p[i + 1].Y - minY) / span));
        }
        Close();
    }

    public static void Poly(ReadOnlySpan<Vector2> p, Color col) => Poly(p, col, col);

    /// <summary>Convex polygon with a dark outline of <see cref="Outline"/> width.</summary>
    public static void OPoly(ReadOnlySpan<Vector2> p, Color top, Color bottom)
    {
        Inflate(p, Fat, Outline);
        Poly(new ReadOnlySpan<Vector2>(Fat, 0, p.Length), Dark);
        Poly(p, top, bottom);
    }

    public static void OPoly(ReadOnlySpan<Vector2> p, Color col) => OPoly(p, col, col);

    /// <summary>
    /// Writes to dst a copy of src with each edge moved outwards by o, for either direction of
    /// travel round the polygon.
    /// </summary>
    private static void Inflate(ReadOnlySpan<Vector2> src, Vector2[] dst, float o)
    {
        int n = src.Length;
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = src[i], b = src[(i + 1) % n];
            // Shoelace sum, twice the signed area. It is positive for counter-clockwise points,
            // and its sign makes the edge normals below point outwards.
            area += a.X * b.Y - b.X * a.Y;
        }
        float s = area >= 0f ? 1f : -1f;
        for (int i = 0; i < n; i++)
        {
            Vector2 prev = src[(i + n - 1) % n], cur = src[i], next = src[(i + 1) % n];
            Vector2 e1 = Norm(cur - prev), e2 = Norm(next - cur);
            Vector2 n1 = new(e1.Y * s, -e1.X * s), n2 = new(e2.Y * s, -e2.X * s);
            // Dividing by 1 + dot moves both edges by exactly o: at a square corner the dot is 0
            // and the point moves by o along each normal. The floor of 0.35 stops sharp corners
            // from growing long spikes, holding the shift to about 2.4 times o.
            float k = MathF.Max(1f + Vector2.Dot(n1, n2), 0.35f);
            dst[i] = cur + (n1 + n2) * (o / k);
        }
    }

    private static Vector2 Norm(Vector2 v)
    {
        float l = v.Length();
        // Two coinciding points give no direction; a fixed unit vector is returned so no NaN
        // reaches the vertices.
        return l > 1e-6f ? v / l : new Vector2(1f, 0f);
    }

    /// <summary>Filled ellipse rotated by <paramref name="rot"/> radians, vertical gradient top to bottom.</summary>
    public static void Ellipse(Vector2 c, float rx, float ry, float rot, Color top, Color bottom)
    {
        if (rx <= 0f || ry <= 0f) return;
        int n = Segments(MathF.Max(rx, ry));
        float cr = MathF.Cos(rot), sr = MathF.Sin(rot);
        // Vertical reach used to scale the gradient. With no rotation it is ry, so the highest
        // point takes the top colour and the lowest the bottom one, with the centre halfway.
        float extent = MathF.Max(MathF.Abs(rx * sr), MathF.Abs(ry * cr)) + 1e-5f;
        Color mid = Mix(bottom, top, 0.5f);
        Open(n * 3);
        Vector2 prev = default;
        Color prevC = default;
        // Runs to n inclusive so the last point comes back to the first and closes the outline;
        // the first pass only records a point.
        for (int i = 0; i <= n; i++)
        {
            float a = i * MathF.Tau / n;
            float lx = MathF.Cos(a) * rx, ly = MathF.Sin(a) * ry;
            Vector2 p = new(c.X + lx * cr - ly * sr, c.Y + lx * sr + ly * cr);
            Color pc = Mix(bottom, top, 0.5f + 0.5f * (p.Y - c.Y) / extent);
            if (i > 0) Emit(c, mid, prev, prevC, p, pc);
            prev = p; prevC = pc;
        }
        Close();
    }

    public static void Ellipse(Vector2 c, float rx, float ry, Color col) => Ellipse(c, rx, ry, 0f, col, col);

    public static void Circle(Vector2 c, float r, Color col) => Ellipse(c, r, r, 0f, col, col);

    public static void Circle(Vector2 c, float r, Color top, Color bottom) => Ellipse(c, r, r, 0f, top, bottom);

    public static void OEllipse(Vector2 c, float rx, float ry, float rot, Color top, Color bottom)
    {
        Ellipse(c, rx + Outline, ry + Outline, rot, Dark, Dark);
        Ellipse(c, rx, ry, rot, top, bottom);
    }

    public static void OEllipse(Vector2 c, float rx, float ry, Color col) => OEllipse(c, rx, ry, 0f, col, col);

    public static void OCircle(Vector2 c, float r, Color col) => OEllipse(c, r, r, 0f, col, col);

    public static void OCircle(Vector2 c, float r, Color top, Color bottom) => OEllipse(c, r, r, 0f, top, bottom);

    /// <summary>Radial glow: a few translucent discs, brightest and smallest in the middle.</summary>
    public static void Glow(Vector2 c, float r, Color col)
    {
        // The discs overlap, so their opacities build up towards the middle: with an opaque colour
        // and normal blending the centre covers 1 - 0.82 * 0.75 * 0.55, about 66%.
        Circle(c, r, WithAlpha(col, 0.18f));
        Circle(c, r * 0.7f, WithAlpha(col, 0.25f));
        Circle(c, r * 0.42f, WithAlpha(col, 0.45f));
    }

    /// <summary>Round-capped segment whose radius runs from <paramref name="ra"/> to <paramref name="rb"/>.</summary>
    public static void Capsule(Vector2 a, Vector2 b, float ra, float rb, Color top, Color bottom)
    {
        int n = BuildCapsule(a, b, ra, rb, Pts);
        Poly(new ReadOnlySpan<Vector2>(Pts, 0, n), top, bottom);
    }

    public static void Capsule(Vector2 a, Vector2 b, float r, Color col) => Capsule(a, b, r, r, col, col);

    public static void OCapsule(Vector2 a, Vector2 b, float ra, float rb, Color top, Color bottom)
    {
        int n = BuildCapsule(a, b, ra + Outline, rb + Outline, Pts);
        Poly(new ReadOnlySpan<Vector2>(Pts, 0, n), Dark);
        // The buffer is refilled with the true radii only after the dark shape has been sent;
        // building both first would leave only the second.
        n = BuildCapsule(a, b, ra, rb, Pts);
        Poly(new ReadOnlySpan<Vector2>(Pts, 0, n), top, bottom);
    }

    public static void OCapsule(Vector2 a, Vector2 b, float r, Color col) => OCapsule(a, b, r, r, col, col);

    private static int BuildCapsule(Vector2 a, Vector2 b, float ra, float rb, Vector2[] dst)
    {
        Vector2 d = b - a;
        // When a and b coincide the angle is 0 and the two half circles still form a full circle,
        // provided the radii match.
        float ang = MathF.Atan2(d.Y, d.X);
        int half = Math.Clamp(Segments(MathF.Max(ra, rb)) / 2, 4, 16);
        int k = 0;
        // Half circle round b, from 90 degrees right of the direction a to b round to its left;
        // the next loop carries on round a. For a = (0, 0), b = (1, 0) and radius 0.1 the outline
        // starts at (1, -0.1), passes (1.1, 0) and ends at (0, -0.1).
        for (int i = 0; i <= half; i++)
        {
            float t = ang - MathF.PI / 2f + MathF.PI * i / half;
            dst[k++] = new Vector2(b.X + MathF.Cos(t) * rb, b.Y + MathF.Sin(t) * rb);
        }
        for (int i = 0; i <= half; i++)
        {
            float t = ang + MathF.PI / 2f + MathF.PI * i / half;
            dst[k++] = new Vector2(a.X + MathF.Cos(t) * ra, a.Y + MathF.Sin(t) * ra);
        }
        return k;
    }

    /// <summary>
    /// A ribbon through <paramref name="p"/> whose half-width runs from <paramref name="w0"/> to <paramref name="w1"/>,
    /// colour from <paramref name="c0"/> to <paramref name="c1"/> along its length.
    /// </summary>
    public static void Ribbon(ReadOnlySpan<Vector2> p, float w0, float w1, Color c0, Color c1)
    {
        int n = p.Length;
        // One point has no direction, and n - 1 is a divisor below.
        if (n < 2) return;
        Open((n - 1) * 6);
        Vector2 pl = default, pr = default;
        Color pc = c0;
        for (int i = 0; i < n; i++)
        {
            // The direction runs from the previous point to the next one, which smooths the
            // joints; the ends have only one neighbour and use the point itself instead.
            Vector2 tan = Norm(p[Math.Min(i + 1, n - 1)] - p[Math.Max(i - 1, 0)]);
            Vector2 nrm = new(-tan.Y, tan.X);
            float f = (float)i / (n - 1);
            float w = w0 + (w1 - w0) * f;
            Vector2 l = p[i] + nrm * w, r = p[i] - nrm * w;
            Color c = Mix(c0, c1, f);
            if (i > 0)
            {
                Emit(pl, pc, pr, pc, r, c);
                Emit(pl, pc, r, c, l, c);
            }
            pl = l; pr = r; pc = c;
        }
        Close();
    }

    public static void ORibbon(ReadOnlySpan<Vector2> p, float w0, float w1, Color c0, Color c1)
    {
        Ribbon(p, w0 + Outline, w1 + Outline, Dark, Dark);
        Ribbon(p, w0, w1, c0, c1);
    }

    /// <summary>Quadratic curve from a through control c to b, as a ribbon.</summary>
    public static void Curve(Vector2 a, Vector2 c, Vector2 b, float w0, float w1, Color c0, Color c1, bool outline)
    {
        const int n = 10;
        for (int i = 0; i < n; i++)
        {
            // Divides by n - 1 so the samples include both ends. At i = 3, t is 1/3 and the
            // weights of a, c and b are 4/9, 4/9 and 1/9.
            float t = i / (float)(n - 1), u = 1f - t;
            Pts[i] = a * (u * u) + c * (2f * u * t) + b * (t * t);
        }
        var span = new ReadOnlySpan<Vector2>(Pts, 0, n);
        if (outline) Ribbon(span, w0 + Outline, w1 + Outline, Dark, Dark);
        Ribbon(span, w0, w1, c0, c1);
    }

    /// <summary>Band between radii r0 and r1 from angle a0 to a1; colour and thickness fade from tail (a0) to head (a1).</summary>
    public static void Arc(Vector2 c, float r0, float r1, float a0, float a1, Color tail, Color head, bool taper)
    {
        // About ten steps per radian plus four, whichever way the angle runs: a quarter turn gives
        // 15 + 4 = 19.
        int n = Math.Clamp((int)(MathF.Abs(a1 - a0) * 10f) + 4, 4, 40);
        Open(n * 6);
        Vector2 pi = default, po = default;
        Color pc = tail;
        float mid = (r0 + r1) * 0.5f, hw = (r1 - r0) * 0.5f;
        for (int i = 0; i <= n; i++)
        {
            float f = (float)i / n;
            float a = a0 + (a1 - a0) * f;
            // The tapered half-width starts at about 0.53 of hw, swells to 1.08 near f = 0.41 and
            // shrinks again. The next line narrows the last fifth further, so the head ends at
            // 0.08 * 0.3, about 0.024 of hw, almost a point.
            float w = taper ? hw * MathF.Sin(MathF.PI * MathF.Min(f * 0.85f + 0.15f, 1f)) + hw * 0.08f : hw;
            if (taper && f > 0.8f) w *= 1f - (f - 0.8f) * 3.5f;
            Vector2 dir = new(MathF.Cos(a), MathF.Sin(a));
            Vector2 inn = c + dir * (mid - w), outer = c + dir * (mid + w);
            Color col = Mix(tail, head, f);
            if (i > 0)
            {
                Emit(pi, pc, po, pc, outer, col);
                Emit(pi, pc, outer, col, inn, col);
            }
            pi = inn; po = outer; pc = col;
        }
        Close();
    }

    /// <summary>Rounded rectangle centred on <paramref name="c"/>, corner radius <paramref name="r"/>, vertical gradient.</summary>
    public static void RoundRect(Vector2 c, float w, float h, float r, Color top, Color bottom)
    {
        int n = BuildRoundRect(c, w, h, r, Pts);
        Poly(new ReadOnlySpan<Vector2>(Pts, 0, n), top, bottom);
    }

    public static void ORoundRect(Vector2 c, float w, float h, float r, Color top, Color bottom)
    {
        // Growing each side by Outline and the radius by the same amount keeps the corner centres
        // in place, so the dark border is equally wide along sides and corners.
        RoundRect(c, w + Outline * 2f, h + Outline * 2f, r + Outline, Dark, Dark);
        RoundRect(c, w, h, r, top, bottom);
    }

    private static int BuildRoundRect(Vector2 c, float w, float h, float r, Vector2[] dst)
    {
        // A radius over half the shorter side is cut to that half: 1 by 0.4 with radius 0.5 uses
        // 0.2, which leaves hx = 0.3 and hy = 0, a pill shape.
        r = MathF.Max(0f, MathF.Min(r, MathF.Min(w, h) * 0.5f));
        float hx = w * 0.5f - r, hy = h * 0.5f - r;
        int seg = Math.Clamp(Segments(r) / 4, 2, 8);
        int k = 0;
        for (int q = 0; q < 4; q++)
        {
            // Corners run counter-clockwise from the one at positive x and y, matching the quarter
            // turn q adds to the angle, so the points form one convex outline for Poly.
            float cx = c.X + (q == 0 || q == 3 ? hx : -hx);
            float cy = c.Y + (q < 2 ? hy : -hy);
            for (int i = 0; i <= seg; i++)
            {
                float a = q * MathF.PI / 2f + i * (MathF.PI / 2f) / seg;
                dst[k++] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            }
        }
        return k;
    }

    /// <summary>Regular star with <paramref name="points"/> tips.</summary>
    public static void Star(Vector2 c, float rOut, float rIn, int points, float rot, Color col, bool outline)
    {
        // The tips get extra length because on a narrow tip a radial shift moves the slanting
        // sides outwards by much less than its own size.
        if (outline) StarFan(c, rOut + Outline * 1.6f, rIn + Outline, points, rot, Dark);
        StarFan(c, rOut, rIn, points, rot, col);
    }

    private static void StarFan(Vector2 c, float rOut, float rIn, int points, float rot, Color col)
    {
        int n = points * 2;
        Open(n * 3);
        Vector2 prev = default;
        for (int i = 0; i <= n; i++)
        {
            // Starts straight up in a y-up frame and alternates tips on even steps with notches on
            // odd ones; five points give ten steps of 36 degrees. The fan is centred on c since a
            // star is not convex.
            float a = rot + MathF.PI / 2f + i * MathF.PI / points;
            float r = (i & 1) == 0 ? rOut : rIn;
            Vector2 p = new(c.X + MathF.Cos(a) * r, c.Y + MathF.Sin(a) * r);
            if (i > 0) Emit(c, col, prev, col, p, col);
            prev = p;
        }
        Close();
    }

    // Polygons of three to six points, laid out in the scratch buffer (valid until the next call that uses it).
    public static ReadOnlySpan<Vector2> P(Vector2 a, Vector2 b, Vector2 c)
    {
        // Every P overload fills the same array from its start, so a second call changes the
        // points behind an earlier span. Draw one polygon before laying out the next.
        var s = Ink.Scratch; s[0] = a; s[1] = b; s[2] = c;
        return new ReadOnlySpan<Vector2>(s, 0, 3);
    }

    public static ReadOnlySpan<Vector2> P(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var s = Ink.Scratch; s[0] = a; s[1] = b; s[2] = c; s[3] = d;
        return new ReadOnlySpan<Vector2>(s, 0, 4);
    }

    public static ReadOnlySpan<Vector2> P(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 e)
    {
        var s = Ink.Scratch; s[0] = a; s[1] = b; s[2] = c; s[3] = d; s[4] = e;
        return new ReadOnlySpan<Vector2>(s, 0, 5);
    }

    public static ReadOnlySpan<Vector2> P(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 e, Vector2 f)
    {
        var s = Ink.Scratch; s[0] = a; s[1] = b; s[2] = c; s[3] = d; s[4] = e; s[5] = f;
        return new ReadOnlySpan<Vector2>(s, 0, 6);
    }

    /// <summary>Scratch buffer for callers building polygons; valid until the next Ink call that uses it.</summary>
    public static Vector2[] Scratch => Scratch0;

    /// <summary>
    /// Separate from Pts and Fat, so drawing capsules, curves, rounded rectangles or outlined
    /// polygons does not disturb points laid out here. Callers have room for 64.
    /// </summary>
    private static readonly Vector2[] Scratch0 = new Vector2[64];
}

using System.Numerics;
using Raylib_cs;

namespace BatoArena.Desktop.Render;

/// <summary>The interface's drawing words: panels, buttons, plates, icons, in one bold look.</summary>
public static class Paint
{
    /// <summary>
    /// Sides enough that a circle's edge strays less than a quarter of a pixel from the true one, at most the 36
    /// the graphics library always uses: a dot of snow takes a few triangles, not 36, which the software
    /// renderer of a machine without a graphics card feels in every frame.
    /// </summary>
    public static int Sides(float radius) =>
        radius <= 1.2f ? 6 : Math.Clamp((int)MathF.Ceiling(MathF.PI / MathF.Acos(1 - 0.25f / radius)), 6, 36);

    public static void Circle(Vector2 c, float radius, Color colour)
    {
        if (!(radius > 0)) return;
        Raylib.DrawPoly(c, Sides(radius), radius, 0, colour);
    }

    public static void Circle(int x, int y, float radius, Color colour) => Circle(new Vector2(x, y), radius, colour);

    /// <summary>
    /// A thick straight line cut to a box, as a clip of the drawing to the box would show it, but drawn in the
    /// same batch as everything around it (a clip makes the graphics driver start a new draw).
    /// </summary>
    public static void LineIn(Vector2 from, Vector2 to, float thick, Rectangle box, Color colour)
    {
        var along = to - from;
        float length = along.Length();
        if (!(length > 0 && thick > 0)) return;
        var n = new Vector2(-along.Y, along.X) / length * (thick / 2);
        Span<Vector2> quad = stackalloc Vector2[4] { from + n, to + n, to - n, from - n };
        ConvexIn(quad, box, colour);
    }

    /// <summary>A convex shape (at most four corners) filled where it lies in a box, in the batch around it.</summary>
    public static void ConvexIn(ReadOnlySpan<Vector2> shape, Rectangle box, Color colour)
    {
        Span<Vector2> poly = stackalloc Vector2[8];
        Span<Vector2> next = stackalloc Vector2[8];
        shape.CopyTo(poly);
        int count = shape.Length;
        // Cut by each side of the box in turn (a convex shape stays convex, gaining at most one corner a side).
        for (int side = 0; side < 4 && count > 0; side++)
        {
            int kept = 0;
            for (int i = 0; i < count; i++)
            {
                var p = poly[i];
                var q = poly[(i + 1) % count];
                float dp = Inside(p, box, side), dq = Inside(q, box, side);
                if (dp >= 0) next[kept++] = p;
                if ((dp >= 0) != (dq >= 0)) next[kept++] = p + (q - p) * (dp / (dp - dq));
            }
            next[..kept].CopyTo(poly);
            count = kept;
        }
        for (int i = 1; i + 1 < count; i++) Triangle(poly[0], poly[i], poly[i + 1], colour);
    }

    // How far inside one side of a box a point lies (negative: outside).
    private static float Inside(Vector2 p, Rectangle box, int side) => side switch
    {
        0 => p.X - box.X,
        1 => box.X + box.Width - p.X,
        2 => p.Y - box.Y,
        _ => box.Y + box.Height - p.Y,
    };

    public static void Ellipse(int cx, int cy, float rx, float ry, Color colour)
    {
        if (!(rx > 0 && ry > 0)) return;
        int n = Sides(MathF.Max(rx, ry));
        var c = new Vector2(cx, cy);
        var last = new Vector2(cx + rx, cy);
        for (int i = 1; i <= n; i++)
        {
            float a = i * MathF.Tau / n;
            var next = new Vector2(cx + MathF.Cos(a) * rx, cy + MathF.Sin(a) * ry);
            // Counter-clockwise on the screen, as the library draws its triangles.
            Raylib.DrawTriangle(c, next, last, colour);
            last = next;
        }
    }

    public static readonly Color Outline = new(24, 16, 40, 255);
    public static readonly Color PanelTop = new(0x35, 0x2a, 0x6b, 255);
    public static readonly Color PanelBottom = new(0x24, 0x1a, 0x4a, 255);
    public static readonly Color GoldEdge = new(0xf2, 0xc1, 0x4e, 255);

    private static readonly Color[] ButtonFill =
    {
        new(76, 200, 90, 255),   // green
        new(64, 150, 235, 255),  // blue
        new(226, 72, 72, 255),   // red
        new(245, 190, 60, 255),  // gold
        new(160, 96, 220, 255),  // purple
        new(140, 140, 150, 255), // grey
    };

    /// <summary>The fill a control takes when it cannot be used now.</summary>
    public const int GreyButton = 5;

    public static Color ToColor(BatoArena.Platform.Color4 c) => new(
        (byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255), (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));

    public static Color A(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0, 255));

    public static Color Darker(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    public static Color Lighter(Color c, float f) =>
        new((byte)(c.R + (255 - c.R) * f), (byte)(c.G + (255 - c.G) * f), (byte)(c.B + (255 - c.B) * f), c.A);

    private static float Round(Rectangle r, float radius) => Math.Clamp(radius * 2 / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0, 1);

    public static void Shadow(Rectangle r, float radius, float s, float alpha)
    {
        var sh = new Rectangle(r.X + 6 * s, r.Y + 12 * s, r.Width, r.Height);
        Raylib.DrawRectangleRounded(sh, Round(sh, radius), 8, A(new Color(0, 0, 0, 90), alpha));
    }

    public static void Panel(Rectangle r, float s, float alpha)
    {
        float radius = 36 * s;
        Shadow(r, radius, s, alpha);
        // Two stops, lighter at the top, fading smoothly into the body: no band runs through the rows.
        Raylib.DrawRectangleRounded(r, Round(r, radius), 10, A(PanelTop, alpha));
        float r2 = MathF.Min(radius, r.Height / 4);
        float fadeEnd = r.Y + r.Height * 0.62f;
        Raylib.DrawRectangleGradientV((int)r.X, (int)(r.Y + r2), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(fadeEnd - r.Y - r2), A(PanelTop, alpha), A(PanelBottom, alpha));
        Raylib.DrawRectangle((int)r.X, (int)fadeEnd, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Y + r.Height - r2 - fadeEnd), A(PanelBottom, alpha));
        var foot = new Rectangle(r.X, r.Y + r.Height - 2 * r2, r.Width, 2 * r2);
        Raylib.DrawRectangleRounded(foot, Round(foot, radius), 10, A(PanelBottom, alpha));
        Raylib.DrawRectangleRoundedLinesEx(r, Round(r, radius), 10, MathF.Max(1, 4 * s), A(GoldEdge, alpha));
    }

    /// <summary>The pointer over a control: a light ring; held down on it, a shade as well.</summary>
    public static void HoverRing(Rectangle r, float s, float alpha, bool pressed)
    {
        var ring = new Rectangle(r.X - 4 * s, r.Y - 4 * s, r.Width + 8 * s, r.Height + 8 * s);
        if (pressed) Raylib.DrawRectangleRounded(r, 0.3f, 10, A(new Color(0, 0, 0, 70), alpha));
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.3f, 10, MathF.Max(1, 4 * s), A(new Color(255, 255, 255, pressed ? 110 : 170), alpha));
    }

    /// <summary>The pad's focus: a thick gold ring with a dark edge, seen on any background.</summary>
    public static void FocusRing(Rectangle r, float s, float alpha)
    {
        float gap = 10 * s;
        var ring = new Rectangle(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap);
        var outer = new Rectangle(ring.X - 3 * s, ring.Y - 3 * s, ring.Width + 6 * s, ring.Height + 6 * s);
        Raylib.DrawRectangleRoundedLinesEx(outer, 0.3f, 10, MathF.Max(1, 4 * s), A(new Color(20, 10, 40, 200), alpha));
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.3f, 10, MathF.Max(2, 7 * s), A(new Color(255, 206, 64, 255), alpha));
    }

    /// <summary>A key of the keyboard, for the hints beside the controls.</summary>
    public static void KeyCap(Rectangle r, float s, float alpha)
    {
        float radius = 12 * s;
        var lip = new Rectangle(r.X, r.Y + 5 * s, r.Width, r.Height);
        Raylib.DrawRectangleRounded(lip, Round(lip, radius), 8, A(new Color(10, 6, 22, 200), alpha));
        Raylib.DrawRectangleRounded(r, Round(r, radius), 8, A(new Color(46, 36, 86, 235), alpha));
        Raylib.DrawRectangleRoundedLinesEx(r, Round(r, radius), 8, MathF.Max(1, 3 * s), A(new Color(190, 180, 235, 255), alpha));
    }

    /// <summary>A short message that pops over the screen (a refusal).</summary>
    public static void Toast(Rectangle r, float s, float alpha)
    {
        Shadow(r, r.Height / 2, s, alpha);
        Raylib.DrawRectangleRounded(r, 1, 12, A(new Color(205, 40, 52, 245), alpha));
        Raylib.DrawRectangleRoundedLinesEx(r, 1, 12, MathF.Max(1, 4 * s), A(Outline, alpha));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X + 6 * s, r.Y + 6 * s, r.Width - 12 * s, r.Height - 12 * s), 1, 12, MathF.Max(1, 2 * s), A(new Color(255, 200, 200, 160), alpha));
    }

    public static void Button(Rectangle r, int colour, float s, float alpha, bool pressed)
    {
        var fill = ButtonFill[Math.Clamp(colour, 0, ButtonFill.Length - 1)];
        float lip = 12 * s;
        float radius = MathF.Min(r.Height * 0.35f, 44 * s);
        Shadow(r, radius, s, alpha);
        var body = pressed ? new Rectangle(r.X, r.Y + lip, r.Width, r.Height - lip) : new Rectangle(r.X, r.Y, r.Width, r.Height - lip);
        var lipRect = new Rectangle(r.X, r.Y + lip, r.Width, r.Height - lip);
        Raylib.DrawRectangleRounded(lipRect, Round(lipRect, radius), 10, A(Darker(fill, 0.6f), alpha));
        Raylib.DrawRectangleRounded(body, Round(body, radius), 10, A(fill, alpha));
        var shine = new Rectangle(body.X + 14 * s, body.Y + 8 * s, body.Width - 28 * s, body.Height * 0.38f);
        Raylib.DrawRectangleRounded(shine, Round(shine, radius * 0.7f), 10, A(Lighter(fill, 0.35f), alpha));
        Raylib.DrawRectangleRoundedLinesEx(lipRect.Height > 0 ? new Rectangle(r.X, body.Y, r.Width, r.Y + r.Height - body.Y) : r,
            Round(r, radius), 10, MathF.Max(1, 4 * s), A(Outline, alpha));
    }

    public static void Plate(Rectangle r, float s, float alpha)
    {
        float radius = r.Height / 2;
        Shadow(r, radius, s, alpha);
        Raylib.DrawRectangleRounded(r, 1, 12, A(new Color(30, 20, 60, 225), alpha));
        Raylib.DrawRectangleRoundedLinesEx(r, 1, 12, MathF.Max(1, 3 * s), A(GoldEdge, alpha));
    }

    public static void Pill(Rectangle r, float s, float alpha)
    {
        Raylib.DrawRectangleRounded(r, 1, 12, A(new Color(20, 12, 40, 170), alpha));
        Raylib.DrawRectangleRoundedLinesEx(r, 1, 12, MathF.Max(1, 3 * s), A(new Color(255, 255, 255, 60), alpha));
    }

    /// <summary>
    /// A lock over a control that cannot be used yet: the control shows through greyed, with a padlock,
    /// so it reads as locked rather than as a second button.
    /// </summary>
    public static void Cover(Rectangle r, float s, float alpha)
    {
        // Opaque: nothing of the control it locks shows through.
        Raylib.DrawRectangleRounded(r, 0.4f, 10, A(new Color(40, 36, 56, 255), alpha));
        DashedEdge(r, s, alpha);
        // A padlock on the left.
        var c = new Vector2(r.X + r.Height * 0.6f, r.Y + r.Height / 2 + r.Height * 0.06f);
        float u = r.Height * 0.17f;
        Raylib.DrawRing(new Vector2(c.X, c.Y - u * 0.6f), u * 0.7f, u * 1.12f, 180, 360, 20, A(Outline, alpha));
        Raylib.DrawRing(new Vector2(c.X, c.Y - u * 0.6f), u * 0.78f, u * 1.04f, 180, 360, 20, A(new Color(200, 196, 214, 255), alpha));
        var body = new Rectangle(c.X - u * 1.3f, c.Y - u * 0.6f, u * 2.6f, u * 2.0f);
        Raylib.DrawRectangleRounded(new Rectangle(body.X - 3 * s, body.Y - 3 * s, body.Width + 6 * s, body.Height + 6 * s), 0.3f, 6, A(Outline, alpha));
        Raylib.DrawRectangleRounded(body, 0.3f, 6, A(new Color(240, 190, 70, 255), alpha));
        Circle(new Vector2(c.X, c.Y + u * 0.3f), u * 0.28f, A(Outline, alpha));
    }

    private static void DashedEdge(Rectangle r, float s, float alpha)
    {
        var col = A(new Color(150, 140, 170, 255), alpha);
        float dash = 22 * s, gap = 14 * s, t = MathF.Max(1, 3 * s);
        float inset = r.Height * 0.2f;
        for (float x = r.X + inset; x < r.X + r.Width - inset; x += dash + gap)
        {
            float e = MathF.Min(x + dash, r.X + r.Width - inset);
            Raylib.DrawLineEx(new Vector2(x, r.Y + t / 2), new Vector2(e, r.Y + t / 2), t, col);
            Raylib.DrawLineEx(new Vector2(x, r.Y + r.Height - t / 2), new Vector2(e, r.Y + r.Height - t / 2), t, col);
        }
    }

    public static void Arrow(Rectangle r, bool right, float s, float alpha)
    {
        float cx = r.X + r.Width / 2, cy = r.Y + r.Height / 2;
        float w = r.Width * 0.42f, h = r.Height * 0.46f;
        float d = right ? 1 : -1;
        Vector2 tip = new(cx + d * w, cy), top = new(cx - d * w, cy - h), bottom = new(cx - d * w, cy + h);
        float o = 7 * s;
        Triangle(new Vector2(tip.X + d * o * 1.4f, tip.Y), new Vector2(top.X - d * o * 0.6f, top.Y - o * 1.3f), new Vector2(bottom.X - d * o * 0.6f, bottom.Y + o * 1.3f), A(Outline, alpha));
        Triangle(tip, top, bottom, A(GoldEdge, alpha));
        Triangle(tip, top, new Vector2(cx - d * w * 0.3f, cy), A(Lighter(GoldEdge, 0.4f), alpha));
    }

    /// <summary>A filled triangle in any winding (Raylib wants counter-clockwise on screen).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0) Raylib.DrawTriangle(a, b, c, colour);
        else Raylib.DrawTriangle(a, c, b, colour);
    }

    public static void Heart(Vector2 c, float size, float alpha)
    {
        float r = size * 0.28f;
        var red = A(new Color(235, 60, 80, 255), alpha);
        var dark = A(Outline, alpha);
        Circle(new Vector2(c.X - r * 0.95f, c.Y - r * 0.4f), r * 1.18f, dark);
        Circle(new Vector2(c.X + r * 0.95f, c.Y - r * 0.4f), r * 1.18f, dark);
        Triangle(new Vector2(c.X - r * 2.25f, c.Y - r * 0.1f), new Vector2(c.X + r * 2.25f, c.Y - r * 0.1f), new Vector2(c.X, c.Y + r * 2.4f), dark);
        Circle(new Vector2(c.X - r * 0.95f, c.Y - r * 0.4f), r, red);
        Circle(new Vector2(c.X + r * 0.95f, c.Y - r * 0.4f), r, red);
        Triangle(new Vector2(c.X - r * 1.95f, c.Y - r * 0.15f), new Vector2(c.X + r * 1.95f, c.Y - r * 0.15f), new Vector2(c.X, c.Y + r * 2.0f), red);
        Circle(new Vector2(c.X - r * 1.1f, c.Y - r * 0.7f), r * 0.35f, A(new Color(255, 180, 190, 255), alpha));
    }

    public static void Sword(Vector2 c, float size, float alpha)
    {
        float u = size / 10;
        var dark = A(Outline, alpha);
        Vector2 tip = new(c.X + 3.6f * u, c.Y - 3.6f * u), hilt = new(c.X - 2.2f * u, c.Y + 2.2f * u);
        Raylib.DrawLineEx(tip, hilt, 2.4f * u, dark);
        Raylib.DrawLineEx(tip, hilt, 1.3f * u, A(new Color(220, 230, 240, 255), alpha));
        Raylib.DrawLineEx(new Vector2(c.X - 3.4f * u, c.Y + 0.6f * u), new Vector2(c.X - 0.6f * u, c.Y + 3.4f * u), 1.6f * u, A(new Color(200, 150, 60, 255), alpha));
        Raylib.DrawLineEx(hilt, new Vector2(c.X - 3.8f * u, c.Y + 3.8f * u), 1.5f * u, A(new Color(120, 70, 40, 255), alpha));
    }

    public static void Star(Vector2 c, float radius, Color fill, float alpha, float rotation = -90)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (rotation + i * 36) * MathF.PI / 180;
            float rr = i % 2 == 0 ? radius : radius * 0.45f;
            pts[i] = new Vector2(c.X + MathF.Cos(a) * rr, c.Y + MathF.Sin(a) * rr);
        }
        var dark = A(Outline, alpha);
        for (int i = 0; i < 10; i++)
        {
            var d0 = Vector2.Lerp(c, pts[i], 1.18f);
            var d1 = Vector2.Lerp(c, pts[(i + 1) % 10], 1.18f);
            Triangle(c, d0, d1, dark);
        }
        var f = A(fill, alpha);
        for (int i = 0; i < 10; i++) Triangle(c, pts[i], pts[(i + 1) % 10], f);
    }

    public static void Dim(int w, int h, float alpha) => Raylib.DrawRectangle(0, 0, w, h, A(new Color(8, 4, 20, 170), alpha));
}

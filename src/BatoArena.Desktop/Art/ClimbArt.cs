using System.Numerics;
using BatoArena.Desktop.Render;
using Raylib_cs;

namespace BatoArena.Desktop.Art;

/// <summary>
/// The climb: a tall sky that darkens with height, stone pillars for walls, a soft cushion to land on,
/// candy bars and cubes with a dark outline, glowing checkpoints, the score strip, the tap hint and its hand,
/// and confetti. Everything is drawn in window pixels from the rectangle the renderer gives.
/// </summary>
public static class ClimbArt
{
    private static readonly Color Outline = Paint.Outline;

    private static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Color((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    private static float Hash(int i) => (MathF.Sin(i * 12.9898f + 78.233f) * 43758.547f) % 1f is var f && f < 0 ? f + 1 : f;

    /// <summary>The sky over the whole view: bright at the bottom of the climb, dusk higher up, then night and stars.</summary>
    /// <param name="view">The canvas on the screen.</param>
    /// <param name="cameraY">The camera's height in world units.</param>
    /// <param name="unit">Window pixels per world unit.</param>
    public static void Sky(Rectangle view, float cameraY, float unit, float time, float alpha)
    {
        // Height 0 is a clear day; by 120 units up it is night.
        float night = Math.Clamp(cameraY / 120f, 0, 1);
        var top = Mix(new Color(92, 176, 255, 255), new Color(14, 10, 44, 255), night);
        var bottom = Mix(new Color(196, 236, 255, 255), new Color(58, 36, 110, 255), MathF.Sqrt(night));
        Raylib.DrawRectangleGradientV((int)view.X, (int)view.Y, (int)MathF.Ceiling(view.Width), (int)MathF.Ceiling(view.Height), Paint.A(top, alpha), Paint.A(bottom, alpha));

        // Stars come out as it darkens; they drift down slowly as the camera rises.
        if (night > 0.15f)
        {
            float starAlpha = alpha * Math.Clamp((night - 0.15f) / 0.5f, 0, 1);
            float drift = cameraY * unit * 0.15f;
            for (int i = 0; i < 60; i++)
            {
                float x = view.X + Hash(i) * view.Width;
                float y = view.Y + ((Hash(i + 100) * view.Height + drift) % view.Height);
                float twinkle = 0.6f + 0.4f * MathF.Sin(time * (1.5f + Hash(i + 7) * 2) + i);
                Paint.Circle(new Vector2(x, y), (1 + Hash(i + 3) * 2.2f) * view.Width / 540f, Paint.A(new Color(255, 250, 220, 255), starAlpha * twinkle));
            }
        }

        // Soft clouds at three depths, thinning out with height.
        float cloudAlpha = alpha * (1 - night) * 0.85f;
        if (cloudAlpha > 0.01f)
        {
            for (int i = 0; i < 7; i++)
            {
                float depth = 0.25f + 0.12f * (i % 3);
                float span = view.Height * 1.6f;
                float y = view.Y + ((Hash(i + 40) * span + cameraY * unit * depth) % span) - view.Height * 0.3f;
                float x = view.X + ((Hash(i + 50) * view.Width + time * 6 * (1 + i % 2)) % (view.Width * 1.3f)) - view.Width * 0.15f;
                float r = view.Width * (0.05f + 0.03f * Hash(i + 60));
                var col = Paint.A(new Color(255, 255, 255, 200), cloudAlpha);
                Paint.Circle(new Vector2(x, y), r, col);
                Paint.Circle(new Vector2(x + r * 0.9f, y + r * 0.2f), r * 0.8f, col);
                Paint.Circle(new Vector2(x - r * 0.9f, y + r * 0.25f), r * 0.7f, col);
                Raylib.DrawRectangleRounded(new Rectangle(x - r * 1.5f, y, r * 3.1f, r * 0.8f), 1f, 8, col);
            }
        }
    }

    /// <summary>A stone pillar down the whole height of the view, its courses fixed to the world so they slide as the camera climbs.</summary>
    /// <param name="strip">The pillar's column on the screen, top to bottom of the view.</param>
    /// <param name="worldZeroY">Where world height 0 is on the screen.</param>
    public static void Wall(Rectangle strip, bool left, float worldZeroY, float unit, float s, float alpha)
    {
        var stone = new Color(132, 124, 150, 255);
        var dark = new Color(92, 84, 112, 255);
        Raylib.DrawRectangleRec(strip, Paint.A(stone, alpha));
        // Courses every half unit, with the joints of every other course shifted half a block.
        float course = 0.5f * unit;
        float first = (worldZeroY - strip.Y) % course;
        if (first < 0) first += course;
        int k0 = (int)MathF.Floor((worldZeroY - strip.Y) / course);
        for (float y = strip.Y + first - course; y < strip.Y + strip.Height; y += course)
        {
            int k = (int)MathF.Round((worldZeroY - y) / course);
            var r = new Rectangle(strip.X, y, strip.Width, course);
            Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), Paint.A(Paint.Lighter(stone, 0.12f), alpha), Paint.A(stone, alpha));
            Raylib.DrawLineEx(new Vector2(strip.X, y), new Vector2(strip.X + strip.Width, y), MathF.Max(1, 3 * s), Paint.A(dark, alpha));
            float jx = strip.X + strip.Width * ((k & 1) == 0 ? 0.35f : 0.75f);
            Raylib.DrawLineEx(new Vector2(jx, y), new Vector2(jx, y + course), MathF.Max(1, 3 * s), Paint.A(dark, alpha));
        }
        _ = k0;
        // The inner face catches the light; a dark edge faces the corridor.
        float edge = MathF.Max(2, 5 * s);
        float inner = left ? strip.X + strip.Width - edge : strip.X;
        Raylib.DrawRectangleRec(new Rectangle(inner, strip.Y, edge, strip.Height), Paint.A(Outline, alpha));
        float shine = left ? strip.X + strip.Width - edge - 8 * s : strip.X + edge;
        Raylib.DrawRectangleRec(new Rectangle(shine, strip.Y, 8 * s, strip.Height), Paint.A(new Color(255, 255, 255, 40), alpha));
    }

    /// <summary>The landing: a fat, soft cushion with buttons.</summary>
    public static void Landing(Rectangle r, float s, float alpha)
    {
        float round = 0.6f;
        Paint.Shadow(r, r.Height * 0.4f, s, alpha);
        Raylib.DrawRectangleRounded(new Rectangle(r.X - 4 * s, r.Y - 4 * s, r.Width + 8 * s, r.Height + 8 * s), round, 12, Paint.A(Outline, alpha));
        Raylib.DrawRectangleRounded(r, round, 12, Paint.A(new Color(240, 110, 150, 255), alpha));
        Raylib.DrawRectangleRounded(new Rectangle(r.X + r.Width * 0.03f, r.Y + r.Height * 0.08f, r.Width * 0.94f, r.Height * 0.42f), round, 12, Paint.A(new Color(255, 160, 190, 255), alpha));
        for (int i = 1; i < 6; i++)
        {
            var b = new Vector2(r.X + r.Width * i / 6f, r.Y + r.Height * 0.55f);
            Paint.Circle(b, r.Height * 0.09f, Paint.A(new Color(190, 70, 110, 255), alpha));
        }
    }

    private static readonly Color[] Candy =
    {
        new(255, 92, 122, 255),  // strawberry
        new(70, 214, 170, 255),  // mint
        new(255, 196, 60, 255),  // lemon
        new(140, 110, 255, 255), // grape
    };

    /// <summary>One arm of a bar: a candy stick with diagonal stripes.</summary>
    public static void Bar(Rectangle r, int look, float s, float alpha)
    {
        var fill = Candy[(look == 0 ? 0 : 1) % Candy.Length];
        float o = MathF.Max(2, 4 * s);
        Raylib.DrawRectangleRounded(new Rectangle(r.X - o, r.Y - o, r.Width + 2 * o, r.Height + 2 * o), 0.8f, 8, Paint.A(Outline, alpha));
        Raylib.DrawRectangleRounded(r, 0.8f, 8, Paint.A(fill, alpha));
        // White stripes, cut to the stick.
        var clip = new Rectangle((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        float step = r.Height * 1.6f;
        for (float x = r.X - r.Height; x < r.X + r.Width + r.Height; x += step)
            Paint.LineIn(new Vector2(x, r.Y + r.Height), new Vector2(x + r.Height, r.Y), r.Height * 0.35f, clip, Paint.A(new Color(255, 255, 255, 170), alpha));
        Raylib.DrawRectangleRounded(new Rectangle(r.X + r.Height * 0.3f, r.Y + r.Height * 0.12f, r.Width - r.Height * 0.6f, r.Height * 0.22f), 1f, 6, Paint.A(new Color(255, 255, 255, 90), alpha));
    }

    /// <summary>A candy cube, tilted a little, with a shine.</summary>
    public static void Cube(Rectangle r, int index, float s, float alpha)
    {
        var fill = Candy[(index + 2) % Candy.Length];
        float o = MathF.Max(2, 4 * s);
        Raylib.DrawRectangleRounded(new Rectangle(r.X - o, r.Y - o, r.Width + 2 * o, r.Height + 2 * o), 0.3f, 8, Paint.A(Outline, alpha));
        Raylib.DrawRectangleRounded(r, 0.3f, 8, Paint.A(fill, alpha));
        Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + r.Height * 0.62f, r.Width, r.Height * 0.38f), 0.3f, 8, Paint.A(Paint.Darker(fill, 0.82f), alpha));
        Raylib.DrawRectangleRounded(new Rectangle(r.X + r.Width * 0.14f, r.Y + r.Height * 0.12f, r.Width * 0.3f, r.Height * 0.16f), 1f, 6, Paint.A(new Color(255, 255, 255, 150), alpha));
        Paint.Circle(new Vector2(r.X + r.Width * 0.72f, r.Y + r.Height * 0.22f), r.Width * 0.06f, Paint.A(new Color(255, 255, 255, 150), alpha));
    }

    /// <summary>A checkpoint waiting in a gap: a pulsing gold ribbon of light with a star.</summary>
    public static void Checkpoint(Rectangle r, float s, float time, float alpha)
    {
        float pulse = 0.6f + 0.4f * MathF.Sin(time * 5);
        var gold = new Color(255, 214, 90, 255);
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, Paint.A(new Color(255, 230, 140, 0), alpha), Paint.A(new Color(255, 214, 90, 120), alpha * pulse));
        float y = r.Y + r.Height * 0.8f;
        float dash = r.Width / 7;
        for (int i = 0; i < 7; i += 2)
            Raylib.DrawLineEx(new Vector2(r.X + i * dash, y), new Vector2(r.X + (i + 1) * dash, y), MathF.Max(2, 5 * s), Paint.A(gold, alpha));
        Paint.Star(new Vector2(r.X + r.Width / 2, r.Y + r.Height * 0.35f), r.Height * (0.28f + 0.05f * pulse), gold, alpha, -90 + time * 40);
    }

    /// <summary>The strip across the top of the view that holds the running score.</summary>
    public static void Hud(Rectangle r, float s, float alpha)
    {
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), Paint.A(Paint.PanelBottom, alpha), Paint.A(Paint.PanelTop, alpha));
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + r.Height - 5 * s, r.Width, 5 * s), Paint.A(Paint.GoldEdge, alpha));
        Paint.Star(new Vector2(r.X + r.Width * 0.36f, r.Y + r.Height * 0.5f), r.Height * 0.24f, new Color(255, 214, 90, 255), alpha);
        Paint.Star(new Vector2(r.X + r.Width * 0.64f, r.Y + r.Height * 0.5f), r.Height * 0.24f, new Color(255, 214, 90, 255), alpha);
    }

    /// <summary>The tap hint's two halves: a pill on each side with an arrow pointing outwards.</summary>
    public static void TapHint(Rectangle r, float s, float time, float alpha)
    {
        float bob = MathF.Sin(time * 4) * 6 * s;
        for (int side = -1; side <= 1; side += 2)
        {
            var pill = new Rectangle(r.X + (side < 0 ? 0 : r.Width * 0.53f), r.Y + r.Height * 0.15f, r.Width * 0.47f, r.Height * 0.7f);
            Raylib.DrawRectangleRounded(new Rectangle(pill.X - 4 * s, pill.Y - 4 * s, pill.Width + 8 * s, pill.Height + 8 * s), 1f, 12, Paint.A(Outline, alpha * 0.9f));
            Raylib.DrawRectangleRounded(pill, 1f, 12, Paint.A(new Color(36, 26, 74, 220), alpha));
            float ax = side < 0 ? pill.X - 30 * s + bob * side : pill.X + pill.Width + 30 * s + bob * side;
            float ay = pill.Y + pill.Height / 2;
            Paint.Triangle(new Vector2(ax + side * 24 * s, ay), new Vector2(ax, ay - 22 * s), new Vector2(ax, ay + 22 * s), Paint.A(Paint.GoldEdge, alpha));
        }
    }

    /// <summary>A pointing hand that taps one side, then the other.</summary>
    public static void Hand(Vector2 c, float size, float s, float time, float alpha)
    {
        float phase = time * 1.2f % 2f;
        float side = phase < 1 ? -1 : 1;
        float press = MathF.Max(0, MathF.Sin((phase % 1) * MathF.PI * 2)) * size * 0.12f;
        var at = new Vector2(c.X + side * size * 1.6f, c.Y + press);
        var skin = new Color(255, 214, 176, 255);
        float o = MathF.Max(2, 4 * s);
        // Palm and curled fingers, the index finger up towards the tap.
        Raylib.DrawRectangleRounded(new Rectangle(at.X - size * 0.32f - o, at.Y - size * 0.05f - o, size * 0.64f + 2 * o, size * 0.55f + 2 * o), 0.5f, 8, Paint.A(Outline, alpha));
        Raylib.DrawRectangleRounded(new Rectangle(at.X - size * 0.11f - o, at.Y - size * 0.5f - o, size * 0.22f + 2 * o, size * 0.55f + 2 * o), 1f, 8, Paint.A(Outline, alpha));
        Raylib.DrawRectangleRounded(new Rectangle(at.X - size * 0.32f, at.Y - size * 0.05f, size * 0.64f, size * 0.55f), 0.5f, 8, Paint.A(skin, alpha));
        Raylib.DrawRectangleRounded(new Rectangle(at.X - size * 0.11f, at.Y - size * 0.5f, size * 0.22f, size * 0.55f), 1f, 8, Paint.A(skin, alpha));
        if (press > size * 0.08f)
            Raylib.DrawCircleLinesV(new Vector2(at.X, at.Y - size * 0.58f), size * 0.25f, Paint.A(new Color(255, 255, 255, 200), alpha));
    }

    private static readonly Color[] Paper =
    {
        new(255, 92, 122, 255), new(70, 214, 170, 255), new(255, 214, 60, 255), new(120, 150, 255, 255), new(255, 150, 60, 255), new(200, 110, 255, 255),
    };

    /// <summary>Confetti falling over the whole screen, each piece fluttering as it turns.</summary>
    public static void Confetti(Rectangle view, float time, float alpha)
    {
        float scale = view.Width / 1080f;
        for (int i = 0; i < 90; i++)
        {
            float speed = 220 + 160 * Hash(i + 11);
            float y = view.Y + ((Hash(i + 5) * view.Height * 1.2f + time * speed * scale) % (view.Height * 1.2f)) - view.Height * 0.1f;
            float x = view.X + Hash(i) * view.Width + MathF.Sin(time * (1.5f + Hash(i + 9)) + i) * 30 * scale;
            float turn = time * (2 + 3 * Hash(i + 13)) + i;
            float w = (18 + 10 * Hash(i + 17)) * scale, h = w * 0.55f * MathF.Abs(MathF.Cos(turn));
            var r = new Rectangle(x, y, w, MathF.Max(2 * scale, h));
            Raylib.DrawRectanglePro(r, new Vector2(w / 2, r.Height / 2), (turn * 57.3f) % 360, Paint.A(Paper[i % Paper.Length], alpha));
        }
    }
}

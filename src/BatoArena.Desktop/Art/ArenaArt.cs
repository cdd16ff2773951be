using System.Numerics;
using BatoArena.Desktop.Render;
using Raylib_cs;
using static BatoArena.Desktop.Render.Backdrops;

namespace BatoArena.Desktop.Art;

/// <summary>The eight arenas of the duel, each recognisable by its name, every one with something moving.</summary>
public static class ArenaArt
{
    public static void Draw(int index, Rectangle r, float time, float alpha)
    {
        switch (index)
        {
            case 0: Stadium(r, alpha); break;
            case 1: Moon(r, time, alpha); break;
            case 2: Sparta(r, alpha); break;
            case 3: Lava(r, time, alpha); break;
            case 4: Snow(r, time, alpha); break;
            case 5: Desert(r, alpha); break;
            case 6: Isla(r, time, alpha); break;
            default: Pageant(r, time, alpha); break;
        }
    }

    private static void Stadium(Rectangle r, float alpha)
    {
        Sky(r, 0xf28c55, 0x6a3b7a, alpha);
        Band(r, 0.30f, 0.62f, 0xc9a46b, 0x9c7a4a, alpha);
        // Two tiers of arches.
        for (int tier = 0; tier < 2; tier++)
        {
            float y0 = 0.33f + tier * 0.14f;
            for (int i = 0; i < 8; i++)
            {
                float x = (i + 0.5f) / 8;
                var top = P(r, x, y0);
                float w = r.Width / 8 * 0.55f, h = r.Height * 0.09f;
                Raylib.DrawRectangleRec(new Rectangle(top.X - w / 2, top.Y + w / 2, w, h - w / 2), Paint.A(C(0x5a3d2b), alpha));
                Raylib.DrawCircleV(new Vector2(top.X, top.Y + w / 2), w / 2, Paint.A(C(0x5a3d2b), alpha));
            }
        }
        Band(r, 0.62f, 1f, 0xe8c98a, 0xc49a58, alpha);
        Raylib.DrawEllipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height * 0.8f), r.Width * 0.6f, r.Height * 0.09f, Paint.A(new Color(170, 120, 70, 110), alpha));
    }

    private static void Moon(Rectangle r, float time, float alpha)
    {
        Sky(r, 0x02030a, 0x141a2e, alpha);
        for (int i = 0; i < 60; i++)
        {
            float tw = 0.6f + 0.4f * MathF.Sin(time * 1.5f + i * 1.7f);
            Raylib.DrawCircleV(new Vector2(r.X + Hash(i) * r.Width, r.Y + Hash(i + 300) * r.Height * 0.6f), 1.2f + Hash(i + 9) * 2, Paint.A(new Color((byte)255, (byte)255, (byte)255, (byte)(tw * 220)), alpha));
        }
        var earth = P(r, 0.72f, 0.2f);
        float er = r.Width * 0.13f;
        Raylib.DrawCircleV(earth, er * 1.15f, Paint.A(new Color(90, 160, 255, 50), alpha));
        Raylib.DrawCircleV(earth, er, Paint.A(C(0x2f6fd6), alpha));
        Raylib.DrawEllipse((int)(earth.X - er * 0.3f), (int)(earth.Y - er * 0.2f), er * 0.45f, er * 0.3f, Paint.A(C(0x3fae4f), alpha));
        Raylib.DrawEllipse((int)(earth.X + er * 0.35f), (int)(earth.Y + er * 0.35f), er * 0.3f, er * 0.22f, Paint.A(C(0x3fae4f), alpha));
        Band(r, 0.6f, 1f, 0x9a9aa6, 0x5d5d6b, alpha);
        for (int i = 0; i < 9; i++)
        {
            var c = P(r, Hash(i + 40), 0.64f + Hash(i + 80) * 0.32f);
            float cr = r.Width * (0.03f + Hash(i + 60) * 0.05f);
            Raylib.DrawEllipse((int)c.X, (int)c.Y, cr, cr * 0.35f, Paint.A(C(0x6f6f7c), alpha));
            Raylib.DrawEllipse((int)c.X, (int)(c.Y + cr * 0.06f), cr * 0.8f, cr * 0.25f, Paint.A(C(0x4a4a55), alpha));
        }
    }

    private static void Sparta(Rectangle r, float alpha)
    {
        Sky(r, 0xf6d9a8, 0xd99a5c, alpha);
        Band(r, 0.18f, 0.24f, 0xe9e0cf, 0xc8bca4, alpha);
        for (int i = 0; i < 6; i++)
        {
            float x = (i + 0.5f) / 6;
            var top = P(r, x, 0.24f);
            float w = r.Width * 0.07f;
            Raylib.DrawRectangleGradientH((int)(top.X - w / 2), (int)top.Y, (int)w, (int)(r.Height * 0.38f), Paint.A(C(0xf3ecdd), alpha), Paint.A(C(0xbfb29a), alpha));
            if (i % 2 == 1)
            {
                var banner = new Rectangle(top.X + w * 0.9f, top.Y + r.Height * 0.03f, w * 1.1f, r.Height * 0.2f);
                Raylib.DrawRectangleRec(banner, Paint.A(C(0xb3202a), alpha));
                Paint.Triangle(new Vector2(banner.X, banner.Y + banner.Height), new Vector2(banner.X + banner.Width, banner.Y + banner.Height), new Vector2(banner.X + banner.Width / 2, banner.Y + banner.Height * 0.8f), Paint.A(C(0xf6d9a8), alpha));
            }
            else
            {
                var sh = new Vector2(top.X + w * 1.45f, top.Y + r.Height * 0.12f);
                Raylib.DrawCircleV(sh, w * 0.55f, Paint.A(C(0x8a5a1c), alpha));
                Raylib.DrawCircleV(sh, w * 0.42f, Paint.A(C(0xc98d2e), alpha));
            }
        }
        Band(r, 0.62f, 1f, 0xb88a5a, 0x7e5a37, alpha);
    }

    private static void Lava(Rectangle r, float time, float alpha)
    {
        Sky(r, 0x1a0d12, 0x4a1410, alpha);
        Paint.Triangle(P(r, 0.1f, 0.62f), P(r, 0.45f, 0.16f), P(r, 0.9f, 0.62f), Paint.A(C(0x2b1a1a), alpha));
        Paint.Triangle(P(r, 0.40f, 0.2f), P(r, 0.5f, 0.2f), P(r, 0.45f, 0.16f), Paint.A(C(0xff7a1a), alpha));
        Raylib.DrawLineEx(P(r, 0.45f, 0.18f), P(r, 0.35f, 0.62f), r.Width * 0.018f, Paint.A(C(0xff5a10), alpha));
        Raylib.DrawLineEx(P(r, 0.46f, 0.2f), P(r, 0.62f, 0.62f), r.Width * 0.014f, Paint.A(C(0xffa020), alpha));
        Band(r, 0.62f, 1f, 0x3a1c14, 0x190a08, alpha);
        Raylib.DrawRectangleGradientV((int)r.X, (int)(r.Y + r.Height * 0.9f), (int)r.Width, (int)(r.Height * 0.1f), Paint.A(C(0xff6a10), alpha), Paint.A(C(0xffb030), alpha));
        for (int i = 0; i < 30; i++)
        {
            float y = 1f - ((Hash(i) + time * (0.05f + Hash(i + 3) * 0.08f)) % 1f);
            var p = new Vector2(r.X + (Hash(i + 20) + MathF.Sin(time + i) * 0.02f) * r.Width, r.Y + y * r.Height);
            Raylib.DrawCircleV(p, 2 + Hash(i + 5) * 3, Paint.A(new Color((byte)255, (byte)(120 + Hash(i + 6) * 100), (byte)40, (byte)200), alpha));
        }
    }

    private static void Snow(Rectangle r, float time, float alpha)
    {
        Sky(r, 0x0f1f4a, 0x3b5a9a, alpha);
        for (int i = 0; i < 5; i++)
        {
            float x = 0.1f + i * 0.2f;
            var b = P(r, x, 0.5f);
            float w = r.Width * 0.16f;
            Raylib.DrawRectangleRec(new Rectangle(b.X - w / 2, b.Y, w, r.Height * 0.12f), Paint.A(C(i % 2 == 0 ? 0x8a3b2au : 0x6b4a2au), alpha));
            Paint.Triangle(new Vector2(b.X - w * 0.65f, b.Y), new Vector2(b.X + w * 0.65f, b.Y), new Vector2(b.X, b.Y - w * 0.55f), Paint.A(C(0xf4f8ff), alpha));
            for (int k = 0; k < 4; k++)
                Raylib.DrawCircleV(new Vector2(b.X - w * 0.45f + k * w * 0.3f, b.Y + 4), 3, Paint.A(k % 2 == 0 ? new Color(255, 220, 80, 255) : new Color(255, 80, 80, 255), alpha));
        }
        for (int i = 0; i < 4; i++)
        {
            var t = P(r, 0.05f + i * 0.3f, 0.62f);
            float w = r.Width * 0.09f;
            Paint.Triangle(new Vector2(t.X - w, t.Y), new Vector2(t.X + w, t.Y), new Vector2(t.X, t.Y - w * 2.6f), Paint.A(C(0x1f6b3a), alpha));
        }
        Band(r, 0.62f, 1f, 0xeef4ff, 0xbfd0ea, alpha);
        for (int i = 0; i < 50; i++)
        {
            float y = (Hash(i) + time * (0.04f + Hash(i + 2) * 0.05f)) % 1f;
            float x = Hash(i + 70) + MathF.Sin(time * 0.8f + i) * 0.015f;
            Raylib.DrawCircleV(new Vector2(r.X + x * r.Width, r.Y + y * r.Height), 2 + Hash(i + 4) * 2.5f, Paint.A(new Color(255, 255, 255, 220), alpha));
        }
    }

    private static void Desert(Rectangle r, float alpha)
    {
        Sky(r, 0x8fd3f4, 0xf7e3b0, alpha);
        var sun = P(r, 0.78f, 0.14f);
        Raylib.DrawCircleV(sun, r.Width * 0.12f, Paint.A(new Color(255, 255, 240, 90), alpha));
        Raylib.DrawCircleV(sun, r.Width * 0.08f, Paint.A(new Color(255, 255, 250, 255), alpha));
        Paint.Triangle(P(r, 0.12f, 0.5f), P(r, 0.22f, 0.36f), P(r, 0.32f, 0.5f), Paint.A(C(0xd9b26a), alpha));
        Paint.Triangle(P(r, 0.22f, 0.36f), P(r, 0.32f, 0.5f), P(r, 0.26f, 0.5f), Paint.A(C(0xb98f4c), alpha));
        Paint.Triangle(P(r, 0.3f, 0.5f), P(r, 0.37f, 0.41f), P(r, 0.44f, 0.5f), Paint.A(C(0xd0a862), alpha));
        Raylib.DrawEllipse((int)(r.X + r.Width * 0.25f), (int)(r.Y + r.Height * 0.56f), r.Width * 0.5f, r.Height * 0.08f, Paint.A(C(0xe8c27a), alpha));
        Raylib.DrawEllipse((int)(r.X + r.Width * 0.8f), (int)(r.Y + r.Height * 0.58f), r.Width * 0.55f, r.Height * 0.07f, Paint.A(C(0xdcb06a), alpha));
        Band(r, 0.6f, 1f, 0xe9c47e, 0xc99a52, alpha);
    }

    private static void Isla(Rectangle r, float time, float alpha)
    {
        Sky(r, 0x5ec8f2, 0xbdeeff, alpha);
        Band(r, 0.45f, 0.62f, 0x19b3c4, 0x0e7f9a, alpha);
        for (int i = 0; i < 6; i++)
        {
            float y = 0.48f + i * 0.025f, x = (Hash(i) + time * 0.02f * (i % 2 == 0 ? 1 : -1)) % 1f;
            Raylib.DrawLineEx(P(r, x, y), P(r, x + 0.12f, y), 3, Paint.A(new Color(255, 255, 255, 120), alpha));
        }
        // The outrigger boat.
        var boat = P(r, 0.7f, 0.5f);
        float bw = r.Width * 0.14f;
        Raylib.DrawEllipse((int)boat.X, (int)boat.Y, bw, bw * 0.14f, Paint.A(C(0x8a4b22), alpha));
        Raylib.DrawLineEx(new Vector2(boat.X - bw * 0.8f, boat.Y + bw * 0.3f), new Vector2(boat.X + bw * 0.8f, boat.Y + bw * 0.3f), 4, Paint.A(C(0x5a3014), alpha));
        Paint.Triangle(new Vector2(boat.X, boat.Y - bw * 0.05f), new Vector2(boat.X, boat.Y - bw * 0.9f), new Vector2(boat.X + bw * 0.55f, boat.Y - bw * 0.1f), Paint.A(C(0xf4e3c1), alpha));
        Band(r, 0.62f, 1f, 0xf6e2a8, 0xe2c17a, alpha);
        for (int k = 0; k < 2; k++)
        {
            var foot = P(r, k == 0 ? 0.08f : 0.93f, 0.7f);
            var top = P(r, k == 0 ? 0.16f : 0.84f, 0.3f);
            Raylib.DrawSplineSegmentBezierQuadratic(foot, new Vector2((foot.X + top.X) / 2 + (k == 0 ? -20 : 20), (foot.Y + top.Y) / 2), top, r.Width * 0.03f, Paint.A(C(0x8a5a2a), alpha));
            for (int l = 0; l < 5; l++)
            {
                float a = (l * 72 + 20 + MathF.Sin(time + l) * 4) * MathF.PI / 180;
                var end = top + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.6f + 0.3f) * r.Width * 0.14f;
                Raylib.DrawLineEx(top, end, r.Width * 0.025f, Paint.A(C(0x2f9a3a), alpha));
            }
        }
    }

    private static void Pageant(Rectangle r, float time, float alpha)
    {
        Sky(r, 0x2a0833, 0x5a1660, alpha);
        for (int i = 0; i < 3; i++)
        {
            var src = P(r, 0.2f + i * 0.3f, 0);
            float sway = MathF.Sin(time * 0.7f + i * 2) * 0.08f;
            Paint.Triangle(src, P(r, 0.2f + i * 0.3f + sway - 0.12f, 0.75f), P(r, 0.2f + i * 0.3f + sway + 0.12f, 0.75f), Paint.A(new Color(255, 240, 200, 45), alpha));
        }
        Raylib.DrawRectangleGradientH((int)r.X, (int)r.Y, (int)(r.Width * 0.16f), (int)(r.Height * 0.7f), Paint.A(C(0xa3122e), alpha), Paint.A(C(0x6a0a1e), alpha));
        Raylib.DrawRectangleGradientH((int)(r.X + r.Width * 0.84f), (int)r.Y, (int)(r.Width * 0.16f) + 1, (int)(r.Height * 0.7f), Paint.A(C(0x6a0a1e), alpha), Paint.A(C(0xa3122e), alpha));
        // The crown over the stage.
        var c = P(r, 0.5f, 0.2f);
        float u = r.Width * 0.06f;
        Raylib.DrawRectangleRec(new Rectangle(c.X - u * 1.5f, c.Y, u * 3, u * 0.7f), Paint.A(Paint.GoldEdge, alpha));
        for (int k = -1; k <= 1; k++) Paint.Triangle(new Vector2(c.X + k * u - u * 0.5f, c.Y), new Vector2(c.X + k * u + u * 0.5f, c.Y), new Vector2(c.X + k * u, c.Y - u * (k == 0 ? 1.3f : 0.9f)), Paint.A(Paint.GoldEdge, alpha));
        Band(r, 0.62f, 1f, 0x3a0f40, 0x1a0620, alpha);
        Raylib.DrawEllipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height * 0.7f), r.Width * 0.55f, r.Height * 0.05f, Paint.A(new Color(255, 230, 160, 70), alpha));
    }
}

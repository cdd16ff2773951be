/*
 * Paints a duel arena in two layers that share an index and a rectangle: Still picks the painter
 * of the fixed scenery, and Life picks the painter of what moves over it. Shapes are painted back
 * to front, so the order of calls decides what hides what. The moving layer repeats positions from
 * the still one, such as pole feet, torch bowls and house centres, so a change to one usually
 * needs the same change in the other. No state is kept between frames: movement comes from time,
 * and scatter from Hash of a fixed index.
 */
using System.Numerics;
using BatoArena.Desktop.Render;
using Raylib_cs;
using static BatoArena.Desktop.Render.Backdrops;

namespace BatoArena.Desktop.Art;

/// <summary>The eight arenas of the duel, each recognisable by its name, every one with something moving.</summary>
public static class ArenaArt
{
    /// <summary>Everything of an arena that stays where it is: the renderer keeps it as a picture.</summary>
    public static void Still(int index, Rectangle r, float alpha)
    {
        // The numbers must stay the same as in Life, or one arena's motion would land on another's
        // picture. Any index outside 0 to 6, negative ones included, gives the pageant.
        switch (index)
        {
            case 0: Stadium(r, alpha); break;
            case 1: Moon(r, alpha); break;
            case 2: Sparta(r, alpha); break;
            case 3: Lava(r, alpha); break;
            case 4: Snow(r, alpha); break;
            case 5: Desert(r, alpha); break;
            case 6: Isla(r, alpha); break;
            default: Pageant(r, alpha); break;
        }
    }

    /// <summary>What moves in an arena, drawn over its still picture every frame.</summary>
    public static void Life(int index, Rectangle r, float time, float alpha)
    {
        // Same numbering and same fallback as in Still; the caller passes the same rectangle to
        // both so that the layers line up.
        switch (index)
        {
            case 0: StadiumLife(r, time, alpha); break;
            case 1: MoonLife(r, time, alpha); break;
            case 2: SpartaLife(r, time, alpha); break;
            case 3: LavaLife(r, time, alpha); break;
            case 4: SnowLife(r, time, alpha); break;
            case 5: DesertLife(r, time, alpha); break;
            case 6: IslaLife(r, time, alpha); break;
            default: PageantLife(r, time, alpha); break;
        }
    }

    private static void Stadium(Rectangle r, float alpha)
    {
        // The order runs from far to near: sky, wall, arches, ground, then the sun and the rim
        // that cuts across it.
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
                // An arch is a rectangle starting w / 2 below its top plus a circle of radius w /
                // 2 at that height. The rectangle has a positive height only while r is less than
                // about 2.6 times as wide as it is high.
                Raylib.DrawRectangleRec(new Rectangle(top.X - w / 2, top.Y + w / 2, w, h - w / 2), Paint.A(C(0x5a3d2b), alpha));
                Paint.Circle(new Vector2(top.X, top.Y + w / 2), w / 2, Paint.A(C(0x5a3d2b), alpha));
            }
        }
        Band(r, 0.62f, 1f, 0xe8c98a, 0xc49a58, alpha);
        Paint.Ellipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height * 0.8f), r.Width * 0.6f, r.Height * 0.09f, Paint.A(new Color(170, 120, 70, 110), alpha));
        // The setting sun over the rim of the colosseum, the rim and the pennants' poles.
        var sun = P(r, 0.25f, 0.3f);
        // The outer colour has zero opacity, so the glow fades out instead of ending in an edge.
        Raylib.DrawCircleGradient((int)sun.X, (int)sun.Y, r.Width * 0.16f, Paint.A(new Color(255, 230, 150, 200), alpha), Paint.A(new Color(255, 180, 90, 0), alpha));
        // Painted after the sun, so the rim covers the strip of it that lies between 0.285 and
        // 0.31.
        Band(r, 0.285f, 0.31f, 0xa07a50, 0x7a5a38, alpha);
        // Only the poles belong to the still picture. StadiumLife hangs the cloth using the same
        // nine feet and the same height, so these numbers must agree with it.
        for (int i = 0; i < 9; i++) PennantPole(P(r, 0.06f + i * 0.11f, 0.29f), r.Height * 0.06f, alpha);
    }

    private static void Moon(Rectangle r, float alpha)
    {
        Sky(r, 0x02030a, 0x141a2e, alpha);
        var earth = P(r, 0.72f, 0.2f);
        // MoonLife repeats this centre and radius to keep its stars off the planet, with the 1.15
        // of the halo below included.
        float er = r.Width * 0.13f;
        Paint.Circle(earth, er * 1.15f, Paint.A(new Color(90, 160, 255, 50), alpha));
        Paint.Circle(earth, er, Paint.A(C(0x2f6fd6), alpha));
        Paint.Ellipse((int)(earth.X - er * 0.3f), (int)(earth.Y - er * 0.2f), er * 0.45f, er * 0.3f, Paint.A(C(0x3fae4f), alpha));
        Paint.Ellipse((int)(earth.X + er * 0.35f), (int)(earth.Y + er * 0.35f), er * 0.3f, er * 0.22f, Paint.A(C(0x3fae4f), alpha));
        Band(r, 0.6f, 1f, 0x9a9aa6, 0x5d5d6b, alpha);
        for (int i = 0; i < 9; i++)
        {
            // The different offsets into Hash keep a crater's x, y and size from following one
            // another. A hash of 0.5 for y gives 0.64 + 0.16 = 0.8.
            var c = P(r, Hash(i + 40), 0.64f + Hash(i + 80) * 0.32f);
            float cr = r.Width * (0.03f + Hash(i + 60) * 0.05f);
            Paint.Ellipse((int)c.X, (int)c.Y, cr, cr * 0.35f, Paint.A(C(0x6f6f7c), alpha));
            // The darker, smaller ellipse is set slightly lower, so more of the lighter rim shows
            // at the top and the crater looks hollow.
            Paint.Ellipse((int)c.X, (int)(c.Y + cr * 0.06f), cr * 0.8f, cr * 0.25f, Paint.A(C(0x4a4a55), alpha));
        }
        // The lander and its flag on the near ridge.
        var pad = P(r, 0.46f, 0.61f);
        // The lander and the flag are measured in u, 5% of the width. The legs reach 0.8 u up and
        // the body starts at 0.7 u, so they overlap and no gap opens. MoonLife's star-free
        // rectangle is built from the same u.
        float u = r.Width * 0.05f;
        Raylib.DrawLineEx(pad + new Vector2(-u, 0), pad + new Vector2(-u * 0.5f, -u * 0.8f), 3, Paint.A(C(0xbfbfbf), alpha));
        Raylib.DrawLineEx(pad + new Vector2(u, 0), pad + new Vector2(u * 0.5f, -u * 0.8f), 3, Paint.A(C(0xbfbfbf), alpha));
        Raylib.DrawRectangleRec(new Rectangle(pad.X - u * 0.6f, pad.Y - u * 1.4f, u * 1.2f, u * 0.7f), Paint.A(C(0xd9a03a), alpha));
        Raylib.DrawRectangleRec(new Rectangle(pad.X - u * 0.4f, pad.Y - u * 1.9f, u * 0.8f, u * 0.5f), Paint.A(C(0xdedede), alpha));
        var pole = P(r, 0.57f, 0.62f);
        Raylib.DrawLineEx(pole, pole - new Vector2(0, u * 2.2f), 3, Paint.A(C(0xdedede), alpha));
        Raylib.DrawRectangleRec(new Rectangle(pole.X, pole.Y - u * 2.2f, u * 1.1f, u * 0.65f), Paint.A(C(0xd23b3b), alpha));
        // Half the flag's width and about half its height down from the top of the pole, so the
        // star sits in the middle of the cloth.
        Paint.Star(new Vector2(pole.X + u * 0.55f, pole.Y - u * 1.87f), u * 0.2f, new Color(255, 255, 255, 255), alpha);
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
            // Odd columns have a banner to their right and even ones a shield, both centred 1.45 w
            // from the column. SpartaLife steps through 1, 3 and 5 to find the banners again.
            if (i % 2 == 1)
            {
                var banner = new Rectangle(top.X + w * 0.9f, top.Y + r.Height * 0.03f, w * 1.1f, r.Height * 0.2f);
                Raylib.DrawRectangleRec(banner, Paint.A(C(0xb3202a), alpha));
                // A triangle in the first sky colour is laid over the lower edge to look like a
                // notch cut from the cloth; it has to follow if the sky's colour changes.
                Paint.Triangle(new Vector2(banner.X, banner.Y + banner.Height), new Vector2(banner.X + banner.Width, banner.Y + banner.Height), new Vector2(banner.X + banner.Width / 2, banner.Y + banner.Height * 0.8f), Paint.A(C(0xf6d9a8), alpha));
            }
            else
            {
                var sh = new Vector2(top.X + w * 1.45f, top.Y + r.Height * 0.12f);
                Paint.Circle(sh, w * 0.55f, Paint.A(C(0x8a5a1c), alpha));
                Paint.Circle(sh, w * 0.42f, Paint.A(C(0xc98d2e), alpha));
            }
        }
        // The columns run from 0.24 for 0.38 of the height and so end at 0.62, just where the
        // ground begins.
        Band(r, 0.62f, 1f, 0xb88a5a, 0x7e5a37, alpha);
        // The temple's roof over the columns.
        Paint.Triangle(P(r, -0.02f, 0.18f), P(r, 1.02f, 0.18f), P(r, 0.5f, 0.06f), Paint.A(C(0xe9e0cf), alpha));
        // A smaller, darker triangle inside the first leaves the lighter one showing as the
        // gable's border.
        Paint.Triangle(P(r, 0.1f, 0.17f), P(r, 0.9f, 0.17f), P(r, 0.5f, 0.09f), Paint.A(C(0xc8bca4), alpha));
        Paint.Star(P(r, 0.5f, 0.14f), r.Width * 0.025f, new Color(200, 140, 50, 255), alpha);
        // Torches between the columns.
        for (int i = 0; i < 2; i++)
        {
            // SpartaLife sets its flames on these bowls by repeating 0.04, 0.96, 0.62 and the
            // height of 0.14.
            var foot = P(r, i == 0 ? 0.04f : 0.96f, 0.62f);
            float h = r.Height * 0.14f;
            Raylib.DrawLineEx(foot, foot - new Vector2(0, h), r.Width * 0.018f, Paint.A(C(0x5a3d2b), alpha));
            // From 0 to 180 degrees is the lower half of the circle, since y grows downwards,
            // which gives a bowl open at the top.
            Raylib.DrawCircleSector(foot - new Vector2(0, h), r.Width * 0.03f, 0, 180, 10, Paint.A(C(0x8a5a1c), alpha));
        }
    }

    private static void Lava(Rectangle r, float alpha)
    {
        Sky(r, 0x1a0d12, 0x4a1410, alpha);
        // A far volcano in the haze, then the mountain itself: a broad cone cut off flat at its crater, lit from the left.
        Paint.Triangle(P(r, 0.6f, 0.62f), P(r, 0.86f, 0.36f), P(r, 1.12f, 0.62f), Paint.A(C(0x3a2020), alpha));
        // The two halves share the upright edge at x 0.45 and differ only in shade. The flat top
        // runs from 0.36 to 0.54, so the crater, its glow and the smoke in LavaLife are centred on
        // 0.45.
        Quad(P(r, 0.02f, 0.62f), P(r, 0.36f, 0.22f), P(r, 0.45f, 0.22f), P(r, 0.45f, 0.62f), Paint.A(C(0x6a3a2e), alpha));
        Quad(P(r, 0.45f, 0.62f), P(r, 0.45f, 0.22f), P(r, 0.54f, 0.22f), P(r, 0.9f, 0.62f), Paint.A(C(0x4a2820), alpha));
        // Ridges down its flanks.
        var ridge = Paint.A(C(0x2e1814), alpha);
        Raylib.DrawLineEx(P(r, 0.39f, 0.24f), P(r, 0.2f, 0.62f), r.Width * 0.008f, ridge);
        Raylib.DrawLineEx(P(r, 0.52f, 0.24f), P(r, 0.72f, 0.62f), r.Width * 0.008f, ridge);
        // The crater's glowing mouth.
        Paint.Ellipse((int)P(r, 0.45f, 0.22f).X, (int)P(r, 0.45f, 0.22f).Y, r.Width * 0.09f, r.Height * 0.012f, Paint.A(C(0xffb030), alpha));
        Paint.Ellipse((int)P(r, 0.45f, 0.222f).X, (int)P(r, 0.45f, 0.222f).Y, r.Width * 0.06f, r.Height * 0.007f, Paint.A(C(0xfff0a0), alpha));
        // Rivers of lava winding down from the crater, bright at their heart.
        LavaStream(r, 0.42f, new[] { -0.03f, 0.02f, -0.05f, -0.02f, -0.08f }, alpha);
        LavaStream(r, 0.48f, new[] { 0.03f, 0.06f, 0.04f, 0.09f, 0.13f }, alpha);
        // The ground is painted after the streams and covers the lower part of their round ends at
        // 0.62.
        Band(r, 0.62f, 1f, 0x3a1c14, 0x190a08, alpha);
        // Dark rocks on the ground before it.
        for (int i = 0; i < 6; i++)
        {
            // The remainders by 2 and by 3 vary height and size at different rhythms, so
            // neighbouring rocks do not look alike.
            var b = P(r, 0.06f + i * 0.18f, 0.66f + (i % 2) * 0.05f);
            float w = r.Width * (0.05f + (i % 3) * 0.015f);
            Paint.Triangle(new Vector2(b.X - w, b.Y), new Vector2(b.X + w, b.Y), new Vector2(b.X - w * 0.2f, b.Y - w * 0.9f), Paint.A(C(0x24100c), alpha));
        }
        Raylib.DrawRectangleGradientV((int)r.X, (int)(r.Y + r.Height * 0.9f), (int)r.Width, (int)(r.Height * 0.1f), Paint.A(C(0xff6a10), alpha), Paint.A(C(0xffb030), alpha));
        // The river of lava in the foreground.
        var river = new Rectangle(r.X, r.Y + r.Height * 0.84f, r.Width, r.Height * 0.05f);
        // The river fills 0.84 to 0.89 of the height. LavaLife draws its bright streaks between
        // 0.855 and 0.875, inside that strip.
        Raylib.DrawRectangleGradientV((int)river.X, (int)river.Y, (int)river.Width, (int)river.Height, Paint.A(C(0xff5a10), alpha), Paint.A(C(0xc03a08), alpha));
    }

    /// <summary>A stream of lava from the crater's rim at <paramref name="x"/> to the foot of the mountain, bending by the given offsets.</summary>
    private static void LavaStream(Rectangle r, float x, float[] bends, float alpha)
    {
        var from = P(r, x, 0.23f);
        // The offsets are measured from the starting x, not from the previous bend: with x 0.42,
        // bends of -0.03 and 0.02 give 0.39 and 0.44. An empty array draws nothing.
        for (int i = 0; i < bends.Length; i++)
        {
            // The drop from 0.23 to 0.62 is shared equally among the bends. Five of them give
            // steps of 0.078, so the points lie at 0.308, 0.386, 0.464, 0.542 and 0.62.
            float y = 0.23f + (i + 1) * (0.62f - 0.23f) / bends.Length;
            var to = P(r, x + bends[i], y);
            // The stream widens as it descends, from 0.022 of the width to 0.038 at the fifth
            // bend.
            float w = r.Width * (0.022f + i * 0.004f);
            Raylib.DrawLineEx(from, to, w, Paint.A(C(0xd8400a), alpha));
            Raylib.DrawLineEx(from, to, w * 0.45f, Paint.A(C(0xffb030), alpha));
            // Two thick lines that meet at an angle leave a wedge open on the outer side; the
            // circle fills it. The next segment then starts from this point and is painted over
            // it.
            Paint.Circle(to, w / 2, Paint.A(C(0xd8400a), alpha));
            from = to;
        }
    }

    /// <summary>
    /// Splits the shape along the line from a to c, so the corners must be given in order around
    /// the outline and the shape must be convex.
    /// </summary>
    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour)
    {
        Paint.Triangle(a, b, c, colour);
        Paint.Triangle(a, c, d, colour);
    }

    private static void Snow(Rectangle r, float alpha)
    {
        Sky(r, 0x0f1f4a, 0x3b5a9a, alpha);
        for (int i = 0; i < 5; i++)
        {
            // House centres lie at 0.1, 0.3, 0.5, 0.7 and 0.9. The windows below and the smoke and
            // bulbs in SnowLife work them out again with the same formula.
            float x = 0.1f + i * 0.2f;
            var b = P(r, x, 0.5f);
            float w = r.Width * 0.16f;
            Raylib.DrawRectangleRec(new Rectangle(b.X - w / 2, b.Y, w, r.Height * 0.12f), Paint.A(C(i % 2 == 0 ? 0x8a3b2au : 0x6b4a2au), alpha));
            Paint.Triangle(new Vector2(b.X - w * 0.65f, b.Y), new Vector2(b.X + w * 0.65f, b.Y), new Vector2(b.X, b.Y - w * 0.55f), Paint.A(C(0xf4f8ff), alpha));
            // Four bulbs hang along the eaves at -0.45, -0.15, 0.15 and 0.45 of w. SnowLife paints
            // its blinking ones at the same points with radius 4 against 3 here, so they cover
            // these.
            for (int k = 0; k < 4; k++)
                Paint.Circle(new Vector2(b.X - w * 0.45f + k * w * 0.3f, b.Y + 4), 3, Paint.A(k % 2 == 0 ? new Color(255, 220, 80, 255) : new Color(255, 80, 80, 255), alpha));
        }
        for (int i = 0; i < 4; i++)
        {
            // The trees come after the houses and stand in front of them, with their feet on the
            // snow line at 0.62.
            var t = P(r, 0.05f + i * 0.3f, 0.62f);
            float w = r.Width * 0.09f;
            Paint.Triangle(new Vector2(t.X - w, t.Y), new Vector2(t.X + w, t.Y), new Vector2(t.X, t.Y - w * 2.6f), Paint.A(C(0x1f6b3a), alpha));
        }
        Band(r, 0.62f, 1f, 0xeef4ff, 0xbfd0ea, alpha);
        // The moon, and the lit windows of the houses.
        var moon = P(r, 0.8f, 0.12f);
        Paint.Circle(moon, r.Width * 0.07f, Paint.A(new Color(255, 250, 225, 255), alpha));
        // The crescent is made by covering part of the disc with a second one, moved right and
        // slightly up. Its colour lies between the two sky colours, so a new sky needs a new shade
        // here.
        Paint.Circle(moon + new Vector2(r.Width * 0.025f, -r.Width * 0.01f), r.Width * 0.06f, Paint.A(C(0x1c2f62), alpha));
        for (int i = 0; i < 5; i++)
        {
            var b = P(r, 0.1f + i * 0.2f, 0.5f);
            float w = r.Width * 0.16f;
            // The windows are painted in a second pass, after the trees, so a tree does not hide
            // them.
            Raylib.DrawRectangleRec(new Rectangle(b.X - w * 0.12f, b.Y + r.Height * 0.04f, w * 0.24f, w * 0.2f), Paint.A(new Color(255, 210, 120, 255), alpha));
        }
    }

    private static void Desert(Rectangle r, float alpha)
    {
        Sky(r, 0x8fd3f4, 0xf7e3b0, alpha);
        var sun = P(r, 0.78f, 0.14f);
        Paint.Circle(sun, r.Width * 0.12f, Paint.A(new Color(255, 255, 240, 90), alpha));
        Paint.Circle(sun, r.Width * 0.08f, Paint.A(new Color(255, 255, 250, 255), alpha));
        Paint.Triangle(P(r, 0.12f, 0.5f), P(r, 0.22f, 0.36f), P(r, 0.32f, 0.5f), Paint.A(C(0xd9b26a), alpha));
        // The shaded side shares the pyramid's apex and right foot and takes the part of the base
        // from 0.26 to 0.32.
        Paint.Triangle(P(r, 0.22f, 0.36f), P(r, 0.32f, 0.5f), P(r, 0.26f, 0.5f), Paint.A(C(0xb98f4c), alpha));
        Paint.Triangle(P(r, 0.3f, 0.5f), P(r, 0.37f, 0.41f), P(r, 0.44f, 0.5f), Paint.A(C(0xd0a862), alpha));
        // The dunes come after the pyramids to bury their feet, and the ground band then covers
        // the lower part of the dunes.
        Paint.Ellipse((int)(r.X + r.Width * 0.25f), (int)(r.Y + r.Height * 0.56f), r.Width * 0.5f, r.Height * 0.08f, Paint.A(C(0xe8c27a), alpha));
        Paint.Ellipse((int)(r.X + r.Width * 0.8f), (int)(r.Y + r.Height * 0.58f), r.Width * 0.55f, r.Height * 0.07f, Paint.A(C(0xdcb06a), alpha));
        Band(r, 0.6f, 1f, 0xe9c47e, 0xc99a52, alpha);
        // A cactus on the near dune.
        var cactus = P(r, 0.86f, 0.64f);
        float u = r.Width * 0.025f;
        var green = Paint.A(C(0x3f8a3a), alpha);
        // A roundness of 1 gives the trunk and arms fully round ends. The trunk is 5 u high and
        // stands on cactus.Y.
        Raylib.DrawRectangleRounded(new Rectangle(cactus.X - u * 0.5f, cactus.Y - u * 5, u, u * 5), 1, 8, green);
        Raylib.DrawRectangleRounded(new Rectangle(cactus.X - u * 1.8f, cactus.Y - u * 3.4f, u * 0.8f, u * 1.8f), 1, 8, green);
        // The joint runs from -1.4 u to -0.4 u, overlapping both the arm, which ends at -1 u, and
        // the trunk, which starts at -0.5 u. The right side mirrors this.
        Raylib.DrawRectangleRec(new Rectangle(cactus.X - u * 1.4f, cactus.Y - u * 2f, u, u * 0.7f), green);
        Raylib.DrawRectangleRounded(new Rectangle(cactus.X + u, cactus.Y - u * 4f, u * 0.8f, u * 1.8f), 1, 8, green);
        Raylib.DrawRectangleRec(new Rectangle(cactus.X + u * 0.4f, cactus.Y - u * 2.6f, u, u * 0.7f), green);
    }

    private static void Isla(Rectangle r, float alpha)
    {
        // Only the sky, sea, sand and sun are still here. IslaLife draws the boat and the palms,
        // trunks included.
        Sky(r, 0x5ec8f2, 0xbdeeff, alpha);
        Band(r, 0.45f, 0.62f, 0x19b3c4, 0x0e7f9a, alpha);
        Band(r, 0.62f, 1f, 0xf6e2a8, 0xe2c17a, alpha);
        var sun = P(r, 0.3f, 0.12f);
        Paint.Circle(sun, r.Width * 0.09f, Paint.A(new Color(255, 240, 160, 120), alpha));
        Paint.Circle(sun, r.Width * 0.06f, Paint.A(new Color(255, 230, 110, 255), alpha));
    }

    private static void Pageant(Rectangle r, float alpha)
    {
        Sky(r, 0x2a0833, 0x5a1660, alpha);
        Raylib.DrawRectangleGradientH((int)r.X, (int)r.Y, (int)(r.Width * 0.16f), (int)(r.Height * 0.7f), Paint.A(C(0xa3122e), alpha), Paint.A(C(0x6a0a1e), alpha));
        // Left edge and width are cut to whole pixels separately, which can leave a column bare at
        // the right; the extra 1 covers it. With X 0 and a width of 1003 they become 842 and 160,
        // one short of 1003.
        Raylib.DrawRectangleGradientH((int)(r.X + r.Width * 0.84f), (int)r.Y, (int)(r.Width * 0.16f) + 1, (int)(r.Height * 0.7f), Paint.A(C(0x6a0a1e), alpha), Paint.A(C(0xa3122e), alpha));
        // The crown over the stage.
        var c = P(r, 0.5f, 0.2f);
        float u = r.Width * 0.06f;
        Raylib.DrawRectangleRec(new Rectangle(c.X - u * 1.5f, c.Y, u * 3, u * 0.7f), Paint.A(Paint.GoldEdge, alpha));
        // Three spikes, each u wide and u apart, together span 3 u, the width of the band under
        // them. The middle one is taller, 1.3 u against 0.9 u.
        for (int k = -1; k <= 1; k++) Paint.Triangle(new Vector2(c.X + k * u - u * 0.5f, c.Y), new Vector2(c.X + k * u + u * 0.5f, c.Y), new Vector2(c.X + k * u, c.Y - u * (k == 0 ? 1.3f : 0.9f)), Paint.A(Paint.GoldEdge, alpha));
        // The curtains reach down to 0.7 of the height, so the floor, painted later from 0.62,
        // hides their lower ends.
        Band(r, 0.62f, 1f, 0x3a0f40, 0x1a0620, alpha);
        Paint.Ellipse((int)(r.X + r.Width / 2), (int)(r.Y + r.Height * 0.7f), r.Width * 0.55f, r.Height * 0.05f, Paint.A(new Color(255, 230, 160, 70), alpha));
        // The curtain's valance and the runway.
        for (int i = 0; i < 10; i++)
        {
            var scallop = P(r, (i + 0.5f) / 10, 0.02f);
            // The half circles are 0.12 of the width across but only 0.1 apart, so they overlap
            // and the valance has no gaps.
            Raylib.DrawCircleSector(scallop, r.Width * 0.06f, 0, 180, 12, Paint.A(C(0x8a0f28), alpha));
        }
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height * 0.02f), Paint.A(C(0x6a0a1e), alpha));
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + r.Height * 0.018f, r.Width, r.Height * 0.006f), Paint.A(Paint.GoldEdge, alpha));
        Paint.Triangle(P(r, 0.4f, 0.62f), P(r, 0.6f, 0.62f), P(r, 0.75f, 1f), Paint.A(C(0xc8a0d0), alpha * 0.35f));
        // The second half of a runway that widens from 0.4–0.6 at the back to 0.25–0.75 in front.
        // The halves meet along one diagonal without overlapping, since at this low opacity an
        // overlap would show as a brighter patch.
        Paint.Triangle(P(r, 0.4f, 0.62f), P(r, 0.75f, 1f), P(r, 0.25f, 1f), Paint.A(C(0xc8a0d0), alpha * 0.35f));
    }

    // ---- what moves in each arena, drawn over its still picture ----

    private static void Cloud(Vector2 c, float u, Color col)
    {
        Paint.Ellipse((int)c.X, (int)c.Y, u * 1.6f, u * 0.5f, col);
        Paint.Circle(c + new Vector2(-u * 0.5f, -u * 0.25f), u * 0.55f, col);
        Paint.Circle(c + new Vector2(u * 0.35f, -u * 0.35f), u * 0.7f, col);
    }

    /// <summary>A pennant on a pole that waves in the wind.</summary>
    private static void PennantPole(Vector2 foot, float h, float alpha) =>
        Raylib.DrawLineEx(foot, foot - new Vector2(0, h), MathF.Max(2, h * 0.05f), Paint.A(C(0x3a2618), alpha));

    /// <summary>
    /// Draws the cloth alone. The foot and h must be the ones given to PennantPole, because the top
    /// of the pole is worked out from them in the same way.
    /// </summary>
    private static void Pennant(Vector2 foot, float h, Color cloth, float time, float phase, float alpha)
    {
        var top = foot - new Vector2(0, h);
        // Two corners stay fixed to the pole and only the free tip moves, by at most 8% of h up or
        // down. The phase keeps neighbouring pennants out of step.
        float wave = MathF.Sin(time * 4 + phase) * h * 0.08f;
        Paint.Triangle(top, top + new Vector2(0, h * 0.3f), top + new Vector2(h * 0.55f, h * 0.15f + wave), Paint.A(cloth, alpha));
    }

    private static void StadiumLife(Rectangle r, float time, float alpha)
    {
        // Slow clouds, the pennants waving.
        for (int i = 0; i < 4; i++)
        {
            // The range runs from -0.1 to 1.1, so a cloud wraps round beyond the edges. Odd clouds
            // go twice as fast: a hash of 0.5 with i 1 at time 100 gives 2.5, then 0.1 after the
            // remainder, and x 0.
            float x = (Hash(i + 11) + time * 0.01f * (1 + i % 2)) % 1.2f - 0.1f;
            Cloud(P(r, x, 0.08f + i * 0.05f), r.Width * (0.06f + Hash(i) * 0.04f), Paint.A(new Color(255, 210, 200, 150), alpha));
        }
        for (int i = 0; i < 9; i++) Pennant(P(r, 0.06f + i * 0.11f, 0.29f), r.Height * 0.06f, i % 2 == 0 ? C(0xd23b3b) : C(0xf2c14e), time, i, alpha);
        // The crowd in the arches, cheering.
        for (int tier = 0; tier < 2; tier++)
            for (int i = 0; i < 8; i++)
            {
                // The same arch positions as in Stadium, so the heads appear in the openings.
                var top = P(r, (i + 0.5f) / 8, 0.33f + tier * 0.14f);
                float w = r.Width / 8 * 0.55f;
                for (int k = 0; k < 3; k++)
                {
                    // Cutting off the negative half of the sine leaves a head at rest half of the
                    // time and lets it only jump up. The terms in i, k and tier spread the jumps
                    // through the crowd.
                    float bob = MathF.Max(0, MathF.Sin(time * 6 + i * 1.3f + k * 2 + tier)) * r.Height * 0.006f;
                    var head = new Vector2(top.X - w * 0.3f + k * w * 0.3f, top.Y + w * 0.75f - bob);
                    // The index i * 3 + k runs from 0 to 23 in a tier, and the 40 keeps the second
                    // tier apart from the first. As time plays no part, a head keeps its colour.
                    Paint.Circle(head, w * 0.12f, Paint.A(Hash(i * 3 + k + tier * 40) > 0.5f ? C(0xe8b07a) : C(0x9a6a44), alpha));
                }
            }
    }

    private static void MoonLife(Rectangle r, float time, float alpha)
    {
        // Twinkling stars, none in front of the earth, the lander or the ground.
        var earth = P(r, 0.72f, 0.2f);
        // This is the radius of the halo, not of the planet itself, so stars stay out of the glow
        // too.
        float er = r.Width * 0.13f * 1.15f, u = r.Width * 0.05f;
        // The box reaches from just left of the lander's legs to 1.4 u right of the flagpole. The
        // flag ends at 1.1 u and its top is 2.2 u up, against 2.4 u for the box.
        var lander = new Rectangle(r.X + r.Width * 0.46f - u * 1.2f, r.Y + r.Height * 0.62f - u * 2.4f, r.Width * 0.11f + u * 2.6f, u * 2.6f);
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector2(r.X + Hash(i) * r.Width, r.Y + Hash(i + 300) * r.Height * 0.6f);
            float radius = 1.2f + Hash(i + 9) * 2;
            // A star in a forbidden place is dropped, not moved, so fewer than sixty may show.
            // Places depend on the index alone, so the same ones are dropped in each frame while r
            // stays the same.
            if (Vector2.Distance(at, earth) < er + radius || Raylib.CheckCollisionPointRec(at, lander) || at.Y + radius > r.Y + r.Height * 0.6f) continue;
            // The factor stays between 0.2 and 1, which gives an opacity from 44 to 220 and so
            // fits a byte.
            float tw = 0.6f + 0.4f * MathF.Sin(time * 1.5f + i * 1.7f);
            Paint.Circle(at, radius, Paint.A(new Color((byte)255, (byte)255, (byte)255, (byte)(tw * 220)), alpha));
        }
        // A shooting star every few seconds.
        float t = time % 6f;
        // Visible for the first 0.8 of every 6 units of time. It moves from x 0.1 to 0.5 while its
        // opacity falls evenly to zero, so it does not vanish abruptly.
        if (t < 0.8f)
        {
            var a = P(r, 0.1f + t * 0.5f, 0.05f + t * 0.18f);
            Raylib.DrawLineEx(a, a - new Vector2(r.Width * 0.12f, r.Height * 0.045f), 3, Paint.A(new Color(255, 255, 255, 200), alpha * (1 - t / 0.8f)));
        }
    }

    private static void SpartaLife(Rectangle r, float time, float alpha)
    {
        // The torches' flames flicker.
        for (int i = 0; i < 2; i++)
        {
            var bowl = P(r, i == 0 ? 0.04f : 0.96f, 0.62f) - new Vector2(0, r.Height * 0.14f);
            // Two sines of different speed add up to a height between 0.72 and 1.28 that does not
            // look like a plain pulse.
            float flick = 1 + 0.18f * MathF.Sin(time * 13 + i * 2) + 0.1f * MathF.Sin(time * 23 + i);
            float fw = r.Width * 0.028f;
            // The tip of the outer flame also swings sideways; the inner flame shares the flicker
            // but stays upright.
            Paint.Triangle(bowl + new Vector2(-fw, 0), bowl + new Vector2(fw, 0), bowl + new Vector2(MathF.Sin(time * 7 + i) * fw * 0.4f, -fw * 2.6f * flick), Paint.A(C(0xff7a1a), alpha));
            Paint.Triangle(bowl + new Vector2(-fw * 0.5f, 0), bowl + new Vector2(fw * 0.5f, 0), bowl + new Vector2(0, -fw * 1.6f * flick), Paint.A(C(0xffe070), alpha));
        }
        // The banners stir in the breeze.
        for (int i = 1; i < 6; i += 2)
        {
            var top = P(r, (i + 0.5f) / 6, 0.24f);
            float w = r.Width * 0.07f;
            // Only the tip of the added triangle sways, by up to 0.15 w. Its upper corners stay at
            // 0.9 w and 2 w, the side edges of the still banner, so the cloth looks attached.
            float sway = MathF.Sin(time * 2 + i) * w * 0.15f;
            var tip = new Vector2(top.X + w * 1.45f + sway, top.Y + r.Height * 0.03f + r.Height * 0.2f);
            Paint.Triangle(new Vector2(top.X + w * 0.9f, tip.Y - r.Height * 0.02f), new Vector2(top.X + w * 2f, tip.Y - r.Height * 0.02f), tip, Paint.A(C(0xb3202a), alpha));
        }
    }

    private static void LavaLife(Rectangle r, float time, float alpha)
    {
        // Embers rising.
        for (int i = 0; i < 30; i++)
        {
            // Taking the wrapped value from 1 turns growing time into rising embers: 0.25 gives
            // 0.75, and an ember that reaches the top starts again at the bottom.
            float y = 1f - ((Hash(i) + time * (0.05f + Hash(i + 3) * 0.08f)) % 1f);
            var p = new Vector2(r.X + (Hash(i + 20) + MathF.Sin(time + i) * 0.02f) * r.Width, r.Y + y * r.Height);
            Paint.Circle(p, 2 + Hash(i + 5) * 3, Paint.A(new Color((byte)255, (byte)(120 + Hash(i + 6) * 100), (byte)40, (byte)200), alpha));
        }
        // Smoke rising from the crater.
        for (int i = 0; i < 6; i++)
        {
            // The puffs are spaced a sixth of a cycle apart, so the smoke is continuous. As k goes
            // from 0 to 1 a puff climbs, drifts right, grows from 0.03 to 0.1 of the width and
            // fades to nothing, which hides its jump back to the crater.
            float k = (time * 0.12f + i / 6f) % 1f;
            var c = P(r, 0.45f + MathF.Sin(k * 4 + i) * 0.03f + k * 0.08f, 0.21f - k * 0.16f);
            Paint.Circle(c, r.Width * (0.03f + k * 0.07f), Paint.A(new Color((byte)70, (byte)60, (byte)60, (byte)(150 * (1 - k))), alpha));
        }
        // The crater glows and the river of lava flows.
        float glow = 0.6f + 0.4f * MathF.Sin(time * 2.5f);
        Raylib.DrawCircleGradient((int)P(r, 0.45f, 0.22f).X, (int)P(r, 0.45f, 0.22f).Y, r.Width * 0.12f, Paint.A(new Color((byte)255, (byte)120, (byte)30, (byte)(140 * glow)), alpha), Paint.A(new Color(255, 80, 20, 0), alpha));
        for (int i = 0; i < 8; i++)
        {
            float x = (Hash(i + 90) + time * 0.05f) % 1f;
            Raylib.DrawLineEx(P(r, x, 0.855f + (i % 3) * 0.01f), P(r, x + 0.07f, 0.855f + (i % 3) * 0.01f), 3, Paint.A(new Color(255, 220, 90, 200), alpha));
        }
    }

    private static void SnowLife(Rectangle r, float time, float alpha)
    {
        // Falling snow, a sleigh crossing the moon now and then, chimney smoke and blinking lights.
        for (int i = 0; i < 50; i++)
        {
            // Snow falls because y grows with time, and a flake that passes the bottom returns at
            // the top. Its speed comes from its own hash, so the flakes do not fall as one sheet.
            float y = (Hash(i) + time * (0.04f + Hash(i + 2) * 0.05f)) % 1f;
            float x = Hash(i + 70) + MathF.Sin(time * 0.8f + i) * 0.015f;
            Paint.Circle(new Vector2(r.X + x * r.Width, r.Y + y * r.Height), 2 + Hash(i + 4) * 2.5f, Paint.A(new Color(255, 255, 255, 220), alpha));
        }
        float t = time % 12f;
        // The sleigh is out for half of each 12 units of time. It enters at x 1.1 and has reached
        // -0.22 when it disappears, so both ends of its flight are outside the picture.
        if (t < 6f)
        {
            var sl = P(r, 1.1f - t * 0.22f, 0.2f - MathF.Sin(t) * 0.02f);
            float u = r.Width * 0.02f;
            for (int k = 0; k < 2; k++) Paint.Ellipse((int)(sl.X - u * (2.2f + k * 1.6f)), (int)(sl.Y - u * 0.2f), u * 0.7f, u * 0.35f, Paint.A(C(0x2a1a10), alpha));
            Raylib.DrawRectangleRounded(new Rectangle(sl.X, sl.Y - u * 0.6f, u * 2.2f, u * 0.9f), 0.4f, 6, Paint.A(C(0xd23b3b), alpha));
            Raylib.DrawLineEx(sl + new Vector2(-u * 0.5f, u * 0.4f), sl + new Vector2(u * 2.5f, u * 0.4f), 2, Paint.A(C(0x2a1a10), alpha));
        }
        // The step of 2 gives smoke to the first, third and fifth houses only.
        for (int i = 0; i < 5; i += 2)
        {
            var chimney = P(r, 0.1f + i * 0.2f + 0.04f, 0.43f);
            for (int k = 0; k < 4; k++)
            {
                // Four puffs a quarter of a cycle apart keep the smoke steady; each has faded to
                // nothing by the time it wraps.
                float f = (time * 0.25f + k / 4f) % 1f;
                Paint.Circle(chimney + new Vector2(MathF.Sin(f * 6 + i) * 6, -f * r.Height * 0.08f), r.Width * (0.01f + f * 0.015f), Paint.A(new Color((byte)220, (byte)225, (byte)240, (byte)(160 * (1 - f))), alpha));
            }
        }
        for (int i = 0; i < 5; i++)
        {
            var b = P(r, 0.1f + i * 0.2f, 0.5f);
            float w = r.Width * 0.16f;
            for (int k = 0; k < 4; k++)
            {
                // The whole part of time * 2 steps twice per unit of time and flips the parity, so
                // neighbouring bulbs swap. At time 1.2 it is 2: bulb 0 of house 0 is lit and bulb
                // 1 is dark.
                bool lit = ((int)(time * 2) + k + i) % 2 == 0;
                Paint.Circle(new Vector2(b.X - w * 0.45f + k * w * 0.3f, b.Y + 4), 4, Paint.A(lit ? (k % 2 == 0 ? new Color(255, 230, 90, 255) : new Color(255, 90, 90, 255)) : new Color(90, 60, 60, 255), alpha));
            }
        }
    }

    private static void DesertLife(Rectangle r, float time, float alpha)
    {
        // Heat shimmer over the dunes, a circling bird and drifting sand.
        for (int i = 0; i < 5; i++)
        {
            float y = 0.52f + i * 0.018f;
            // Both ends of a line get the same shift, so it slides sideways without changing its
            // length.
            float wave = MathF.Sin(time * 3 + i * 1.7f) * 0.02f;
            Raylib.DrawLineEx(P(r, 0.05f + wave, y), P(r, 0.45f + wave, y), 2, Paint.A(new Color(255, 255, 255, 40), alpha));
        }
        float a = time * 0.6f;
        // The bird follows a flat ellipse around x 0.55, y 0.22, three times as far sideways as up
        // and down in these units.
        var bird = P(r, 0.55f + MathF.Cos(a) * 0.12f, 0.22f + MathF.Sin(a) * 0.04f);
        // Both wing tips use the same offset, so they beat together, above the body when it is
        // positive and below when negative.
        float flap = MathF.Sin(time * 8) * r.Width * 0.012f;
        float bw = r.Width * 0.03f;
        Raylib.DrawLineEx(bird, bird + new Vector2(-bw, -flap), 3, Paint.A(C(0x4a3020), alpha));
        Raylib.DrawLineEx(bird, bird + new Vector2(bw, -flap), 3, Paint.A(C(0x4a3020), alpha));
        for (int i = 0; i < 20; i++)
        {
            float x = (Hash(i + 200) + time * (0.04f + Hash(i + 210) * 0.05f)) % 1f;
            Paint.Circle(P(r, x, 0.66f + Hash(i + 220) * 0.3f), 1.5f + Hash(i) * 1.5f, Paint.A(new Color(255, 240, 200, 120), alpha));
        }
    }

    private static void IslaLife(Rectangle r, float time, float alpha)
    {
        // The sea's ripples, the boat rocking on it and the palms' swaying leaves.
        for (int i = 0; i < 6; i++)
        {
            // The rows lie from 0.48 to 0.605, within the sea's band of 0.45 to 0.62, and
            // alternate in the direction they drift.
            float y = 0.48f + i * 0.025f, x = (Hash(i) + time * 0.02f * (i % 2 == 0 ? 1 : -1)) % 1f;
            Raylib.DrawLineEx(P(r, x, y), P(r, x + 0.12f, y), 3, Paint.A(new Color(255, 255, 255, 120), alpha));
        }
        // The outrigger boat.
        // Between the two fighters, so neither hides it.
        var boat = P(r, 0.5f, 0.5f + MathF.Sin(time * 1.2f) * 0.004f);
        float bw = r.Width * 0.14f;
        // Hull, outrigger and sail are all placed from boat, so moving that one point rocks them
        // as a whole.
        Paint.Ellipse((int)boat.X, (int)boat.Y, bw, bw * 0.14f, Paint.A(C(0x8a4b22), alpha));
        Raylib.DrawLineEx(new Vector2(boat.X - bw * 0.8f, boat.Y + bw * 0.3f), new Vector2(boat.X + bw * 0.8f, boat.Y + bw * 0.3f), 4, Paint.A(C(0x5a3014), alpha));
        Paint.Triangle(new Vector2(boat.X, boat.Y - bw * 0.05f), new Vector2(boat.X, boat.Y - bw * 0.9f), new Vector2(boat.X + bw * 0.55f, boat.Y - bw * 0.1f), Paint.A(C(0xf4e3c1), alpha));
        for (int k = 0; k < 2; k++)
        {
            var foot = P(r, k == 0 ? 0.08f : 0.93f, 0.7f);
            var top = P(r, k == 0 ? 0.16f : 0.84f, 0.3f);
            // The trunk does not move, but it is drawn here with its leaves, after the boat. The
            // middle control point is pushed 20 pixels towards the nearer side, which bends the
            // trunk outwards.
            Raylib.DrawSplineSegmentBezierQuadratic(foot, new Vector2((foot.X + top.X) / 2 + (k == 0 ? -20 : 20), (foot.Y + top.Y) / 2), top, r.Width * 0.03f, Paint.A(C(0x8a5a2a), alpha));
            for (int l = 0; l < 5; l++)
            {
                float a = (l * 72 + 20 + MathF.Sin(time + l) * 4) * MathF.PI / 180;
                // Scaling by 0.6 flattens the crown and adding 0.3 makes it droop: a leaf pointing
                // straight up reaches -0.3, one pointing straight down 0.9.
                var end = top + new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.6f + 0.3f) * r.Width * 0.14f;
                Raylib.DrawLineEx(top, end, r.Width * 0.025f, Paint.A(C(0x2f9a3a), alpha));
            }
        }
        // Slow clouds and gulls over the sea.
        for (int i = 0; i < 3; i++)
        {
            // Wraps between -0.15 and 1.15, so the clouds change sides beyond the picture's edges.
            float x = (Hash(i + 31) + time * 0.012f) % 1.3f - 0.15f;
            Cloud(P(r, x, 0.2f + i * 0.06f), r.Width * (0.07f + Hash(i) * 0.03f), Paint.A(new Color(255, 255, 255, 210), alpha));
        }
        for (int i = 0; i < 2; i++)
        {
            var gull = P(r, (0.2f + i * 0.35f + time * 0.02f) % 1f, 0.33f + i * 0.04f);
            float f = MathF.Sin(time * 6 + i * 2) * r.Width * 0.01f, gw = r.Width * 0.025f;
            Raylib.DrawLineEx(gull, gull + new Vector2(-gw, -f), 3, Paint.A(new Color(250, 250, 250, 255), alpha));
            Raylib.DrawLineEx(gull, gull + new Vector2(gw, -f), 3, Paint.A(new Color(250, 250, 250, 255), alpha));
        }
        // Foam where the sea meets the sand.
        for (int i = 0; i < 12; i++)
        {
            // Dividing by 11 puts the first and last of the twelve patches exactly on the two
            // edges. They bob around 0.62, the line where Isla's sea and sand meet.
            float x = i / 11f, y = 0.62f + MathF.Sin(time * 1.5f + i) * 0.004f;
            Paint.Ellipse((int)P(r, x, y).X, (int)P(r, x, y).Y, r.Width * 0.06f, r.Height * 0.006f, Paint.A(new Color(255, 255, 255, 180), alpha));
        }
    }

    private static void PageantLife(Rectangle r, float time, float alpha)
    {
        // The spotlights sweep the stage; sparkles around the crown.
        for (int i = 0; i < 3; i++)
        {
            var src = P(r, 0.2f + i * 0.3f, 0);
            // Lamps stay fixed at the top while the foot of the beam swings by up to 0.08. The
            // middle beam at rest spans 0.38 to 0.62.
            float sway = MathF.Sin(time * 0.7f + i * 2) * 0.08f;
            Paint.Triangle(src, P(r, 0.2f + i * 0.3f + sway - 0.12f, 0.75f), P(r, 0.2f + i * 0.3f + sway + 0.12f, 0.75f), Paint.A(new Color(255, 240, 200, 45), alpha));
        }
        for (int i = 0; i < 14; i++)
        {
            // The cut at zero makes a sparkle invisible for half of its cycle. The same value
            // drives size and opacity, so it grows as it brightens, and the index staggers the
            // sparkles.
            float tw = MathF.Max(0, MathF.Sin(time * 3 + i * 1.9f));
            var p = P(r, 0.5f + (Hash(i + 400) - 0.5f) * 0.5f, 0.12f + Hash(i + 410) * 0.2f);
            Paint.Star(p, r.Width * 0.012f * (0.3f + tw), new Color(255, 245, 200, 255), alpha * tw);
        }
    }
}

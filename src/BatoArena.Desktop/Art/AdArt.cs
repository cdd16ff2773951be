/*
 * Draws one of four advertisements in two shapes, a banner strip and a poster, with the ad index
 * choosing both the sky colours and the picture. The banner comes in two passes over the same
 * rectangle: BannerStill lays the strip and the sky, then BannerMotion puts the moving picture and
 * its frame on top. Poster does everything in one call. Both shapes end in Emblem, which fits the
 * picture into whatever box it is handed. Nothing is remembered between calls: movement is worked
 * out from the time passed in, so the same arguments ask for the same drawing.
 */
using System.Numerics;
using BatoArena.Desktop.Render;
using Raylib_cs;

namespace BatoArena.Desktop.Art;

/// <summary>Our house advertisements: the menu's banner strip and the full-screen poster, one look per advertisement.</summary>
public static class AdArt
{
    private static Color A(Color c, float alpha) => Paint.A(c, alpha);

    // Poster colours per advertisement: the fighters, the climb, the social page, the other game.
    private static readonly (Color Top, Color Bottom)[] Skies =
    {
        (new(230, 70, 80, 255), new(90, 30, 110, 255)),
        (new(90, 190, 255, 255), new(40, 40, 120, 255)),
        (new(70, 110, 220, 255), new(30, 40, 110, 255)),
        (new(60, 190, 120, 255), new(20, 70, 80, 255)),
    };

    /// <summary>
    /// Both banner passes take the picture's square from here, which keeps the moving picture on
    /// its sky. With a strip 100 high and s = 1 the square is 80 wide, 14 from the left and 10 from
    /// the top and bottom.
    /// </summary>
    private static Rectangle BannerIcon(Rectangle r, float s) => new(r.X + 14 * s, r.Y + 10 * s, r.Height - 20 * s, r.Height - 20 * s);

    /// <summary>The banner's strip and the sky of its picture: kept with the menu's still art.</summary>
    public static void BannerStill(int ad, Rectangle r, float s, float alpha)
    {
        Paint.Shadow(r, r.Height / 2, s, alpha);
        Raylib.DrawRectangleRounded(r, 0.5f, 10, A(new Color(28, 20, 56, 240), alpha));
        Raylib.DrawRectangleRoundedLinesEx(r, 0.5f, 10, MathF.Max(1, 3 * s), A(Paint.GoldEdge, alpha));
        var icon = BannerIcon(r, s);
        // The clamp keeps the lookup inside the table; an index above 3 takes the last sky,
        // matching the default picture in Emblem.
        var (top, bottom) = Skies[Math.Clamp(ad, 0, Skies.Length - 1)];
        Raylib.DrawRectangleRounded(icon, 0.3f, 8, A(bottom, alpha));
        // The gradient covers the top 60% and ends in the colour of the fill beneath it, so no
        // seam shows where it stops.
        Raylib.DrawRectangleGradientV((int)icon.X + 2, (int)icon.Y + 2, (int)icon.Width - 4, (int)(icon.Height * 0.6f), A(top, alpha), A(bottom, alpha));
    }

    /// <summary>What moves in the banner's picture, and the picture's frame over it.</summary>
    public static void BannerMotion(int ad, Rectangle r, float s, float alpha, float time, FighterArt fighters)
    {
        var icon = BannerIcon(r, s);
        Emblem(ad, icon, s, alpha, time, small: true, fighters);
        // The frame comes last so that it lies over the edges of the picture.
        Raylib.DrawRectangleRoundedLinesEx(icon, 0.3f, 8, MathF.Max(1, 3 * s), A(Paint.Outline, alpha));
    }

    /// <summary>Where the banner's motion paints, as fractions of its box (its picture, at the left end).</summary>
    public static Rectangle BannerMotionIn(float width, float height) => new(0, 0, MathF.Min(1, (height + 14) / width), 1);

    public static void Poster(int ad, Rectangle r, float s, float alpha, float time, FighterArt fighters)
    {
        var (top, bottom) = Skies[Math.Clamp(ad, 0, Skies.Length - 1)];
        Paint.Shadow(r, 40 * s, s, alpha);
        Raylib.DrawRectangleRounded(r, 0.06f, 10, A(bottom, alpha));
        // The rays are as long as the poster is high and would spill past its sides without this
        // clip. Raylib holds a single scissor rectangle, not a stack, so the End call below also
        // ends any clip the caller had set.
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)(r.Height * 0.75f), A(top, alpha), A(bottom, alpha));
        // Slow rays behind the picture.
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height * 0.45f);
        for (int i = 0; i < 10; i++)
        {
            // Ten rays start 36 degrees apart and are 14 wide, leaving gaps of 22. Ray 1 at time 2
            // runs from 52 to 66 degrees.
            float a0 = (i * 36 + time * 8) * MathF.PI / 180, a1 = a0 + 14 * MathF.PI / 180;
            Paint.Triangle(c, c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r.Height, c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r.Height, A(new Color(255, 255, 255, 30), alpha));
        }
        Emblem(ad, new Rectangle(r.X + r.Width * 0.1f, r.Y + r.Height * 0.17f, r.Width * 0.8f, r.Height * 0.5f), s, alpha, time, small: false, fighters);
        Raylib.EndScissorMode();
        // The borders are drawn after the clip ends. The thinner gold goes over the thicker
        // outline, leaving a dark edge beside it; the minimums of 2 and 1 keep both visible when s
        // is small.
        Raylib.DrawRectangleRoundedLinesEx(r, 0.06f, 10, MathF.Max(2, 8 * s), A(Paint.Outline, alpha));
        Raylib.DrawRectangleRoundedLinesEx(r, 0.06f, 10, MathF.Max(1, 4 * s), A(Paint.GoldEdge, alpha));
    }

    // The picture of each advertisement inside a box.
    private static void Emblem(int ad, Rectangle box, float s, float alpha, float time, bool small, FighterArt fighters)
    {
        var c = new Vector2(box.X + box.Width / 2, box.Y + box.Height / 2);
        // Sizes are taken from the shorter side, so the picture keeps its proportions in the
        // poster's box as well as in the banner's square.
        float u = MathF.Min(box.Width, box.Height);
        switch (ad)
        {
            case 0: // three fighters side by side
                {
                    float unit = u * (small ? 0.42f : 0.36f);
                    var feet = new Vector2(c.X, box.Y + box.Height * 0.95f);
                    // The small picture has room for one fighter. The remainder turns time into a
                    // pose phase from 0 up to 1: time 2 gives 1.2, hence 0.2.
                    if (small) fighters.Draw(0, FighterPose.Idle, time * 0.6f % 1f, feet, unit, 1, 1, alpha);
                    else
                    {
                        // The phases differ by 0.3 so the three do not move in step. The middle
                        // fighter is drawn last and 15% larger, so it stands in front of the other
                        // two.
                        fighters.Draw(18, FighterPose.Idle, time * 0.6f % 1f, feet + new Vector2(-u * 0.42f, 0), unit, 1, 1, alpha);
                        fighters.Draw(17, FighterPose.Idle, (time * 0.6f + 0.3f) % 1f, feet + new Vector2(u * 0.42f, 0), unit, -1, 1, alpha);
                        fighters.Draw(0, FighterPose.Idle, (time * 0.6f + 0.6f) % 1f, feet, unit * 1.15f, 1, 1, alpha);
                    }
                    break;
                }
            case 1: // a climber between candy bars
                {
                    float bw = box.Width * 0.34f, bh = u * 0.09f;
                    for (int i = 0; i < 4; i++)
                    {
                        // The bars sit at 15%, 39%, 63% and 87% of the box's height, alternating
                        // between its left and right edge.
                        float y = box.Y + box.Height * (0.15f + i * 0.24f);
                        bool left = i % 2 == 0;
                        var bar = new Rectangle(left ? box.X : box.X + box.Width - bw, y, bw, bh);
                        Raylib.DrawRectangleRounded(bar, 0.5f, 6, A(Paint.Outline, alpha));
                        Raylib.DrawRectangleRounded(new Rectangle(bar.X + 3, bar.Y + 3, bar.Width - 6, bar.Height - 6), 0.5f, 6,
                            A(i % 3 == 0 ? new Color(255, 110, 160, 255) : i % 3 == 1 ? new Color(90, 220, 160, 255) : new Color(255, 200, 60, 255), alpha));
                    }
                    // The absolute value makes the climber only rise from its resting height, by
                    // at most 8% of u; it is subtracted below because y grows downwards.
                    float hop = MathF.Abs(MathF.Sin(time * 3)) * u * 0.08f;
                    var body = new Vector2(c.X, box.Y + box.Height * 0.62f - hop);
                    Paint.Circle(body, u * 0.11f, A(Paint.Outline, alpha));
                    Paint.Circle(body, u * 0.09f, A(new Color(255, 220, 70, 255), alpha));
                    Paint.Circle(body + new Vector2(u * 0.03f, -u * 0.02f), u * 0.02f, A(Paint.Outline, alpha));
                    Paint.Triangle(new Vector2(c.X, box.Y + box.Height * 0.02f), new Vector2(c.X - u * 0.1f, box.Y + box.Height * 0.14f), new Vector2(c.X + u * 0.1f, box.Y + box.Height * 0.14f), A(new Color(255, 255, 255, 200), alpha));
                    break;
                }
            case 2: // the social page: a blue badge with an "f" and a thumb
                {
                    float r = u * 0.36f;
                    var badge = new Rectangle(c.X - r, c.Y - r, r * 2, r * 2);
                    Raylib.DrawRectangleRounded(badge, 0.35f, 10, A(Paint.Outline, alpha));
                    Raylib.DrawRectangleRounded(new Rectangle(badge.X + 4 * s, badge.Y + 4 * s, badge.Width - 8 * s, badge.Height - 8 * s), 0.35f, 10, A(new Color(40, 100, 230, 255), alpha));
                    var white = A(new Color(255, 255, 255, 255), alpha);
                    // The letter is built in units of k: an upright, a quarter ring for the hook
                    // and a crossbar. With y running down, 180 to 270 degrees is the ring's upper
                    // left quarter.
                    float k = r * 0.16f;
                    Raylib.DrawRectangleRec(new Rectangle(c.X - k * 0.3f, c.Y - r * 0.45f, k * 1.3f, r * 1.3f), white);
                    Raylib.DrawRing(new Vector2(c.X + k * 1.8f, c.Y - r * 0.45f + k * 1.9f), k * 1.5f, k * 2.8f, 180, 270, 16, white);
                    Raylib.DrawRectangleRec(new Rectangle(c.X - k * 1.6f, c.Y - r * 0.05f, k * 3.6f, k * 1.1f), white);
                    // The thumb's centre lies 1.05 r to the right, just past the badge's edge at
                    // r, so it is left out of the tight banner square.
                    if (!small) EmojiArt.Draw(6, c + new Vector2(r * 1.05f, r * 0.7f), r * 0.42f, alpha);
                    break;
                }
            default: // the other game: a leafy banner with a play mark
                {
                    float r = u * 0.38f;
                    for (int i = 0; i < 5; i++)
                    {
                        // The leaves point at -150, -120, -90, -60 and -30 degrees, which is a fan
                        // upwards because y grows downwards.
                        float a = (-150 + i * 30) * MathF.PI / 180;
                        var tip = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 1.2f;
                        Raylib.DrawLineEx(c, tip, r * 0.24f, A(new Color(30, 120, 70, 255), alpha));
                        Raylib.DrawLineEx(c, tip, r * 0.14f, A(new Color(120, 220, 120, 255), alpha));
                    }
                    // The disc is drawn after the leaves to hide where they meet.
                    Paint.Circle(c + new Vector2(0, r * 0.25f), r * 0.62f, A(Paint.Outline, alpha));
                    Paint.Circle(c + new Vector2(0, r * 0.25f), r * 0.55f, A(new Color(255, 255, 255, 255), alpha));
                    // The triangle's centroid lies 0.033 r left of p, so the shift of 0.05 r
                    // brings it close to the disc's middle.
                    var p = c + new Vector2(r * 0.05f, r * 0.25f);
                    Paint.Triangle(p + new Vector2(-r * 0.2f, -r * 0.28f), p + new Vector2(-r * 0.2f, r * 0.28f), p + new Vector2(r * 0.3f, 0), A(new Color(40, 170, 90, 255), alpha));
                    break;
                }
        }
    }
}

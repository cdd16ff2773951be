/*
 * Draws taunt emoji from flat circles, lines, rings and sectors, with nearly all sizes given as
 * fractions of one radius so the parts scale together. Draw is the way in: it sends index 6 to
 * ThumbsUp, and for other values paints a shared head and then the features the index picks.
 * ClosedEye, OpenMouth, Drop and Arc are the strokes those features share. Later shapes cover
 * earlier ones, so the order of calls inside a face matters. Nothing is remembered between calls;
 * the fields are fixed colours.
 */
using System.Numerics;
using BatoArena.Desktop.Render;
using Raylib_cs;

namespace BatoArena.Desktop.Art;

/// <summary>The eight taunt emoji: laugh, angry, cry, cool, love, shocked, thumbs up and a teasing tongue.</summary>
public static class EmojiArt
{
    /// <summary>
    /// Face and FaceLow are the middle and the rim of the head's gradient. The angry head takes
    /// Angry for the middle and a dark red, given in Draw, for the rim.
    /// </summary>
    private static readonly Color Face = new(255, 206, 60, 255), FaceLow = new(240, 160, 40, 255), Angry = new(240, 96, 60, 255);
    private static readonly Color Ink = Paint.Outline, Mouth = new(120, 30, 40, 255), Tongue = new(240, 90, 120, 255);
    private static readonly Color Tear = new(90, 180, 255, 255), White = new(255, 255, 255, 255);

    private static Color A(Color c, float alpha) => Paint.A(c, alpha);

    /// <summary>Draws emoji <paramref name="index"/> (0 to 7) as a face of radius <paramref name="r"/> around <paramref name="c"/>.</summary>
    public static void Draw(int index, Vector2 c, float r, float alpha)
    {
        // The thumb has no head behind it, so it must leave before the shared disc is painted.
        if (index == 6) { ThumbsUp(c, r, alpha); return; }
        var top = index == 1 ? Angry : Face;
        Paint.Circle(c + new Vector2(r * 0.06f, r * 0.1f), r * 1.02f, A(new Color(0, 0, 0, 70), alpha));
        // This disc is 0.08 r larger than the face drawn over it, and the ring left showing is the
        // outline.
        Paint.Circle(c, r * 1.08f, A(Ink, alpha));
        Raylib.DrawCircleGradient((int)c.X, (int)c.Y, r, A(Paint.Lighter(top, 0.25f), alpha), A(index == 1 ? new Color(200, 50, 40, 255) : FaceLow, alpha));
        Paint.Circle(c + new Vector2(-r * 0.35f, -r * 0.45f), r * 0.18f, A(new Color(255, 255, 255, 90), alpha));
        // Strokes are a tenth of the radius but not under 1.5 pixels, so small emoji keep visible
        // lines: r = 40 gives 4, r = 10 gives 1.5.
        float w = MathF.Max(1.5f, r * 0.1f);
        // Eye centres shared by the cases below. Window y grows downwards, so the negative y puts
        // them above the middle of the face.
        Vector2 le = c + new Vector2(-r * 0.36f, -r * 0.18f), re = c + new Vector2(r * 0.36f, -r * 0.18f);
        switch (index)
        {
            case 0: // laugh: squeezed eyes, wide open mouth, tears of joy
                ClosedEye(le, r * 0.2f, w, alpha, up: true);
                ClosedEye(re, r * 0.2f, w, alpha, up: true);
                OpenMouth(c + new Vector2(0, r * 0.22f), r * 0.55f, r * 0.42f, alpha);
                Drop(c + new Vector2(-r * 0.72f, r * 0.05f), r * 0.16f, alpha);
                Drop(c + new Vector2(r * 0.72f, r * 0.05f), r * 0.16f, alpha);
                break;
            case 1: // angry: brows down to the nose, a tight frown
                // The outer end is higher (-0.48 r) than the inner end (-0.26 r), which makes the
                // brow slope down to the nose. The cry face does the reverse.
                Raylib.DrawLineEx(c + new Vector2(-r * 0.62f, -r * 0.48f), c + new Vector2(-r * 0.12f, -r * 0.26f), w * 1.4f, A(Ink, alpha));
                Raylib.DrawLineEx(c + new Vector2(r * 0.62f, -r * 0.48f), c + new Vector2(r * 0.12f, -r * 0.26f), w * 1.4f, A(Ink, alpha));
                Paint.Circle(le + new Vector2(0, r * 0.06f), r * 0.1f, A(Ink, alpha));
                Paint.Circle(re + new Vector2(0, r * 0.06f), r * 0.1f, A(Ink, alpha));
                // Angles 200 to 340 pass through 270, the top of the circle, so the arc bends down
                // at both ends. Its top sits 0.62 r - 0.34 r = 0.28 r below the face centre.
                Arc(c + new Vector2(0, r * 0.62f), r * 0.34f, 200, 340, w * 1.2f, alpha);
                break;
            case 2: // cry: sad brows, a wobbly mouth, two streams
                Paint.Circle(le, r * 0.1f, A(Ink, alpha));
                Paint.Circle(re, r * 0.1f, A(Ink, alpha));
                Raylib.DrawLineEx(c + new Vector2(-r * 0.55f, -r * 0.36f), c + new Vector2(-r * 0.2f, -r * 0.5f), w, A(Ink, alpha));
                Raylib.DrawLineEx(c + new Vector2(r * 0.55f, -r * 0.36f), c + new Vector2(r * 0.2f, -r * 0.5f), w, A(Ink, alpha));
                // Each stream starts at the lower edge of its pupil, which has radius 0.1 r, and
                // ends 0.67 r below the face centre, still inside the head.
                Raylib.DrawRectangleRounded(new Rectangle(le.X - r * 0.09f, le.Y + r * 0.1f, r * 0.18f, r * 0.75f), 1, 6, A(Tear, alpha));
                Raylib.DrawRectangleRounded(new Rectangle(re.X - r * 0.09f, re.Y + r * 0.1f, r * 0.18f, r * 0.75f), 1, 6, A(Tear, alpha));
                Arc(c + new Vector2(0, r * 0.66f), r * 0.3f, 205, 335, w * 1.2f, alpha);
                break;
            case 3: // cool: dark glasses and a sideways smile
                Raylib.DrawRectangleRounded(new Rectangle(c.X - r * 0.78f, c.Y - r * 0.38f, r * 0.7f, r * 0.38f), 0.5f, 8, A(Ink, alpha));
                Raylib.DrawRectangleRounded(new Rectangle(c.X + r * 0.08f, c.Y - r * 0.38f, r * 0.7f, r * 0.38f), 0.5f, 8, A(Ink, alpha));
                Raylib.DrawLineEx(c + new Vector2(-r * 0.1f, -r * 0.3f), c + new Vector2(r * 0.1f, -r * 0.3f), w, A(Ink, alpha));
                Raylib.DrawLineEx(c + new Vector2(-r * 0.62f, -r * 0.3f), c + new Vector2(-r * 0.42f, -r * 0.3f), w * 0.6f, A(new Color(255, 255, 255, 160), alpha));
                Raylib.DrawLineEx(c + new Vector2(r * 0.24f, -r * 0.3f), c + new Vector2(r * 0.44f, -r * 0.3f), w * 0.6f, A(new Color(255, 255, 255, 160), alpha));
                // The range 20 to 140 is not even about 90 (straight down), so the right end
                // finishes higher than the left and the smile turns into a smirk.
                Arc(c + new Vector2(r * 0.1f, r * 0.12f), r * 0.38f, 20, 140, w * 1.2f, alpha);
                break;
            case 4: // love: heart eyes and a big smile
                Paint.Heart(le + new Vector2(0, r * 0.02f), r * 0.5f, alpha);
                Paint.Heart(re + new Vector2(0, r * 0.02f), r * 0.5f, alpha);
                Arc(c + new Vector2(0, r * 0.15f), r * 0.45f, 25, 155, w * 1.3f, alpha);
                break;
            case 5: // shocked: wide eyes, raised brows, an open O
                Paint.Circle(le, r * 0.2f, A(White, alpha));
                Paint.Circle(re, r * 0.2f, A(White, alpha));
                // The ring runs from 0.18 r to 0.22 r and so straddles the edge of the white disc
                // at 0.2 r, leaving no gap between them.
                Raylib.DrawRing(le, r * 0.18f, r * 0.22f, 0, 360, 24, A(Ink, alpha));
                Raylib.DrawRing(re, r * 0.18f, r * 0.22f, 0, 360, 24, A(Ink, alpha));
                Paint.Circle(le, r * 0.08f, A(Ink, alpha));
                Paint.Circle(re, r * 0.08f, A(Ink, alpha));
                Arc(c + new Vector2(-r * 0.36f, -r * 0.35f), r * 0.28f, 220, 320, w, alpha);
                Arc(c + new Vector2(r * 0.36f, -r * 0.35f), r * 0.28f, 220, 320, w, alpha);
                Paint.Ellipse((int)c.X, (int)(c.Y + r * 0.45f), r * 0.2f, r * 0.27f, A(Ink, alpha));
                Paint.Ellipse((int)c.X, (int)(c.Y + r * 0.48f), r * 0.12f, r * 0.17f, A(Mouth, alpha));
                break;
            // Index 7 lands here, and so does any value outside 0 to 6, so an index out of range
            // still gives a complete face.
            default: // tongue: a wink and the tongue out
                Paint.Circle(le, r * 0.11f, A(Ink, alpha));
                ClosedEye(re, r * 0.2f, w, alpha, up: false);
                Raylib.DrawLineEx(c + new Vector2(-r * 0.42f, r * 0.3f), c + new Vector2(r * 0.42f, r * 0.3f), w * 1.2f, A(Ink, alpha));
                // The larger ink disc gives the tongue its outline; the rectangle below joins the
                // pink disc to the mouth and hides the ink between them.
                Paint.Circle(c + new Vector2(r * 0.08f, r * 0.5f), r * 0.24f, A(Ink, alpha));
                Paint.Circle(c + new Vector2(r * 0.08f, r * 0.5f), r * 0.19f, A(Tongue, alpha));
                Raylib.DrawRectangleRec(new Rectangle(c.X - r * 0.13f, c.Y + r * 0.31f, r * 0.42f, r * 0.16f), A(Tongue, alpha));
                Raylib.DrawLineEx(c + new Vector2(r * 0.08f, r * 0.36f), c + new Vector2(r * 0.08f, r * 0.56f), w * 0.6f, A(Paint.Darker(Tongue, 0.7f), alpha));
                // The mouth line is drawn again because the tongue has just covered part of it; on
                // top, it makes the tongue hang from the lip.
                Raylib.DrawLineEx(c + new Vector2(-r * 0.42f, r * 0.3f), c + new Vector2(r * 0.42f, r * 0.3f), w * 1.2f, A(Ink, alpha));
                break;
        }
    }

    /// <summary>
    /// Two strokes meeting 0.7 of size above the line of the eye when up is true, and below it when
    /// false.
    /// </summary>
    private static void ClosedEye(Vector2 at, float size, float w, float alpha, bool up)
    {
        float d = up ? -1 : 1;
        Raylib.DrawLineEx(at + new Vector2(-size, 0), at + new Vector2(0, d * size * 0.7f), w, A(Ink, alpha));
        Raylib.DrawLineEx(at + new Vector2(0, d * size * 0.7f), at + new Vector2(size, 0), w, A(Ink, alpha));
    }

    /// <summary>
    /// The mouth is a half disc of radius w, so w sets its depth as well as its width; h only
    /// places the tongue and sizes the teeth.
    /// </summary>
    private static void OpenMouth(Vector2 at, float w, float h, float alpha)
    {
        // Angles 0 to 180 cover the lower half on screen. The outline is a fixed 3 pixels at every
        // size.
        Raylib.DrawCircleSector(at, w + 3, 0, 180, 24, A(Ink, alpha));
        Raylib.DrawCircleSector(at, w, 0, 180, 24, A(Mouth, alpha));
        // An upper half disc, flat side down. With the laugh's w = 0.55 r and h = 0.42 r its top
        // is 0.0675 r below the lip, just under the teeth, which are 0.0672 r tall.
        Raylib.DrawCircleSector(at + new Vector2(0, h * 0.75f), w * 0.45f, 180, 360, 16, A(Tongue, alpha));
        Raylib.DrawRectangleRec(new Rectangle(at.X - w * 0.8f, at.Y, w * 1.6f, h * 0.16f), A(White, alpha));
    }

    private static void Drop(Vector2 at, float size, float alpha)
    {
        Paint.Circle(at, size, A(Tear, alpha));
        Paint.Triangle(at + new Vector2(-size, 0), at + new Vector2(size, 0), at + new Vector2(0, -size * 1.8f), A(Tear, alpha));
    }

    // A stroke along a circle, angles in degrees with 0 to the right and 90 down (the screen's way).
    private static void Arc(Vector2 centre, float radius, float from, float to, float width, float alpha)
    {
        // Half the width goes to each side of the radius, so radius is the middle of the stroke.
        Raylib.DrawRing(centre, radius - width / 2, radius + width / 2, from, to, 24, A(Ink, alpha));
    }

    private static void ThumbsUp(Vector2 c, float r, float alpha)
    {
        var skin = A(Face, alpha);
        var ink = A(Ink, alpha);
        var fist = new Rectangle(c.X - r * 0.55f, c.Y - r * 0.1f, r * 1.1f, r * 0.95f);
        // The thumb reaches 0.15 r down into the fist, so the two fills merge with no line between
        // them.
        var thumb = new Rectangle(c.X - r * 0.5f, c.Y - r * 0.95f, r * 0.42f, r * 1.0f);
        var cuff = new Rectangle(c.X - r * 0.95f, c.Y - r * 0.05f, r * 0.42f, r * 0.95f);
        // The outlines of all three parts go down before any fill. Outlining each part in turn
        // would leave ink across the fill of its neighbour.
        foreach (var rect in new[] { fist, thumb, cuff })
            Raylib.DrawRectangleRounded(new Rectangle(rect.X - 3, rect.Y - 3, rect.Width + 6, rect.Height + 6), 0.5f, 8, ink);
        Raylib.DrawRectangleRounded(cuff, 0.3f, 8, A(new Color(70, 130, 230, 255), alpha));
        Raylib.DrawRectangleRounded(fist, 0.45f, 8, skin);
        Raylib.DrawRectangleRounded(thumb, 0.9f, 8, skin);
        // Three lines at a quarter, half and three quarters of the fist's height mark off four
        // fingers.
        for (int i = 1; i < 4; i++)
            Raylib.DrawLineEx(new Vector2(fist.X + fist.Width * 0.35f, fist.Y + fist.Height * i / 4f), new Vector2(fist.X + fist.Width * 0.95f, fist.Y + fist.Height * i / 4f), MathF.Max(1.5f, r * 0.06f), ink);
        Paint.Circle(new Vector2(thumb.X + thumb.Width * 0.5f, thumb.Y + thumb.Height * 0.2f), r * 0.08f, A(new Color(255, 255, 255, 110), alpha));
    }
}

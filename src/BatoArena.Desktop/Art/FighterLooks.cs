/*
 * Draws the roster's fighters as layered 2D shapes, in figure units where x grows towards the side
 * they face and y grows upwards from the ground. DrawFigure sets outline and tint, then hands over
 * to one method per fighter index. Each of those picks its colours, selects a frame and paints
 * from back to front: far arm, then legs or robe, torso and head, then the near arm and what it
 * holds. Painting order is the only depth there is, so moving a call changes what covers what. The
 * figures share the proportion fields, the _world transform and the Ink.Scratch buffer, which have
 * to be set before the calls that read them.
 */
using System.Numerics;
using Raylib_cs;
using static BatoArena.Desktop.Art.Ink;

namespace BatoArena.Desktop.Art;

/// <summary>Each roster fighter's palette and signature drawing.</summary>
public sealed partial class FighterArt
{
    /// <summary>
    /// Fighter indices run from 0 to 18. The index is the key in BuildOf, ShadowWidth and
    /// DrawFigure alike, so a new fighter needs its own case in DrawFigure, and entries in the
    /// other two wherever their fallbacks do not fit.
    /// </summary>
    public const int Count = 19;

    /// <summary>
    /// Indices 0, 5, 6, 8, 9, 11, 13 and 17 reach the fallback and count as Fighter, and so would
    /// an index outside the roster, since the switch does not throw.
    /// </summary>
    private Build BuildOf(int index) => index switch
    {
        2 or 4 or 15 or 16 or 18 => Build.Tank,
        1 or 3 or 7 or 10 or 12 or 14 => Build.Mage,
        _ => Build.Fighter,
    };

    /// <summary>
    /// Named indices win over the build-based width. Because 2, 4, 16 and 18 are listed here, 15 is
    /// the one Tank that still reaches the fallback and gets 1.25; the remaining fighters get 1.05.
    /// </summary>
    private float ShadowWidth(int index) => index switch
    {
        2 => 1.6f,
        10 => 1.55f,
        4 or 16 or 18 => 1.35f,
        6 or 13 => 0.95f,
        _ => BuildOf(index) == Build.Tank ? 1.25f : 1.05f,
    };

    private Color H(uint rgb) => Ink.Hex(rgb);

    /// <summary>
    /// Figures pass factors below 1 for shaded or far parts and above 1 for lit ones, so that one
    /// base colour yields a whole gradient.
    /// </summary>
    private Color Sh(Color c, float f) => Ink.Shade(c, f);

    // Scratch polygon builders (no allocation; valid until the next builder call).

    /// <summary>A ribbon waving behind the fighter (scarf, headband tails, flames); phase loops every 2 pi.</summary>
    private void Wavy(Vector2 root, float angle, float length, float amp, float phase, float w0, float w1, Color c0, Color c1)
    {
        // The points go into the shared scratch buffer, so a caller holding points of its own
        // there loses them when it calls this method or Boulder.
        var s = Ink.Scratch;
        // n is d turned by a quarter turn, the sideways direction of the wave.
        Vector2 d = Dir(angle), n = new(-d.Y, d.X);
        const int count = 8;
        for (int k = 0; k < count; k++)
        {
            // Runs from exactly 0 at the first point to exactly 1 at the last: with 8 points the
            // steps are sevenths, so k = 7 gives 1 and the ribbon reaches its full length.
            float f = k / (float)(count - 1);
            // The sideways offset is multiplied by f, so the root stays pinned whatever the phase
            // and the swing grows towards the tip. With length 0.72 and amp 0.08, the first point
            // is the root itself and the last lies 0.72 along d, at most 0.08 to either side. The
            // 4.2 spreads about two thirds of a wave along the ribbon.
            s[k] = root + d * (length * f) + n * (amp * MathF.Sin(phase + f * 4.2f) * f);
        }
        Ink.ORibbon(new ReadOnlySpan<Vector2>(s, 0, count), w0, w1, c0, c1);
    }

    /// <summary>
    /// One full wave per unit of clock when idle and two in other poses. Both multipliers are whole
    /// numbers, so the wave has the same shape at clock 0 and clock 1; a fraction such as 1.5 would
    /// not line up there.
    /// </summary>
    private float WavePhase => R.Clock * MathF.Tau * (R.Pose == FighterPose.Idle ? 1f : 2f);

    /// <summary>
    /// Radius factors for the eight corners of a boulder. Boulder wraps its index with a mask of 7,
    /// so the table has to keep exactly eight entries.
    /// </summary>
    private static readonly float[] BoulderJitter = { 1.0f, 0.86f, 1.04f, 0.92f, 1.0f, 0.84f, 1.06f, 0.9f };

    /// <summary>
    /// Builds a rough eight-cornered rock around c. The seed both turns the outline and shifts the
    /// place in the jitter table, so equal seeds give an equal shape on each call and a rock does
    /// not flicker from frame to frame. Corners can reach 1.06 times the given radii.
    /// </summary>
    private void Boulder(Vector2 c, float rx, float ry, int seed, Color top, Color bottom)
    {
        var s = Ink.Scratch;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f + seed * 0.4f;
            // The mask wraps past the end of the table: seed 3 and corner 6 give 9, which becomes
            // 1 and picks 0.86.
            float j = BoulderJitter[(i + seed) & 7];
            s[i] = c + new Vector2(MathF.Cos(a) * rx * j, MathF.Sin(a) * ry * j);
        }
        Ink.OPoly(new ReadOnlySpan<Vector2>(s, 0, 8), top, bottom);
    }

    /// <summary>
    /// Builds the torso from the current _hipY and _shY, so a figure with its own proportions has
    /// to set them first. It runs from 0.06 below the hip to 0.10 above the shoulder line: with
    /// _hipY 0.46 and _shY 1.05 that is 0.40 to 1.15. The widest point at the shoulders is shW +
    /// 0.03, just below the sloped top corners.
    /// </summary>
    private void FighterTorso(Color top, Color bottom, float hipW, float shW)
    {
        float y0 = _hipY - 0.06f, y1 = _shY + 0.06f;
        Ink.OPoly(P(V(-hipW, y0), V(hipW, y0), V(shW + 0.03f, y1 - 0.1f), V(shW - 0.05f, y1 + 0.04f),
            V(-shW + 0.05f, y1 + 0.04f), V(-shW - 0.03f, y1 - 0.1f)), top, bottom);
    }

    /// <summary>
    /// The upper edge follows _shY while the hem is an absolute height, so a short robe is just a
    /// higher hemY. The hem reaches 0.04 further to the front than to the back: hemW 0.44 spans
    /// -0.44 to 0.48, and trims drawn along the hem by the callers use those same numbers.
    /// </summary>
    private void Robe(Color top, Color bottom, float hemW, float shW, float hemY)
    {
        Ink.OPoly(P(V(-hemW, hemY), V(hemW + 0.04f, hemY), V(shW + 0.02f, _shY - 0.02f), V(shW - 0.06f, _shY + 0.1f),
            V(-shW + 0.06f, _shY + 0.1f), V(-shW, _shY - 0.02f)), top, bottom);
    }

    /// <summary>Small shoes peeking out under a robe.</summary>
    private void RobeFeet(Color shoe)
    {
        // The shoes are placed in the world frame so that they do not follow the body's movement,
        // and the body frame is selected again at the end because the robe comes next. Callers
        // draw the feet before Robe, which then covers their upper part.
        WorldFrame();
        // The front shoe takes the whole step and the rear one slides back by 0.3 of it: a step of
        // 0.2 puts them at 0.5 and -0.18.
        Ink.OEllipse(V(0.3f + R.Step, 0.06f), 0.13f, 0.06f, shoe);
        Ink.OEllipse(V(-0.12f - R.Step * 0.3f, 0.06f), 0.12f, 0.055f, Sh(shoe, 0.8f));
        BodyFrame();
    }

    /// <summary>Something held across the fist (staff, sword): from `back` behind the grip to `front` ahead of it.</summary>
    private Vector2 GripDir(float extra) => Dir(_frontAng + MathF.PI / 2f + extra);

    /// <summary>
    /// Outline width and tint are set before the switch because the shapes drawn by the figure
    /// methods depend on them. The default case draws Taba for 18 and for an index outside the
    /// roster as well, so a forgotten case shows the wrong fighter rather than raising an error.
    /// </summary>
    private void DrawFigure(int index, float alpha)
    {
        Ink.Outline = OutlineUnits;
        Tint(alpha);
        switch (index)
        {
            case 0: Duck(); break;
            case 1: Aboo(); break;
            case 2: Centaur(); break;
            case 3: Witch(); break;
            case 4: Batota(); break;
            case 5: Zorvik(); break;
            case 6: Ninja(); break;
            case 7: Serena(); break;
            case 8: TwoPunch(); break;
            case 9: Karag(); break;
            case 10: Surfer(); break;
            case 11: Narda(); break;
            case 12: Happy(); break;
            case 13: Paltek(); break;
            case 14: Lava(); break;
            case 15: Tabon(); break;
            case 16: Chanak(); break;
            case 17: Panday(); break;
            default: Taba(); break;
        }
    }

    // ---------------- 0 Bibeng Duck ----------------
    private void Duck()
    {
        Color y = H(0xffd23a), yd = H(0xe8a317), orange = H(0xff8c1a), red = H(0xe0262b), wrap = H(0xf4f1ea);
        BodyFrame();
        // The tail is left out when R.KO is set, as are capes, wings and other loose parts of
        // several other figures.
        if (!R.KO) Ink.OPoly(P(V(-0.3f, 0.78f), V(-0.56f, 1.0f), V(-0.26f, 1.05f)), y, yd);
        Arm(false, y, y, 0.07f, 0.1f, wrap, Hand.Fist);
        Legs(orange, Sh(orange, 0.85f), orange, 0.045f, 0.22f, 0.13f);
        // Legs leaves the frame to be chosen anew, so each figure that calls it selects the body
        // frame again before placing the torso. Dropping this line would leave the torso
        // coordinates to whatever frame the legs were drawn in.
        BodyFrame();
        Ink.OEllipse(V(0f, 0.9f), 0.37f, 0.42f, 0f, y, yd);
        Ink.Ellipse(V(0.1f, 0.84f), 0.2f, 0.27f, H(0xfff0a0));
        Ink.OCircle(V(0.06f, 1.55f), 0.31f, y, H(0xf5bb24));
        // Headband with tails flapping behind.
        float flap = 0.05f * R.Breath + (R.Pose == FighterPose.Idle ? 0f : 0.06f);
        TrailBegin(V(-0.22f, 1.7f));
        // Both tails start at the same knot and only their far ends take flap, so they swing
        // together. With R.Breath at 1, flap is 0.05 when idle and 0.11 in other poses.
        Ink.OCapsule(V(-0.22f, 1.7f), V(-0.52f, 1.6f + flap), 0.045f, 0.03f, red, red);
        Ink.OCapsule(V(-0.22f, 1.7f), V(-0.48f, 1.8f + flap), 0.045f, 0.03f, red, red);
        TrailEnd();
        Ink.OCapsule(V(-0.22f, 1.68f), V(0.34f, 1.72f), 0.055f, red);
        // Beak.
        Ink.OEllipse(V(0.4f, 1.49f), 0.16f, 0.065f, -0.08f, orange, Sh(orange, 0.85f));
        Ink.Ellipse(V(0.38f, 1.44f), 0.12f, 0.035f, Sh(orange, 0.8f));
        Eyes(0.17f, 1.6f, 0.05f, 0.12f, Ink.Dark);
        Arm(true, y, y, 0.07f, 0.11f, wrap, AttackHand(false));
        // Drawn after the arm, so the small crease lies on top of the wrapped fist and follows
        // _frontHand.
        Ink.Capsule(_frontHand + V(-0.08f, 0.02f), _frontHand + V(0.06f, 0.06f), 0.014f, H(0xc9c3b6));
        Effects(H(0xffe066), false, _frontHand);
    }

    // ---------------- 1 Aboo Abdul ----------------
    private void Aboo()
    {
        Color blue = H(0x2a4fc4), blueD = H(0x10215e), gold = H(0xf2c14e), skin = H(0xc98b5a), cream = H(0xf3ead2), sapphire = H(0x3fa7ff);
        BodyFrame();
        Arm(false, blue, blue, 0.08f, 0.07f, skin, Hand.Fist);
        RobeFeet(gold);
        Robe(blue, blueD, 0.44f, 0.24f, 0.04f);
        // The gold trim repeats the hem numbers of the Robe call above, -0.44 and 0.48, and needs
        // changing along with them.
        Ink.Quad(V(-0.44f, 0.04f), V(0.48f, 0.04f), V(0.46f, 0.12f), V(-0.42f, 0.12f), gold);
        Ink.Capsule(V(0.09f, 0.06f), V(0.05f, 1.3f), 0.025f, gold);
        Ink.OCapsule(V(-0.27f, 0.86f), V(0.3f, 0.86f), 0.04f, gold);
        HeadBall(skin, 0.31f);
        // Beard and moustache.
        Ink.OPoly(P(V(0f, 1.58f), V(0.32f, 1.56f), V(0.26f, 1.38f), V(0.14f, 1.22f)), H(0x2a1d18), H(0x140c0a));
        Ink.Capsule(V(0.12f, 1.6f), V(0.34f, 1.62f), 0.025f, H(0x2a1d18));
        Eyes(0.13f, 1.7f, 0.045f, 0.12f, Ink.Dark);
        // Turban.
        Ink.OEllipse(V(-0.01f, 1.88f), 0.36f, 0.2f, 0f, cream, H(0xcfc2a0));
        Ink.OCapsule(V(-0.3f, 1.8f), V(0.3f, 1.86f), 0.04f, H(0xe4d7b4));
        Ink.OCircle(V(0.22f, 1.88f), 0.055f, H(0xd7263d));
        Arm(true, blue, blue, 0.08f, 0.075f, skin, Hand.Fist);
        // Curved staff with the sapphire in its hook.
        Vector2 d = StaffDir(0f);
        // The shaft passes through the fist, 0.55 below it and 0.62 above, so it moves and turns
        // with the hand.
        Vector2 bottom = _frontHand - d * 0.55f, top = _frontHand + d * 0.62f;
        // Perpendicular to the staff on the forward side: for an upright staff with d = (0, 1)
        // this gives (1, 0), which makes the hook curl to the front.
        Vector2 n = new(d.Y, -d.X);
        Ink.OCapsule(bottom, top, 0.032f, H(0x8a5a2b));
        Vector2 hookEnd = top + n * 0.2f - d * 0.08f;
        Ink.Curve(top, top + d * 0.2f + n * 0.14f, hookEnd, 0.032f, 0.022f, gold, gold, true);
        Vector2 gem = top + n * 0.08f + d * 0.04f;
        // Scales only the halo, not the stone: a breath of 0 gives a glow radius of 0.18 and a
        // breath of 1 gives 0.2.
        float pulse = 0.9f + 0.1f * R.Breath;
        Ink.Glow(gem, 0.2f * pulse, sapphire);
        Ink.OCircle(gem, 0.06f, H(0x9fd6ff), sapphire);
        // A patch of skin painted over the shaft makes the staff look gripped rather than laid
        // across the hand. Other armed figures end with a similar shape at _frontHand for the same
        // reason.
        Ink.OCapsule(_frontHand + V(-0.04f, 0f), _frontHand + V(0.04f, 0f), 0.05f, skin);
        Effects(sapphire, true, gem);
    }

    // ---------------- 2 Centaur ----------------
    private void Centaur()
    {
        Color bronze = H(0xcd8b3a), bronzeD = H(0x7d4e1c), horse = H(0x9a5f2e), horseD = H(0x5e3716), green = H(0x2e9e4f), skin = H(0xe0a878);
        // Overrides the shared proportions so that the rider sits high and forward on the horse:
        // hips at 0.95, head at 0.28. It has to run before the first frame, arm or head call,
        // because those work from these fields.
        _hipY = 0.95f; _shY = 1.48f; _shX = 0.44f; _backShX = 0.08f; _headX = 0.28f; _headY = 1.8f; _headR = 0.25f; _l1 = 0.26f; _l2 = 0.25f;
        WorldFrame();
        if (R.KO)
        {
            // Collapsed: horse lying with folded legs, rider slumped back over its back, shield dropped.
            Ink.Curve(V(-0.66f, 0.38f), V(-0.95f, 0.3f), V(-1.05f, 0.06f), 0.07f, 0.03f, H(0x3a2414), H(0x2a180c), true);
            Ink.OCapsule(V(-0.5f, 0.14f), V(-0.1f, 0.07f), 0.065f, horseD);
            Ink.OCapsule(V(0.2f, 0.16f), V(0.62f, 0.07f), 0.065f, horseD);
            Ink.OEllipse(V(-0.15f, 0.32f), 0.6f, 0.25f, 0f, horse, horseD);
            Ink.OPoly(P(V(-0.2f, 0.54f), V(0.3f, 0.54f), V(0.28f, 0.2f), V(-0.15f, 0.16f)), bronze, bronzeD);
            Ink.OCapsule(V(0.1f, 0.12f), V(0.5f, 0.05f), 0.075f, horse);
            Ink.OEllipse(V(0.55f, 0.05f), 0.09f, 0.05f, H(0x2b1d12));
            Ink.OPoly(P(V(0.62f, 0.02f), V(1.3f, 0.02f), V(1.32f, 0.14f), V(0.64f, 0.16f)), H(0xe0a24a), bronzeD);
            Ink.Capsule(V(0.68f, 0.09f), V(1.26f, 0.09f), 0.03f, green);
            // Lowers what follows by 0.48, onto the lying horse. The horse, its legs and the
            // dropped shield are already painted in the unlowered frame, so this cannot move
            // further up, and BodyFrame has to come after it to pick up the change together with
            // the new lean.
            _world = _world.Then(Affine.Translation(0f, -0.48f));
            R.Lean = -1.45f; R.ShiftX = 0f;
            BodyFrame();
            Arm(false, bronze, skin, 0.08f, 0.09f, skin, Hand.Fist);
            Ink.OPoly(P(V(0.08f, 0.92f), V(0.5f, 0.92f), V(0.56f, 1.4f), V(0.48f, 1.56f), V(0.08f, 1.56f), V(0.02f, 1.4f)), bronze, bronzeD);
            CentaurHead(skin, bronze, bronzeD, green);
            Arm(true, bronze, skin, 0.085f, 0.09f, skin, Hand.Fist);
            // Leaves before the standing horse, cape, held shield and Effects, none of which
            // belong to the collapsed pose.
            return;
        }
        // Tail and far legs.
        Ink.Curve(V(-0.62f, 0.92f), V(-0.95f, 0.8f), V(-0.82f, 0.3f), 0.07f, 0.03f, H(0x3a2414), H(0x2a180c), true);
        float st = R.Step;
        // Only the front pair of legs takes the step; this rear pair stays planted.
        Ink.OCapsule(V(-0.45f, 0.7f), V(-0.5f, 0.1f), 0.065f, horseD);
        Ink.OCapsule(V(0.28f, 0.7f), V(0.3f + st, 0.1f), 0.065f, horseD);
        Ink.OEllipse(V(-0.5f, 0.06f), 0.08f, 0.05f, Ink.Dark);
        Ink.OEllipse(V(0.31f + st, 0.06f), 0.08f, 0.05f, Ink.Dark);
        // Horse body with bronze barding.
        Ink.OEllipse(V(-0.15f, 0.8f), 0.58f, 0.25f, 0f, horse, horseD);
        Ink.OCircle(V(-0.5f, 0.84f), 0.24f, horse, horseD);
        // The slightly smaller ellipse paints over the part of the haunch circle that lies inside
        // the barrel, so the two shapes read as one body.
        Ink.Ellipse(V(-0.15f, 0.8f), 0.5f, 0.19f, 0f, horse, horseD);
        Ink.OPoly(P(V(-0.2f, 1.02f), V(0.3f, 1.02f), V(0.28f, 0.66f), V(-0.15f, 0.62f)), bronze, bronzeD);
        Ink.OCapsule(V(-0.6f, 0.7f), V(-0.62f, 0.1f), 0.075f, horse);
        // The near front leg moves 1.4 times as far as the far one, so the two do not overlap
        // exactly. The hoof below uses the same factor: with a step of 0.1 the leg ends at 0.30
        // and the hoof sits at 0.31.
        Ink.OCapsule(V(0.14f, 0.7f), V(0.16f + st * 1.4f, 0.1f), 0.075f, horse);
        Ink.OEllipse(V(-0.62f, 0.06f), 0.09f, 0.055f, H(0x2b1d12));
        Ink.OEllipse(V(0.17f + st * 1.4f, 0.06f), 0.09f, 0.055f, H(0x2b1d12));
        BodyFrame();
        // Cape over the horse's back.
        Ink.OPoly(P(V(0.12f, 1.46f), V(0.36f, 1.44f), V(-0.2f, 0.98f), V(-0.62f, 0.96f)), green, H(0x17652f));
        Arm(false, bronze, skin, 0.08f, 0.09f, skin, Hand.Fist);
        Ink.OPoly(P(V(0.08f, 0.92f), V(0.5f, 0.92f), V(0.56f, 1.4f), V(0.48f, 1.56f), V(0.08f, 1.56f), V(0.02f, 1.4f)), bronze, bronzeD);
        Ink.Capsule(V(0.28f, 1.0f), V(0.28f, 1.5f), 0.02f, Sh(bronze, 1.25f));
        // Helmeted head with a green crest.
        CentaurHead(skin, bronze, bronzeD, green);
        Arm(true, bronze, skin, 0.085f, 0.09f, skin, Hand.Fist);
        // Tower shield.
        Vector2 c = _frontHand + V(0.1f, 0.02f);
        // The corners are offsets from c, which hangs on the near hand, so the shield and its
        // green cross travel with the arm but keep upright in the body frame.
        Ink.OPoly(P(V(c.X - 0.14f, c.Y + 0.42f), V(c.X + 0.14f, c.Y + 0.44f), V(c.X + 0.16f, c.Y - 0.3f), V(c.X, c.Y - 0.42f), V(c.X - 0.16f, c.Y - 0.3f)),
            H(0xe0a24a), bronzeD);
        Ink.Capsule(V(c.X, c.Y + 0.36f), V(c.X, c.Y - 0.32f), 0.035f, green);
        Ink.Capsule(V(c.X - 0.1f, c.Y + 0.1f), V(c.X + 0.1f, c.Y + 0.1f), 0.035f, green);
        Effects(H(0xffe08a), false, c);
    }

    /// <summary>
    /// Shared by the standing and collapsed poses, whose different placing comes wholly from the
    /// frame selected beforehand. Only the face ball reads _headX and _headY; crest, helmet and
    /// eyes are fixed numbers that fit a head at (0.28, 1.8), so moving the head means moving them
    /// too.
    /// </summary>
    private void CentaurHead(Color skin, Color bronze, Color bronzeD, Color green)
    {
        // The crest is painted first so that the helmet covers its root.
        Ink.Curve(V(0.02f, 1.98f), V(0.18f, 2.3f), V(0.52f, 2.08f), 0.07f, 0.04f, green, Sh(green, 0.7f), true);
        Ink.OCircle(V(_headX, _headY), _headR, skin);
        Ink.OEllipse(V(0.27f, 1.9f), 0.27f, 0.17f, 0f, Sh(bronze, 1.15f), bronzeD);
        Ink.OCapsule(V(0.02f, 1.86f), V(0.54f, 1.88f), 0.03f, bronzeD);
        Ink.OCapsule(V(0.08f, 1.86f), V(0.12f, 1.64f), 0.05f, 0.04f, bronze, bronzeD);
        Eyes(0.36f, 1.76f, 0.04f, 0.1f, Ink.Dark);
    }

    // ---------------- 3 Enchanting Witch ----------------
    private void Witch()
    {
        Color violet = H(0x8a45c4), violetD = H(0x3b1460), skin = H(0xf3d9c8), hair = H(0x3a1f4d), hat = H(0x2b1840), gold = H(0xf2c14e);
        BodyFrame();
        if (!R.KO) Ink.OPoly(P(V(-0.56f, 0.04f), V(0.1f, 0.04f), V(-0.02f, 1.36f), V(-0.2f, 1.36f)), Sh(violet, 0.7f), Sh(violetD, 0.7f));
        Arm(false, violet, violet, 0.07f, 0.065f, skin, Hand.Fist);
        RobeFeet(H(0x241533));
        Robe(violet, violetD, 0.4f, 0.22f, 0.04f);
        for (int i = 0; i < 4; i++)
        {
            // Teeth are 0.2 wide and set 0.21 apart, so a narrow gap stays between them: the first
            // covers -0.36 to -0.16 and the second starts at -0.15.
            float x = -0.36f + i * 0.21f;
            Ink.Tri(V(x, 0.04f), V(x + 0.2f, 0.04f), V(x + 0.1f, 0.14f), violetD);
        }
        Ink.Ellipse(V(-0.08f, 1.52f), 0.3f, 0.36f, hair);
        HeadBall(skin, 0.3f);
        Eyes(0.12f, 1.68f, 0.045f, 0.12f, H(0x3d8a4a));
        Ink.Ellipse(V(0.22f, 1.56f), 0.04f, 0.02f, H(0xb8336a));
        // Pointed hat with a bent tip.
        Ink.OEllipse(V(0.02f, 1.86f), 0.46f, 0.08f, 0f, hat, hat);
        Ink.OPoly(P(V(-0.25f, 1.9f), V(0.27f, 1.9f), V(0.02f, 2.26f), V(-0.08f, 2.3f)), H(0x47286a), hat);
        Ink.OPoly(P(V(-0.08f, 2.24f), V(0.04f, 2.28f), V(-0.26f, 2.32f)), H(0x47286a), hat);
        Ink.Quad(V(-0.23f, 1.92f), V(0.25f, 1.92f), V(0.22f, 2.0f), V(-0.2f, 2.0f), gold);
        // Raven on the far shoulder.
        Ink.OEllipse(V(-0.36f, 1.36f), 0.11f, 0.075f, -0.3f, H(0x2a2a3a), H(0x111118));
        Ink.OCircle(V(-0.3f, 1.46f), 0.06f, H(0x2a2a3a));
        Ink.Tri(V(-0.26f, 1.48f), V(-0.26f, 1.43f), V(-0.18f, 1.45f), gold);
        Ink.Circle(V(-0.29f, 1.48f), 0.013f, gold);
        Ink.Tri(V(-0.45f, 1.36f), V(-0.56f, 1.26f), V(-0.42f, 1.3f), H(0x111118));
        // The raven is already painted by now, so the near arm passes in front of it.
        Arm(true, violet, violet, 0.07f, 0.065f, skin, Hand.Fist);
        // Crescent-moon staff.
        Vector2 d = StaffDir(0f);
        Vector2 top = _frontHand + d * 0.6f;
        Ink.OCapsule(_frontHand - d * 0.55f, top, 0.028f, H(0x5b3a22));
        Vector2 moon = top + d * 0.13f;
        // Turns the staff direction back into an angle so that the moon can rotate with the staff.
        float ang = MathF.Atan2(d.Y, d.X);
        Ink.Glow(moon, 0.22f, H(0xfff2a8));
        // The ring is left open for 0.7 radians on either side of the staff direction, about 80
        // degrees in all. The crescent therefore opens away from the hand at any tilt of the
        // staff.
        Ink.Arc(moon, 0.03f, 0.19f, ang + 0.7f, ang + MathF.Tau - 0.7f, H(0xffe27a), gold, true);
        Ink.OCapsule(_frontHand + V(-0.04f, 0f), _frontHand + V(0.04f, 0f), 0.045f, skin);
        Effects(H(0xc58bff), true, moon);
    }

    // ---------------- 4 Batota ----------------
    private void Batota()
    {
        Color rock = H(0x9a9ca3), rockD = H(0x5a5c66), moss = H(0x7cff6b), mossD = H(0x3a9a35);
        BodyFrame();
        Arm(false, rock, rock, 0.12f, 0f, rock, Hand.Fist);
        // The rock fist goes on top of the end of the arm, and both are painted before legs and
        // torso so that they stay behind the body.
        Boulder(_backHand, 0.17f, 0.15f, 3, Sh(rock, 0.9f), rockD);
        Legs(rock, Sh(rock, 0.85f), rockD, 0.14f, 0.26f, 0.22f);
        BodyFrame();
        Boulder(V(0f, 0.9f), 0.56f, 0.48f, 0, rock, rockD);
        Boulder(V(0.12f, 0.55f), 0.3f, 0.16f, 5, Sh(rock, 0.95f), rockD);
        // Glowing moss cracks.
        var s = Ink.Scratch;
        // Filled only now, after the body boulders, because each Boulder call writes its corners
        // into the same buffer.
        s[0] = V(-0.3f, 1.15f); s[1] = V(-0.1f, 0.95f); s[2] = V(0.05f, 1.0f); s[3] = V(0.22f, 0.76f); s[4] = V(0.4f, 0.68f);
        Ink.Ribbon(new ReadOnlySpan<Vector2>(s, 0, 5), 0.06f, 0.04f, Ink.WithAlpha(moss, 0.35f), Ink.WithAlpha(moss, 0.35f));
        // A second, thinner pass over the same five points gives the crack a bright core inside
        // the wide translucent one, so nothing may write to the buffer between the two calls.
        Ink.Ribbon(new ReadOnlySpan<Vector2>(s, 0, 5), 0.025f, 0.015f, moss, H(0xd8ffcc));
        // Overwrites the first three points for the next crack. The slice length below has to
        // match, since entries 3 and 4 still hold the previous crack.
        s[0] = V(-0.4f, 0.72f); s[1] = V(-0.18f, 0.66f); s[2] = V(-0.1f, 0.48f);
        Ink.Ribbon(new ReadOnlySpan<Vector2>(s, 0, 3), 0.022f, 0.012f, moss, mossD);
        Boulder(V(0.1f, 1.44f), 0.25f, 0.2f, 2, Sh(rock, 1.05f), rockD);
        Ink.Glow(V(0.2f, 1.47f), 0.1f, moss);
        Ink.Ellipse(V(0.16f, 1.47f), 0.035f, 0.025f, H(0xd8ffcc));
        Ink.Ellipse(V(0.27f, 1.47f), 0.03f, 0.022f, H(0xd8ffcc));
        Ink.OEllipse(V(0.0f, 1.62f), 0.14f, 0.05f, 0.2f, H(0x5fcf4a), mossD);
        Boulder(V(0.36f, 1.22f), 0.17f, 0.14f, 6, rock, rockD);
        Arm(true, rock, rock, 0.12f, 0f, rock, Hand.Fist);
        Boulder(_frontHand, 0.19f, 0.17f, 1, Sh(rock, 1.05f), rockD);
        Ink.Capsule(_frontHand + V(-0.08f, 0.04f), _frontHand + V(0.05f, -0.04f), 0.014f, moss);
        Effects(moss, false, _frontHand);
    }

    // ---------------- 5 Zorvik ----------------
    private void CurvedBlade(Vector2 grip, Vector2 d, float len, Color steel)
    {
        // Offsets along d set the length and offsets along n set the width, so the sword keeps its
        // shape at any angle. The handle runs from -0.08 to 0.05, the guard sits at 0.06 and the
        // blade starts at 0.08.
        Vector2 n = new(-d.Y, d.X);
        Ink.OCapsule(grip - d * 0.08f, grip + d * 0.05f, 0.025f, H(0x2b1b14));
        Ink.OCapsule(grip + d * 0.06f - n * 0.07f, grip + d * 0.06f + n * 0.07f, 0.022f, H(0xf2c14e));
        // The middle control point is pushed 0.12 to one side, which bends the blade. For d = (1,
        // 0) and len 0.6 it lies at (0.33, -0.12) from the grip, with the tip at (0.6, 0.02).
        Ink.Curve(grip + d * 0.08f, grip + d * (len * 0.55f) - n * 0.12f, grip + d * len + n * 0.02f, 0.04f, 0.008f, steel, Sh(steel, 0.75f), true);
    }

    private void Zorvik()
    {
        Color crimson = H(0xc8102e), black = H(0x1b1b24), blackL = H(0x33333f), skin = H(0xe8b890), steel = H(0xdfe6ee);
        BodyFrame();
        // Long scarf trailing behind.
        TrailBegin(V(-0.05f, 1.38f), -1.8f);
        // An angle a little over pi points backwards and slightly down. The scarf is painted
        // before anything else, so the body hides its root at the neck.
        Wavy(V(-0.05f, 1.38f), MathF.PI + 0.12f, 0.72f, 0.08f, WavePhase, 0.075f, 0.045f, crimson, Sh(crimson, 0.7f));
        TrailEnd();
        Arm(false, black, black, 0.065f, 0.07f, skin, Hand.Fist);
        // The direction is worked out from _backAng here because GripDir reads only the front
        // arm's angle.
        CurvedBlade(_backHand, Dir(_backAng + MathF.PI / 2f + 0.2f), 0.55f, Sh(steel, 0.85f));
        Legs(black, Sh(black, 0.8f), crimson, 0.075f, 0.2f, 0.14f);
        BodyFrame();
        FighterTorso(blackL, black, 0.2f, 0.3f);
        Ink.Quad(V(-0.24f, 1.2f), V(-0.14f, 1.3f), V(0.26f, 0.66f), V(0.16f, 0.56f), crimson);
        Ink.OCapsule(V(-0.22f, 0.58f), V(0.22f, 0.58f), 0.045f, crimson);
        Ink.OEllipse(V(0.0f, 1.34f), 0.22f, 0.08f, 0f, crimson, Sh(crimson, 0.8f));
        HeadBall(skin, 0.32f);
        Ink.OPoly(P(V(-0.34f, 1.72f), V(-0.2f, 2.0f), V(0.2f, 2.02f), V(0.36f, 1.82f), V(0.1f, 1.86f)), blackL, black);
        // Domino mask.
        Ink.OCapsule(V(-0.2f, 1.7f), V(0.34f, 1.72f), 0.07f, 0.06f, black, black);
        Ink.Ellipse(V(0.14f, 1.71f), 0.045f, 0.028f, Color.White);
        Ink.Ellipse(V(0.27f, 1.71f), 0.035f, 0.025f, Color.White);
        Ink.Capsule(V(-0.2f, 1.7f), V(-0.38f, 1.6f), 0.025f, black);
        Ink.Capsule(V(0.16f, 1.52f), V(0.28f, 1.54f), 0.014f, Sh(skin, 0.6f));
        Arm(true, black, black, 0.065f, 0.07f, skin, Hand.Fist);
        CurvedBlade(_frontHand, GripDir(-0.3f), 0.6f, steel);
        Effects(steel, false, _frontHand);
    }

    // ---------------- 6 Batang Ninja ----------------
    private void Shuriken(Vector2 c, float r, float spin)
    {
        // The inner radius and the hub scale with r, so both sizes used by Ninja keep the same
        // shape.
        Ink.Star(c, r, r * 0.32f, 4, spin, H(0xd5dde6), true);
        Ink.Circle(c, r * 0.2f, H(0x3a3f4a));
    }

    private void Ninja()
    {
        Color navy = H(0x22306e), navyD = H(0x111a40), red = H(0xe3262e), skin = H(0xf0c39b);
        // Shorter legs and a larger head than the other fighters use, set before BodyFrame. The
        // head circle spans 1.13 to 1.87 while FighterTorso ends at 1.15, so the two just overlap
        // and no neck is needed.
        _hipY = 0.46f; _shY = 1.05f; _shX = 0.22f; _backShX = -0.18f; _headY = 1.5f; _headX = 0.04f; _headR = 0.37f; _l1 = 0.24f; _l2 = 0.22f;
        BodyFrame();
        // Oversized headband tails.
        TrailBegin(V(-0.28f, 1.62f), -2.0f);
        // The lower, darker tail comes first so that the brighter one lies over it. Its phase is
        // 1.5 ahead, which keeps the two from waving in step.
        Wavy(V(-0.28f, 1.6f), MathF.PI + 0.45f, 0.36f, 0.06f, WavePhase + 1.5f, 0.07f, 0.045f, Sh(red, 0.85f), Sh(red, 0.65f));
        Wavy(V(-0.28f, 1.64f), MathF.PI - 0.12f, 0.44f, 0.07f, WavePhase, 0.085f, 0.05f, red, Sh(red, 0.75f));
        TrailEnd();
        Arm(false, navy, navy, 0.065f, 0.07f, navyD, Hand.Fist);
        Shuriken(_backHand + V(0.02f, 0.06f), 0.1f, R.Clock * MathF.Tau + 0.4f);
        Legs(navy, navyD, H(0x3b3b46), 0.07f, 0.18f, 0.13f);
        BodyFrame();
        FighterTorso(navy, navyD, 0.18f, 0.26f);
        Ink.OCapsule(V(-0.2f, 0.55f), V(0.22f, 0.55f), 0.04f, H(0x8a8fa0));
        Ink.Quad(V(-0.02f, 1.1f), V(0.1f, 1.1f), V(0.2f, 0.62f), V(0.1f, 0.62f), navyD);
        // Hood with an eye slit.
        Ink.OCircle(V(_headX, _headY), _headR, H(0x2c3c86), navyD);
        Ink.OCapsule(V(-0.08f, 1.5f), V(0.37f, 1.5f), 0.09f, skin);
        Eyes(0.16f, 1.5f, 0.05f, 0.13f, Ink.Dark);
        Ink.Capsule(V(0.1f, 1.58f), V(0.22f, 1.6f), 0.015f, Ink.Dark);
        Ink.OCapsule(V(-0.34f, 1.66f), V(0.4f, 1.7f), 0.085f, red);
        // A light stripe along the band, so it reads against a red ground too (the versus screen's side).
        Ink.Capsule(V(-0.3f, 1.69f), V(0.36f, 1.725f), 0.018f, H(0xffd6c8));
        Ink.OPoly(P(V(0.12f, 1.62f), V(0.3f, 1.63f), V(0.3f, 1.77f), V(0.12f, 1.76f)), H(0xc9d0da), H(0x8a93a3));
        Ink.OCircle(V(-0.3f, 1.63f), 0.06f, red);
        Arm(true, navy, navy, 0.065f, 0.07f, navyD, Hand.Fist);
        // Spins twice per unit of clock against once for the far one. Both are whole turns, so the
        // stars look the same at clock 0 and clock 1.
        Shuriken(_frontHand + V(0.05f, 0.07f), 0.12f, R.Clock * MathF.Tau * 2f);
        Effects(H(0xd5dde6), false, _frontHand);
    }

    // ---------------- 7 Serena ----------------
    private void Frost(Vector2 c, float spin)
    {
        Color ice = H(0x9ff0ff);
        Ink.Glow(c, 0.17f, ice);
        // Each arc fades in from zero alpha at its start angle, which makes it look like a swirl
        // with a tail. The second, wider arc begins at spin + 3.3, just before the first one ends
        // at spin + 3.4, so the trail continues outwards.
        Ink.Arc(c, 0.1f, 0.14f, spin, spin + 3.4f, Ink.WithAlpha(ice, 0f), H(0xe8fdff), true);
        Ink.Arc(c, 0.15f, 0.18f, spin + 3.3f, spin + 5.6f, Ink.WithAlpha(ice, 0f), ice, true);
        Ink.Star(c + Dir(spin + 2f) * 0.16f, 0.04f, 0.012f, 6, spin, Color.White, false);
    }

    private void Serena()
    {
        Color gown = H(0xcdeeff), gownD = H(0x6aa8e0), skin = H(0xfbe3d8), hair = H(0xeaf4ff), ice = H(0x8fe9ff);
        BodyFrame();
        TrailBegin(V(0f, 1.66f), 2.9f);
        Ink.OEllipse(V(-0.1f, 1.42f), 0.3f, 0.42f, 0.15f, hair, H(0xb9cde6));
        TrailEnd();
        Arm(false, gown, gown, 0.06f, 0.06f, skin, Hand.Fist);
        // The negative sign makes this swirl turn against the one in the near hand. It is painted
        // before the gown, which may cover part of it.
        Frost(_backHand, -R.Clock * MathF.Tau);
        RobeFeet(H(0x9fc8ef));
        Robe(gown, gownD, 0.46f, 0.2f, 0.04f);
        Ink.Quad(V(-0.46f, 0.04f), V(0.5f, 0.04f), V(0.47f, 0.11f), V(-0.43f, 0.11f), Color.White);
        Ink.Star(V(0.1f, 0.5f), 0.05f, 0.015f, 6, 0f, Color.White, false);
        Ink.Star(V(-0.18f, 0.78f), 0.04f, 0.012f, 6, 0.3f, Color.White, false);
        Ink.OCapsule(V(-0.2f, 1.0f), V(0.22f, 1.0f), 0.03f, ice);
        HeadBall(skin, 0.31f);
        Ink.OPoly(P(V(-0.3f, 1.66f), V(-0.2f, 1.92f), V(0.16f, 1.96f), V(0.32f, 1.8f), V(0.02f, 1.82f)), hair, H(0xc8dbef));
        Eyes(0.13f, 1.66f, 0.045f, 0.12f, H(0x2a7fd1));
        Ink.Ellipse(V(0.23f, 1.53f), 0.035f, 0.018f, H(0x7fb7e0));
        // Snowflake crown.
        for (int i = 0; i < 5; i++)
        {
            // Heights mirror around the middle spike: 0.09, 0.14, 0.2, 0.14, 0.09 at x from -0.2
            // to 0.2, so the centre tip reaches 2.13.
            float x = -0.2f + i * 0.1f, h = i == 2 ? 0.2f : (i == 1 || i == 3 ? 0.14f : 0.09f);
            Ink.OPoly(P(V(x - 0.04f, 1.93f), V(x + 0.04f, 1.93f), V(x, 1.93f + h)), H(0xe8fdff), ice);
        }
        Ink.Star(V(0.0f, 2.0f), 0.08f, 0.025f, 6, 0f, H(0xffffff), true);
        Arm(true, gown, gown, 0.06f, 0.06f, skin, Hand.Fist);
        Frost(_frontHand, R.Clock * MathF.Tau);
        Effects(ice, true, _frontHand + V(0.05f, 0f));
    }

    // ---------------- 8 Two Punch Man ----------------
    private void Glove(Vector2 p, float r, bool front)
    {
        // The far glove is darker, which helps tell the two apart when they cross.
        Color red = front ? H(0xe3242b) : H(0xb81c22);
        Ink.OCapsule(p - Dir(_frontAng) * 0.1f, p - Dir(_frontAng) * 0.02f, r * 0.6f, Color.White);
        Ink.OCircle(p, r, Sh(red, 1.15f), Sh(red, 0.8f));
        // The highlight's offset and size are fractions of r, so it sits at the same spot on the
        // large and the small glove.
        Ink.Ellipse(p + V(-r * 0.3f, r * 0.35f), r * 0.35f, r * 0.22f, Ink.WithAlpha(Color.White, 0.45f));
    }

    private void TwoPunch()
    {
        Color skin = H(0xf2c08f), orange = H(0xff8a1c), orangeD = H(0xd45a00), pants = H(0x2e3350);
        BodyFrame();
        Arm(false, skin, skin, 0.075f, 0f, skin, Hand.Fist);
        Glove(_backHand, 0.16f, false);
        Legs(pants, Sh(pants, 0.8f), H(0xf2d34e), 0.085f, 0.22f, 0.15f);
        BodyFrame();
        Ink.OCapsule(V(0.0f, 1.2f), V(0.02f, 1.4f), 0.12f, skin);
        FighterTorso(orange, orangeD, 0.24f, 0.3f);
        // The big "2" on the chest.
        Color w = Color.White;
        // Mirror the digit back when the whole figure is mirrored, so it always reads as a "2".
        float m = _world.A * _world.D - _world.B * _world.C > 0f ? -1f : 1f, cx = 0.02f;
        // m flips each x offset around cx, so all three strokes have to use it. It comes from the
        // sign of the determinant of _world, which tells whether the figure is mirrored. With m =
        // 1 the top stroke runs from -0.10 to 0.12; with m = -1 it runs from 0.14 to -0.08.
        Ink.Curve(V(cx + m * -0.12f, 1.08f), V(cx + m * 0.02f, 1.26f), V(cx + m * 0.1f, 1.02f), 0.04f, 0.04f, w, w, false);
        Ink.Capsule(V(cx + m * 0.1f, 1.02f), V(cx + m * -0.12f, 0.78f), 0.04f, w);
        Ink.Capsule(V(cx + m * -0.12f, 0.78f), V(cx + m * 0.12f, 0.78f), 0.04f, w);
        Ink.OCapsule(V(-0.24f, 0.54f), V(0.26f, 0.54f), 0.05f, Ink.Dark);
        // Bald head, shine, grin.
        HeadBall(skin, 0.33f);
        Ink.Ellipse(V(-0.06f, 1.92f), 0.12f, 0.06f, Ink.WithAlpha(Color.White, 0.6f));
        Eyes(0.14f, 1.74f, 0.04f, 0.12f, Ink.Dark);
        Ink.Capsule(V(0.08f, 1.84f), V(0.2f, 1.82f), 0.018f, Ink.Dark);
        // The && binds tighter than the ||, so R.KO alone is enough, while the Hit pose shows this
        // mouth only until the clock reaches 0.6 and then returns to the toothy grin.
        if (R.KO || R.Pose == FighterPose.Hit && R.Clock < 0.6f) Smile(V(0.22f, 1.56f), 0.08f, Ink.Dark);
        else
        {
            Ink.OPoly(P(V(0.04f, 1.62f), V(0.34f, 1.62f), V(0.3f, 1.52f), V(0.18f, 1.48f), V(0.08f, 1.52f)), Color.White, H(0xe6e6e6));
            Ink.Capsule(V(0.06f, 1.575f), V(0.32f, 1.575f), 0.006f, H(0x9a9a9a));
        }
        Ink.OCircle(V(-0.28f, 1.68f), 0.06f, skin);
        Arm(true, skin, skin, 0.08f, 0f, skin, Hand.Fist);
        Glove(_frontHand, 0.19f, true);
        Effects(H(0xffb0a0), false, _frontHand);
    }

    // ---------------- 9 Karag ----------------
    private void Karag()
    {
        Color scale = H(0x3fb34f), scaleD = H(0x1d6a2b), belly = H(0xf3d36a), horn = H(0xf1e6c8), gold = H(0xf2c14e), wing = H(0x2a7f3d);
        BodyFrame();
        float flap = 0.06f * R.Breath;
        if (!R.KO)
        {
        // One root is shared by the three wing panels and the ribs, so the panels meet without
        // gaps.
        Vector2 root = V(-0.12f, 1.3f);
        // The upper tips take the full flap, the third half of it and the lowest none, so the wing
        // bends from its lower edge. With flap at 0.06 the points rise by 0.06, 0.06, 0.03 and 0.
        Vector2 t1 = V(-0.46f, 1.96f + flap), t2 = V(-0.72f, 1.74f + flap), t3 = V(-0.72f, 1.38f + flap * 0.5f), t4 = V(-0.5f, 1.08f);
        Ink.OPoly(P(root, t1, t2), Sh(wing, 1.15f), Sh(wing, 0.9f));
        Ink.OPoly(P(root, t2, t3), Sh(wing, 1.0f), Sh(wing, 0.8f));
        Ink.OPoly(P(root, t3, t4), Sh(wing, 0.9f), Sh(wing, 0.7f));
        Ink.OCapsule(root, t1, 0.028f, 0.012f, horn, horn);
        Ink.Capsule(root, t2, 0.014f, Sh(wing, 0.55f));
        Ink.Capsule(root, t3, 0.014f, Sh(wing, 0.55f));
        Ink.Curve(V(-0.15f, 0.62f), V(-0.5f, 0.55f), V(-0.64f, 0.18f), 0.09f, 0.02f, scale, scaleD, true);
        Ink.OPoly(P(V(-0.7f, 0.22f), V(-0.58f, 0.14f), V(-0.72f, 0.06f)), gold, Sh(gold, 0.8f));
        }
        Arm(false, scale, scale, 0.07f, 0.075f, scale, Hand.Fist);
        Legs(scale, scaleD, scaleD, 0.085f, 0.22f, 0.15f);
        BodyFrame();
        FighterTorso(scale, scaleD, 0.22f, 0.3f);
        Ink.OEllipse(V(0.08f, 0.9f), 0.15f, 0.3f, 0f, belly, Sh(belly, 0.85f));
        // Belly lines at heights 0.75, 0.90 and 1.05, inside the belly ellipse that spans 0.6 to
        // 1.2.
        for (int i = 0; i < 3; i++) Ink.Capsule(V(-0.04f, 0.75f + i * 0.15f), V(0.2f, 0.75f + i * 0.15f), 0.01f, Sh(belly, 0.7f));
        Ink.OCapsule(V(-0.23f, 0.58f), V(0.24f, 0.58f), 0.04f, gold);
        // Horns, head and snout.
        Ink.Curve(V(-0.1f, 1.92f), V(-0.3f, 2.1f), V(-0.48f, 2.08f), 0.05f, 0.012f, horn, Sh(horn, 0.8f), true);
        Ink.Curve(V(0.08f, 1.98f), V(-0.05f, 2.2f), V(-0.24f, 2.24f), 0.05f, 0.012f, horn, Sh(horn, 0.8f), true);
        // Painted after the horns so that the head hides their roots; the snout follows and goes
        // on top of the face.
        HeadBall(scale, 0.32f);
        Ink.OEllipse(V(0.32f, 1.6f), 0.2f, 0.12f, -0.1f, Sh(scale, 1.1f), scaleD);
        Ink.Circle(V(0.46f, 1.64f), 0.02f, Ink.Dark);
        Ink.Capsule(V(0.2f, 1.54f), V(0.46f, 1.55f), 0.01f, Ink.Dark);
        Ink.Ellipse(V(0.18f, 1.78f), 0.06f, 0.05f, H(0xffd23a));
        Ink.Ellipse(V(0.19f, 1.78f), 0.015f, 0.04f, Ink.Dark);
        Ink.Tri(V(-0.1f, 2.0f), V(-0.2f, 1.96f), V(-0.16f, 2.08f), scaleD);
        Arm(true, scale, scale, 0.07f, 0.08f, scale, Hand.Fist);
        // Golden spear.
        Vector2 d = Dir(_frontAng);
        // The spear continues the line of the arm instead of crossing the fist as GripDir would
        // make it do. The shaft ends 0.48 beyond the hand and the blade adds 0.2, for a reach of
        // 0.68.
        Vector2 tip = _frontHand + d * 0.48f;
        Ink.OCapsule(_frontHand - d * 0.28f, tip, 0.028f, gold);
        Vector2 n = new(-d.Y, d.X);
        Ink.OPoly(P(tip - n * 0.07f, tip + d * 0.2f, tip + n * 0.07f), H(0xfff0b0), gold);
        Ink.OCapsule(tip - n * 0.06f, tip + n * 0.06f, 0.02f, H(0xd7263d));
        Ink.OCircle(_frontHand, 0.08f, scale);
        Effects(gold, false, _frontHand);
    }

    // ---------------- 10 Wizard Surfer ----------------
    private void Surfer()
    {
        Color board = H(0x2ee6d6), cloak = H(0x3b3fa8), cloakD = H(0x1c1d5e), skin = H(0xf0c7a0), star = H(0xffd84a), hair = H(0x8fd8ff);
        // When R.KO is set the board is drawn in _base instead of the world frame, so it does not
        // go along with what the world frame does to the fallen rider.
        if (R.KO) Ink.SetFrame(_base); else WorldFrame();
        float rock = 0.03f * R.Breath;
        Ink.Ellipse(V(0.05f, 0.16f), 0.95f, 0.2f, Ink.WithAlpha(board, 0.2f));
        Ink.Ellipse(V(0.05f, 0.16f), 0.85f, 0.13f, Ink.WithAlpha(board, 0.3f));
        // Rock is added at the rear and subtracted at the front, so the board tilts about its
        // middle instead of bobbing. With rock at 0.03 the top edge stands at 0.25 behind and 0.19
        // in front.
        Ink.OPoly(P(V(-0.72f, 0.12f + rock), V(0.7f, 0.12f - rock), V(0.82f, 0.2f - rock), V(0.7f, 0.22f - rock), V(-0.72f, 0.22f + rock), V(-0.8f, 0.17f + rock)),
            H(0x9ffcf2), Sh(board, 0.8f));
        Ink.Capsule(V(-0.6f, 0.17f + rock), V(0.6f, 0.17f - rock), 0.012f, Color.White);
        // Lifts the rider by the board's mid height of 0.17. It comes after the board has been
        // painted, which would otherwise rise too, and before BodyFrame so that the body takes the
        // lift.
        if (!R.KO) _world = _world.Then(Affine.Translation(0f, 0.17f));
        BodyFrame();
        if (!R.KO)
        {
            Ink.OPoly(P(V(-0.6f, 0.2f), V(0.0f, 0.2f), V(0.04f, 1.3f), V(-0.22f, 1.34f)), Sh(cloak, 0.8f), Sh(cloakD, 0.8f));
            Ink.Star(V(-0.36f, 0.45f), 0.06f, 0.025f, 5, 0.2f, star, false);
            Ink.Star(V(-0.18f, 0.9f), 0.05f, 0.02f, 5, 0.5f, star, false);
        }
        Arm(false, cloak, cloak, 0.07f, 0.065f, skin, Hand.Fist);
        Legs(H(0x2b2f45), H(0x20233a), H(0xf25f5c), 0.065f, 0.18f, 0.2f);
        BodyFrame();
        // The hem at 0.45 instead of 0.04 keeps the legs visible above the board, which is why
        // this robe is combined with Legs and not RobeFeet.
        Robe(cloak, cloakD, 0.32f, 0.22f, 0.45f);
        Ink.Star(V(0.1f, 0.7f), 0.07f, 0.028f, 5, 0f, star, false);
        Ink.Star(V(-0.15f, 1.05f), 0.06f, 0.024f, 5, 0.4f, star, false);
        Ink.Star(V(0.2f, 1.1f), 0.045f, 0.018f, 5, 0.9f, star, false);
        // Wind-blown hair, beard, goggles.
        TrailBegin(V(-0.2f, 1.74f));
        Ink.OPoly(P(V(-0.25f, 1.9f), V(-0.66f, 1.86f), V(-0.3f, 1.72f)), hair, Sh(hair, 0.8f));
        Ink.OPoly(P(V(-0.22f, 1.74f), V(-0.6f, 1.62f), V(-0.26f, 1.56f)), hair, Sh(hair, 0.8f));
        TrailEnd();
        HeadBall(skin, 0.31f);
        Ink.OPoly(P(V(0.0f, 1.56f), V(0.34f, 1.56f), V(0.2f, 1.28f)), Color.White, H(0xd8e2ea));
        Ink.Ellipse(V(-0.02f, 1.9f), 0.28f, 0.1f, hair);
        Ink.OCapsule(V(-0.3f, 1.74f), V(0.32f, 1.74f), 0.03f, H(0x3a2a20));
        Ink.OCircle(V(0.14f, 1.74f), 0.075f, H(0xffa53a), H(0xd4621a));
        Ink.OCircle(V(0.29f, 1.74f), 0.065f, H(0xffa53a), H(0xd4621a));
        Ink.Circle(V(0.12f, 1.77f), 0.02f, Ink.WithAlpha(Color.White, 0.8f));
        Smile(V(0.2f, 1.6f), 0.05f, Ink.Dark);
        Arm(true, cloak, cloak, 0.07f, 0.065f, skin, Hand.Fist);
        Vector2 d = StaffDir(-0.25f);
        Vector2 tip = _frontHand + d * 0.38f;
        Ink.OCapsule(_frontHand - d * 0.06f, tip, 0.022f, H(0x6b4a2b));
        Ink.Glow(tip, 0.14f, board);
        Ink.Star(tip, 0.07f, 0.03f, 5, 0f, H(0xcffff9), true);
        Effects(board, true, tip);
    }

    // ---------------- 11 Narda ----------------
    private void Narda()
    {
        Color red = H(0xd62828), redD = H(0x8a1010), gold = H(0xf2c14e), skin = H(0xd9a06b), hair = H(0x17121c);
        BodyFrame();
        float sway = 0.04f * R.Breath + (R.Pose == FighterPose.Idle ? 0f : -0.05f);
        TrailBegin(V(-0.1f, 1.75f), 2.7f);
        // Only the two lowest rear points take sway, so the hair swings while its top stays on the
        // head. With R.Breath at 1 sway is 0.04 when idle and -0.01 in other poses, where the hair
        // streams further back.
        Ink.OPoly(P(V(-0.3f, 1.9f), V(0.08f, 1.96f), V(-0.06f, 1.3f), V(-0.42f + sway, 0.82f), V(-0.55f + sway, 1.3f)), H(0x2a2230), hair);
        TrailEnd();
        Arm(false, skin, skin, 0.065f, 0.07f, skin, Hand.Fist);
        // Steps back from the hand along the arm's direction, so the bracelet stays on the wrist
        // at any arm angle.
        Ink.OCapsule(_backHand - Dir(_backAng) * 0.1f, _backHand - Dir(_backAng) * 0.04f, 0.07f, gold);
        Legs(red, redD, redD, 0.075f, 0.2f, 0.14f);
        BodyFrame();
        FighterTorso(red, redD, 0.2f, 0.28f);
        Ink.OCapsule(V(-0.21f, 0.6f), V(0.22f, 0.6f), 0.05f, gold);
        Ink.Star(V(0.05f, 1.02f), 0.16f, 0.07f, 5, 0f, gold, true);
        HeadBall(skin, 0.32f);
        Ink.OPoly(P(V(-0.34f, 1.74f), V(-0.22f, 2.0f), V(0.18f, 2.04f), V(0.36f, 1.86f), V(0.0f, 1.88f)), H(0x2a2230), hair);
        Ink.OCapsule(V(-0.3f, 1.86f), V(0.34f, 1.9f), 0.035f, gold);
        Ink.Star(V(0.2f, 1.9f), 0.06f, 0.025f, 5, 0f, red, true);
        Eyes(0.14f, 1.72f, 0.045f, 0.12f, Ink.Dark);
        Ink.Ellipse(V(0.24f, 1.56f), 0.04f, 0.02f, H(0xb5283a));
        Arm(true, skin, skin, 0.065f, 0.075f, skin, AttackHand(false));
        Ink.OCapsule(_frontHand - Dir(_frontAng) * 0.11f, _frontHand - Dir(_frontAng) * 0.05f, 0.07f, gold);
        Effects(gold, false, _frontHand);
    }

    // ---------------- 12 Happy ----------------
    private void Happy()
    {
        Color pink = H(0xff5fa8), pinkD = H(0xc2307a), yellow = H(0xffd93a), yellowD = H(0xd9a514), mask = H(0xfff6ea), bubble = H(0x9fe2ff);
        BodyFrame();
        // A loop count of zero leaves the bubbles out when R.KO is set.
        for (int i = 0; i < (R.KO ? 0 : 3); i++)
        {
            float ph = R.Clock + i * 0.33f;
            // Keeps only the fraction, so each bubble rises from 0.9 to 1.9 and starts over. The
            // offset of 0.33 per bubble spreads them out: at clock 0.8 the second has 1.13, which
            // becomes 0.13 and a height of 1.03.
            ph -= MathF.Floor(ph);
            var b = V(-0.45f + i * 0.12f, 0.9f + ph * 1.0f);
            float r = 0.06f + i * 0.02f;
            Ink.Circle(b, r + 0.01f, Ink.WithAlpha(H(0x4aa8d8), 0.6f));
            Ink.Circle(b, r, Ink.WithAlpha(bubble, 0.45f));
            Ink.Circle(b + V(-r * 0.35f, r * 0.35f), r * 0.25f, Color.White);
        }
        Arm(false, yellow, yellow, 0.07f, 0.065f, mask, Hand.Fist);
        RobeFeet(pink);
        Robe(pink, pinkD, 0.42f, 0.22f, 0.04f);
        // The right half of the costume is laid over the pink robe, and its front corner at 0.46
        // matches the robe's hem of 0.42 + 0.04.
        Ink.Poly(P(V(0.02f, 0.04f), V(0.46f, 0.04f), V(0.24f, 1.26f), V(0.02f, 1.3f)), yellow, yellowD);
        Ink.Poly(P(V(-0.2f, 0.5f), V(-0.1f, 0.68f), V(-0.2f, 0.86f), V(-0.3f, 0.68f)), yellow);
        Ink.Poly(P(V(0.22f, 0.3f), V(0.32f, 0.48f), V(0.22f, 0.66f), V(0.12f, 0.48f)), pink);
        // Ruff collar.
        for (int i = 0; i < 5; i++) Ink.OCircle(V(-0.2f + i * 0.1f, 1.3f), 0.07f, i % 2 == 0 ? Color.White : H(0xffe3f0));
        // Jester hat: two floppy points with bells.
        float bob = 0.03f * R.Breath;
        // The two hat points take bob with opposite signs, so one rises as the other sinks. The
        // bells below repeat the same signs to stay attached.
        Ink.Curve(V(-0.1f, 1.9f), V(-0.5f, 2.2f), V(-0.58f, 1.7f + bob), 0.12f, 0.03f, pink, pinkD, true);
        Ink.Curve(V(0.12f, 1.92f), V(0.52f, 2.24f), V(0.56f, 1.78f - bob), 0.12f, 0.03f, yellow, yellowD, true);
        Ink.OCircle(V(-0.58f, 1.68f + bob), 0.05f, H(0xf2c14e));
        Ink.OCircle(V(0.56f, 1.76f - bob), 0.05f, H(0xf2c14e));
        // Smiling mask.
        Ink.OCircle(V(_headX, _headY), 0.31f, mask, H(0xeadfcf));
        Ink.Ellipse(V(0.12f, 1.74f), 0.05f, 0.035f, Ink.Dark);
        Ink.Ellipse(V(0.26f, 1.74f), 0.045f, 0.03f, Ink.Dark);
        Ink.Ellipse(V(0.05f, 1.6f), 0.05f, 0.035f, Ink.WithAlpha(pink, 0.7f));
        Ink.Ellipse(V(0.3f, 1.6f), 0.04f, 0.03f, Ink.WithAlpha(pink, 0.7f));
        // Adds the shared eyes over the mask's own dark ovals, which are otherwise the only eyes
        // this figure has.
        if (R.KO) Eyes(0.12f, 1.74f, 0.045f, 0.14f, Ink.Dark);
        Ink.Curve(V(0.04f, 1.6f), V(0.2f, 1.42f), V(0.34f, 1.6f), 0.025f, 0.025f, H(0xd7263d), H(0xd7263d), false);
        Ink.OCapsule(V(-0.22f, 1.9f), V(0.26f, 1.92f), 0.04f, H(0x7a3cff));
        Arm(true, pink, pink, 0.07f, 0.065f, mask, Hand.Fist);
        Vector2 d = StaffDir(-0.2f);
        Vector2 ring = _frontHand + d * 0.42f;
        // The shaft stops 0.07 short of the ring's centre, within the band from 0.045 to 0.075, so
        // the hole of the wand stays empty.
        Ink.OCapsule(_frontHand - d * 0.05f, ring - d * 0.07f, 0.02f, H(0x7a3cff));
        Ink.Glow(ring, 0.14f, bubble);
        Ink.Arc(ring, 0.045f, 0.075f, 0f, MathF.Tau, H(0xf2c14e), H(0xf2c14e), false);
        Effects(bubble, true, ring);
        // Extra bubbles for a Paper attack while R.Strike is above zero. Their opacity is scaled
        // by R.Strike, so they come and go with the blow instead of popping.
        if (R.Pose == FighterPose.Paper && R.Strike > 0f)
        {
            for (int i = 0; i < 3; i++)
            {
                // Bubbles sit 0.25, 0.43 and 0.61 in front of the ring, and the i * 2 term shifts
                // their bobbing so they do not move in a row.
                var b = ring + V(0.25f + i * 0.18f, 0.08f * MathF.Sin(i * 2f + R.Clock * 6f));
                Ink.Circle(b, 0.07f, Ink.WithAlpha(bubble, 0.5f * R.Strike));
                Ink.Circle(b + V(-0.02f, 0.02f), 0.018f, Ink.WithAlpha(Color.White, R.Strike));
            }
        }
    }

    // ---------------- 13 Boy Paltek ----------------
    private void Paltek()
    {
        Color skin = H(0xc98b5a), shirt = H(0x3cb371), shirtD = H(0x1f7a48), shorts = H(0x3a5ba8), cap = H(0x2f6fe0), shoe = H(0xe33b3b), wood = H(0x9a6231);
        // Child-like proportions, set before the first drawing call because FighterTorso and
        // HeadBall below read them through _shY, _hipY and _headR.
        _hipY = 0.46f; _shY = 1.02f; _shX = 0.2f; _backShX = -0.16f; _headY = 1.46f; _headX = 0.04f; _headR = 0.36f; _l1 = 0.24f; _l2 = 0.22f;
        BodyFrame();
        Arm(false, skin, skin, 0.055f, 0.065f, skin, Hand.Fist);
        Legs(skin, Sh(skin, 0.85f), shoe, 0.05f, 0.2f, 0.12f);
        BodyFrame();
        Ink.OPoly(P(V(-0.2f, 0.34f), V(0.22f, 0.34f), V(0.24f, 0.56f), V(-0.22f, 0.56f)), shorts, Sh(shorts, 0.8f));
        FighterTorso(shirt, shirtD, 0.2f, 0.24f);
        Ink.Quad(V(-0.22f, 0.78f), V(0.22f, 0.78f), V(0.22f, 0.86f), V(-0.22f, 0.86f), H(0xffd23a));
        HeadBall(skin, _headR);
        Ink.Ellipse(V(-0.12f, 1.6f), 0.2f, 0.12f, H(0x1b1410));
        // Backwards cap: dome plus a brim pointing back.
        Ink.OEllipse(V(-0.02f, 1.66f), 0.35f, 0.2f, 0.05f, cap, Sh(cap, 0.75f));
        Ink.OCapsule(V(-0.3f, 1.62f), V(-0.56f, 1.56f), 0.045f, Sh(cap, 0.8f));
        // Paints skin over the cap between 1.56 and 1.62, which gives the cap a straight lower
        // edge above the brow. The brim is already drawn and the eyes come after.
        Ink.Quad(V(-0.35f, 1.62f), V(0.35f, 1.62f), V(0.35f, 1.56f), V(-0.35f, 1.56f), skin);
        Eyes(0.16f, 1.48f, 0.05f, 0.13f, Ink.Dark);
        // The lowest bit of i drops the middle freckle by 0.02, giving heights 1.40, 1.38 and
        // 1.40.
        for (int i = 0; i < 3; i++) Ink.Circle(V(0.12f + i * 0.04f, 1.4f - (i & 1) * 0.02f), 0.01f, Sh(skin, 0.7f));
        if (R.KO || R.Pose == FighterPose.Hit && R.Clock < 0.6f) Smile(V(0.26f, 1.3f), 0.06f, Ink.Dark);
        else
        {
            Ink.OPoly(P(V(0.12f, 1.34f), V(0.38f, 1.34f), V(0.32f, 1.24f), V(0.18f, 1.24f)), Ink.Dark, Ink.Dark);
            // The two teeth end at 0.235 and start again at 0.265, and the dark mouth behind shows
            // through as the gap.
            Ink.Quad(V(0.14f, 1.335f), V(0.235f, 1.335f), V(0.235f, 1.29f), V(0.15f, 1.29f), Color.White);
            Ink.Quad(V(0.265f, 1.335f), V(0.36f, 1.335f), V(0.35f, 1.29f), V(0.265f, 1.29f), Color.White);
        }
        Ink.Quad(V(-0.12f, 1.38f), V(-0.02f, 1.42f), V(0f, 1.38f), V(-0.1f, 1.34f), H(0xf3d9b0));
        Arm(true, skin, skin, 0.055f, 0.065f, skin, Hand.Fist);
        // Slingshot.
        Vector2 d = GripDir(-0.2f), n = new(d.Y, -d.X);
        Vector2 fork = _frontHand + d * 0.14f;
        Ink.OCapsule(_frontHand - d * 0.06f, fork, 0.025f, wood);
        // The prongs end at mirrored points, 0.09 to either side of the grip direction, and the
        // red band joins the same two points, so it stays tight at any angle.
        Vector2 a = fork + d * 0.16f + n * 0.09f, b = fork + d * 0.16f - n * 0.09f;
        Ink.OCapsule(fork, a, 0.022f, wood);
        Ink.OCapsule(fork, b, 0.022f, wood);
        Ink.Capsule(a, b, 0.01f, H(0xd7263d));
        Ink.OCircle(_frontHand, 0.065f, skin);
        Effects(H(0xffe066), false, _frontHand);
    }

    // ---------------- 14 Miss Lava ----------------
    private void Lava()
    {
        Color obs = H(0x2f2436), obsD = H(0x0e0a12), lava = H(0xff6a13), lavaL = H(0xffd23a), skin = H(0xb8735a);
        BodyFrame();
        // Taken straight from the clock instead of WavePhase, so the flames keep one pace in all
        // poses.
        float ph = R.Clock * MathF.Tau;
        TrailBegin(V(-0.05f, 1.7f), -1.7f);
        Ink.OEllipse(V(-0.12f, 1.62f), 0.38f, 0.4f, 0f, lava, H(0xd43a0a));
        for (int k = 0; k < 3; k++)
        {
            float yy = 1.92f - k * 0.26f;
            // The three locks fan out: the top one points back and slightly up at pi - 0.25, the
            // lowest slightly down at pi + 0.19. Their lengths grow from 0.5 to 0.62, and the 1.3
            // phase step keeps them from waving together.
            Wavy(V(-0.12f, yy), MathF.PI - 0.25f + k * 0.22f, 0.5f + k * 0.06f, 0.08f, ph + k * 1.3f, 0.11f, 0.015f, lava, lavaL);
        }
        TrailEnd();
        var s = Ink.Scratch;
        Arm(false, obs, skin, 0.06f, 0.065f, skin, Hand.Fist);
        Ink.Glow(_backHand, 0.14f, lava);
        RobeFeet(obsD);
        Robe(obs, obsD, 0.4f, 0.2f, 0.04f);
        // The buffer was fetched earlier but is filled only here, after Wavy has finished writing
        // to it, and right before the ribbon that uses it.
        s[0] = V(0.1f, 1.2f); s[1] = V(-0.02f, 0.9f); s[2] = V(0.14f, 0.6f); s[3] = V(0.04f, 0.3f); s[4] = V(0.2f, 0.06f);
        Ink.Ribbon(new ReadOnlySpan<Vector2>(s, 0, 5), 0.03f, 0.02f, lavaL, lava);
        // Four points this time, so the slice takes four; s[4] still belongs to the first crack.
        s[0] = V(-0.12f, 0.9f); s[1] = V(-0.24f, 0.6f); s[2] = V(-0.16f, 0.3f); s[3] = V(-0.3f, 0.06f);
        Ink.Ribbon(new ReadOnlySpan<Vector2>(s, 0, 4), 0.022f, 0.016f, lava, H(0xd43a0a));
        Ink.Quad(V(-0.4f, 0.04f), V(0.44f, 0.04f), V(0.42f, 0.1f), V(-0.38f, 0.1f), lava);
        HeadBall(skin, 0.3f);
        // Flowing lava fringe over the forehead.
        Ink.OPoly(P(V(-0.3f, 1.7f), V(-0.18f, 1.96f), V(0.16f, 1.98f), V(0.34f, 1.8f), V(0.08f, 1.82f)), lavaL, lava);
        Ink.OPoly(P(V(-0.1f, 1.96f), V(0.1f, 2.16f + 0.03f * MathF.Sin(ph)), V(0.16f, 1.96f)), lavaL, lava);
        Ink.Glow(V(0.14f, 1.68f), 0.07f, lava);
        Eyes(0.13f, 1.68f, 0.045f, 0.12f, H(0xff7a1a));
        Ink.Ellipse(V(0.22f, 1.55f), 0.04f, 0.02f, H(0x6a0f1a));
        Arm(true, obs, skin, 0.06f, 0.065f, skin, Hand.Fist);
        // The offset is in body axes and not along the arm, so the orb floats above the hand
        // whichever way the arm points. Effects later takes the orb as its position.
        Vector2 orb = _frontHand + V(0.04f, 0.14f);
        Ink.Glow(orb, 0.2f, lava);
        Ink.OCircle(orb, 0.07f, lavaL, lava);
        Ink.OCircle(_frontHand, 0.065f, skin);
        Effects(lava, true, orb);
    }

    // ---------------- 15 Taong Tabon ----------------
    private void Tabon()
    {
        Color skin = H(0xa8643a), skinD = H(0x70401f), fur = H(0xcfae7a), furD = H(0x8a6a40), jar = H(0xc4643a), jarD = H(0x8a3d1e), ink = H(0x1e3a6e), stone = H(0x8d8f94);
        BodyFrame();
        if (!R.KO) Ink.OPoly(P(V(-0.3f, 1.36f), V(0.22f, 1.36f), V(0.1f, 0.5f), V(-0.3f, 0.36f), V(-0.58f, 0.5f), V(-0.54f, 1.2f)), fur, furD);
        // Fringe along the lower edge of the pelt, skipped under the same condition as the pelt
        // itself. Each piece starts 0.14 further on, where the one before it ended.
        for (int i = 0; i < (R.KO ? 0 : 4); i++) Ink.Tri(V(-0.56f + i * 0.14f, 0.5f), V(-0.42f + i * 0.14f, 0.47f), V(-0.5f + i * 0.14f, 0.34f), furD);
        Arm(false, skin, skin, 0.11f, 0.12f, skin, Hand.Fist);
        // Burial-jar shield on the far arm.
        Vector2 j = _backHand + V(-0.1f, 0.04f);
        // The jar is built from offsets to j and painted before legs and body, so the torso
        // overlaps it and it reads as held on the far side.
        Ink.OEllipse(j, 0.26f, 0.3f, 0f, jar, jarD);
        Ink.OEllipse(j + V(0f, 0.3f), 0.18f, 0.06f, 0f, Sh(jar, 1.1f), jarD);
        Ink.OEllipse(j + V(0f, 0.38f), 0.1f, 0.06f, 0f, jar, jarD);
        Ink.Arc(j, 0.12f, 0.16f, 0.3f, 2.8f, H(0x5a1f0e), H(0x5a1f0e), false);
        Ink.Arc(j, 0.12f, 0.16f, 3.5f, 5.9f, H(0x5a1f0e), H(0x5a1f0e), false);
        Legs(skin, skinD, furD, 0.12f, 0.24f, 0.2f);
        BodyFrame();
        Ink.OEllipse(V(0f, 0.9f), 0.46f, 0.44f, 0f, skin, skinD);
        Ink.OPoly(P(V(-0.36f, 0.6f), V(0.4f, 0.6f), V(0.3f, 0.3f), V(0.05f, 0.22f), V(-0.28f, 0.3f)), fur, furD);
        // Three zigzag marks at heights 0.82, 0.95 and 1.08; each rises by 0.07 to a shared middle
        // point and falls back.
        for (int i = 0; i < 3; i++)
        {
            float y = 0.82f + i * 0.13f;
            Ink.Capsule(V(-0.12f, y), V(0.04f, y + 0.07f), 0.02f, ink);
            Ink.Capsule(V(0.04f, y + 0.07f), V(0.2f, y), 0.02f, ink);
        }
        Ink.OCapsule(V(-0.3f, 1.28f), V(0.3f, 1.3f), 0.08f, fur);
        // Wild hair, painted face.
        Color hairC = H(0x1a1410);
        for (int i = 0; i < 6; i++)
        {
            float a = 0.5f + i * 0.42f;
            // The base of each tuft lies 0.22 from the head's centre, inside the 0.29 head ball
            // painted afterwards, so only the tips show.
            Vector2 b = V(_headX, _headY) + Dir(a) * 0.22f;
            // The lowest bit of i makes every second tuft 0.04 longer: tips lie 0.44 and 0.48 from
            // the head's centre in turn, which breaks up the outline.
            Ink.OPoly(P(b + Dir(a + 1.3f) * 0.1f, b + Dir(a) * (0.22f + 0.04f * (i & 1)), b + Dir(a - 1.3f) * 0.1f), hairC);
        }
        HeadBall(skin, 0.29f);
        Ink.Ellipse(V(-0.04f, 1.74f), 0.26f, 0.1f, 0.25f, hairC, hairC);
        Eyes(0.14f, 1.58f, 0.04f, 0.11f, Ink.Dark);
        Ink.Capsule(V(0.08f, 1.5f), V(0.18f, 1.46f), 0.016f, H(0xd7263d));
        Ink.Capsule(V(0.24f, 1.48f), V(0.32f, 1.45f), 0.016f, H(0xd7263d));
        Ink.Capsule(V(0.14f, 1.38f), V(0.28f, 1.38f), 0.014f, skinD);
        Arm(true, skin, skin, 0.11f, 0.12f, skin, Hand.Fist);
        Ink.Capsule(_frontHand - Dir(_frontAng) * 0.2f, _frontHand - Dir(_frontAng) * 0.14f, 0.1f, ink);
        // Stone club.
        Vector2 d = GripDir(-0.2f);
        Vector2 head = _frontHand + d * 0.5f;
        Ink.OCapsule(_frontHand - d * 0.12f, head, 0.04f, 0.055f, H(0x7a4e26), H(0x5a3a1c));
        // Reuses the rock shape for the club's head. The seed is constant, so the stone keeps its
        // outline while the club swings.
        Boulder(head, 0.14f, 0.17f, 2, stone, Sh(stone, 0.7f));
        Ink.OCircle(_frontHand, 0.12f, skin);
        Effects(H(0xffe08a), false, head);
    }

    // ---------------- 16 Chanak ----------------
    private void Chanak()
    {
        Color armour = H(0xa8432a), armourD = H(0x5a1a0e), hide = H(0x8a4a2c), hideD = H(0x5e2e18), horn = H(0xf3e7c9), bronze = H(0xd89a3c), gold = H(0xf2c14e);
        BodyFrame();
        Arm(false, armour, hide, 0.12f, 0.12f, hide, Hand.Fist);
        Legs(armourD, Sh(armourD, 0.8f), H(0x2a1a14), 0.13f, 0.26f, 0.2f);
        BodyFrame();
        Ink.OPoly(P(V(-0.36f, 0.42f), V(0.4f, 0.42f), V(0.52f, 1.0f), V(0.42f, 1.34f), V(-0.4f, 1.34f), V(-0.5f, 1.0f)), armour, armourD);
        Ink.Capsule(V(-0.36f, 0.95f), V(0.44f, 0.95f), 0.02f, armourD);
        Ink.OCapsule(V(-0.38f, 0.5f), V(0.42f, 0.5f), 0.06f, H(0x3a2418));
        Ink.OCircle(V(0.04f, 0.5f), 0.07f, gold);
        for (int i = 0; i < 3; i++) Ink.Circle(V(-0.25f + i * 0.25f, 1.2f), 0.03f, gold);
        Ink.OEllipse(V(-0.3f, 1.28f), 0.2f, 0.13f, 0f, Sh(armour, 1.1f), armourD);
        // Bull head with big horns.
        Ink.Curve(V(-0.12f, 1.72f), V(-0.5f, 1.8f), V(-0.44f, 2.12f), 0.07f, 0.015f, horn, Sh(horn, 0.8f), true);
        Ink.Curve(V(0.14f, 1.74f), V(0.52f, 1.82f), V(0.48f, 2.14f), 0.07f, 0.015f, horn, Sh(horn, 0.8f), true);
        Ink.OEllipse(V(-0.28f, 1.6f), 0.1f, 0.05f, 0.4f, hide, hideD);
        // Covers the roots of both horns and the ear, which is why those are drawn first. The
        // muzzle, nostrils and ring then go over the face.
        HeadBall(hide, 0.3f);
        Ink.OEllipse(V(0.26f, 1.46f), 0.17f, 0.12f, 0f, H(0xd99a80), H(0xb07058));
        Ink.Circle(V(0.22f, 1.46f), 0.022f, Ink.Dark);
        Ink.Circle(V(0.34f, 1.46f), 0.022f, Ink.Dark);
        Ink.Arc(V(0.28f, 1.38f), 0.03f, 0.055f, MathF.PI, MathF.Tau, gold, gold, false);
        Ink.Capsule(V(0.06f, 1.72f), V(0.2f, 1.68f), 0.022f, Ink.Dark);
        Eyes(0.12f, 1.62f, 0.04f, 0.12f, Ink.Dark);
        Arm(true, armour, hide, 0.12f, 0.12f, hide, Hand.Fist);
        // Great round shield.
        Vector2 c = _frontHand + V(0.1f, 0f);
        Ink.OCircle(c, 0.4f, H(0xf0b55a), Sh(bronze, 0.7f));
        Ink.Arc(c, 0.28f, 0.32f, 0f, MathF.Tau, armour, armour, false);
        Ink.OCircle(c, 0.1f, gold, Sh(gold, 0.7f));
        // Six rivets, 60 degrees apart at radius 0.36, between the painted band that ends at 0.32
        // and the rim at 0.4.
        for (int i = 0; i < 6; i++) Ink.Circle(c + Dir(i * MathF.Tau / 6f) * 0.36f, 0.022f, H(0x7a4e1c));
        Effects(H(0xffe08a), false, c);
    }

    // ---------------- 17 Panday ----------------
    private void Panday()
    {
        Color skin = H(0xc98b5a), shirt = H(0xe7e1d3), apron = H(0x8a5a34), apronD = H(0x5a3a1e), pants = H(0x4a3a2e), hot = H(0xff7a1a), hotL = H(0xfff2a8);
        BodyFrame();
        Arm(false, shirt, skin, 0.08f, 0.08f, skin, Hand.Fist);
        Legs(pants, Sh(pants, 0.8f), H(0x2a1f18), 0.085f, 0.22f, 0.15f);
        BodyFrame();
        FighterTorso(shirt, H(0xb9b2a2), 0.22f, 0.3f);
        // Reaches from 0.32 up to 1.12 over both legs and shirt, so it has to follow both; the
        // straps and the belt are then laid on top.
        Ink.OPoly(P(V(-0.18f, 0.32f), V(0.26f, 0.32f), V(0.24f, 1.12f), V(-0.1f, 1.12f)), apron, apronD);
        Ink.Capsule(V(-0.1f, 1.1f), V(-0.04f, 1.34f), 0.02f, apronD);
        Ink.Capsule(V(0.22f, 1.1f), V(0.16f, 1.34f), 0.02f, apronD);
        Ink.OCapsule(V(-0.24f, 0.66f), V(0.28f, 0.66f), 0.035f, H(0x3a2418));
        // Hammer at the belt.
        Ink.OCapsule(V(0.3f, 0.66f), V(0.34f, 0.36f), 0.022f, H(0x7a4e26));
        Ink.OPoly(P(V(0.22f, 0.7f), V(0.42f, 0.72f), V(0.42f, 0.62f), V(0.22f, 0.6f)), H(0x9aa0aa), H(0x5a5f68));
        HeadBall(skin, 0.32f);
        Ink.OPoly(P(V(-0.32f, 1.74f), V(-0.2f, 1.98f), V(0.16f, 2.02f), V(0.34f, 1.84f), V(0.04f, 1.86f)), H(0x1e1a18), H(0x100d0c));
        Ink.OCapsule(V(-0.32f, 1.82f), V(0.34f, 1.86f), 0.04f, H(0xb3202a));
        Eyes(0.14f, 1.7f, 0.045f, 0.12f, Ink.Dark);
        Ink.Capsule(V(0.08f, 1.79f), V(0.2f, 1.8f), 0.02f, Ink.Dark);
        Smile(V(0.24f, 1.55f), 0.06f, Ink.Dark);
        Arm(true, shirt, skin, 0.08f, 0.085f, skin, Hand.Fist);
        // Forge-hot sword.
        Vector2 d = GripDir(-0.35f), n = new(-d.Y, d.X);
        // All parts of the sword are measured from the fist along d and sideways along n, so it
        // turns as one piece with the arm.
        Vector2 tip = _frontHand + d * 0.82f;
        Ink.OCapsule(_frontHand - d * 0.1f, _frontHand + d * 0.04f, 0.028f, H(0x3a2418));
        // The halo's centre is the midpoint of fist and tip, at 0.41, moved 0.12 further out to
        // 0.53, so the heat gathers in the outer half of the blade.
        Ink.Glow((_frontHand + tip) * 0.5f + d * 0.12f, 0.2f, hot);
        // Half the width is 0.05 at the guard and 0.04 at 0.72 along the blade, from where it
        // closes to the point at 0.82.
        Ink.OPoly(P(_frontHand + d * 0.08f - n * 0.05f, _frontHand + d * 0.08f + n * 0.05f, tip - d * 0.1f + n * 0.04f, tip, tip - d * 0.1f - n * 0.04f),
            hotL, hot);
        // The guard covers the blunt base of the blade, and the fist after it covers the handle.
        Ink.OCapsule(_frontHand + d * 0.07f - n * 0.11f, _frontHand + d * 0.07f + n * 0.11f, 0.028f, H(0x4a4f58));
        Ink.OCircle(_frontHand, 0.085f, skin);
        Effects(hot, false, tip);
    }

    // ---------------- 18 Taba ----------------
    private void Taba()
    {
        Color skin = H(0xf0b080), skinD = H(0xc97e52), blue = H(0x2456c8), gold = H(0xf2c14e);
        // Widens the shoulders and makes the head small against the big body. The hip and shoulder
        // heights are left as they are.
        _shX = 0.44f; _backShX = -0.4f; _headY = 1.6f; _headX = 0.1f; _headR = 0.26f;
        BodyFrame();
        Arm(false, skin, skin, 0.13f, 0.13f, skin, Hand.Fist);
        Legs(skin, skinD, blue, 0.14f, 0.26f, 0.24f);
        BodyFrame();
        Ink.OPoly(P(V(-0.4f, 0.3f), V(0.44f, 0.3f), V(0.46f, 0.52f), V(-0.42f, 0.52f)), blue, Sh(blue, 0.7f));
        // The belly spans 0.34 to 1.46 and hides most of the trunks painted before it; the belt is
        // painted later so that it lies on top.
        Ink.OEllipse(V(0.04f, 0.9f), 0.62f, 0.56f, 0f, skin, skinD);
        Ink.Ellipse(V(0.14f, 0.82f), 0.38f, 0.36f, Sh(skin, 1.06f));
        Ink.Curve(V(-0.05f, 1.16f), V(0.1f, 1.06f), V(0.2f, 1.16f), 0.012f, 0.012f, skinD, skinD, false);
        Ink.Curve(V(0.24f, 1.16f), V(0.38f, 1.06f), V(0.5f, 1.16f), 0.012f, 0.012f, skinD, skinD, false);
        Ink.Circle(V(0.2f, 0.78f), 0.025f, skinD);
        // Championship belt.
        Ink.OPoly(P(V(-0.56f, 0.46f), V(0.62f, 0.46f), V(0.64f, 0.62f), V(-0.58f, 0.62f)), blue, Sh(blue, 0.75f));
        Ink.OEllipse(V(0.18f, 0.54f), 0.16f, 0.12f, 0f, H(0xffe27a), H(0xc9952e));
        Ink.Star(V(0.18f, 0.54f), 0.07f, 0.03f, 5, 0f, blue, false);
        // Small jolly head with a topknot.
        Ink.OCircle(V(0.0f, 1.86f), 0.09f, H(0x1a1410));
        // Painted after the topknot, so the head hides the lower half of the knot: its centre at
        // 1.86 equals _headY + _headR, the top of the head.
        HeadBall(skin, _headR);
        if (R.KO) Eyes(0.16f, 1.64f, 0.04f, 0.11f, Ink.Dark);
        else
        {
            // Angles 0.3 to 2.8 cover the upper side of a circle, so each eye is an arch, closed
            // in laughter. The shared Eyes call replaces them only when R.KO is set.
            Ink.Arc(V(0.16f, 1.62f), 0.03f, 0.05f, 0.3f, 2.8f, Ink.Dark, Ink.Dark, false);
            Ink.Arc(V(0.28f, 1.62f), 0.03f, 0.05f, 0.3f, 2.8f, Ink.Dark, Ink.Dark, false);
        }
        Ink.Ellipse(V(0.1f, 1.52f), 0.05f, 0.03f, Ink.WithAlpha(H(0xff6a6a), 0.6f));
        Smile(V(0.24f, 1.48f), 0.07f, Ink.Dark);
        Arm(true, skin, skin, 0.13f, 0.14f, skin, AttackHand(false));
        Effects(H(0xffe08a), false, _frontHand);
    }
}

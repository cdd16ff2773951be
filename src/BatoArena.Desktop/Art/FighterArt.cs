/*
 * Turns a fighter index, a pose and a time into a drawn figure, standing or knocked out, through
 * the shared Ink drawing state. Draw and DrawKnockedOut both pick the build, fill the rig and
 * build geometry through MakeRig, set the world frame, and then hand over to DrawFigure. The limb,
 * face and effect helpers read that state from fields, so they only make sense after those steps.
 * BodyFrame and WorldFrame switch Ink between the leaning body and the planted legs, and whatever
 * is drawn next uses the frame set last. Arm records where the hands ended up, and Effects places
 * the attack visuals from that.
 */
using System.Numerics;
using Raylib_cs;

namespace BatoArena.Desktop.Art;

/// <summary>
/// The pose decides how MakeRig reads time: Idle loops once per unit of t, while the others clamp t
/// to 0..1 and play once, so a t beyond 1 rests in the neutral stance.
/// </summary>
public enum FighterPose { Idle, Rock, Paper, Scissor, Hit }

/// <summary>
/// The nineteen roster fighters, drawn from flat vector shapes on a small rig; a painter holds the rig of the figure it draws.
/// Local figure space: units, y up, origin on the ground between the feet, facing +x.
/// </summary>
public sealed partial class FighterArt
{
    /// <summary>
    /// Selects the body measurements and neutral stance; Mage also gets its own Paper swing in
    /// MakeRig.
    /// </summary>
    private enum Build { Fighter, Tank, Mage }

    private enum Hand { Fist, Open, Blade }

    /// <summary>Joint angles and body offsets for one frame.</summary>
    private struct Rig
    {
        /// <summary>
        /// SqX and SqY are scale factors, so MakeRig starts them at 1; left at the struct default
        /// of 0 they would flatten the body to nothing.
        /// </summary>
        public float Lean, ShiftX, Bob, SqX, SqY;
        /// <summary>
        /// Upper arm and forearm angles, front pair then back pair, in radians counter-clockwise
        /// from straight ahead. A forearm angle is absolute, not relative to the upper arm: -1.57
        /// hangs straight down whatever the elbow does.
        /// </summary>
        public float FU, FF, BU, BF;
        public float Step;
        /// <summary>
        /// Strength of the hit flash, 0.85 at the moment of impact and 0 from 30% of the Hit pose
        /// onwards; Tint passes it to Ink.
        /// </summary>
        public float Flash;
        /// <summary>
        /// Visibility of the attack effect, 0 to 1. It stays 0 in Idle and Hit, which is how
        /// Effects knows to draw nothing.
        /// </summary>
        public float Strike;
        public float Breath;
        /// <summary>
        /// Wind is how far the figure is drawn back and Reach how far the blow is extended, both 0
        /// to 1. StaffDir tips a staff by them, and Hit also raises Wind, so a held staff rocks
        /// back with the recoil.
        /// </summary>
        public float Wind, Reach;
        public FighterPose Pose;
        public bool KO;
        /// <summary>
        /// Idle phase or clamped pose time, 0 to 1, except when knocked out, where it holds the
        /// caller's time unclamped.
        /// </summary>
        public float Clock;
    }

    // The figure being drawn: one painter draws one figure at a time, and keeps its rig between figures, so drawing allocates nothing.
    private Rig R;
    /// <summary>
    /// Frame for the legs and the parent of the body frame; it is turned on its side for most
    /// knocked-out figures.
    /// </summary>
    private Affine _world;
    /// <summary>
    /// Frame standing on the ground; equal to _world in Draw, but left upright when DrawKnockedOut
    /// lays _world down.
    /// </summary>
    private Affine _base;
    /// <summary>
    /// Rebuilt by BodyFrame from _world and the rig, so it is stale for a new figure until
    /// BodyFrame runs.
    /// </summary>
    private Affine _body;
    private Build _build;
    /// <summary>
    /// Hip, shoulder and head positions, head radius and the two arm segment lengths, in figure
    /// units; SetBuildGeometry writes them for each figure.
    /// </summary>
    private float _hipY, _shY, _shX, _backShX, _headY, _headX, _headR, _l1, _l2;
    /// <summary>
    /// Written by Arm in figure units of the body frame. Effects reads the front hand, so the front
    /// arm has to be drawn first or the effect lands where the previous figure's hand was.
    /// </summary>
    private Vector2 _frontHand, _backHand;
    private float _frontAng, _backAng;

    private Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Unit vector for an angle in radians; with y up, positive angles turn counter-clockwise.
    /// </summary>
    private Vector2 Dir(float a) => new(MathF.Cos(a), MathF.Sin(a));

    /// <summary>
    /// In figure units, so outlines grow with the figure: 0.021 is 2.1 pixels at 100 pixels per
    /// unit.
    /// </summary>
    private const float OutlineUnits = 0.021f;

    /// <summary>How far forward of its feet a knocked-out figure lies, in figure units.</summary>
    private const float KnockedOutShift = 0.6f;

    /// <param name="rotation">Turn of the whole figure about its feet, degrees counter-clockwise; a turned figure casts no shadow.</param>
    public void Draw(int index, FighterPose pose, float t, Vector2 feet, float unit, float scaleX, float scaleY, float alpha, float rotation = 0f)
    {
        if (alpha <= 0f || unit <= 0f) return;
        // Wraps any index into 0..Count-1. The second modulo is for negatives, whose C# remainder
        // is negative: -1 becomes Count - 1.
        index = ((index % Count) + Count) % Count;
        _build = BuildOf(index);
        // MakeRig also sets the build geometry fields, so it has to run before DrawFigure.
        R = MakeRig(_build, pose, t);
        float cos = MathF.Cos(rotation * (MathF.PI / 180f)), sin = MathF.Sin(rotation * (MathF.PI / 180f));
        // Maps figure space to window pixels: the point is turned first, then scaled along the
        // screen axes, then moved to the feet. The minus signs on the second and fourth terms flip
        // y, since figure space points up and the window points down.
        var baseFrame = new Affine(unit * scaleX * cos, -unit * scaleY * sin, -unit * scaleX * sin, -unit * scaleY * cos, feet.X, feet.Y);
        // The shadow goes down first so the figure paints over it. The test is on the exact value,
        // so a turn of 360 degrees also drops the shadow.
        if (rotation == 0f) DrawShadow(baseFrame, alpha, ShadowWidth(index), 0f);
        _world = baseFrame;
        _base = baseFrame;
        DrawFigure(index, alpha);
    }

    public void DrawKnockedOut(int index, float time, Vector2 feet, float unit, float scaleX, float scaleY, float alpha)
    {
        if (alpha <= 0f || unit <= 0f) return;
        index = ((index % Count) + Count) % Count;
        _build = BuildOf(index);
        // Idle at time 0 has a sine of 0, which gives the plain neutral rig without breathing; the
        // lines below then override it. They must come after this call, because it replaces the
        // whole rig.
        R = MakeRig(_build, FighterPose.Idle, 0f);
        R.KO = true;
        R.Clock = time;
        // Arms flung out past the head; these replace the neutral angles MakeRig has just set.
        R.FU = 0.5f; R.FF = 0.9f; R.BU = 1.5f; R.BF = 1.7f;
        // Fallen forward of where the figure stood, so the head lies clear of the screen's edge behind it.
        var baseFrame = new Affine(unit * scaleX, 0f, 0f, -unit * scaleY, feet.X + KnockedOutShift * unit * scaleX, feet.Y);
        DrawShadow(baseFrame, alpha, 1.25f, 0f);
        // Height of the lying body's axis above the ground, so its back does not sink in. With the
        // default build the back shoulder is 0.2 behind the axis, so at 0.36 it rests at 0.16.
        float lift = _build == Build.Tank ? 0.5f : 0.36f;
        if (index == 2) lift = 0.3f;
        if (index == 18) lift = 0.62f;
        if (index == 10) lift += 0.14f;
        _base = baseFrame;
        // A quarter turn sends a point (x, y) to (0.95 - y, lift + x), so the face looks up. The
        // default head at y 1.7 lands at -0.75, and the 0.6 shift brings it to -0.15 from the
        // original feet. Index 2 is not laid down and keeps the ground frame.
        _world = index == 2 ? baseFrame : baseFrame.Then(Affine.Translation(0.95f, lift)).Then(Affine.Rotation(MathF.PI / 2f));
        DrawFigure(index, alpha);

        // Dizzy stars circling over the head.
        Vector2 head = _body.Map(V(_headX, _headY));
        // Takes its origin from the head but its axes from the ground frame, so the stars circle
        // upright above a head that is lying down. The head position comes from _body, so
        // BodyFrame must have run during DrawFigure.
        Ink.SetFrame(new Affine(baseFrame.A, 0f, 0f, baseFrame.D, head.X, head.Y));
        Ink.SetTint(alpha, 0f);
        Ink.Outline = OutlineUnits;
        float hy = _headR + 0.2f;
        for (int i = 0; i < 3; i++)
        {
            // The three stars sit a third of a turn apart, on a flat ellipse 0.36 by 0.11 that
            // gives the look of a tilted ring.
            float a = time * 3.2f + i * MathF.Tau / 3f;
            var p = V(MathF.Cos(a) * 0.36f, hy + MathF.Sin(a) * 0.11f);
            float s = 0.075f + 0.02f * MathF.Sin(a);
            Ink.Star(p, s, s * 0.45f, 5, time * 4f + i, i == 1 ? Ink.Hex(0xfff4a8) : Ink.Hex(0xffd23f), true);
        }
    }

    /// <summary>
    /// Three translucent ellipses of one colour overlap, so the middle builds up darkest and the
    /// rim stays faint. It leaves Ink in the given frame with no flash, so the figure must set its
    /// own frame and tint afterwards.
    /// </summary>
    private void DrawShadow(in Affine frame, float alpha, float width, float _)
    {
        Ink.SetFrame(frame);
        Ink.SetTint(alpha, 0f);
        var c = new Color(20, 12, 30, 60);
        Ink.Ellipse(V(0f, 0f), width * 0.5f, 0.11f, c);
        Ink.Ellipse(V(0f, 0f), width * 0.42f, 0.085f, c);
        Ink.Ellipse(V(0f, 0f), width * 0.32f, 0.06f, c);
    }

    // ---------------- rig ----------------

    private void SetBuildGeometry(Build b)
    {
        // All values are in figure units above the ground or ahead of the feet. The default figure
        // tops out at 1.7 + 0.34 = 2.04, the Tank at 1.85 with wider shoulders.
        switch (b)
        {
            case Build.Tank:
                _hipY = 0.5f; _shY = 1.2f; _shX = 0.36f; _backShX = -0.32f;
                _headX = 0.04f; _headY = 1.55f; _headR = 0.3f; _l1 = 0.3f; _l2 = 0.28f;
                break;
            case Build.Mage:
                _hipY = 0.6f; _shY = 1.24f; _shX = 0.2f; _backShX = -0.18f;
                _headX = 0.02f; _headY = 1.66f; _headR = 0.33f; _l1 = 0.27f; _l2 = 0.25f;
                break;
            default:
                _hipY = 0.56f; _shY = 1.24f; _shX = 0.24f; _backShX = -0.2f;
                _headX = 0.03f; _headY = 1.7f; _headR = 0.34f; _l1 = 0.28f; _l2 = 0.26f;
                break;
        }
    }

    /// <summary>
    /// One stance to blend from or to: body lean and shift, four arm angles and the step of the
    /// feet.
    /// </summary>
    private struct Key
    {
        public float Lean, Shift, FU, FF, BU, BF, Step;

        public Key(float lean, float shift, float fu, float ff, float bu, float bf, float step)
        {
            Lean = lean; Shift = shift; FU = fu; FF = ff; BU = bu; BF = bf; Step = step;
        }

        /// <summary>
        /// Blends angles as plain numbers without wrapping, so the values themselves choose the way
        /// round: 2.8 to -0.4 swings through 1.57, straight up. Adding a full turn to a key would
        /// change the path of the arm.
        /// </summary>
        public static Key Lerp(in Key a, in Key b, float t) => new(
            a.Lean + (b.Lean - a.Lean) * t, a.Shift + (b.Shift - a.Shift) * t,
            a.FU + (b.FU - a.FU) * t, a.FF + (b.FF - a.FF) * t,
            a.BU + (b.BU - a.BU) * t, a.BF + (b.BF - a.BF) * t, a.Step + (b.Step - a.Step) * t);
    }

    /// <summary>
    /// The stance every pose starts from and returns to, so changing it moves the ends of all the
    /// animations together.
    /// </summary>
    private Key Neutral(Build b) => b switch
    {
        Build.Tank => new Key(0f, 0f, -1.3f, -0.45f, -1.75f, -1.1f, 0f),
        Build.Mage => new Key(0f, 0f, -1.3f, -0.1f, -1.95f, -1.45f, 0f),
        _ => new Key(0f, 0f, -1.15f, 0.8f, -1.4f, 0.9f, 0f),
    };

    /// <summary>
    /// Eases in and out with zero speed at both ends: 0.25 gives about 0.16 and 0.5 gives 0.5.
    /// Input outside 0..1 is clamped.
    /// </summary>
    private float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    private Rig MakeRig(Build b, FighterPose pose, float t)
    {
        SetBuildGeometry(b);
        var rig = new Rig { SqX = 1f, SqY = 1f, Pose = pose };
        Key n = Neutral(b);
        Key k = n;
        if (pose == FighterPose.Idle)
        {
            // Keeps the fraction only; the sine is the same at 0 and 1, so the loop has no jump,
            // and Floor makes negative times work too.
            float ph = t - MathF.Floor(t);
            float s = MathF.Sin(ph * MathF.Tau);
            // The body widens as it shortens and narrows as it rises: at the top of a breath it is
            // 1.012 tall and 0.992 wide.
            rig.SqY = 1f + 0.012f * s;
            rig.SqX = 1f - 0.008f * s;
            rig.Bob = 0.014f * s;
            rig.Breath = s;
            k.FU += 0.05f * s; k.BU -= 0.04f * s; k.FF += 0.04f * s;
            rig.Clock = ph;
        }
        else if (pose == FighterPose.Hit)
        {
            float tc = Math.Clamp(t, 0f, 1f);
            // Recoil reaches full strength in the first tenth and eases back over the rest.
            float e = tc < 0.1f ? Smooth(tc / 0.1f) : 1f - Smooth((tc - 0.1f) / 0.9f);
            // Snapped back, arms up: a recoil that keeps the figure within its place at the screen's edge.
            var h = new Key(-0.16f, -0.05f, -0.2f, 0.3f, 1.4f, 1.8f, -0.04f);
            k = Key.Lerp(n, h, e);
            rig.Wind = e;
            // Fades faster than the recoil: 0.85 at the start, 0.425 at 0.15 and 0 from 0.3.
            rig.Flash = 0.85f * Math.Clamp(1f - tc / 0.3f, 0f, 1f);
            rig.SqY = 1f - 0.04f * e;
            rig.Clock = tc;
        }
        else
        {
            float tc = Math.Clamp(t, 0f, 1f);
            Key w, s;
            bool mage = b == Build.Mage;
            // Each attack is two keys, w for the wind-up and s for the strike; the default branch
            // is Scissor.
            switch (pose)
            {
                case FighterPose.Rock:
                    w = new Key(-0.13f, -0.05f, -2.4f, 0.7f, -1.0f, 0.9f, 0f);
                    s = new Key(0.2f, 0.12f, 0.02f, 0f, -2.45f, -1.4f, 0.16f);
                    break;
                case FighterPose.Paper:
                    // Open hand drawn far back and low, then swept forward at hip height.
                    w = mage ? new Key(-0.1f, -0.04f, 0.9f, 1.7f, -2.2f, -1.5f, 0f)
                             : new Key(-0.1f, -0.04f, -2.3f, 2.8f, -0.9f, 0.6f, 0f);
                    s = mage ? new Key(0.14f, 0.08f, 0.12f, 0.3f, -2.3f, -1.9f, 0.1f)
                             : new Key(0.14f, 0.1f, -0.5f, -0.4f, -2.3f, -1.5f, 0.14f);
                    break;
                default:
                    // Rising cut: cocked low behind the hip, slashed up and forward.
                    w = new Key(-0.06f, -0.04f, -2.2f, -2.6f, -1.0f, 0.6f, 0f);
                    s = new Key(0.16f, 0.1f, 0.6f, 1.0f, -2.2f, -1.6f, 0.12f);
                    break;
            }
            // Four phases: ease into the wind-up until 0.3, swing until 0.55, hold until 0.68,
            // ease home until 1. The swing uses u squared so it speeds up into the blow: at 0.425,
            // halfway, Reach is only 0.25. Each phase starts from the key the last one ended on,
            // so moving a boundary means changing both the test and the divisor beside it, or the
            // arm jumps.
            if (tc <= 0.3f) { rig.Wind = Smooth(tc / 0.3f); k = Key.Lerp(n, w, rig.Wind); }
            else if (tc <= 0.55f) { float u = (tc - 0.3f) / 0.25f; rig.Reach = u * u; rig.Wind = 1f - rig.Reach; k = Key.Lerp(w, s, u * u); }
            else if (tc <= 0.68f) { rig.Reach = 1f; k = s; }
            else { rig.Reach = 1f - Smooth((tc - 0.68f) / 0.32f); k = Key.Lerp(s, n, 1f - rig.Reach); }
            // The effect appears late in the swing, peaks at 0.55 just as Reach becomes 1, and
            // fades to 0 by 0.9; at 0.725 it is back to 0.5.
            if (tc >= 0.42f && tc <= 0.9f)
                rig.Strike = tc <= 0.55f ? (tc - 0.42f) / 0.13f : 1f - (tc - 0.55f) / 0.35f;
            rig.Clock = tc;
        }
        rig.Lean = k.Lean; rig.ShiftX = k.Shift; rig.Step = k.Step;
        rig.FU = k.FU; rig.FF = k.FF; rig.BU = k.BU; rig.BF = k.BF;
        return rig;
    }

    /// <summary>Sets the body frame (leaning about the hips) and tint for the current fighter.</summary>
    private void BodyFrame()
    {
        // Hip height after the squash, because the scale in the chain below acts on points first.
        float hy = _hipY * R.SqY;
        // Read from the last step up: squash the body, bring the hips to the origin, lean, then
        // lift back with the shift and bob. Lean is negated so that a positive value tips the
        // figure forward, towards +x.
        _body = _world
            .Then(Affine.Translation(R.ShiftX, R.Bob + hy))
            .Then(Affine.Rotation(-R.Lean))
            .Then(Affine.Translation(0f, -hy))
            .Then(Affine.Scale(R.SqX, R.SqY));
        // Changes the frame only; Ink's tint stays as it was.
        Ink.SetFrame(_body);
    }

    private void WorldFrame() => Ink.SetFrame(_world);

    /// <summary>
    /// Starts drawing something that trails behind the fighter (scarf, hair, headband tails). Knocked out, the
    /// fighter lies on its back, so trailing parts are swung round to spread on the ground beyond the head.
    /// </summary>
    private void TrailBegin(Vector2 root, float turn = -1.25f)
    {
        // Standing figures draw trails in the frame already set. Otherwise the frame turns about
        // root, which itself stays in place, so the trail remains attached.
        if (!R.KO) return;
        Ink.SetFrame(_body.Then(Affine.Translation(root.X, root.Y)).Then(Affine.Rotation(turn)).Then(Affine.Translation(-root.X, -root.Y)));
    }

    private void TrailEnd()
    {
        // Returns to the body frame rather than to whatever was set before, so each TrailBegin
        // needs its TrailEnd, the pair cannot nest, and it belongs in body drawing.
        if (R.KO) Ink.SetFrame(_body);
    }

    /// <summary>Where the body's hip point sits in world (leg) space.</summary>
    private Vector2 HipWorld(float x)
    {
        // Repeats BodyFrame's hip, shift and lean arithmetic so legs drawn in world space still
        // meet the body; a change to one needs the other.
        float hy = _hipY * R.SqY;
        return V(R.ShiftX + x * MathF.Cos(R.Lean), R.Bob + hy - x * MathF.Sin(R.Lean));
    }

    // ---------------- shared body parts ----------------

    /// <summary>Two legs with feet; drawn in world space so the feet stay planted.</summary>
    private void Legs(Color pants, Color pantsDark, Color boot, float r, float footLen, float spread)
    {
        // Leaves Ink in the world frame, so BodyFrame has to be called before any body part that
        // follows.
        WorldFrame();
        for (int i = 0; i < 2; i++)
        {
            // The back leg is drawn first so that the front one overlaps it.
            bool front = i == 1;
            float side = front ? 1f : -1f;
            Vector2 hip = HipWorld(side * spread * 0.6f);
            // A step moves the front foot fully and the back foot 0.3 as far the other way: Rock's
            // 0.16 puts them 0.16 forward and 0.048 back.
            float fx = side * spread + (front ? R.Step : -R.Step * 0.3f);
            Vector2 ankle = V(fx, 0.1f);
            // Midpoint of hip and ankle pushed 0.05 forward, so the knee keeps a slight bend and
            // the leg stretches to reach rather than lifting the foot.
            Vector2 knee = (hip + ankle) * 0.5f + V(0.05f, 0f);
            Color pc = front ? pants : pantsDark;
            Ink.OCapsule(hip, knee, r, r * 0.92f, pc, pc);
            Ink.OCapsule(knee, ankle, r * 0.92f, r * 0.85f, pc, pc);
            Ink.OEllipse(V(fx + footLen * 0.35f, 0.07f), footLen * 0.6f, r * 0.75f, 0f, Ink.Shade(boot, 1.15f), boot);
        }
    }

    /// <summary>An arm from the shoulder; records the hand position and forearm angle.</summary>
    private void Arm(bool front, Color upper, Color lower, float r, float handR, Color hand, Hand kind)
    {
        Vector2 sh = front ? V(_shX, _shY) : V(_backShX, _shY);
        float u = front ? R.FU : R.BU, f = front ? R.FF : R.BF;
        // In the default neutral stance the front shoulder (0.24, 1.24) leads to an elbow near
        // (0.35, 0.98) and a hand near (0.54, 1.17), a raised guard.
        Vector2 el = sh + Dir(u) * _l1;
        Vector2 hd = el + Dir(f) * _l2;
        Color up = front ? upper : Ink.Shade(upper, 0.82f);
        Color lo = front ? lower : Ink.Shade(lower, 0.82f);
        Ink.OCapsule(sh, el, r * 1.05f, r, up, up);
        Ink.OCapsule(el, hd, r, r * 0.95f, lo, lo);
        // Recorded even when handR is 0 and no hand is drawn, so held items and effects can still
        // find the spot.
        if (front) { _frontHand = hd; _frontAng = f; }
        else { _backHand = hd; _backAng = f; }
        if (handR > 0f) DrawHand(hd, f, handR, front ? hand : Ink.Shade(hand, 0.85f), kind);
    }

    private void DrawHand(Vector2 p, float ang, float r, Color col, Hand kind)
    {
        switch (kind)
        {
            case Hand.Open:
            {
                // d points along the forearm and n is a quarter turn counter-clockwise from it, so
                // the hand shape follows any arm angle.
                Vector2 d = Dir(ang), n = V(-d.Y, d.X);
                Vector2 palm = p + d * (r * 0.4f);
                for (int i = -1; i <= 1; i++)
                {
                    Vector2 b = palm + n * (i * r * 0.55f);
                    Ink.OCapsule(b, b + d * (r * 1.35f) + n * (i * r * 0.25f), r * 0.28f, col);
                }
                Ink.OCapsule(palm + n * (r * 0.7f), palm + n * (r * 1.45f) + d * (r * 0.45f), r * 0.28f, col);
                // Drawn last to cover the roots of the fingers and thumb.
                Ink.OCircle(palm, r * 0.85f, col);
                break;
            }
            case Hand.Blade:
            {
                Vector2 d = Dir(ang), n = V(-d.Y, d.X);
                // Two fingers in a V, 0.45r apart at the root and 0.8r at the tips.
                Ink.OCapsule(p + n * (r * 0.25f), p + d * (r * 1.7f) + n * (r * 0.5f), r * 0.3f, col);
                Ink.OCapsule(p - n * (r * 0.2f), p + d * (r * 1.7f) - n * (r * 0.3f), r * 0.3f, col);
                Ink.OCircle(p, r * 0.9f, col);
                break;
            }
            default:
                Ink.OCircle(p, r, Ink.Shade(col, 1.08f), Ink.Shade(col, 0.9f));
                break;
        }
    }

    private Hand AttackHand(bool weaponInHand)
    {
        // A hand holding a weapon stays closed. An empty one opens only between 0.3 and 0.85, from
        // the start of the swing until partway through the return.
        if (weaponInHand) return Hand.Fist;
        return R.Pose switch
        {
            FighterPose.Paper => R.Clock > 0.3f && R.Clock < 0.85f ? Hand.Open : Hand.Fist,
            FighterPose.Scissor => R.Clock > 0.3f && R.Clock < 0.85f ? Hand.Blade : Hand.Fist,
            _ => Hand.Fist,
        };
    }

    /// <summary>Simple round head with a two-stop skin gradient.</summary>
    private void HeadBall(Color skin, float r)
    {
        Ink.OCircle(V(_headX, _headY), r, Ink.Shade(skin, 1.08f), Ink.Shade(skin, 0.86f));
    }

    /// <summary>Eyes looking right; X eyes when knocked out.</summary>
    private void Eyes(float cx, float cy, float size, float gap, Color pupil)
    {
        for (int i = 0; i < 2; i++)
        {
            float x = cx + i * gap;
            float s = i == 0 ? size : size * 0.9f;
            // Knocked out is tested first because its Pose is still Idle and would otherwise get
            // open eyes.
            if (R.KO)
            {
                Ink.Capsule(V(x - s, cy - s), V(x + s, cy + s), s * 0.3f, Ink.Dark);
                Ink.Capsule(V(x - s, cy + s), V(x + s, cy - s), s * 0.3f, Ink.Dark);
            }
            else if (R.Pose == FighterPose.Hit && R.Clock < 0.6f)
            {
                // Two strokes meeting at the right make a squeezed-shut eye, held for the first
                // 60% of the hit.
                Ink.Capsule(V(x - s, cy + s * 0.5f), V(x + s * 0.6f, cy), s * 0.3f, pupil);
                Ink.Capsule(V(x - s, cy - s * 0.5f), V(x + s * 0.6f, cy), s * 0.3f, pupil);
            }
            else
            {
                Ink.Ellipse(V(x, cy), s * 0.75f, s, pupil);
                Ink.Circle(V(x + s * 0.25f, cy + s * 0.35f), s * 0.3f, Color.White);
            }
        }
    }

    private void Smile(Vector2 c, float w, Color col)
    {
        // The && binds before the ||, so the open mouth shows whenever knocked out, or early in a
        // hit, matching the eyes.
        if (R.KO || R.Pose == FighterPose.Hit && R.Clock < 0.6f)
        {
            Ink.Ellipse(c, w * 0.35f, w * 0.3f, col);
            return;
        }
        Ink.Curve(c + V(-w, w * 0.35f), c + V(0f, -w * 0.6f), c + V(w, w * 0.35f), w * 0.16f, w * 0.16f, col, col, false);
    }

    /// <summary>A staff or wand stays near upright, tipping back on the wind-up and forward at the strike.</summary>
    private Vector2 StaffDir(float extra) =>
        Dir(MathF.PI / 2f - 0.12f + extra + 0.35f * R.Wind - (R.Pose == FighterPose.Scissor ? 0.45f : 0.8f) * R.Reach);

    // ---------------- attack effects ----------------

    /// <summary>The visible part of each attack: impact burst, open-hand wave or magic, slash arc.</summary>
    private void Effects(Color magic, bool mage, Vector2 focus)
    {
        if (R.Strike <= 0f || R.KO) return;
        // Hand positions are in body space, so the body frame must be restored before they are
        // used; Ink stays in it afterwards.
        BodyFrame();
        Ink.SetTint(Ink.Alpha, 0f);
        float s = Math.Clamp(R.Strike, 0f, 1f);
        switch (R.Pose)
        {
            case FighterPose.Rock:
            {
                // The burst sits just ahead of the fist and grows from 0.12 to 0.34 with Strike,
                // with three speed lines trailing behind.
                Vector2 p = _frontHand + V(0.2f, 0f);
                float r = 0.12f + 0.22f * s;
                Ink.Star(p, r, r * 0.5f, 8, 0.2f, Ink.WithAlpha(Ink.Hex(0xfff1a8), s), false);
                Ink.Star(p, r * 0.55f, r * 0.3f, 8, 0.6f, Ink.WithAlpha(Color.White, s), false);
                for (int i = -1; i <= 1; i++)
                    Ink.Capsule(V(_frontHand.X - 0.6f, _frontHand.Y + i * 0.12f), V(_frontHand.X - 0.25f, _frontHand.Y + i * 0.12f), 0.018f,
                        Ink.WithAlpha(Color.White, s * 0.8f));
                break;
            }
            case FighterPose.Paper:
            {
                if (mage)
                {
                    // Only this case uses focus; the orb moves from 0.2 to 0.4 ahead of it and
                    // draws back as Strike fades.
                    Vector2 c = focus + V(0.2f + 0.2f * s, 0f);
                    Ink.Glow(c, 0.36f + 0.12f * s, Ink.WithAlpha(magic, s));
                    // A slightly larger dark disc under the orb leaves a rim as wide as the
                    // outline.
                    Ink.Circle(c, 0.13f + Ink.Outline, Ink.WithAlpha(Ink.Dark, s));
                    Ink.Circle(c, 0.13f, Ink.WithAlpha(magic, s));
                    Ink.Circle(c + V(-0.02f, 0.02f), 0.07f + 0.02f * s, Ink.WithAlpha(Color.White, s));
                    Ink.Arc(c - V(0.2f, 0f), 0.38f, 0.46f, -0.9f, 0.9f, Ink.WithAlpha(magic, 0f), Ink.WithAlpha(magic, s), true);
                    Ink.Arc(c - V(0.05f, 0f), 0.5f, 0.56f, -0.8f, 0.8f, Ink.WithAlpha(magic, 0f), Ink.WithAlpha(magic, s * 0.7f), true);
                }
                else
                {
                    var air = Ink.Hex(0xbfe9ff);
                    Vector2 c = _frontHand + V(-0.1f, 0.05f);
                    Ink.Arc(c, 0.26f, 0.46f, -1.2f, 1.2f, Ink.WithAlpha(air, 0f), Ink.WithAlpha(air, s), true);
                    Ink.Arc(c + V(0.14f, 0f), 0.44f, 0.6f, -1.0f, 1.0f, Ink.WithAlpha(air, 0f), Ink.WithAlpha(Color.White, s), true);
                    Ink.Arc(c + V(0.3f, 0f), 0.6f, 0.7f, -0.8f, 0.8f, Ink.WithAlpha(air, 0f), Ink.WithAlpha(air, s * 0.8f), true);
                }
                break;
            }
            case FighterPose.Scissor:
            {
                Vector2 c = V(_shX - 0.1f, _shY - 0.05f);
                Vector2 toHand = _frontHand - c;
                // The arc's leading edge runs slightly ahead of the hand, seen from near the
                // shoulder. The arm rises counter-clockwise, so the tail lies at smaller angles,
                // 1.04 radians behind on a faint strike and 2.6 at full.
                float head = MathF.Atan2(toHand.Y, toHand.X) + 0.25f;
                float tail = head - 2.6f * (0.4f + 0.6f * s);
                Color edge = mage ? magic : Ink.Hex(0x9fe8ff);
                Ink.Arc(c, 0.42f, 0.92f, tail, head, Ink.WithAlpha(edge, 0f), Ink.WithAlpha(edge, s * 0.9f), true);
                Ink.Arc(c, 0.58f, 0.8f, tail, head, Ink.WithAlpha(Color.White, 0f), Ink.WithAlpha(Color.White, s), true);
                break;
            }
        }
    }

    /// <summary>
    /// Adds the rig's hit flash to the alpha, so parts tinted through here light up together when
    /// struck.
    /// </summary>
    private void Tint(float alpha) => Ink.SetTint(alpha, R.Flash);
}

using System.Numerics;
using BatoArena.Platform;
using Raylib_cs;

namespace BatoArena.Desktop.Render;

/// <summary>
/// The small motions the picture adds on top of what the game shows: health bars that slide after a hit with
/// the lost part trailing behind, damage numbers that pop up and rise, coins that count up on the result board.
/// They follow the game's values and never change them; each keeps a little state per node, kept by game time.
/// </summary>
public sealed class LiveLooks
{
    private sealed class BarState { public float Shown = -1, Trail, Target; public double Time = -1, HoldUntil; }
    private sealed class PopState { public string Text = ""; public string[] Lines = Array.Empty<string>(); public float LastFade; public double Start = -10, Time = -1; }
    private sealed class CountState { public string Text = ""; public int Target; public bool Number; public double Start = -10, Seen = -10; }

    private readonly Dictionary<SceneNode, BarState> bars = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextLabel, PopState> pops = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextLabel, CountState> counts = new(ReferenceEqualityComparer.Instance);
    private string[] numbers = Array.Empty<string>();

    public const float PopSeconds = 0.32f, RiseSeconds = 0.6f, CountSeconds = 0.9f;

    /// <summary>Whether the node's look is still moving by itself at this moment (its layer is then drawn afresh).</summary>
    public bool Changing(SceneNode n, float time)
    {
        switch (n.Art)
        {
            case "bar-fill":
                {
                    var b = StepBar(n, n.Image?.fillAmount ?? 1, time);
                    return MathF.Abs(b.Shown - b.Target) > 0.001f || b.Trail - b.Shown > 0.001f;
                }
            case "damage-text" when n.Text is { } l:
                {
                    var p = StepPop(l, n.Parent?.Fade?.alpha ?? 1, time);
                    return time - p.Start < RiseSeconds;
                }
            case "count-up" when n.Text is { } l:
                {
                    var c = StepCount(l, time);
                    return c.Number && time - c.Start < CountSeconds;
                }
            default: return false;
        }
    }

    // ---- health bars ---------------------------------------------------------------------------

    /// <summary>The fill to draw and where the trailing segment ends.</summary>
    public (float Fill, float Trail) Bar(SceneNode n, float target, float time)
    {
        var b = StepBar(n, target, time);
        return (b.Shown, b.Trail);
    }

    private BarState StepBar(SceneNode n, float target, float time)
    {
        if (!bars.TryGetValue(n, out var b)) bars[n] = b = new BarState();
        if (b.Time == time) return b;
        float dt = b.Time < 0 ? 0 : (float)Math.Clamp(time - b.Time, 0, 0.1);
        b.Time = time;
        target = Math.Clamp(target, 0, 1);
        if (b.Shown < 0 || target > b.Shown + 0.001f)
        {
            // A bar filled again (a new duel) shows full at once.
            b.Shown = b.Trail = b.Target = target;
            return b;
        }
        if (target < b.Target - 0.0001f) b.HoldUntil = time + 0.45;
        b.Target = target;
        b.Shown = Approach(b.Shown, target, dt, 9f);
        if (b.Trail < b.Shown) b.Trail = b.Shown;
        if (time >= b.HoldUntil) b.Trail = Approach(b.Trail, b.Shown, dt, 4f);
        return b;
    }

    private static float Approach(float from, float to, float dt, float rate)
    {
        float v = to + (from - to) * MathF.Exp(-rate * dt);
        return MathF.Abs(v - to) < 0.002f ? to : v;
    }

    // ---- damage numbers ------------------------------------------------------------------------

    private PopState StepPop(TextLabel l, float fade, float time)
    {
        if (!pops.TryGetValue(l, out var p)) pops[l] = p = new PopState();
        if (p.Time == time) return p;
        p.Time = time;
        if (!ReferenceEquals(p.Text, l.text))
        {
            if (p.Text != l.text) p.Lines = SplitAtGaps(l.text);
            p.Text = l.text;
            if (fade > 0.01f) p.Start = time;
        }
        // The text fades in for each hit: that is the moment it pops.
        if (p.LastFade <= 0.01f && fade > 0.01f) p.Start = time;
        p.LastFade = fade;
        return p;
    }

    /// <summary>
    /// The game's damage texts hold their parts apart with runs of spaces ("CRITICAL-240        add20%"):
    /// each part gets a line of its own, so the number can be big and the bonus sits under it.
    /// </summary>
    public static string[] SplitAtGaps(string text)
    {
        var parts = new List<string>();
        int i = 0;
        while (i < text.Length)
        {
            while (i < text.Length && text[i] == ' ') i++;
            int start = i;
            while (i < text.Length && !(text[i] == ' ' && i + 1 < text.Length && text[i + 1] == ' ')) i++;
            string part = text[start..i].Trim();
            if (part.Length > 0) parts.Add(part);
        }
        return parts.ToArray();
    }

    public void DamageText(TextPainter painter, TextLabel l, Vector2 at, float px, float box, Color colour, float alpha, float time, float screenScale)
    {
        var p = StepPop(l, alpha, time);
        if (p.Lines.Length == 0) return;
        float t = Math.Clamp((time - (float)p.Start) / PopSeconds, 0, 1);
        float pop = 0.35f + 0.65f * BackOut(t);
        float rise = 36 * screenScale * (1 - MathF.Pow(1 - Math.Clamp((time - (float)p.Start) / RiseSeconds, 0, 1), 3));
        float main = px * pop, small = px * 0.56f * pop;
        // The number on the anchor, the bonus under it.
        float y = at.Y - rise;
        for (int i = 0; i < p.Lines.Length; i++)
        {
            float size = i == 0 ? main : small;
            painter.DrawBold(p.Lines[i], new Vector2(at.X, y), size, box * pop, i == 0 ? colour : new Color((byte)255, (byte)255, (byte)255, colour.A), alpha);
            y += size * 0.5f + small * 0.62f;
        }
    }

    private static float BackOut(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1;
        float u = t - 1;
        return 1 + c3 * u * u * u + c1 * u * u;
    }

    // ---- coins counting up ---------------------------------------------------------------------

    private CountState StepCount(TextLabel l, float time)
    {
        if (!counts.TryGetValue(l, out var c)) counts[l] = c = new CountState();
        // Shown again after a while, or with a new value: count again from nothing.
        if (time - c.Seen > 0.2 || !ReferenceEquals(c.Text, l.text))
        {
            if (c.Text != l.text || time - c.Seen > 0.2) c.Start = time;
            c.Text = l.text;
            c.Number = int.TryParse(l.text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out c.Target) && c.Target > 0;
        }
        c.Seen = time;
        return c;
    }

    public void CountUp(TextPainter painter, TextLabel l, Vector2 at, float px, float box, Color colour, float alpha, float time)
    {
        var c = StepCount(l, time);
        float t = Math.Clamp((time - (float)c.Start) / CountSeconds, 0, 1);
        if (!c.Number || t >= 1 || c.Target > 100_000)
        {
            painter.Draw(l, at, px, box, colour, alpha, l.Outline);
            return;
        }
        int shown = (int)MathF.Round(c.Target * (1 - (1 - t) * (1 - t)));
        painter.DrawPlain(Number(shown), l, at, px, box, colour, alpha);
    }

    /// <summary>The decimal text of a small count, made once and kept.</summary>
    private string Number(int n)
    {
        if (n >= numbers.Length)
        {
            var grown = new string[Math.Max(n + 1, numbers.Length * 2)];
            numbers.CopyTo(grown, 0);
            numbers = grown;
        }
        return numbers[n] ??= n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

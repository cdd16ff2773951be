/*
 * Drives single float properties of scene nodes from their present value to a target over clock
 * time. To queues a tween, and Step, meant to be called repeatedly, moves the tweens that are due
 * through Read, Easing.Apply and Write, then retires the finished ones and runs their callbacks.
 * Tween objects travel between the running list and a pool, and Recycle is the way back for
 * finished, replaced and stopped ones alike. Two counters on the node, TweenEntries and Tweening,
 * are kept in step with that list, so entries must be added and removed only along these paths.
 */
using System.Numerics;

namespace BatoArena.Platform;

public enum Ease
{
    Linear,
    ElasticIn, ElasticOut,
    BounceIn, BounceOut,
    CircIn, CircOut,
    ExpoIn, ExpoOut,
}

/// <summary>The one property, on one axis, that a tween drives.</summary>
public enum TweenProperty
{
    LocalX, LocalY, LocalZ,
    WorldX, WorldY, WorldZ,
    ScaleX, ScaleY, ScaleZ,
    Rotation,
    Alpha,
    /// <summary>The alpha of the node's image element only.</summary>
    ImageAlpha,
    /// <summary>The alpha of the node's text only.</summary>
    TextAlpha,
}

public static class Easing
{
    /// <summary>
    /// Maps progress 0..1 to a share of the way from start to target. Step passes only values below
    /// 1 and writes the target itself at the end.
    /// </summary>
    public static float Apply(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.CircIn: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.CircOut: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            // Without the guard the curve would start at 2^-10, about 0.001, instead of 0; ExpoOut
            // guards its far end for the same reason.
            case Ease.ExpoIn: return t <= 0 ? 0 : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.ExpoOut: return t >= 1 ? 1 : 1f - MathF.Pow(2f, -10f * t);
            case Ease.BounceOut: return BounceOut(t);
            case Ease.BounceIn: return 1f - BounceOut(1f - t);
            case Ease.ElasticOut:
                if (t <= 0 || t >= 1) return t <= 0 ? 0 : 1;
                // A decaying sine around 1, so the result overshoots: at t = 0.15 it is 2^-1.5 +
                // 1, about 1.35. A property tweened with it passes its target before settling.
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t - 0.075f) * (2f * MathF.PI) / 0.3f) + 1f;
            case Ease.ElasticIn:
                if (t <= 0 || t >= 1) return t <= 0 ? 0 : 1;
                { float u = t - 1f; return -(MathF.Pow(2f, 10f * u) * MathF.Sin((u - 0.075f) * (2f * MathF.PI) / 0.3f)); }
            default: return t;
        }
    }

    private static float BounceOut(float t)
    {
        // Four parabolas that meet at height 1: the first reaches 7.5625 * (1 / 2.75)^2 = 1, and
        // the later ones dip to 0.75, 0.9375 and 0.984375 between touches. Changing one constant
        // alone breaks the joins.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d; return n * t * t + 0.984375f;
    }
}

/// <summary>Moves, scales, turns and fades nodes over game time (step 5 of the frame).</summary>
public sealed class Tweener
{
    private sealed class Tween
    {
        public SceneNode Node = null!;
        public TweenProperty Property;
        public float From, To;
        public double Start, Duration;
        /// <summary>
        /// True once Step has read From and counted the tween in the node's Tweening; until then
        /// From holds nothing usable.
        /// </summary>
        public bool Started;
        public Ease Ease;
        public Action? OnComplete;
        public string? Name;
    }

    // More than a duel ever runs at once, made up front: a frame that starts tweens makes no garbage.
    private const int Kept = 64;
    /// <summary>
    /// Holds waiting tweens as well as moving ones, in the order they were added, with at most one
    /// per node and property.
    /// </summary>
    private readonly List<Tween> running = new(Kept);
    private readonly Stack<Tween> pool = new(Kept);
    private readonly Func<double> now;

    public Tweener(Func<double> clock)
    {
        now = clock;
        for (int i = 0; i < Kept; i++) pool.Push(new Tween());
    }

    public int RunningCount => running.Count;

    /// <summary>Starts a tween of one property; a running tween of the same property of the same node is replaced.</summary>
    public void To(SceneNode node, TweenProperty property, float target, float duration, float delay = 0, Ease ease = Ease.Linear, Action? onComplete = null, string? name = null)
    {
        // Only a node with tweens of its own running or waiting can have one to replace.
        for (int i = 0; node.TweenEntries > 0 && i < running.Count; i++)
        {
            var r = running[i];
            if (ReferenceEquals(r.Node, node) && r.Property == property)
            {
                running.RemoveAt(i);
                // The replaced tween's callback is dropped, not called. One match is enough, since
                // this loop keeps a second from ever being queued.
                Recycle(r);
                break;
            }
        }
        var tw = pool.Count > 0 ? pool.Pop() : new Tween();
        tw.Node = node; tw.Property = property; tw.To = target;
        // Start is an absolute clock time. A negative delay counts as none, and a duration of zero
        // or less makes the tween jump to its target at the first step that reaches Start.
        tw.Start = now() + Math.Max(0f, delay); tw.Duration = Math.Max(0f, duration);
        // Started must be cleared here because Recycle leaves it set; a reused tween would
        // otherwise keep an old From and lower Tweening without having raised it.
        tw.Started = false; tw.Ease = ease; tw.OnComplete = onComplete; tw.Name = name;
        running.Add(tw);
        node.TweenEntries++;
    }

    /// <summary>Stops every running or waiting tween of that name where it stands; returns how many were stopped.</summary>
    public int StopByName(string name)
    {
        int stopped = 0;
        // Walks backwards so that RemoveAt shifts only entries already checked.
        for (int i = running.Count - 1; i >= 0; i--)
        {
            var tw = running[i];
            if (tw.Name != name) continue;
            running.RemoveAt(i);
            // The node keeps the last value written, and the callback is not run.
            Recycle(tw);
            stopped++;
        }
        return stopped;
    }

    public void MoveLocal(SceneNode node, float x, float y, float duration, float delay = 0, Ease ease = Ease.Linear, Action? onComplete = null, string? name = null)
    {
        To(node, TweenProperty.LocalX, x, duration, delay, ease, name: name);
        // Only the y tween carries the callback, so it runs once for the pair. Replacing that y
        // tween alone loses it.
        To(node, TweenProperty.LocalY, y, duration, delay, ease, onComplete, name);
    }

    public void MoveWorld(SceneNode node, float x, float y, float duration, float delay = 0, Ease ease = Ease.Linear, Action? onComplete = null, string? name = null)
    {
        To(node, TweenProperty.WorldX, x, duration, delay, ease, name: name);
        To(node, TweenProperty.WorldY, y, duration, delay, ease, onComplete, name);
    }

    public void ScaleTo(SceneNode node, float x, float y, float duration, float delay = 0, Ease ease = Ease.Linear, Action? onComplete = null)
    {
        To(node, TweenProperty.ScaleX, x, duration, delay, ease);
        To(node, TweenProperty.ScaleY, y, duration, delay, ease, onComplete);
    }

    public void FadeTo(SceneNode node, float alpha, float duration, float delay = 0, Ease ease = Ease.Linear, Action? onComplete = null) =>
        To(node, TweenProperty.Alpha, alpha, duration, delay, ease, onComplete);

    public void RotateTo(SceneNode node, float degrees, float duration, float delay = 0, Ease ease = Ease.Linear, Action? onComplete = null) =>
        To(node, TweenProperty.Rotation, degrees, duration, delay, ease, onComplete);

    /// <summary>The next moment a tween starts or ends, or +infinity.</summary>
    public double NextEvent
    {
        get
        {
            double best = double.PositiveInfinity;
            foreach (var t in running)
            {
                // A delay of 0.5 and a duration of 2 queued at clock 10 give 10.5 while waiting,
                // then 12.5 once started.
                double e = t.Started ? t.Start + t.Duration : t.Start;
                if (e < best) best = e;
            }
            return best;
        }
    }

    public void Step()
    {
        if (running.Count == 0) return;
        // One reading serves both passes, so a tween retired in the second was moved by the first
        // for the same moment.
        double t = now();
        // Tweens that finish call back only after every tween of this step has moved.
        for (int i = 0; i < running.Count; i++)
        {
            var tw = running[i];
            if (t < tw.Start) continue;
            if (!tw.Started)
            {
                // Read when the delay is over, not when queued, so changes made to the node
                // meanwhile are the starting point.
                tw.From = Read(tw.Node, tw.Property);
                tw.Started = true;
                tw.Node.Tweening++;
            }
            float p = tw.Duration <= 0 ? 1f : (float)Math.Min(1.0, (t - tw.Start) / tw.Duration);
            // The last step writes the target itself: From + (To - From) need not round back to To.
            float value = p >= 1f ? tw.To : tw.From + (tw.To - tw.From) * Easing.Apply(tw.Ease, p);
            Write(tw.Node, tw.Property, value);
        }
        for (int i = 0; i < running.Count; i++)
        {
            var tw = running[i];
            // A tween queued by a callback lands at the end of the list and is met by this loop,
            // but is not started, so even one of zero duration waits for the next step.
            if (!tw.Started || t < tw.Start + tw.Duration) continue;
            running.RemoveAt(i);
            // The next entry has moved into this index.
            i--;
            // Taken out before Recycle clears it. Recycling comes before the call, so the callback
            // may start a new tween that reuses this very object.
            var done = tw.OnComplete;
            Recycle(tw);
            done?.Invoke();
        }
    }

    private void Recycle(Tween t)
    {
        // The caller has already taken the tween off the running list. Both counters are lowered
        // while Node is still set, and Tweening only if Step had raised it.
        if (t.Started) t.Node.Tweening--;
        t.Node.TweenEntries--;
        // Clears references so that the pool does not keep nodes or callbacks alive.
        t.Node = null!; t.OnComplete = null; t.Name = null;
        pool.Push(t);
    }

    public static float Read(SceneNode n, TweenProperty p) => p switch
    {
        TweenProperty.LocalX => n.LocalPosition.X,
        TweenProperty.LocalY => n.LocalPosition.Y,
        TweenProperty.LocalZ => n.LocalPosition.Z,
        TweenProperty.WorldX => n.Position.X,
        TweenProperty.WorldY => n.Position.Y,
        TweenProperty.WorldZ => n.Position.Z,
        TweenProperty.ScaleX => n.LocalScale.X,
        TweenProperty.ScaleY => n.LocalScale.Y,
        TweenProperty.ScaleZ => n.LocalScale.Z,
        TweenProperty.Rotation => n.LocalRotation,
        TweenProperty.Alpha => GetAlpha(n),
        TweenProperty.ImageAlpha => n.Image?.color.A ?? 0,
        TweenProperty.TextAlpha => n.Text?.color.A ?? 0,
        _ => 0,
    };

    /// <summary>
    /// Each axis case reads the whole vector, changes one component and writes it back, so x and y
    /// tweens of one node can run side by side.
    /// </summary>
    public static void Write(SceneNode n, TweenProperty p, float v)
    {
        switch (p)
        {
            case TweenProperty.LocalX: { var l = n.LocalPosition; l.X = v; n.LocalPosition = l; break; }
            case TweenProperty.LocalY: { var l = n.LocalPosition; l.Y = v; n.LocalPosition = l; break; }
            case TweenProperty.LocalZ: { var l = n.LocalPosition; l.Z = v; n.LocalPosition = l; break; }
            case TweenProperty.WorldX: { var w = n.Position; w.X = v; n.Position = w; break; }
            case TweenProperty.WorldY: { var w = n.Position; w.Y = v; n.Position = w; break; }
            case TweenProperty.WorldZ: { var w = n.Position; w.Z = v; n.Position = w; break; }
            case TweenProperty.ScaleX: { var s = n.LocalScale; s.X = v; n.LocalScale = s; break; }
            case TweenProperty.ScaleY: { var s = n.LocalScale; s.Y = v; n.LocalScale = s; break; }
            case TweenProperty.ScaleZ: { var s = n.LocalScale; s.Z = v; n.LocalScale = s; break; }
            case TweenProperty.Rotation: n.LocalRotation = v; break;
            case TweenProperty.Alpha: SetAlpha(n, v); break;
            // Without an image nothing is written, yet the tween still runs its time and calls
            // back.
            case TweenProperty.ImageAlpha: if (n.Image != null) n.Image.color = n.Image.color.WithAlpha(v); break;
            case TweenProperty.TextAlpha: if (n.Text != null) n.Text.color = n.Text.color.WithAlpha(v); break;
        }
    }

    /// <summary>A node's alpha: its fade group, else its image, else its text, else its tint.</summary>
    public static float GetAlpha(SceneNode n)
    {
        if (n.Fade != null) return n.Fade.alpha;
        if (n.Image != null) return n.Image.color.A;
        if (n.Text != null) return n.Text.color.A;
        return n.Tint.A;
    }

    public static void SetAlpha(SceneNode n, float a)
    {
        // The order of choice must match GetAlpha, or a fade would start from one element's alpha
        // and write to another's.
        if (n.Fade != null) n.Fade.alpha = a;
        else if (n.Image != null) n.Image.color = n.Image.color.WithAlpha(a);
        else if (n.Text != null) n.Text.color = n.Text.color.WithAlpha(a);
        else n.Tint = n.Tint.WithAlpha(a);
    }
}

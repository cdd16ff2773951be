using System.Numerics;

namespace BatoArena.Platform;

/// <summary>The buttons of a pad the game uses, whatever the pad's maker calls them (A is the lower face button).</summary>
public enum PadButton { Up, Down, Left, Right, A, B, X, Y, LeftShoulder, RightShoulder, Select, Start }

/// <summary>
/// Which input the player used last, so the hints beside the controls name the keys or the pad's buttons, and
/// the pad's focus shows only while the pad is in use.
/// </summary>
public sealed class InputHints
{
    private bool padLast;

    /// <summary>The pad was used last (else the keyboard or the pointer).</summary>
    public bool PadLast
    {
        get => padLast;
        set
        {
            if (padLast == value) return;
            padLast = value;
            Changed?.Invoke(value);
        }
    }

    public event Action<bool>? Changed;
}

/// <summary>
/// The focus a pad moves between the controls on the screen: the up, down, left and right of the pad step to the
/// nearest control shown that way, and A presses it. A focus whose control went away moves to the screen's first
/// choice (the scene names them, most wanted first) or, without one, to the control nearest the middle.
/// </summary>
public sealed class PadFocus
{
    private readonly GameHost host;
    private readonly List<SceneNode> candidates = new();

    internal PadFocus(GameHost host) => this.host = host;

    /// <summary>The focused control, or null.</summary>
    public SceneNode? Focused { get; private set; }

    /// <summary>Controls the focus goes to first when it must find one, most wanted first.</summary>
    public IReadOnlyList<SceneNode> Preferred { get; set; } = Array.Empty<SceneNode>();

    /// <summary>
    /// The focused control. When the screen's first choice changed since the last look (a badge came up, a panel
    /// opened), the focus goes there; so it does when the focused control can no longer be pressed.
    /// </summary>
    public SceneNode? Current()
    {
        var choice = FirstChoice();
        bool newScreen = !ReferenceEquals(choice, lastChoice);
        lastChoice = choice;
        if (newScreen || Focused == null || !Focusable(Focused)) Set(choice);
        return Focused;
    }

    private SceneNode? lastChoice;

    /// <summary>Moves the focus one step towards (dx, dy) on the canvas (y up); false when there is nothing that way.</summary>
    public bool Move(int dx, int dy)
    {
        var from = Current();
        if (from == null) return false;
        var at = Centre(from);
        var way = new Vector2(dx, dy);
        SceneNode? best = null;
        float bestScore = float.MaxValue;
        Collect();
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (ReferenceEquals(c, from)) continue;
            var d = Centre(c) - at;
            float along = Vector2.Dot(d, way);
            if (along <= 8) continue;
            float across = MathF.Abs(d.X * way.Y - d.Y * way.X);
            // Straight ahead wins over a little nearer but well off to the side.
            float score = along + 2.5f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best == null) return false;
        Set(best);
        return true;
    }

    /// <summary>Puts the focus on a control (a replay does, as the session did).</summary>
    public void Set(SceneNode? node)
    {
        if (ReferenceEquals(node, Focused)) return;
        Focused = node;
        if (node != null) host.Recorder?.Focus(node.Name);
    }

    private SceneNode? FirstChoice()
    {
        var preferred = Preferred;
        for (int i = 0; i < preferred.Count; i++)
            if (Focusable(preferred[i])) return preferred[i];
        Collect();
        SceneNode? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            float d = Centre(c).LengthSquared();
            if (d < bestDistance) { bestDistance = d; best = c; }
        }
        return best;
    }

    private bool Focusable(SceneNode n) => host.IsPressable(n) && !Backdrop(n);

    // A control that covers most of the screen (a dark cover that closes a panel when tapped outside it) is not
    // one the focus stops at: the panel's own close control does the same.
    private static bool Backdrop(SceneNode n)
    {
        var s = n.LossyScale;
        return MathF.Abs(n.Size.X * s.X) * MathF.Abs(n.Size.Y * s.Y) > GameHost.CanvasWidth * GameHost.CanvasHeight / 3;
    }

    private static Vector2 Centre(SceneNode n) => new(n.Position.X, n.Position.Y);

    private void Collect()
    {
        candidates.Clear();
        Walk(host.CanvasRoot);
        Walk(host.CanvasBackRoot);
    }

    private void Walk(SceneNode n)
    {
        // Hidden, or no control under it.
        if (!n.Active || n.Pressables == 0) return;
        if (n.Control != null && Focusable(n)) candidates.Add(n);
        var children = n.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i]);
    }
}

/// <summary>
/// What each button of a pad does, on the same input path as the keys: the left and right of the pad page
/// through the fighters (and, where nothing pages, move the focus), up and down move the focus, A presses the focused
/// control (in a duel the focus waits on END TURN), Start ends the turn, X, Y and B pick rock, paper and scissors, B
/// backs out as Escape does where no card is to be picked, Select takes the pick back, and the shoulders tap left and
/// right in the climb.
/// </summary>
public static class PadInput
{
    /// <summary>A button went down; false when it did nothing on this screen.</summary>
    public static bool Press(GameHost host, PadButton button)
    {
        host.Context.Hints.PadLast = true;
        var focus = host.Focus;
        switch (button)
        {
            case PadButton.Left: return host.QueueKey("Left") || focus.Move(-1, 0);
            case PadButton.Right: return host.QueueKey("Right") || focus.Move(1, 0);
            case PadButton.Up: return focus.Move(0, 1);
            case PadButton.Down: return focus.Move(0, -1);
            case PadButton.LeftShoulder: return host.QueueKey("Left");
            case PadButton.RightShoulder: return host.QueueKey("Right");
            case PadButton.X: return host.QueueKey("1");
            case PadButton.Y: return host.QueueKey("2");
            case PadButton.B: return host.QueueKey("3") || host.QueueKey("Escape");
            case PadButton.Select: return host.QueueKey("Backspace");
            case PadButton.Start:
                return host.QueueKey("Space");
            case PadButton.A:
                if (focus.Current() is { } focused)
                {
                    host.QueuePress(focused);
                    return true;
                }
                return false;
            default: return false;
        }
    }
}

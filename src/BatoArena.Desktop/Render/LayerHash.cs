using BatoArena.Platform;

namespace BatoArena.Desktop.Render;

/// <summary>
/// What a layer of the scene shows, as one number: a cached layer is drawn again when its number changes.
/// Every value of a node that drawing reads goes in (placement, box, art, colours, texts and their
/// alignment and outline, image fill, fade, the pointer over it), and the clock for art that moves.
/// </summary>
public sealed class LayerHash
{
    private ulong hash;
    private bool moves;

    /// <summary>The animation clock, as the art is drawn with it.</summary>
    public float Time { get; set; }
    public SceneNode? Hovered { get; set; }
    /// <summary>The control the pad's focus is on, when it shows.</summary>
    public SceneNode? Focused { get; set; }
    public bool PointerDown { get; set; }
    /// <summary>Where the camera looks: world art is placed from it.</summary>
    public System.Numerics.Vector2 Camera { get; set; }
    /// <summary>The text field that takes the typing (it is drawn otherwise).</summary>
    public TextInputField? FocusedInput { get; set; }
    /// <summary>Nodes whose art's own motion stands still (under a dialog's dim): they count as still art.</summary>
    public HashSet<SceneNode>? Frozen { get; set; }
    /// <summary>Whether the look of a node that settles after a change is still moving at this moment.</summary>
    public Func<SceneNode, float, bool>? Changing { get; set; }

    /// <summary>The number of a tree; <paramref name="skipLive"/> leaves out live figures (they are drawn apart).</summary>
    public (ulong Hash, bool Moves) Of(SceneNode root, bool skipLive, ulong seed = 0) => Of(root, skipLive, seed, null);

    /// <summary>
    /// The number of what a layer shows without its moving art: every node that moves by itself (or is settling)
    /// goes into <paramref name="moving"/> with its whole branch, and nothing of that branch goes into the number,
    /// so the still rest can stay kept while the moving branches are drawn over it each frame.
    /// </summary>
    public (ulong Hash, bool Moves) Of(SceneNode root, bool skipLive, ulong seed, HashSet<SceneNode>? moving)
    {
        hash = 14695981039346656037UL;
        moves = false;
        this.moving = moving;
        moving?.Clear();
        quiet = 0;
        Mix(seed);
        Mix(Camera.X);
        Mix(Camera.Y);
        Node(root, skipLive);
        return (hash, moves);
    }

    private HashSet<SceneNode>? moving;
    // Above zero inside a moving branch that is left out of the number.
    private int quiet;

    private void Mix(ulong v) { if (quiet > 0) return; hash ^= v; hash *= 1099511628211UL; }
    private void Mix(float f) => Mix((ulong)(uint)BitConverter.SingleToInt32Bits(f));
    private void Mix(bool b) => Mix(b ? 1UL : 2UL);
    private void Mix(string s) => Mix((ulong)(uint)s.GetHashCode());
    private void Mix(Color4 c) { Mix(c.R); Mix(c.G); Mix(c.B); Mix(c.A); }

    private void Node(SceneNode n, bool skipLive)
    {
        bool shown = n.Active && (n.ShownWhen?.Invoke() ?? true);
        Mix(shown);
        if (!shown) return;
        Mix((ulong)(uint)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(n));
        bool leave = false;
        var kind = ArtKinds.Find(n.Art);
        if (!(skipLive && kind is { Live: true }))
        {
            // Art that moves by itself, a look settling after a change, or a node that a tween is moving.
            bool moved = (kind is { Moves: true } && !(Frozen?.Contains(n) ?? false)) || (kind is { Settles: true } && Changing != null && Changing(n, Time)) || n.Tweening > 0;
            if (moved)
            {
                moves = true;
                if (moving != null && quiet == 0)
                {
                    moving.Add(n);
                    // Art with a still part counts with that part (without the clock); its motion is drawn afresh.
                    if (kind?.Still != null && n.Text == null && n.Tweening == 0) moved = false;
                    else
                    {
                        // Only that it is there: what it shows is drawn afresh each frame.
                        Mix(7UL);
                        quiet++;
                        leave = true;
                    }
                }
            }
            var p = n.LocalPosition; Mix(p.X); Mix(p.Y); Mix(p.Z);
            var sc = n.LocalScale; Mix(sc.X); Mix(sc.Y); Mix(sc.Z);
            Mix(n.LocalRotation);
            Mix(n.Size.X); Mix(n.Size.Y);
            Mix(n.Art ?? "");
            Mix((ulong)(uint)n.ArtIndex);
            Mix(n.Tint);
            Mix(ReferenceEquals(n, Hovered) ? (PointerDown ? 3UL : 4UL) : 5UL);
            Mix(ReferenceEquals(n, Focused));
            if (moved) Mix(Time);
            if (n.LooksEnabled is { } enabled) Mix(enabled());
            if (n.TextFrom is { } from) Mix(from.text);
            if (n.Fade is { } f) Mix(f.alpha);
            if (n.Text is { } t) { Mix(t.text); Mix(t.color); Mix(t.FontSize); Mix((ulong)t.Align); Mix(t.Outline); }
            if (n.Image is { } img) { Mix(img.color); Mix(img.fillAmount); Mix((ulong)img.Fill); }
            if (n.Input is { } input) { Mix(ReferenceEquals(input, FocusedInput)); Mix(input.Text); Mix(input.Placeholder); Mix((ulong)(uint)input.CharacterLimit); }
        }
        else
        {
            // A live figure is drawn apart, but where it stands moves its children.
            var p = n.LocalPosition; Mix(p.X); Mix(p.Y);
            var sc = n.LocalScale; Mix(sc.X); Mix(sc.Y);
            Mix(n.LocalRotation);
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) Node(children[i], skipLive);
        if (leave) quiet--;
    }
}

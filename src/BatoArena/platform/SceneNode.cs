using System.Numerics;

namespace BatoArena.Platform;

/// <summary>Which of the two spaces a node lives in: the world under the camera, or the interface canvas.</summary>
public enum NodeSpace { World, CanvasBack, Canvas }

/// <summary>Colour as four floats from 0 to 1.</summary>
public record struct Color4(float R, float G, float B, float A)
{
    public static readonly Color4 White = new(1, 1, 1, 1);
    public static readonly Color4 Black = new(0, 0, 0, 1);
    public static readonly Color4 Red = new(1, 0, 0, 1);
    public static Color4 FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    public Color4 WithAlpha(float a) => new(R, G, B, a);
}

/// <summary>A control's bound operation: an operation of a component, called by name.</summary>
public sealed class ControlBinding
{
    public ControlBinding(Component target, string operation)
    {
        Target = target;
        Operation = operation;
        Call = target.Operation(operation);
    }

    /// <summary>A control bound to several operations, called in the order given.</summary>
    public ControlBinding(Component target, string operation, params (Component Target, string Operation)[] more) : this(target, operation)
    {
        foreach (var (t, op) in more) Call += t.Operation(op);
        Also = more;
    }

    public Component Target { get; }
    public string Operation { get; }
    /// <summary>The further operations called after the first, in order.</summary>
    public IReadOnlyList<(Component Target, string Operation)> Also { get; } = Array.Empty<(Component, string)>();
    internal Action Call { get; }
}

/// <summary>
/// How many times a tree of nodes has changed in a way that can move, show, hide or reorder one of its nodes (its
/// activity, placement, size, children or controls). Whoever keeps a result worked out from the tree (the physics
/// at rest, the last hit test) knows that it still holds while the count stands.
/// </summary>
internal sealed class TreeChanges
{
    internal long Count;
}

/// <summary>One element of the scene: activity, placement, children, and what it shows.</summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> children = new();
    private readonly List<Component> components = new();
    private SceneNode? parent;
    private NodeSpace space;
    // The count of the tree the node is in (the game's roots start one each); null for a node in no such tree.
    private TreeChanges? tree;
    private bool active = true;
    private Vector2 size;
    private ControlBinding? control;
    private bool blocksPresses;
    // The nodes of this subtree, itself included, that take presses (controls and covers): a hit test passes over
    // a subtree that has none.
    private int pressables;

    public SceneNode(string name, NodeSpace space = NodeSpace.World)
    {
        Name = name;
        this.space = space;
    }

    public string Name { get; set; }
    /// <summary>The node's own flag; it shows only when its parents are active too.</summary>
    public bool Active
    {
        get => active;
        set
        {
            if (active == value) return;
            active = value;
            Changes++;
            Changed();
        }
    }

    /// <summary>
    /// Counts the changes to what this node itself shows (placement, size, art, tint, its text, image and fade);
    /// a picture made of it stays true while the count stands. Setting a value it already has is no change.
    /// </summary>
    public int Changes { get; private set; }
    internal void LookChanged() => Changes++;
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.parent)
                if (!n.Active) return false;
            return true;
        }
    }
    public SceneNode? Parent => parent;
    public IReadOnlyList<SceneNode> Children => children;
    /// <summary>The children as the list itself, for the platform's own walks (no call through an interface per child).</summary>
    internal List<SceneNode> ChildList => children;
    /// <summary>The change count of the tree this node is in, or null.</summary>
    internal TreeChanges? Tree => tree;

    /// <summary>How many nodes of this subtree, itself included, take presses (controls and covers).</summary>
    internal int Pressables => pressables;

    private bool TakesPresses => control != null || blocksPresses;

    private void AddPressables(int n)
    {
        for (var x = this; x != null; x = x.parent) x.pressables += n;
    }

    private void PressTaking(bool had)
    {
        int d = (TakesPresses ? 1 : 0) - (had ? 1 : 0);
        if (d != 0) AddPressables(d);
    }

    /// <summary>Makes this node the root of a tree whose changes are counted.</summary>
    internal void CountChanges() => SetSpace(space, new TreeChanges());

    private void Changed()
    {
        var t = tree;
        if (t != null) t.Count++;
    }
    public IReadOnlyList<Component> Components => components;
    public NodeSpace Space => space;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { if (localPosition != value) Changes++; localPosition = value; localVersion++; Changed(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (localScale != value) Changes++; localScale = value; localVersion++; Changed(); }
    }

    /// <summary>Rotation about z, in degrees.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { if (localRotation != value) Changes++; localRotation = value; localVersion++; Changed(); }
    }

    private Vector3 localPosition, localScale = Vector3.One;
    private float localRotation;

    /// <summary>Width and height of the node's rectangle (canvas units or world units), centred on its position.</summary>
    public Vector2 Size
    {
        get => size;
        set { if (size != value) Changes++; size = value; Changed(); }
    }
    /// <summary>What the renderer draws for this node (a key such as "panel" or "fighter"); null draws nothing of its own.</summary>
    public string? Art { get => art; set { if (art != value) { art = value; Changes++; } } }
    private string? art;
    /// <summary>How many tweens are moving this node at the moment (a picture of it would be stale next frame).</summary>
    public int Tweening { get; internal set; }
    /// <summary>How many tweens of this node the tweener holds, running or waiting to start.</summary>
    internal int TweenEntries;
    /// <summary>A number the art uses (a fighter index, a card face, a class).</summary>
    public int ArtIndex { get => artIndex; set { if (artIndex != value) { artIndex = value; Changes++; } } }
    private int artIndex;
    /// <summary>A colour for the node's art when it has no image element (a tint, a sprite's colour).</summary>
    public Color4 Tint { get => tint; set { if (tint != value) { tint = value; Changes++; } } }
    private Color4 tint = Color4.White;
    /// <summary>The animator whose state poses this node's art.</summary>
    public CharacterAnimator? Animator { get => animator; set { if (animator != value) { animator = value; Changes++; } } }
    private CharacterAnimator? animator;

    public TextLabel? Text { get; private set; }
    public ImageElement? Image { get; private set; }
    public FadeGroup? Fade { get; private set; }
    public TextInputField? Input { get; private set; }

    /// <summary>The collision shapes on this node (the climb's bodies and walls).</summary>
    public List<CollisionShape> Colliders { get; } = new();
    /// <summary>The physics body on this node, if it has one.</summary>
    public PhysicsBody? Body { get; internal set; }

    /// <summary>
    /// Whether the control looks ready to use; one that does not is drawn greyed but still takes presses,
    /// so that its refusal plays (null: always looks ready). Asked every frame; it must not allocate.
    /// </summary>
    public Func<bool>? LooksEnabled { get; set; }
    /// <summary>A decoration drawn only while this holds (null: whenever the node is active); presses ignore it.</summary>
    public Func<bool>? ShownWhen { get; set; }
    /// <summary>
    /// Drawn over what lies under it on purpose, with everything under it (a damage number over the struck
    /// fighter, a taunt): the layout check lets it cover.
    /// </summary>
    public bool MayCover { get; set; }
    /// <summary>A caption that repeats another label's text in this node's own style.</summary>
    public TextLabel? TextFrom { get => textFrom; set { if (textFrom != value) { textFrom = value; Changes++; } } }
    private TextLabel? textFrom;

    /// <summary>A press on this node calls the bound operation.</summary>
    public ControlBinding? Control
    {
        get => control;
        set
        {
            bool had = TakesPresses;
            control = value;
            PressTaking(had);
            Changed();
        }
    }
    /// <summary>A cover: it takes presses without doing anything, so nothing below it is pressed.</summary>
    public bool BlocksPresses
    {
        get => blocksPresses;
        set
        {
            bool had = TakesPresses;
            blocksPresses = value;
            PressTaking(had);
            Changed();
        }
    }
    /// <summary>
    /// When set, children are stacked: the i-th child (0-based, in child order) is placed at i times this step
    /// from the node's origin as it joins (rows of a list made from a template).
    /// </summary>
    public Vector2? StackStep { get; set; }

    public TextLabel AddText(string text = "")
    {
        if (Text != null) return Text;
        Changes++;
        return Text = new TextLabel(this) { text = text };
    }

    public ImageElement AddImage()
    {
        if (Image != null) return Image;
        Changes++;
        return Image = new ImageElement(this);
    }

    public FadeGroup AddFade()
    {
        if (Fade != null) return Fade;
        Changes++;
        return Fade = new FadeGroup(this);
    }
    public TextInputField AddInput() => Input ??= new TextInputField(this);

    public T AddComponent<T>(T component) where T : Component
    {
        component.Node = this;
        components.Add(component);
        return component;
    }

    public T? GetComponent<T>() where T : Component
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public SceneNode Add(SceneNode child)
    {
        child.SetParent(this, keepWorld: false);
        return child;
    }

    /// <summary>Moves the node under a new parent (or to the top when null).</summary>
    public void SetParent(SceneNode? newParent, bool keepWorld)
    {
        var world = WorldMatrix;
        var worldRotation = WorldRotation;
        var worldScale = LossyScale;
        var oldParent = parent;
        if (oldParent != null)
        {
            oldParent.children.Remove(this);
            if (pressables != 0) oldParent.AddPressables(-pressables);
            oldParent.Changed();
        }
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (pressables != 0) newParent.AddPressables(pressables);
            SetSpace(newParent.space, newParent.tree);
            Changed();
            if (newParent.StackStep is { } step && !keepWorld)
            {
                int i = newParent.children.Count - 1;
                LocalPosition = new Vector3(step.X * i, step.Y * i, LocalPosition.Z);
            }
        }
        else if (oldParent != null)
        {
            // Out of its tree: what it does now changes no tree's results.
            SetSpace(space, null);
        }
        if (keepWorld)
        {
            Position = new Vector3(world.M41, world.M42, world.M43);
            LocalRotation = worldRotation - (parent?.WorldRotation ?? 0);
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private void SetSpace(NodeSpace s, TreeChanges? t)
    {
        space = s;
        tree = t;
        foreach (var c in children) c.SetSpace(s, t);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) *
        Matrix4x4.CreateRotationZ(LocalRotation * (MathF.PI / 180f)) *
        Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => World();

    // The world matrix as last made, kept while neither this node's placement nor its parent's world has changed
    // since: made again it would be the same product, so reading it many times a frame costs one making.
    private Matrix4x4 world;
    private int localVersion, worldMadeAt = -1, worldStamp, parentStampUsed;
    private SceneNode? parentUsed;

    private ref readonly Matrix4x4 World()
    {
        if (parent == null)
        {
            if (worldMadeAt != localVersion || parentUsed != null)
            {
                world = LocalMatrix;
                (worldMadeAt, parentUsed) = (localVersion, null);
                worldStamp++;
            }
            return ref world;
        }
        ref readonly var parentWorld = ref parent.World();
        if (worldMadeAt != localVersion || !ReferenceEquals(parentUsed, parent) || parentStampUsed != parent.worldStamp)
        {
            world = LocalMatrix * parentWorld;
            (worldMadeAt, parentUsed, parentStampUsed) = (localVersion, parent, parent.worldStamp);
            worldStamp++;
        }
        return ref world;
    }

    /// <summary>World position; setting it keeps the node under its parent.</summary>
    public Vector3 Position
    {
        get
        {
            if (parent == null) return LocalPosition;
            return Vector3.Transform(LocalPosition, parent.World());
        }
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            if (Matrix4x4.Invert(parent.World(), out var inv))
                LocalPosition = Vector3.Transform(value, inv);
            else
                LocalPosition = value;
        }
    }

    /// <summary>Rotation about z in world space, in degrees.</summary>
    public float WorldRotation
    {
        get => LocalRotation + (parent?.WorldRotation ?? 0);
        set => LocalRotation = value - (parent?.WorldRotation ?? 0);
    }

    /// <summary>The product of the scales down to this node.</summary>
    public Vector3 LossyScale => parent == null ? LocalScale : LocalScale * parent.LossyScale;

    /// <summary>Finds a descendant (or this node) by name, depth first.</summary>
    public SceneNode? Find(string name)
    {
        if (Name == name) return this;
        foreach (var c in children)
        {
            var f = c.Find(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>A copy of a template under a parent: nodes, placement, texts, images and fades; components stay with the template.</summary>
    public static SceneNode Instantiate(SceneNode template, SceneNode? parent)
    {
        var copy = CloneTree(template);
        if (parent != null) copy.SetParent(parent, keepWorld: false);
        else copy.SetSpace(template.space, null);
        return copy;
    }

    private static SceneNode CloneTree(SceneNode t)
    {
        var n = new SceneNode(t.Name, t.space)
        {
            Active = t.Active,
            LocalPosition = t.LocalPosition,
            LocalScale = t.LocalScale,
            LocalRotation = t.LocalRotation,
            Size = t.Size,
            Art = t.Art,
            ArtIndex = t.ArtIndex,
            Tint = t.Tint,
            Animator = t.Animator,
            BlocksPresses = t.BlocksPresses,
            MayCover = t.MayCover,
        };
        if (t.Text != null)
        {
            var l = n.AddText(t.Text.text);
            l.color = t.Text.color; l.FontSize = t.Text.FontSize; l.Align = t.Text.Align; l.Outline = t.Text.Outline;
        }
        if (t.Image != null) { var i = n.AddImage(); i.color = t.Image.color; i.fillAmount = t.Image.fillAmount; i.Fill = t.Image.Fill; }
        if (t.Fade != null) n.AddFade().alpha = t.Fade.alpha;
        if (t.Input != null) n.AddInput().Text = t.Input.Text;
        foreach (var c in t.children) CloneTree(c).SetParent(n, keepWorld: false);
        return n;
    }

    /// <summary>The node's place among its parent's children (drawn in that order, the last on top).</summary>
    public int SiblingIndex => parent?.children.IndexOf(this) ?? 0;

    /// <summary>Moves the node to another place among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        var list = parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Changed();
    }

    /// <summary>Takes every child out of the tree (the rows of an earlier reply).</summary>
    public void RemoveAllChildren()
    {
        if (children.Count == 0) return;
        int gone = 0;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            child.parent = null;
            children.RemoveAt(i);
            child.SetSpace(child.space, null);
            gone += child.pressables;
        }
        if (gone != 0) AddPressables(-gone);
        Changed();
    }

    public override string ToString() => Name;
}

public enum TextAlign { Center, Left, Right }

/// <summary>A text of the interface, with its colour.</summary>
public sealed class TextLabel
{
    internal TextLabel(SceneNode node) => Node = node;
    public SceneNode Node { get; }
    private string content = "";
    private Color4 colour = Color4.White;
    private float fontSize = 48;
    private TextAlign align = TextAlign.Center;
    private bool outline = true;
    public string text
    {
        get => content;
        set
        {
            if (ReferenceEquals(content, value)) return;
            // The string given is the one kept, equal or not: readers compare texts by reference (the result board's
            // count-up copies a label only when it holds another string), and an equal one kept instead would be
            // copied and compared letter by letter every frame. Only a different text is a change of the look.
            bool same = string.Equals(content, value, StringComparison.Ordinal);
            content = value;
            if (!same) Node.LookChanged();
        }
    }
    public Color4 color { get => colour; set { if (colour != value) { colour = value; Node.LookChanged(); } } }
    public float FontSize { get => fontSize; set { if (fontSize != value) { fontSize = value; Node.LookChanged(); } } }
    public TextAlign Align { get => align; set { if (align != value) { align = value; Node.LookChanged(); } } }
    public bool Outline { get => outline; set { if (outline != value) { outline = value; Node.LookChanged(); } } }
    public override string ToString() => text;
}

public enum FillMethod { Horizontal, Vertical }

/// <summary>An interface image with a colour and a fill amount kept within 0 to 1.</summary>
public sealed class ImageElement
{
    private float fill = 1f;
    internal ImageElement(SceneNode node) => Node = node;
    public SceneNode Node { get; }
    private Color4 colour = Color4.White;
    private FillMethod method = FillMethod.Horizontal;
    public Color4 color { get => colour; set { if (colour != value) { colour = value; Node.LookChanged(); } } }
    public FillMethod Fill { get => method; set { if (method != value) { method = value; Node.LookChanged(); } } }
    public float fillAmount
    {
        get => fill;
        set
        {
            float f = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (f != fill) { fill = f; Node.LookChanged(); }
        }
    }
}

/// <summary>A group of interface elements sharing one alpha.</summary>
public sealed class FadeGroup
{
    private float alphaValue = 1f;
    internal FadeGroup(SceneNode node) => Node = node;
    public SceneNode Node { get; }
    public float alpha
    {
        get => alphaValue;
        set
        {
            float a = Math.Clamp(value, 0f, 1f);
            if (a != alphaValue) { alphaValue = a; Node.LookChanged(); }
        }
    }
}

/// <summary>
/// A text entry field; the game reads its current text. A change of the text calls the bound operation
/// (<see cref="OnValueChanged"/>); Enter in the field presses its <see cref="SubmitControl"/>.
/// </summary>
public sealed class TextInputField
{
    private string text = "";
    internal TextInputField(SceneNode node) => Node = node;
    public SceneNode Node { get; }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (value == text) return;
            text = value;
            ShowText();
            OnValueChanged?.Call();
        }
    }

    /// <summary>The label that shows the typed text, and the one that shows the hint while nothing is typed.</summary>
    public TextLabel? TextComponent { get; private set; }
    public TextLabel? PlaceholderLabel { get; private set; }

    /// <summary>Gives the field its two labels and shows the current text in them.</summary>
    public void UseLabels(TextLabel text, TextLabel placeholder)
    {
        TextComponent = text;
        PlaceholderLabel = placeholder;
        placeholder.text = Placeholder;
        ShowText();
    }

    private void ShowText()
    {
        if (TextComponent != null) TextComponent.text = text;
        if (PlaceholderLabel != null) PlaceholderLabel.Node.Active = text.Length == 0;
    }

    public int CharacterLimit { get; set; } = 24;
    /// <summary>The greyed hint shown while the field is empty.</summary>
    public string Placeholder { get; set; } = "";
    public ControlBinding? OnValueChanged { get; set; }
    /// <summary>The control that Enter presses while the field takes the typing.</summary>
    public SceneNode? SubmitControl { get; set; }

    /// <summary>Adds typed or pasted text at the end, without control characters, up to the limit.</summary>
    public void Type(string typed)
    {
        var sb = new System.Text.StringBuilder(text);
        foreach (char c in typed)
        {
            if (char.IsControl(c)) continue;
            // A character outside the basic plane is two halves: both fit, or neither is added.
            int room = char.IsHighSurrogate(c) ? 2 : 1;
            if (sb.Length + room > CharacterLimit) break;
            sb.Append(c);
        }
        Text = sb.ToString();
    }

    /// <summary>Takes the last character back (a whole surrogate pair at once).</summary>
    public void Backspace()
    {
        if (text.Length == 0) return;
        int cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
        Text = text[..^cut];
    }
}

using System.Globalization;
using System.Numerics;
using BatoArena.Platform;

namespace BatoArena.Tools;

/// <summary>The rectangle of an interface element: pivot, anchors, corner offsets, position and scale.</summary>
public sealed class UiRect
{
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>Lower-left corner relative to anchorMin.</summary>
    public Vector2 offsetMin;
    /// <summary>Upper-right corner relative to anchorMax.</summary>
    public Vector2 offsetMax;
    /// <summary>Size of the parent rectangle, which the anchors are fractions of.</summary>
    public Vector2 parentSize;
    public Vector3 localPosition;
    public Vector3 localScale = Vector3.One;

    public Vector2 size => (anchorMax - anchorMin) * parentSize + offsetMax - offsetMin;
}

/// <summary>
/// The game's toolkit of small operations on scene elements, texts and numbers. Those that need no game are
/// class-level; those that use a game's chance, tweens, scheduler, network or camera belong to a toolkit of that
/// game. As a component it does nothing at scene start and nothing per frame.
/// </summary>
public sealed class mirelTools : Component
{
    public mirelTools() { }

    /// <summary>A toolkit working on the given game.</summary>
    public mirelTools(GameContext game) => Game = game;

    private GameContext Ctx => Game;

    public const float ColourScale = 0.0039f;

    // ---- core: placement, scale, activation (the planar rule: x and/or y given means z becomes 0) ----

    public static void setScaleXY(SceneNode node, float scaleX, float scaleY) => node.LocalScale = new Vector3(scaleX, scaleY, node.LocalScale.Z);
    public static void setScaleX(SceneNode node, float scaleX) => node.LocalScale = node.LocalScale with { X = scaleX };
    public static void setScaleY(SceneNode node, float scaleY) => node.LocalScale = node.LocalScale with { Y = scaleY };

    public static void setNodeX(SceneNode node, float x, bool isLocal)
    {
        if (isLocal) node.LocalPosition = new Vector3(x, node.LocalPosition.Y, 0);
        else node.Position = new Vector3(x, node.Position.Y, 0);
    }

    public static void setNodeY(SceneNode node, float y, bool isLocal)
    {
        if (isLocal) node.LocalPosition = new Vector3(node.LocalPosition.X, y, 0);
        else node.Position = new Vector3(node.Position.X, y, 0);
    }

    public static void setNodeZ(SceneNode node, float z, bool isLocal)
    {
        if (isLocal) node.LocalPosition = node.LocalPosition with { Z = z };
        else node.Position = node.Position with { Z = z };
    }

    public static void setNodeXY(SceneNode node, float x, float y, bool isLocal)
    {
        if (isLocal) node.LocalPosition = new Vector3(x, y, 0);
        else node.Position = new Vector3(x, y, 0);
    }

    public static void DeactivateAllNodes(IReadOnlyList<SceneNode> nodes)
    {
        for (int i = 0; i < nodes.Count; i++) nodes[i].Active = false;
    }

    // ---- placement and motion, world space ----

    public static void moveNodeX(SceneNode node, float dx) { var p = node.Position; node.Position = new Vector3(p.X + dx, p.Y, 0); }
    public static void moveTransformX(SceneNode node, float dx) => moveNodeX(node, dx);
    public static void moveNodeY(SceneNode node, float dy) { var p = node.Position; node.Position = new Vector3(p.X, p.Y + dy, 0); }
    public static void moveTransformY(SceneNode node, float dy) => moveNodeY(node, dy);
    public static void moveNodeZ(SceneNode node, float dz) { var p = node.Position; node.Position = p with { Z = p.Z + dz }; }
    public static void setTransformX(SceneNode node, float x) => node.Position = new Vector3(x, node.Position.Y, 0);
    public static void setTransformY(SceneNode node, float y) => node.Position = new Vector3(node.Position.X, y, 0);
    public static void setTransformXY(SceneNode node, float x, float y) => node.Position = new Vector3(x, y, 0);

    public static void followNode2d(SceneNode node, SceneNode target, float speed)
    {
        float f = Math.Clamp(speed, 0f, 1f);
        var a = node.Position;
        var b = target.Position;
        node.Position = new Vector3(a.X + (b.X - a.X) * f, a.Y + (b.Y - a.Y) * f, 0);
    }

    public static void setNodeParentToDefault(SceneNode node) => node.SetParent(null, keepWorld: true);

    public static void addChild(SceneNode node, bool hasTheSamePos, Vector3 point) => MakeCopy(node, hasTheSamePos, point);

    public static void addChildToParent(SceneNode node, SceneNode parent, bool hasTheSamePos, Vector3 point) =>
        MakeCopy(node, hasTheSamePos, point).SetParent(parent, keepWorld: true);

    private static SceneNode MakeCopy(SceneNode node, bool hasTheSamePos, Vector3 point)
    {
        var copy = SceneNode.Instantiate(node, null);
        copy.LocalScale = node.LossyScale;
        copy.LocalPosition = hasTheSamePos ? node.Position : point;
        copy.LocalRotation = node.WorldRotation;
        return copy;
    }

    public static void rotate2d(float angle, SceneNode node) => node.LocalRotation += angle;
    public static void resetRotationToZero(SceneNode node) => node.WorldRotation = 0;

    // ---- activation and collision shapes ----

    public static void DiactivateAllNodes(IReadOnlyList<SceneNode> nodes) => DeactivateAllNodes(nodes);

    public static void ActivateAllNodes(IReadOnlyList<SceneNode> nodes)
    {
        for (int i = 0; i < nodes.Count; i++) nodes[i].Active = true;
    }

    public static void DeactivateAllNodeChildren(SceneNode node)
    {
        for (int i = 0; i < node.Children.Count; i++) node.Children[i].Active = false;
    }

    public static void disableEnableColliders(bool active, SceneNode node)
    {
        foreach (var c in node.Colliders) if (!c.Is2D) c.enabled = active;
    }

    public static void disableEnableColliders2D(bool active, SceneNode node)
    {
        foreach (var c in node.Colliders) if (c.Is2D) c.enabled = active;
    }

    // ---- texts, numbers, chance, device ----

    public static string RemoveSpaceOnStringReturn(string text) => text.Replace(" ", "", StringComparison.Ordinal);

    /// <summary>Forms the space-less text and hands nothing back: the caller's text stays as it was.</summary>
    public static void RemoveSpaceOnString(string text) => _ = RemoveSpaceOnStringReturn(text);

    /// <summary>"," between groups of three digits; 0 gives the empty text.</summary>
    public static string putCommaInNumbers(int number) => number.ToString("#,#", CultureInfo.InvariantCulture);

    public int randomInt(int min, int max) => Ctx.Random.Range(min, max + 1);
    public float randomDecimal(float min, float max) => Ctx.Random.Range(min, max);

    /// <summary>Every element leaves its place: j is drawn from [0, i), never i itself.</summary>
    private void Shuffle<T>(IList<T> items)
    {
        for (int i = items.Count - 1; i >= 1; i--)
        {
            int j = Ctx.Random.Range(0, i);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    public void RandomizeStringArray(string[] items) => Shuffle(items);
    public void RandomizeIntArray(int[] items) => Shuffle(items);
    public void RandomizeIntNode(SceneNode[] items) => Shuffle(items);
    public void RandomizeAudioClip(AudioClipRef[] items) => Shuffle(items);
    public void RandomizeIntArrayList(List<int> items) => Shuffle(items);
    public void RandomizeStringArrayList(List<string> items) => Shuffle(items);

    public bool checkInternet() => Ctx.Network.IsReachable;
    public static bool IsDevice1stGenIOS() => false;

    // ---- colour, opacity, animation ----

    /// <summary>Colour from 0-255 components; the given alpha is ignored (opaque).</summary>
    public static void changeSpriteColor(Color4 colour255, SceneNode node) =>
        node.Tint = new Color4(colour255.R * ColourScale, colour255.G * ColourScale, colour255.B * ColourScale, 1);

    public static void changeColorImage(Color4 colour255, ImageElement image) =>
        image.color = new Color4(colour255.R * ColourScale, colour255.G * ColourScale, colour255.B * ColourScale, colour255.A * ColourScale);

    /// <summary>Colour from 0-255 components; alpha is set to 255 as it stands, not scaled.</summary>
    public static void changeTextColor(Color4 colour255, TextLabel text) =>
        text.color = new Color4(colour255.R * ColourScale, colour255.G * ColourScale, colour255.B * ColourScale, 255);

    public static void changeNodeColor(SceneNode node, Color4 colour) => node.Tint = colour;

    /// <summary>The frame, 1 to 7, of the current state: the fraction of the normalised time in sevenths.</summary>
    public static int getCurrentFrameOfAnimator(CharacterAnimator animator)
    {
        float r = animator.NormalizedTime % 1f;
        return (int)MathF.Floor(r * 7) + 1;
    }

    public void fadeAlphaImage(SceneNode node, float time, float amount) => Ctx.Tweener.To(node, TweenProperty.ImageAlpha, amount, time);
    public void fadeAlphaText(SceneNode node, float time, float amount) => Ctx.Tweener.To(node, TweenProperty.TextAlpha, amount, time);
    public void SetAlphaToZeroImage(SceneNode node) => Ctx.Tweener.To(node, TweenProperty.ImageAlpha, 0, 0);
    public void SetAlphaToZeroText(SceneNode node) => Ctx.Tweener.To(node, TweenProperty.TextAlpha, 0, 0);

    // ---- tweens with named options ----

    /// <summary>Exact, case-sensitive names; any other text is linear and then isEaseOut does not matter.</summary>
    public static Ease EaseFor(string easeType, bool isEaseOut) => easeType switch
    {
        "elastic" => isEaseOut ? Ease.ElasticOut : Ease.ElasticIn,
        "bounce" => isEaseOut ? Ease.BounceOut : Ease.BounceIn,
        "circ" => isEaseOut ? Ease.CircOut : Ease.CircIn,
        "expo" => isEaseOut ? Ease.ExpoOut : Ease.ExpoIn,
        _ => Ease.Linear,
    };

    public void tweenScale(SceneNode node, float time, float scaleX, float scaleY, float delay, string easeType, bool isEaseOut) =>
        Ctx.Tweener.ScaleTo(node, scaleX, scaleY, time, delay, EaseFor(easeType, isEaseOut));

    public void tweenPosition(SceneNode node, float time, float x, float y, float delay, string easeType, bool isEaseOut, bool isLocal, string tweenName)
    {
        var ease = EaseFor(easeType, isEaseOut);
        // "none" leaves the tween without a name.
        string? name = tweenName == "none" ? null : tweenName;
        if (isLocal) Ctx.Tweener.MoveLocal(node, x, y, time, delay, ease, name: name);
        else Ctx.Tweener.MoveWorld(node, x, y, time, delay, ease, name: name);
    }

    public void tweenRotation2D(SceneNode node, float time, float angle) => Ctx.Tweener.RotateTo(node, angle, time);

    public void fadeAlpha(SceneNode node, float time, float amount, float delay) => Ctx.Tweener.FadeTo(node, amount, time, delay);

    /// <summary>After the delay, calls the operation of that name on the node's first component that has it.</summary>
    public void delayCall(float delay, string functionName, SceneNode node)
    {
        Component? target = null;
        foreach (var c in node.Components)
        {
            try { c.Operation(functionName); target = c; break; }
            catch (ArgumentException) { }
        }
        if (target == null) throw new ArgumentException($"No component on '{node.Name}' has an operation '{functionName}'.", nameof(functionName));
        // Through the scheduler, not as a zero-length tween: a second tween of the same node would replace the
        // first and drop its call, and the tween would write the node's scale back when it ends.
        Ctx.Scheduler.Invoke(target, functionName, delay);
    }

    // ---- interface rectangles ----

    public static void uiCanvas_SetDefaultScale(UiRect rect) => rect.localScale = Vector3.One;
    public static void uiCanvas_SetPivotAndAnchors(UiRect rect, Vector2 point) { rect.pivot = point; rect.anchorMin = point; rect.anchorMax = point; }
    public static Vector2 uiCanvas_GetSize(UiRect rect) => rect.size;
    public static float uiCanvas_GetWidth(UiRect rect) => rect.size.X;
    public static float uiCanvas_GetHeight(UiRect rect) => rect.size.Y;
    public static void uiCanvas_SetPositionOfPivot(UiRect rect, Vector2 point) => rect.localPosition = new Vector3(point.X, point.Y, rect.localPosition.Z);

    public static void uiCanvas_SetLeftBottomPosition(UiRect rect, Vector2 point)
    {
        var s = rect.size;
        rect.localPosition = new Vector3(point.X + rect.pivot.X * s.X, point.Y + rect.pivot.Y * s.Y, rect.localPosition.Z);
    }

    public static void uiCanvas_SetLeftTopPosition(UiRect rect, Vector2 point)
    {
        var s = rect.size;
        rect.localPosition = new Vector3(point.X + rect.pivot.X * s.X, point.Y - (1 - rect.pivot.Y) * s.Y, rect.localPosition.Z);
    }

    public static void uiCanvas_SetRightBottomPosition(UiRect rect, Vector2 point)
    {
        var s = rect.size;
        rect.localPosition = new Vector3(point.X - (1 - rect.pivot.X) * s.X, point.Y + rect.pivot.Y * s.Y, rect.localPosition.Z);
    }

    public static void uiCanvas_SetRightTopPosition(UiRect rect, Vector2 point)
    {
        var s = rect.size;
        rect.localPosition = new Vector3(point.X - (1 - rect.pivot.X) * s.X, point.Y - (1 - rect.pivot.Y) * s.Y, rect.localPosition.Z);
    }

    /// <summary>Resizes about the pivot: the pivot point stays where it was.</summary>
    public static void uiCanvas_SetSize(UiRect rect, Vector2 size)
    {
        var delta = size - rect.size;
        rect.offsetMin -= new Vector2(delta.X * rect.pivot.X, delta.Y * rect.pivot.Y);
        rect.offsetMax += new Vector2(delta.X * (1 - rect.pivot.X), delta.Y * (1 - rect.pivot.Y));
    }

    public static void uiCanvas_SetWidth(UiRect rect, float width) => uiCanvas_SetSize(rect, new Vector2(width, rect.size.Y));
    public static void uiCanvas_SetHeight(UiRect rect, float height) => uiCanvas_SetSize(rect, new Vector2(rect.size.X, height));

    // ---- camera ----

    public void InitializeAutoAdjustCamera()
    {
        Ctx.Host.Camera.orthographicSize = 2.814208f / Ctx.Host.Camera.aspect;
        Ctx.Log.Write("Auto adjust camera initiated..");
    }

    public void InitializeAutoAdjustCameraIPAD()
    {
        Ctx.Host.Camera.orthographicSize = 3.75f / Ctx.Host.Camera.aspect;
        Ctx.Log.Write("Auto adjust camera initiated..");
    }
}

using System.Numerics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace BatoArena.Platform;

/// <summary>Which motions of a body are locked.</summary>
public enum RigidbodyConstraints
{
    /// <summary>Free movement and rotation.</summary>
    None,
    /// <summary>Rotation locked; the position stays free.</summary>
    FreezeRotation,
}

/// <summary>A component that hears when a solid contact of its node's body begins, with the other element.</summary>
public interface ICollisionEnter
{
    void OnCollisionEnter(SceneNode other);
}

/// <summary>A component that hears when a trigger contact of its node's body begins, with the other element.</summary>
public interface ITriggerEnter
{
    void OnTriggerEnter(SceneNode other);
}

/// <summary>
/// A body the physics moves (gravity, velocity, contacts; its node follows it), or a kinematic one that
/// follows its node and only reports the triggers it meets. Moving the node of a body by hand moves the body.
/// </summary>
public sealed class PhysicsBody
{
    private RigidbodyConstraints locks = RigidbodyConstraints.FreezeRotation;

    internal PhysicsBody(SceneNode node, Body body, bool isKinematic)
    {
        Node = node;
        Body = body;
        this.isKinematic = isKinematic;
    }

    internal Body Body { get; }
    internal Vector2 writtenPosition;
    internal float writtenRotation;

    public SceneNode Node { get; }
    /// <summary>Moved by its node, not by the physics.</summary>
    public bool isKinematic { get; }

    public bool useGravity
    {
        get => !Body.IgnoreGravity;
        set
        {
            if (isKinematic) return;
            Body.IgnoreGravity = !value;
            if (value) Body.Awake = true;
        }
    }

    /// <summary>Velocity in world units a second; z is not used by the flat world.</summary>
    public Vector3 velocity
    {
        get { var v = Body.LinearVelocity; return new Vector3(v.X, v.Y, 0); }
        set
        {
            if (isKinematic) return;
            Body.LinearVelocity = new AVector2(value.X, value.Y);
            Body.Awake = true;
        }
    }

    /// <summary>Spin in degrees a second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => Body.AngularVelocity * (180f / MathF.PI);
        set { if (!isKinematic) Body.AngularVelocity = value * (MathF.PI / 180f); }
    }

    public RigidbodyConstraints constraints
    {
        get => locks;
        set
        {
            locks = value;
            if (!isKinematic) Body.FixedRotation = value == RigidbodyConstraints.FreezeRotation;
        }
    }

    public float mass
    {
        get => Body.Mass;
        set => Body.Mass = value;
    }

    /// <summary>Slowing of the movement through the air, per second.</summary>
    public float drag
    {
        get => Body.LinearDamping;
        set => Body.LinearDamping = value;
    }

    public float angularDrag
    {
        get => Body.AngularDamping;
        set => Body.AngularDamping = value;
    }

    /// <summary>Resting in place: the physics no longer moves it until something wakes it.</summary>
    public bool IsSleeping => !Body.Awake;
}

/// <summary>
/// The flat world's physics (Aether.Physics2D underneath): bodies and shapes on scene nodes, stepped in fixed
/// steps of <see cref="FixedStep"/> so that the same inputs at the same times give the same motion whatever
/// the frame rate. Contacts are reported after each step, to components of the nodes concerned.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Seconds of game time one step of the physics covers.</summary>
    public const double FixedStep = 1.0 / 60;

    // A frame of 1/60 s in single precision is a hair longer than the step in double: it still makes one step.
    private const double StepSlack = 1e-6;

    private readonly World world;
    private readonly List<PhysicsBody> bodies = new();
    private readonly List<Placed> placed = new();
    private readonly Dictionary<SceneNode, PhysicsBody> bodyOf = new();
    // Room for the contacts of a busy step, so telling them never grows the lists.
    private readonly List<ContactEvent> pending = new(32);
    private readonly List<ContactEvent> dispatching = new(32);
    private double accumulator;

    private sealed class Placed
    {
        public Placed(SceneNode node, Body body) { Node = node; Body = body; }
        public SceneNode Node { get; }
        public Body Body { get; }
        public Vector2 Position = new(float.NaN, float.NaN);
        public float Rotation = float.NaN;
    }

    private readonly record struct ContactEvent(SceneNode Listener, SceneNode Other, bool Trigger);

    public PhysicsWorld()
    {
        world = new World(new AVector2(0, DefaultGravity));
        world.ContactManager.BeginContact = OnBeginContact;
    }

    /// <summary>Downward pull in world units a second squared.</summary>
    public const float DefaultGravity = -9.81f;

    public Vector2 gravity
    {
        get => new(world.Gravity.X, world.Gravity.Y);
        set => world.Gravity = new AVector2(value.X, value.Y);
    }

    /// <summary>Fixed steps taken since the world was made.</summary>
    public long Steps { get; private set; }

    public IReadOnlyList<PhysicsBody> Bodies => bodies;

    /// <summary>A body on a node. A dynamic body starts with gravity on, no velocity and rotation frozen.</summary>
    public PhysicsBody AddBody(SceneNode node, bool isKinematic = false)
    {
        if (bodyOf.ContainsKey(node)) throw new InvalidOperationException($"'{node.Name}' has a body already.");
        if (node.Colliders.Count > 0) throw new InvalidOperationException($"Give '{node.Name}' its body before its shapes.");
        var pos = node.Position;
        // A kinematic body must meet triggers that stand still, which only a moving kind of body does here:
        // it is a weightless body put where its node is before every step.
        var body = world.CreateBody(new AVector2(pos.X, pos.Y), Rad(node.WorldRotation), BodyType.Dynamic);
        body.FixedRotation = true;
        body.IgnoreGravity = isKinematic;
        body.SleepingAllowed = !isKinematic;
        body.Tag = node;
        var pb = new PhysicsBody(node, body, isKinematic);
        pb.writtenPosition = new Vector2(pos.X, pos.Y);
        pb.writtenRotation = node.WorldRotation;
        bodies.Add(pb);
        bodyOf[node] = pb;
        changed = true;
        node.Body = pb;
        return pb;
    }

    /// <summary>
    /// A shape on a node: part of the node's body when it has one, else a fixed shape that follows its node
    /// wherever the scene moves it.
    /// </summary>
    public CollisionShape AddShape(SceneNode node, CollisionShape shape)
    {
        if (shape.Node != null) throw new InvalidOperationException("The shape belongs to a node already.");
        Body body;
        if (bodyOf.TryGetValue(node, out var pb))
        {
            if (pb.isKinematic && !shape.isTrigger)
                throw new InvalidOperationException($"The kinematic body of '{node.Name}' can only carry triggers.");
            body = pb.Body;
        }
        else
        {
            var pos = node.Position;
            body = world.CreateBody(new AVector2(pos.X, pos.Y), Rad(node.WorldRotation), BodyType.Static);
            body.Tag = node;
            placed.Add(new Placed(node, body));
        }
        Fixture f = shape.Radius > 0
            ? body.CreateCircle(shape.Radius, shape.Density, new AVector2(shape.Offset.X, shape.Offset.Y))
            : body.CreateRectangle(shape.Size.X, shape.Size.Y, shape.Density, new AVector2(shape.Offset.X, shape.Offset.Y));
        f.IsSensor = shape.isTrigger;
        f.Friction = shape.friction;
        f.Restitution = shape.bounciness;
        f.Tag = node;
        shape.Attach(node, f, body, this);
        (shape.isTrigger ? triggers : solids).Add(shape);
        pairs = null;
        changed = true;
        node.Colliders.Add(shape);
        return shape;
    }

    /// <summary>True while something can move by itself: a dynamic body awake and falling or moving.</summary>
    public bool IsActive
    {
        get
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if (b.isKinematic || !b.Body.Enabled || !b.Body.Awake) continue;
                if (!b.Body.IgnoreGravity || b.Body.LinearVelocity != AVector2.Zero || b.Body.AngularVelocity != 0) return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Moves the physics on by <paramref name="dt"/> seconds in whole fixed steps; the rest waits for the next call.
    /// While nothing moves, a long wait costs one step, and none at all once every body has come to rest and the
    /// scene has moved, shown or hidden nothing the physics knows since the last step.
    /// </summary>
    public void Advance(double dt)
    {
        if (!(dt > 0)) return;
        accumulator += dt;
        if (!IsActive && accumulator >= FixedStep - StepSlack)
        {
            accumulator = 0;
            if (AtRest()) return;
            Step();
            return;
        }
        while (accumulator >= FixedStep - StepSlack)
        {
            accumulator -= FixedStep;
            Step();
        }
    }

    /// <summary>
    /// A step would change nothing: no contact waits to be told, no shape came or changed, every dynamic body sleeps,
    /// and every node of a body or shape is where, and as shown, as the physics last had it.
    /// </summary>
    private bool AtRest()
    {
        if (changed || pending.Count > 0) return false;
        // Nothing of the tree has changed since every node was last found as the physics had it: only a body that
        // the game woke (its velocity or gravity set) can have changed since.
        if (restTree != null && restTree.Count == restTreeAt)
        {
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if (!b.isKinematic && b.Body.Enabled && b.Body.Awake) return false;
            }
            return true;
        }
        if (!NodesAsLastStepped()) return false;
        restTree = OneTree();
        if (restTree != null) restTreeAt = restTree.Count;
        return true;
    }

    // The tree the node of every body and shape is in, when they are all in one (as the game's are), else null.
    private TreeChanges? OneTree()
    {
        TreeChanges? tree = null;
        for (int i = 0; i < bodies.Count; i++)
        {
            var t = bodies[i].Node.Tree;
            if (t == null || (tree != null && t != tree)) return null;
            tree = t;
        }
        for (int i = 0; i < placed.Count; i++)
        {
            var t = placed[i].Node.Tree;
            if (t == null || (tree != null && t != tree)) return null;
            tree = t;
        }
        return tree;
    }

    // The tree of the nodes at the last time they were all found at rest, and its change count then.
    private TreeChanges? restTree;
    private long restTreeAt;

    private bool NodesAsLastStepped()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            bool on = b.Node.ActiveInHierarchy;
            if (b.Body.Enabled != on) return false;
            if (!on) continue;
            if (!b.isKinematic && b.Body.Awake) return false;
            var pos = b.Node.Position;
            var xy = new Vector2(pos.X, pos.Y);
            if (b.isKinematic)
            {
                var at = b.Body.Position;
                if (at.X != xy.X || at.Y != xy.Y || b.Body.Rotation != 0 || b.Body.LinearVelocity != AVector2.Zero) return false;
            }
            else if (xy != b.writtenPosition || b.Node.WorldRotation != b.writtenRotation) return false;
        }
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            bool on = p.Node.ActiveInHierarchy;
            if (p.Body.Enabled != on) return false;
            if (!on) continue;
            var pos = p.Node.Position;
            if (new Vector2(pos.X, pos.Y) != p.Position || p.Node.WorldRotation != p.Rotation) return false;
        }
        return true;
    }

    // A body or shape was made, or a shape switched on or off, since the last step.
    private bool changed = true;

    internal void Changed() => changed = true;

    /// <summary>One fixed step: bodies follow their nodes where the scene moved them, the world steps, nodes follow bodies, contacts are told.</summary>
    public void Step()
    {
        changed = false;
        restTree = null;
        SyncFromScene();
        FindTriggerOverlaps();
        SkipImpactsOutOfReach();
        world.Step((float)FixedStep);
        Steps++;
        SyncToScene();
        Dispatch();
    }

    private void SyncFromScene()
    {
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            bool on = p.Node.ActiveInHierarchy;
            if (p.Body.Enabled != on) p.Body.Enabled = on;
            if (!on) continue;
            var pos = p.Node.Position;
            var xy = new Vector2(pos.X, pos.Y);
            float rot = p.Node.WorldRotation;
            if (xy != p.Position || rot != p.Rotation)
            {
                p.Body.SetTransform(new AVector2(xy.X, xy.Y), Rad(rot));
                p.Position = xy;
                p.Rotation = rot;
            }
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            bool on = b.Node.ActiveInHierarchy;
            if (b.Body.Enabled != on) b.Body.Enabled = on;
            if (!on) continue;
            var pos = b.Node.Position;
            var xy = new Vector2(pos.X, pos.Y);
            float rot = b.Node.WorldRotation;
            if (b.isKinematic)
            {
                b.Body.SetTransform(new AVector2(xy.X, xy.Y), 0);
                b.Body.LinearVelocity = AVector2.Zero;
            }
            else if (xy != b.writtenPosition || rot != b.writtenRotation)
            {
                // The scene put the node somewhere new: the body goes there, keeping its velocity.
                b.Body.SetTransform(new AVector2(xy.X, xy.Y), Rad(rot));
                b.Body.Awake = true;
            }
        }
    }

    // Whether the fixed shapes are left out of this step's time-of-impact pass.
    private bool impactsSkipped;

    /// <summary>Whether a step leaves out the search for impacts when no fixed shape is in reach (on unless a test compares).</summary>
    public bool SkipsUnreachableImpacts { get; set; } = true;

    /// <summary>
    /// After moving the bodies, the engine looks for the moment each moving body first meets each fixed shape whose
    /// padded box it overlaps (so that a fast body does not pass through). Where no moving body can come near a fixed
    /// shape within the step, that search finds nothing and changes nothing: it is left out, the same motion without
    /// the little garbage each search makes. A body that touches nothing moves as gravity and its damping say, so the
    /// ground it covers in the step is known: the shape it sweeps, its box at the start and at the end. When that stays
    /// clear of every fixed shape by a margin, nothing is searched; when anything comes nearer, everything is.
    /// </summary>
    private void SkipImpactsOutOfReach()
    {
        bool skip = SkipsUnreachableImpacts && !AnyImpactPossible();
        if (skip == impactsSkipped) return;
        impactsSkipped = skip;
        for (int i = 0; i < placed.Count; i++) placed[i].Body.IgnoreCCD = skip;
    }

    // Room kept beyond the engine's own distances, far wider than its rounding.
    private const float Margin = 0.001f;

    private bool AnyImpactPossible()
    {
        float dt = (float)FixedStep;
        Span<AVector2> swept = stackalloc AVector2[2 * nkast.Aether.Physics2D.Settings.MaxPolygonVertices];
        Span<AVector2> hull = stackalloc AVector2[4 * nkast.Aether.Physics2D.Settings.MaxPolygonVertices];
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].Body;
            if (bodies[i].isKinematic || !body.Enabled || !body.Awake) continue;
            // A turning body sweeps more than its outlines at both ends: it always has the full search.
            if (!body.FixedRotation) return true;
            var move = StepMove(body, dt);
            body.GetTransform(out var at);
            for (int f = 0; f < body.FixtureList.Count; f++)
            {
                var fixture = body.FixtureList[f];
                if (fixture.IsSensor) continue;
                int n = Corners(fixture.Shape, ref at, swept);
                for (int k = 0; k < n; k++) swept[n + k] = swept[k] + move;
                if (AnyFixedShapeNear(swept[..n], swept[..(2 * n)], hull, fixture.Shape.Radius)) return true;
            }
        }
        return false;
    }

    /// <summary>How far the engine moves a body that touches nothing in one step: gravity, then damping, then the step's cap.</summary>
    private AVector2 StepMove(Body body, float dt)
    {
        var v = body.LinearVelocity;
        if (!body.IgnoreGravity) v += dt * world.Gravity;
        v *= Math.Clamp(1f - dt * body.LinearDamping, 0f, 1f);
        var move = dt * v;
        float most = nkast.Aether.Physics2D.Settings.MaxTranslation;
        float length = MathF.Sqrt(Squared(move));
        return length > most ? move * (most / length) : move;
    }

    /// <summary>
    /// Whether a fixed shape is touched at the start (the engine pushes the body off it, so the move is not known), or
    /// comes as near the swept outline as the engine's search for an impact looks (its skins less three slops, plus its
    /// tolerance).
    /// </summary>
    private bool AnyFixedShapeNear(ReadOnlySpan<AVector2> start, ReadOnlySpan<AVector2> swept, Span<AVector2> hull, float skin)
    {
        // The outline swept is the hull of the corners at both ends, made only once a shape is near its box.
        int hullCorners = 0;
        const float slop = nkast.Aether.Physics2D.Settings.LinearSlop;
        var around = new AABB(swept[0], swept[0]);
        for (int i = 1; i < swept.Length; i++)
        {
            around.LowerBound = new AVector2(MathF.Min(around.LowerBound.X, swept[i].X), MathF.Min(around.LowerBound.Y, swept[i].Y));
            around.UpperBound = new AVector2(MathF.Max(around.UpperBound.X, swept[i].X), MathF.Max(around.UpperBound.Y, swept[i].Y));
        }
        Span<AVector2> corners = stackalloc AVector2[nkast.Aether.Physics2D.Settings.MaxPolygonVertices];
        for (int i = 0; i < placed.Count; i++)
        {
            var body = placed[i].Body;
            if (!body.Enabled) continue;
            body.GetTransform(out var at);
            for (int f = 0; f < body.FixtureList.Count; f++)
            {
                var fixture = body.FixtureList[f];
                if (fixture.IsSensor) continue;
                // A shape whose box (its skin included) stays clear of the swept outline's by more than both skins is far.
                fixture.Shape.ComputeAABB(out var box, ref at, 0);
                if (!Near(ref box, ref around, skin + fixture.Shape.Radius + Margin)) continue;
                int n = Corners(fixture.Shape, ref at, corners);
                float skins = skin + fixture.Shape.Radius;
                if (CoreDistanceBelow(start, corners[..n], skins + Margin)) return true;
                if (hullCorners == 0) hullCorners = Hull(swept, hull);
                float search = MathF.Max(slop, skins - 3 * slop) + 0.25f * slop;
                if (CoreDistanceBelow(hull[..hullCorners], corners[..n], search + Margin)) return true;
            }
        }
        return false;
    }

    /// <summary>The convex hull of the points, counter-clockwise, into <paramref name="hull"/>; its number of corners.</summary>
    private static int Hull(ReadOnlySpan<AVector2> given, Span<AVector2> hull)
    {
        // Sorted in a copy: the given corners stay as they are.
        Span<AVector2> points = stackalloc AVector2[4 * nkast.Aether.Physics2D.Settings.MaxPolygonVertices];
        points = points[..given.Length];
        given.CopyTo(points);
        // Sorted by x, then y (a handful of points: insertion sort), then the lower and upper chains.
        for (int i = 1; i < points.Length; i++)
            for (int k = i; k > 0 && (points[k].X < points[k - 1].X || points[k].X == points[k - 1].X && points[k].Y < points[k - 1].Y); k--)
                (points[k], points[k - 1]) = (points[k - 1], points[k]);
        int n = 0;
        for (int i = 0; i < points.Length; i++)
        {
            while (n >= 2 && Turn(hull[n - 2], hull[n - 1], points[i]) <= 0) n--;
            hull[n++] = points[i];
        }
        for (int i = points.Length - 2, lower = n + 1; i >= 0; i--)
        {
            while (n >= lower && Turn(hull[n - 2], hull[n - 1], points[i]) <= 0) n--;
            hull[n++] = points[i];
        }
        return Math.Max(1, n - 1);
    }

    /// <summary>Whether two boxes overlap or come within <paramref name="gap"/> of each other.</summary>
    private static bool Near(ref AABB a, ref AABB b, float gap) =>
        a.LowerBound.X - gap <= b.UpperBound.X && b.LowerBound.X - gap <= a.UpperBound.X
        && a.LowerBound.Y - gap <= b.UpperBound.Y && b.LowerBound.Y - gap <= a.UpperBound.Y;

    private static float Turn(AVector2 a, AVector2 b, AVector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private void SyncToScene()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.isKinematic || !b.Body.Enabled) continue;
            var p = b.Body.Position;
            var n = b.Node;
            n.Position = new Vector3(p.X, p.Y, n.Position.Z);
            n.WorldRotation = b.Body.Rotation * (180f / MathF.PI);
            var back = n.Position;
            b.writtenPosition = new Vector2(back.X, back.Y);
            b.writtenRotation = n.WorldRotation;
        }
    }

    private bool OnBeginContact(Contact contact)
    {
        var a = contact.FixtureA;
        var b = contact.FixtureB;
        if (a.Tag is not SceneNode na || b.Tag is not SceneNode nb) return true;
        // Each side hears of the other: the body's node and, for a shape of its own, the shape's node.
        pending.Add(new ContactEvent((SceneNode)a.Body.Tag, nb, Trigger: false));
        pending.Add(new ContactEvent((SceneNode)b.Body.Tag, na, Trigger: false));
        return true;
    }

    // ---- triggers ----

    private readonly List<CollisionShape> triggers = new();
    private readonly List<CollisionShape> solids = new();
    // The pairs of a trigger and a shape that can ever meet (their layers do, they are not on one body, not both
    // fixed), made again when a shape comes.
    private List<(CollisionShape A, CollisionShape B)>? pairs;

    /// <summary>
    /// Trigger overlaps, found at the start of each step where the engine would find them, and told as the engine
    /// would tell them: once as a trigger and a shape it may meet begin to overlap (their skins included), again
    /// only after they have been apart. Found here rather than by the engine, whose overlap test makes a little
    /// garbage every step that a shape is near a trigger. A pair where nothing moves by itself (only fixed shapes,
    /// or a body asleep beside them) is not looked at, and keeps what it was.
    /// </summary>
    private void FindTriggerOverlaps()
    {
        pairs ??= MeetingPairs();
        for (int i = 0; i < pairs.Count; i++) Meet(pairs[i].A, pairs[i].B);
    }

    private List<(CollisionShape, CollisionShape)> MeetingPairs()
    {
        var found = new List<(CollisionShape, CollisionShape)>();
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            for (int k = i + 1; k < triggers.Count; k++) if (MayMeet(t, triggers[k])) found.Add((t, triggers[k]));
            for (int k = 0; k < solids.Count; k++) if (MayMeet(t, solids[k])) found.Add((t, solids[k]));
        }
        return found;
    }

    private static bool MayMeet(CollisionShape a, CollisionShape b) =>
        a.Body != b.Body && a.MeetsLayerOf(b) && b.MeetsLayerOf(a)
        && (a.Body!.BodyType != BodyType.Static || b.Body!.BodyType != BodyType.Static);

    private void Meet(CollisionShape a, CollisionShape b)
    {
        var ba = a.Body!;
        var bb = b.Body!;
        bool moving = (ba.Awake && ba.BodyType != BodyType.Static) || (bb.Awake && bb.BodyType != BodyType.Static);
        bool can = ba.Enabled && bb.Enabled && a.enabled && b.enabled;
        if (!can)
        {
            a.Overlapping.Remove(b);
            return;
        }
        if (!moving) return;
        ba.GetTransform(out var xa);
        bb.GetTransform(out var xb);
        // Boxes (skins included) well apart cannot overlap: most pairs end here.
        a.Outline.ComputeAABB(out var boxA, ref xa, 0);
        b.Outline.ComputeAABB(out var boxB, ref xb, 0);
        bool now = Near(ref boxA, ref boxB, Margin) && Overlap(a.Outline, ref xa, b.Outline, ref xb);
        bool was = a.Overlapping.Contains(b);
        if (now == was) return;
        if (!now)
        {
            a.Overlapping.Remove(b);
            return;
        }
        a.Overlapping.Add(b);
        pending.Add(new ContactEvent((SceneNode)ba.Tag, b.Node!, Trigger: true));
        pending.Add(new ContactEvent((SceneNode)bb.Tag, a.Node!, Trigger: true));
    }

    /// <summary>Whether two convex shapes, skins included, overlap: their cores nearer than their two skins.</summary>
    private static bool Overlap(Shape a, ref Transform xa, Shape b, ref Transform xb)
    {
        Span<AVector2> pa = stackalloc AVector2[nkast.Aether.Physics2D.Settings.MaxPolygonVertices];
        Span<AVector2> pb = stackalloc AVector2[nkast.Aether.Physics2D.Settings.MaxPolygonVertices];
        int na = Corners(a, ref xa, pa), nb = Corners(b, ref xb, pb);
        // The engine's own test counts shapes this close as overlapping.
        return CoreDistanceBelow(pa[..na], pb[..nb], a.Radius + b.Radius + 10 * nkast.Aether.Physics2D.Settings.Epsilon);
    }

    /// <summary>Whether two convex outlines (corners counter-clockwise, or a single point) cross or come nearer than <paramref name="distance"/>.</summary>
    private static bool CoreDistanceBelow(ReadOnlySpan<AVector2> pa, ReadOnlySpan<AVector2> pb, float distance)
    {
        if (Cross(pa, pb)) return true;
        float nearest = float.MaxValue;
        Nearest(pa, pb, ref nearest);
        Nearest(pb, pa, ref nearest);
        return MathF.Sqrt(nearest) < distance;
    }

    private static int Corners(Shape shape, ref Transform at, Span<AVector2> room)
    {
        if (shape is CircleShape circle)
        {
            room[0] = Transform.Multiply(circle.Position, ref at);
            return 1;
        }
        var vertices = ((PolygonShape)shape).Vertices;
        for (int i = 0; i < vertices.Count; i++) room[i] = Transform.Multiply(vertices[i], ref at);
        return vertices.Count;
    }

    /// <summary>Whether the cores cross: no side of either (counter-clockwise) polygon has the other wholly outside it.</summary>
    private static bool Cross(ReadOnlySpan<AVector2> p, ReadOnlySpan<AVector2> q) =>
        (p.Length >= 3 || q.Length >= 3) && !SideApart(p, q) && !SideApart(q, p);

    private static bool SideApart(ReadOnlySpan<AVector2> p, ReadOnlySpan<AVector2> q)
    {
        if (p.Length < 3) return false;
        for (int i = 0; i < p.Length; i++)
        {
            var from = p[i];
            var edge = p[(i + 1) % p.Length] - from;
            bool allOutside = true;
            for (int k = 0; k < q.Length && allOutside; k++)
                allOutside = edge.X * (q[k].Y - from.Y) - edge.Y * (q[k].X - from.X) < 0;
            if (allOutside) return true;
        }
        return false;
    }

    private static float Squared(AVector2 v) => v.X * v.X + v.Y * v.Y;

    /// <summary>The least squared distance from a corner of <paramref name="p"/> to a side (or the point) of <paramref name="q"/>.</summary>
    private static void Nearest(ReadOnlySpan<AVector2> p, ReadOnlySpan<AVector2> q, ref float nearest)
    {
        for (int i = 0; i < p.Length; i++)
        {
            if (q.Length == 1)
            {
                nearest = MathF.Min(nearest, Squared(p[i] - q[0]));
                continue;
            }
            for (int k = 0; k < q.Length; k++)
            {
                var from = q[k];
                var edge = q[(k + 1) % q.Length] - from;
                var to = p[i] - from;
                float along = Math.Clamp((to.X * edge.X + to.Y * edge.Y) / Squared(edge), 0, 1);
                nearest = MathF.Min(nearest, Squared(to - edge * along));
            }
        }
    }

    private void Dispatch()
    {
        if (pending.Count == 0) return;
        dispatching.Clear();
        dispatching.AddRange(pending);
        pending.Clear();
        for (int i = 0; i < dispatching.Count; i++)
        {
            var e = dispatching[i];
            var components = e.Listener.Components;
            for (int k = 0; k < components.Count; k++)
            {
                if (e.Trigger) { if (components[k] is ITriggerEnter t) t.OnTriggerEnter(e.Other); }
                else if (components[k] is ICollisionEnter c) c.OnCollisionEnter(e.Other);
            }
        }
        dispatching.Clear();
    }

    internal static float Rad(float degrees) => degrees * (MathF.PI / 180f);
}

/// <summary>
/// A box or circle of the physics on a scene node: solid, or a trigger that only reports what enters it.
/// A disabled shape takes part in nothing until it is enabled again.
/// </summary>
public sealed class CollisionShape
{
    private bool isEnabled = true;
    private Fixture? fixture;
    private PhysicsWorld? world;

    public CollisionShape(bool is2D) => Is2D = is2D;

    /// <summary>A box of the given size, centred on the node plus the offset.</summary>
    public static CollisionShape Box(float width, float height, float offsetX = 0, float offsetY = 0, bool trigger = false) =>
        new(is2D: false) { Size = new Vector2(width, height), Offset = new Vector2(offsetX, offsetY), isTrigger = trigger };

    public static CollisionShape Circle(float radius, float offsetX = 0, float offsetY = 0, bool trigger = false) =>
        new(is2D: false) { Radius = radius, Offset = new Vector2(offsetX, offsetY), isTrigger = trigger };

    public bool Is2D { get; }
    public bool isTrigger { get; init; }
    public Vector2 Size { get; init; }
    public Vector2 Offset { get; init; }
    /// <summary>A circle of this radius when above 0, else a box of <see cref="Size"/>.</summary>
    public float Radius { get; init; }
    public float Density { get; init; } = 1f;
    public float friction { get; init; } = 0.6f;
    public float bounciness { get; init; }
    /// <summary>The shape's layer, 0 to 30.</summary>
    public int layer { get; init; }
    /// <summary>The layers the shape meets, one bit a layer (every layer by default); two shapes meet when each meets the other's layer.</summary>
    public int meetsLayers { get; init; } = -1;

    /// <summary>The node the shape sits on, once the physics has it.</summary>
    public SceneNode? Node { get; private set; }

    public bool enabled
    {
        get => isEnabled;
        set
        {
            // The engine refilters the shape's contacts on every change; a change to the same is none.
            if (isEnabled == value && world != null) return;
            isEnabled = value;
            if (world == null) return;
            world.Changed();
            // A trigger's shape stays in the engine, where it keeps its place among the shapes, but meets nothing there:
            // the world finds its overlaps itself.
            bool meets = value && !isTrigger;
            fixture!.CollisionCategories = meets ? (Category)(1 << Math.Clamp(layer, 0, 30)) : Category.None;
            fixture.CollidesWith = meets ? (Category)meetsLayers : Category.None;
        }
    }

    /// <summary>The engine's body the shape is on (a fixed one for a shape on a node without a body).</summary>
    internal Body? Body { get; private set; }

    /// <summary>The shape's corners (or centre) and skin in its body's frame, as the engine has them.</summary>
    internal Shape Outline => fixture!.Shape;

    /// <summary>For a trigger: the shapes it overlaps now, as last told.</summary>
    internal HashSet<CollisionShape> Overlapping { get; } = new();

    /// <summary>Whether this shape meets the layer of <paramref name="other"/>.</summary>
    internal bool MeetsLayerOf(CollisionShape other) => (meetsLayers & (1 << Math.Clamp(other.layer, 0, 30))) != 0;

    internal void Attach(SceneNode node, Fixture f, Body body, PhysicsWorld world)
    {
        Node = node;
        fixture = f;
        Body = body;
        bool on = isEnabled;
        isEnabled = !on;
        this.world = world;
        enabled = on;
    }
}

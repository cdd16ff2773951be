using BatoArena.Platform;
using BatoArena.Tools;

namespace BatoArena.Minigame;

/// <summary>
/// The climb's obstacles: their first places, their return above the view when the camera's zone meets
/// their markers, and whether their solid parts are solid.
/// </summary>
public sealed class camera_Bar : Component, ITriggerEnter
{
    public SceneNode bar1 = null!, bar2 = null!, cube1 = null!, cube2 = null!, cube3 = null!, cube4 = null!;
    public SceneNode down_Left = null!, down_right = null!, box1 = null!, box2 = null!, box3 = null!, box4 = null!, up_left = null!, up_right = null!;

    /// <summary>Height of one cycle of the obstacles: a recycled obstacle goes up by this much.</summary>
    public const float CycleHeight = 10f;

    /// <summary>Each obstacle's first height, its range of x, and the marker that sends it back up.</summary>
    public readonly record struct ObstaclePlace(string Marker, float StartY, float MinX, float MaxX);

    public static readonly ObstaclePlace[] Places =
    {
        new(ClimbNames.BarDown, 1.666f, -10f, -7.7f),   // bar1
        new(ClimbNames.BarUp, 6.666f, -10.9f, -8.37f),  // bar2
        new(ClimbNames.Cube1, 3.332f, -7.7f, -4.57f),   // cube1
        new(ClimbNames.Cube2, 5f, -7.7f, -4.87f),       // cube2
        new(ClimbNames.Cube3, 8.332f, -7.7f, -4.57f),   // cube3
        new(ClimbNames.Cube4, 10f, -7.7f, -4.87f),      // cube4
    };

    /// <summary>The obstacles in the order of <see cref="Places"/>.</summary>
    public SceneNode[] Obstacles => new[] { bar1, bar2, cube1, cube2, cube3, cube4 };

    private SceneNode[] obstacles = Array.Empty<SceneNode>();
    private SceneNode[] solidParts = Array.Empty<SceneNode>();

    public override void Start()
    {
        obstacles = Obstacles;
        solidParts = new[] { down_Left, down_right, box1, box2, box3, box4, up_left, up_right };
        StartPos();
    }

    public void StartPos()
    {
        obstacles = Obstacles;
        for (int i = 0; i < obstacles.Length; i++) mirelTools.setNodeY(obstacles[i], Places[i].StartY, false);
        for (int i = 0; i < obstacles.Length; i++) mirelTools.setNodeX(obstacles[i], Random.Range(Places[i].MinX, Places[i].MaxX), false);
    }

    public void OnTriggerEnter(SceneNode other)
    {
        for (int i = 0; i < Places.Length; i++)
        {
            if (other.Name != Places[i].Marker) continue;
            var o = obstacles[i];
            mirelTools.setNodeY(o, o.Position.Y + CycleHeight, false);
            mirelTools.setNodeX(o, Random.Range(Places[i].MinX, Places[i].MaxX), false);
        }
    }

    public void toDisAbleCollider()
    {
        foreach (var part in solidParts) SetSolid(part, false);
    }

    public void toEnableCollider()
    {
        foreach (var part in solidParts) SetSolid(part, true);
        Log("OPEN COLLIDER");
    }

    private static void SetSolid(SceneNode part, bool on)
    {
        var shapes = part.Colliders;
        for (int i = 0; i < shapes.Count; i++) shapes[i].enabled = on;
    }
}

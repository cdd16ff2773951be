using BatoArena.Platform;
using BatoArena.Tools;

namespace BatoArena.Menus;

/// <summary>
/// The arena choice of the main menu: the chooser's nodes, the eight names and the steps between them.
/// The chosen index is the game's (<c>StartGame.cntBG</c>, which the duel music reads too): a step takes it and
/// gives back the next.
/// </summary>
public sealed class ArenaChooser
{
    public static readonly string[] Names =
        { "ANCIENT STADIUM", "ON THE MOON", "SPARTA", "LAVA MOUNTAIN", "SANTA'S VILLAGE", "DESERT", "ISLA", "MISS U" };

    public const int Count = 8;

    /// <summary>
    /// The chooser's nodes: its arrows, surround and name plate, the browser's arrows it replaces, the eight
    /// backdrops, the name, the menu's arena icon and the chooser's preview (the scene may leave it out).
    /// </summary>
    public sealed record Nodes(SceneNode leftArrow_forBG, SceneNode rightArrow_forBG, SceneNode blackBgTransparent, SceneNode bgNamePlate,
        SceneNode leftArrow, SceneNode rightArrow, SceneNode[] background, TextLabel bgName, SceneNode bgIcon, SceneNode? bgPreview);

    private readonly Nodes g;
    public ArenaChooser(Nodes nodes) => g = nodes;

    /// <summary>Where a step from <paramref name="index"/> leads: one further, never past either end.</summary>
    public static int Step(int index, int direction)
    {
        int next = index + Math.Sign(direction);
        return next < 0 || next >= Count ? index : next;
    }

    public void Open() => SetOpen(true);
    public void Close() => SetOpen(false);

    // The chooser's arrows, surround and plate come with it; the browser's arrows give way to them.
    private void SetOpen(bool open)
    {
        g.leftArrow_forBG.Active = open;
        g.rightArrow_forBG.Active = open;
        g.blackBgTransparent.Active = open;
        g.bgNamePlate.Active = open;
        g.leftArrow.Active = !open;
        g.rightArrow.Active = !open;
    }

    public bool IsOpen => g.blackBgTransparent.Active;

    /// <summary>One step forward (+1) or back (-1) from arena <paramref name="current"/>; at either end only the name is written again. Returns the arena now chosen.</summary>
    public int Move(int current, int direction)
    {
        int next = Step(current, direction);
        if (next != current)
        {
            mirelTools.DeactivateAllNodes(g.background);
            g.background[next].Active = true;
        }
        g.bgName.text = Names[next];
        // The menu's arena icon and the chooser's preview show the current arena.
        g.bgIcon.ArtIndex = next;
        if (g.bgPreview != null) g.bgPreview.ArtIndex = next;
        return next;
    }
}

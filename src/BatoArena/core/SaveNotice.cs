using BatoArena.Platform;

namespace BatoArena.Core;

/// <summary>Tells the player, on the menu, when the saved progress could not be read and a new one was started.</summary>
public sealed class SaveNotice : Component
{
    public SceneNode panel = null!;
    public TextLabel message = null!;

    public override void Start()
    {
        if (Game.SaveMovedAsideTo is not { } aside)
        {
            panel.Active = false;
            return;
        }
        message.text = "Your saved progress could not be read.\nIt was kept as " + Path.GetFileName(aside) + "\nand a new game was started.";
        panel.Active = true;
    }

    public void dismiss() => panel.Active = false;
}

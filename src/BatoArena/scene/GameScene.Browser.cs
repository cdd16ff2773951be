/*
 * Binds the fighter browser's arrow, buy and upgrade nodes to methods of changePlayer, named
 * through nameof so that a rename cannot leave a stale string; the nodes and changePlayer must be
 * assigned before WireBrowser runs.
 */
using BatoArena.Characters;
using BatoArena.Platform;

namespace BatoArena.Scene;

public sealed partial class GameScene
{
    partial void WireBrowser()
    {
        leftArrowNode.Control = new ControlBinding(changePlayer, nameof(ChangePlayer.Prev));
        rightArrowNode.Control = new ControlBinding(changePlayer, nameof(ChangePlayer.Next));
        buyButtonNode.Control = new ControlBinding(changePlayer, nameof(ChangePlayer.BuyButton));
        upgradeButtonNode.Control = new ControlBinding(changePlayer, nameof(ChangePlayer.OpenBoxToConfirmUpgrade));
        upgradeConfirm.Control = new ControlBinding(changePlayer, nameof(ChangePlayer.UPGRADE_BUTTON));
        upgradeCancel.Control = new ControlBinding(changePlayer, nameof(ChangePlayer.Cancel_Upgrade));
    }
}

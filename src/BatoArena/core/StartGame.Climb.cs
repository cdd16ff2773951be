namespace BatoArena.Core;

// The way into the climbing mini-game from the menu.
public sealed partial class StartGame
{
    /// <summary>How long the tap hint stays after the start control.</summary>
    public const float TapHintSeconds = 3.7f;

    /// <summary>The menu's start control: the climb begins, and waits for the first tap.</summary>
    public void StartButton()
    {
        isStartGame = true;
        Obstacles.Active = true;
        TapLeftTapRight.Active = true;
        hand.Active = true;
        PlayerScript.EnableCheckpoint();
        Invoke(nameof(disableTapLeftTapRight), TapHintSeconds);
        PlayerScript.ShrinkThePlayer();
        camera_BarScript.toEnableCollider();
        playerChange.disableName();
        foreach (var n in new[] { button_leaderboard, username_holder, Leaderboard_Box, settingBoard, settingButton, credits, note,
                     title, leftArrow, rightArrow, startButton, mainBG, coinHolder })
            n.Active = false;
        // A waiting bonus bag belongs to the menu; the return home shows it again.
        Bags.MenuClosed();
    }

    public void disableTapLeftTapRight()
    {
        TapLeftTapRight.Active = false;
        hand.Active = false;
    }
}

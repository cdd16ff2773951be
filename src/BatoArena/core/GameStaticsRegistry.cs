/*
 * Fills the GameStatics list with each listed class's ResetStatics the first time ResetAll runs,
 * just before that list is walked.
 */
namespace BatoArena.Core;

/// <summary>The classes whose class-level fields live for one run of the game.</summary>
internal static class GameStaticsRegistry
{
    private static bool done;

    public static void EnsureRegistered()
    {
        // ResetAll comes here every time; without this check each call would append all six resets
        // again.
        if (done) return;
        done = true;
        GameStatics.Register(StartGame.ResetStatics);
        GameStatics.Register(BatoArena.Characters.ChangePlayer.ResetStatics);
        GameStatics.Register(BatoArena.Battle.playerScript.ResetStatics);
        GameStatics.Register(BatoArena.Battle.healthScript.ResetStatics);
        GameStatics.Register(BatoArena.Battle.enemyHealthScrip.ResetStatics);
        GameStatics.Register(BatoArena.Minigame.Bird.ResetStatics);
    }
}

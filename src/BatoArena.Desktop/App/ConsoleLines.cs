namespace BatoArena.Desktop;

/// <summary>
/// Which of the game's log lines a player who started the game from a terminal sees there without
/// --verbose: warnings and errors, and what the player or a tester asked for (a name saved, a screenshot
/// saved, a press that could not be made). Everything else (what was loaded, the duel's own chatter) is in the log file.
/// </summary>
public static class ConsoleLines
{
    // Words that mark a line as something gone wrong or something the player must know.
    private static readonly string[] Marks =
    {
        "error", "could not", "cannot", "can't", "failed", "fails", "not found", "not being saved", "is being saved again",
        "kept aside", "unreadable", "no sound device", "refused", "not opening", "warning", "is in use", "too ",
        // What the player or a tester asked for, done.
        "screenshot saved", "updated display name", "--press ", "--type ",
    };

    /// <summary>
    /// The game's own lines about the leaderboard out of reach: the log keeps them as they are, the terminal says
    /// once, in plain words, what it means for the player.
    /// </summary>
    private static readonly string[] OutOfReach = { "Error while logging in/creating account!", "Error. Check internet connection!" };

    /// <summary>What the terminal says, once a run, in place of the game's own out-of-reach lines.</summary>
    public const string OutOfReachForPlayer = "The leaderboard cannot be reached: the game plays on, and your results are sent once it can be.";

    /// <summary>The player's wording of a game line that the terminal does not show as it is, or null.</summary>
    public static string? Rephrased(string line) => Array.IndexOf(OutOfReach, line) >= 0 ? OutOfReachForPlayer : null;

    public static bool ForPlayer(string line)
    {
        if (Rephrased(line) != null) return false;
        foreach (var mark in Marks)
            if (line.Contains(mark, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}

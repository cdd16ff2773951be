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

    public static bool ForPlayer(string line)
    {
        foreach (var mark in Marks)
            if (line.Contains(mark, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}

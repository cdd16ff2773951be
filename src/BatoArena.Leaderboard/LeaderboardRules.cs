using System.Globalization;
using System.Text;

namespace BatoArena.Leaderboard;

/// <summary>The checks every request passes before it reaches the store; each refusal names what was wrong.</summary>
public static class LeaderboardRules
{
    public const int MinDisplayName = 3;
    public const int MaxDisplayName = 25;
    public const int MaxCustomId = 256;
    public const int MaxTicket = 256;
    public const int MaxChangeId = 64;
    /// <summary>The most rows one board request returns, and the most changes one update carries.</summary>
    public const int MaxRows = 100;

    /// <summary>Refuses a display name outside 3 to 25 characters or with a control character; the name is never trimmed.</summary>
    public static void CheckDisplayName(string? name)
    {
        if (name is null)
            throw new LeaderboardException(LeaderboardErrorCode.InvalidDisplayName, "A display name is required.");
        if (!TryCountCharacters(name, out int length))
            throw new LeaderboardException(LeaderboardErrorCode.InvalidDisplayName, "The display name holds a broken character.");
        if (length < MinDisplayName || length > MaxDisplayName)
            throw new LeaderboardException(LeaderboardErrorCode.InvalidDisplayName,
                $"A display name has {MinDisplayName} to {MaxDisplayName} characters; this one has {length}.");
        if (name.EnumerateRunes().Any(IsControl))
            throw new LeaderboardException(LeaderboardErrorCode.InvalidDisplayName, "A display name may not hold control characters.");
    }

    public static void CheckCustomId(string? customId)
    {
        if (string.IsNullOrEmpty(customId))
            throw new LeaderboardException(LeaderboardErrorCode.InvalidInput, "A custom identifier is required.");
        if (customId.Length > MaxCustomId)
            throw new LeaderboardException(LeaderboardErrorCode.InvalidInput, $"A custom identifier has at most {MaxCustomId} characters.");
        if (!TryCountCharacters(customId, out _) || customId.EnumerateRunes().Any(IsControl))
            throw new LeaderboardException(LeaderboardErrorCode.InvalidInput, "A custom identifier may not hold control or broken characters.");
    }

    /// <summary>Refuses a change id that is empty, longer than 64 characters, or holds anything but ASCII letters, digits, '-', '_', '.' or ':'.</summary>
    public static void CheckChangeId(string changeId)
    {
        if (changeId.Length == 0 || changeId.Length > MaxChangeId)
            throw new LeaderboardException(LeaderboardErrorCode.InvalidInput, $"A change id has 1 to {MaxChangeId} characters; this one has {changeId.Length}.");
        foreach (char c in changeId)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':'))
                throw new LeaderboardException(LeaderboardErrorCode.InvalidInput, "A change id holds only ASCII letters, digits, '-', '_', '.' or ':'.");
    }

    public static void CheckRows(int maxResults)
    {
        if (maxResults < 1 || maxResults > MaxRows)
            throw new LeaderboardException(LeaderboardErrorCode.InvalidInput, $"The number of rows must be 1 to {MaxRows}; got {maxResults}.");
    }

    public static void CheckStart(int startPosition)
    {
        if (startPosition < 0)
            throw new LeaderboardException(LeaderboardErrorCode.InvalidInput, $"The start position must be 0 or more; got {startPosition}.");
    }

    /// <summary>Counts Unicode characters (a pair of surrogates is one); false when a surrogate stands alone.</summary>
    private static bool TryCountCharacters(string text, out int count)
    {
        count = 0;
        for (int i = 0; i < text.Length; i++, count++)
        {
            if (!Rune.TryGetRuneAt(text, i, out var rune)) return false;
            i += rune.Utf16SequenceLength - 1;
        }
        return true;
    }

    private static bool IsControl(Rune rune) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}

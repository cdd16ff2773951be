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

    /// <summary>
    /// The display name as it is kept: refused when it holds a control or format character (zero-width ones and the
    /// direction overrides among them) or a line or paragraph separator, then put in Unicode's composed form (NFC) and
    /// trimmed of white space at both ends; what is left must hold 3 to 25 characters.
    /// </summary>
    public static string DisplayName(string? name)
    {
        if (name is null)
            throw new LeaderboardException(LeaderboardErrorCode.InvalidDisplayName, "A display name is required.");
        if (!TryCountCharacters(name, out _))
            throw new LeaderboardException(LeaderboardErrorCode.InvalidDisplayName, "The display name holds a broken character.");
        if (name.EnumerateRunes().Any(IsControlOrFormat))
            throw new LeaderboardException(LeaderboardErrorCode.InvalidDisplayName,
                "A display name may not hold control characters, invisible format characters or line breaks.");
        var kept = name.Normalize(NormalizationForm.FormC).Trim();
        TryCountCharacters(kept, out int length);
        if (length < MinDisplayName || length > MaxDisplayName)
            throw new LeaderboardException(LeaderboardErrorCode.InvalidDisplayName,
                $"A display name has {MinDisplayName} to {MaxDisplayName} characters besides the spaces around it; this one has {length}.");
        return kept;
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

    /// <summary>Refuses anything but a player id as the service makes them: 16 upper-case hex digits.</summary>
    public static void CheckPlayerId(string? playerId)
    {
        if (playerId is not { Length: 16 } || !playerId.All(c => char.IsAsciiDigit(c) || c is >= 'A' and <= 'F'))
            throw new LeaderboardException(LeaderboardErrorCode.InvalidInput, "A player id is 16 upper-case hex digits.");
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

    private static bool IsControlOrFormat(Rune rune) => Rune.GetUnicodeCategory(rune) is UnicodeCategory.Control or UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}

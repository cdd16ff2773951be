using BatoArena.Audio;

namespace BatoArena.Desktop.Audio;

/// <summary>
/// The fighters' recorded voice lines: small Ogg Vorbis files shipped beside the game (rendered once by
/// tools/voices/render.sh), one a clip, named as the clip.
/// </summary>
public static class VoiceClips
{
    /// <summary>Where the clips sit, relative to the game's own folder.</summary>
    public const string Folder = "Assets/Voices";

    /// <summary>Every voice clip the game asks for: three lines of each speaking fighter, and the duck's quack.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(
        forVoiceOver.Speakers.SelectMany(k => new[] { k + "1", k + "2", k + "3" })
            .Append(nameof(forVoiceOver.utot)).ToArray());

    private static readonly HashSet<string> known = new(Names, StringComparer.Ordinal);

    public static bool IsVoice(string clipName) => known.Contains(clipName);

    /// <summary>The file of a clip, in the given folder (the game's own by default).</summary>
    public static string PathOf(string clipName, string? folder = null) =>
        Path.Combine(folder ?? Path.Combine(AppContext.BaseDirectory, Folder), clipName + ".ogg");
}

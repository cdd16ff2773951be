using System.Buffers.Binary;

namespace BatoArena.Desktop.Render;

/// <summary>
/// A look at a font file before the font library is handed it: the library trusts the file's tables and reads
/// wherever they point, so a file that is not a TrueType or OpenType font (or is cut short) ends the process.
/// </summary>
public static class FontFile
{
    /// <summary>The tables the library reads to draw a glyph; the outlines are either glyf with loca, or CFF.</summary>
    private static readonly string[] Needed = { "cmap", "head", "hhea", "hmtx", "maxp" };

    /// <summary>Why the file cannot be the game's font, in one line, or null when it can; a missing file is left to the caller.</summary>
    public static string? Problem(string path)
    {
        if (Directory.Exists(path)) return $"--font: {Path.GetFullPath(path)} is a folder; give a TrueType or OpenType font file (.ttf, .otf).";
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"--font: {path} cannot be read ({e.Message.TrimEnd('.')}).";
        }
        return Why(data) is { } why ? $"--font: {path} is not a font the game can use: {why}." : null;
    }

    /// <summary>What is wrong with the bytes as a font, or null.</summary>
    public static string? Why(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return "it is too short to be a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version == Tag("ttcf")) return "it is a font collection; give one font of it";
        if (version != 0x00010000 && version != Tag("true") && version != Tag("OTTO"))
            return "it is not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12 + 16 * tables > data.Length) return "its table of contents is cut short";
        var found = new HashSet<string>();
        for (int i = 0; i < tables; i++)
        {
            var record = data.Slice(12 + 16 * i, 16);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length) return $"its '{tag.TrimEnd()}' table runs past the end of the file";
            found.Add(tag);
        }
        foreach (string tag in Needed)
            if (!found.Contains(tag)) return $"it has no '{tag}' table";
        if (!(found.Contains("glyf") && found.Contains("loca")) && !found.Contains("CFF "))
            return "it has no glyph outlines";
        return null;
    }

    private static uint Tag(string four) => (uint)(four[0] << 24 | four[1] << 16 | four[2] << 8 | four[3]);
}

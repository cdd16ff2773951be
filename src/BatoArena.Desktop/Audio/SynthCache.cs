using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace BatoArena.Desktop.Audio;

/// <summary>
/// Rendered clips kept in the data folder, so a game after the first starts its music without running the
/// synthesiser. A file is keyed by the clip's name and by the build of the synthesiser that made it (a new
/// build renders afresh and clears the old files). A file that is short, damaged or not ours is ignored and
/// rendered again; a folder that cannot be written only means the next start renders again. The files are
/// plain WAV (mono, 16-bit), with a chunk of ours before the samples that holds their count and checksum, so
/// the music can be streamed straight from them.
/// </summary>
internal sealed class SynthCache
{
    private static readonly byte[] magic = "BAPCM2\n\0"u8.ToArray();
    /// <summary>RIFF and format (36 bytes), our chunk (8 + 20), the samples' chunk header (8).</summary>
    public const int HeaderBytes = 72;

    private readonly string folder;
    private readonly string build;

    public SynthCache(string folder, string? build = null)
    {
        this.folder = folder;
        this.build = build ?? typeof(SoundSynth).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
    }

    public string PathOf(string clip) => Path.Combine(folder, $"{clip}-{build}.wav");

    /// <summary>The header of a clip of <paramref name="count"/> samples: a WAV file's, with our count and checksum in it.</summary>
    public static void WriteHeader(Span<byte> h, int count, long checksum)
    {
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], HeaderBytes - 8 + 2 * count);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], SoundSynth.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], SoundSynth.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "bato"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], 20);
        magic.CopyTo(h[44..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[52..], count);
        BinaryPrimitives.WriteInt64LittleEndian(h[56..], checksum);
        "data"u8.CopyTo(h[64..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[68..], 2 * count);
    }

    /// <summary>The count and checksum of a header of ours that is whole, or null.</summary>
    private static (int Count, long Checksum)? ParseHeader(ReadOnlySpan<byte> h)
    {
        if (h.Length < HeaderBytes) return null;
        int count = BinaryPrimitives.ReadInt32LittleEndian(h[52..]);
        long sum = BinaryPrimitives.ReadInt64LittleEndian(h[56..]);
        if (count <= 0 || count > (int.MaxValue - HeaderBytes) / 2) return null;
        Span<byte> expected = stackalloc byte[HeaderBytes];
        WriteHeader(expected, count, sum);
        return h[..HeaderBytes].SequenceEqual(expected) ? (count, sum) : null;
    }

    /// <summary>The count and checksum of a file of ours as long as its header says, read to its samples; null otherwise.</summary>
    private static (int Count, long Checksum)? WholeHeader(FileStream f)
    {
        Span<byte> header = stackalloc byte[HeaderBytes];
        if (f.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) != HeaderBytes || ParseHeader(header) is not var (count, sum)) return null;
        return f.Length == HeaderBytes + 2L * count ? (count, sum) : null;
    }

    /// <summary>The clip from the cache, or null when it is not there whole.</summary>
    public short[]? Read(string clip)
    {
        try
        {
            byte[] bytes = File.ReadAllBytes(PathOf(clip));
            if (!BitConverter.IsLittleEndian || ParseHeader(bytes) is not var (count, sum) || bytes.Length != HeaderBytes + 2L * count) return null;
            var samples = MemoryMarshal.Cast<byte, short>(bytes.AsSpan(HeaderBytes)).ToArray();
            return Checksum(17, samples) == sum ? samples : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether the cache has a file of the right kind and length for the clip, from its header alone (reading
    /// it checks every sample as well).
    /// </summary>
    public bool Holds(string clip)
    {
        try
        {
            using var f = new FileStream(PathOf(clip), FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            return WholeHeader(f) != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// The clip's file, when it is whole and every sample checks: read through a small buffer, so it can be
    /// streamed from without holding the samples; null otherwise.
    /// </summary>
    public string? Verified(string clip)
    {
        string path = PathOf(clip);
        try
        {
            if (!BitConverter.IsLittleEndian) return null;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (WholeHeader(f) is not var (count, sum)) return null;
            Span<byte> chunk = stackalloc byte[8192];
            long running = 17, left = 2L * count;
            while (left > 0)
            {
                int got = f.ReadAtLeast(chunk[..(int)Math.Min(chunk.Length, left)], 2, throwOnEndOfStream: false);
                if (got < 2 || (got & 1) != 0) return null;
                running = Checksum(running, MemoryMarshal.Cast<byte, short>(chunk[..got]));
                left -= got;
            }
            return running == sum ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Stores a clip, whole or not at all (false); old builds' files go.</summary>
    public bool Write(string clip, ReadOnlySpan<short> samples)
    {
        if (!BitConverter.IsLittleEndian) return false;
        string path = PathOf(clip);
        string temp = path + ".new";
        try
        {
            Directory.CreateDirectory(folder);
            // Old builds' files, and those of the kind kept before the files were WAV.
            foreach (var old in Directory.EnumerateFiles(folder, clip + "-*"))
                if (old != path && old != temp && (old.EndsWith(".wav", StringComparison.Ordinal) || old.EndsWith(".pcm", StringComparison.Ordinal)))
                    File.Delete(old);
            var header = new byte[HeaderBytes];
            WriteHeader(header, samples.Length, Checksum(17, samples));
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(header);
                f.Write(MemoryMarshal.AsBytes(samples));
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>Position-weighted, so a swapped or shifted run of samples is noticed too; goes on from <paramref name="sum"/> (17 to begin).</summary>
    public static long Checksum(long sum, ReadOnlySpan<short> samples)
    {
        for (int i = 0; i < samples.Length; i++) sum = sum * 31 + samples[i];
        return sum;
    }
}

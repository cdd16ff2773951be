using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace BatoArena.Desktop.Audio;

/// <summary>
/// Rendered clips kept in the data folder, so a game after the first starts its music without running the
/// synthesiser. A file is keyed by the clip's name and by the build of the synthesiser that made it (a new
/// build renders afresh and clears the old files). A file that is short, damaged or not ours is ignored and
/// rendered again; a folder that cannot be written only means the next start renders again.
/// </summary>
internal sealed class SynthCache
{
    private static readonly byte[] magic = "BAPCM1\n\0"u8.ToArray();
    private const int HeaderBytes = 8 + 4 + 8;

    private readonly string folder;
    private readonly string build;

    public SynthCache(string folder, string? build = null)
    {
        this.folder = folder;
        this.build = build ?? typeof(SoundSynth).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
    }

    public string PathOf(string clip) => Path.Combine(folder, $"{clip}-{build}.pcm");

    /// <summary>The clip from the cache, or null when it is not there whole.</summary>
    public short[]? Read(string clip)
    {
        try
        {
            byte[] bytes = File.ReadAllBytes(PathOf(clip));
            if (bytes.Length < HeaderBytes || !bytes.AsSpan(0, 8).SequenceEqual(magic)) return null;
            int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
            long sum = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(12));
            if (count <= 0 || bytes.Length != HeaderBytes + 2L * count) return null;
            var samples = MemoryMarshal.Cast<byte, short>(bytes.AsSpan(HeaderBytes)).ToArray();
            if (!BitConverter.IsLittleEndian) return null;
            return Checksum(samples) == sum ? samples : null;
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
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (f.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) != HeaderBytes || !header[..8].SequenceEqual(magic)) return false;
            int count = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
            return count > 0 && f.Length == HeaderBytes + 2L * count;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Stores a clip, whole or not at all (false); old builds' files go.</summary>
    public bool Write(string clip, short[] samples)
    {
        if (!BitConverter.IsLittleEndian) return false;
        string path = PathOf(clip);
        string temp = path + ".new";
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var old in Directory.EnumerateFiles(folder, clip + "-*.pcm"))
                if (old != path) File.Delete(old);
            var header = new byte[HeaderBytes];
            magic.CopyTo(header, 0);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), samples.Length);
            BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(12), Checksum(samples));
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(header);
                f.Write(MemoryMarshal.AsBytes(samples.AsSpan()));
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

    private static long Checksum(ReadOnlySpan<short> samples)
    {
        // Position-weighted, so a swapped or shifted run of samples is noticed too.
        long sum = 17;
        for (int i = 0; i < samples.Length; i++) sum = sum * 31 + samples[i];
        return sum;
    }
}

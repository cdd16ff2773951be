namespace BatoArena.Leaderboard.Storage;

/// <summary>A row's place in the board order: value descending, then player id ascending (ordinal).</summary>
public readonly record struct RankKey(int Value, string PlayerId) : IComparable<RankKey>
{
    public int CompareTo(RankKey other)
    {
        int byValue = other.Value.CompareTo(Value);
        return byValue != 0 ? byValue : string.CompareOrdinal(PlayerId, other.PlayerId);
    }
}

/// <summary>
/// One board in memory: each player's value and an order-statistic list of the rows, so that a player's position and
/// the rows from a position are found in logarithmic time instead of by scanning the board. The rows live in sorted
/// blocks of a few hundred; a Fenwick tree over the block sizes turns a block number into the count of rows before it.
/// Not thread-safe: the owner locks.
/// </summary>
public sealed class RankIndex
{
    private const int MaxBlock = 512;
    private const int BuildBlock = 256;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly List<List<RankKey>> blocks = [];
    private int[] fenwick = [0];

    public int Count => values.Count;

    /// <summary>Builds the index at once from rows in any order (the start-up rebuild).</summary>
    public static RankIndex Build(IEnumerable<RankKey> rows)
    {
        var index = new RankIndex();
        var all = new List<RankKey>();
        foreach (var row in rows)
        {
            if (!index.values.TryAdd(row.PlayerId, row.Value))
                throw new InvalidOperationException($"Player {row.PlayerId} is twice on one board.");
            all.Add(row);
        }
        all.Sort();
        for (int i = 0; i < all.Count; i += BuildBlock)
            index.blocks.Add(all.GetRange(i, Math.Min(BuildBlock, all.Count - i)));
        index.RebuildFenwick();
        return index;
    }

    public bool TryGetValue(string playerId, out int value) => values.TryGetValue(playerId, out value);

    /// <summary>Puts the player on the board with this value, or moves them to it.</summary>
    public void Set(string playerId, int value)
    {
        if (values.TryGetValue(playerId, out int old))
        {
            if (old == value) return;
            Remove(new RankKey(old, playerId));
        }
        values[playerId] = value;
        Insert(new RankKey(value, playerId));
    }

    /// <summary>Takes the player off the board; false when the player was not on it.</summary>
    public bool Remove(string playerId)
    {
        if (!values.Remove(playerId, out int value)) return false;
        Remove(new RankKey(value, playerId));
        return true;
    }

    /// <summary>The player's 0-based position, or -1 when the player is not on the board.</summary>
    public int RankOf(string playerId)
    {
        if (!values.TryGetValue(playerId, out int value)) return -1;
        var key = new RankKey(value, playerId);
        int b = BlockFor(key);
        return Prefix(b) + blocks[b].BinarySearch(key);
    }

    /// <summary>Up to <paramref name="count"/> rows from the 0-based <paramref name="start"/>.</summary>
    public List<RankKey> Range(int start, int count)
    {
        var rows = new List<RankKey>(Math.Max(0, Math.Min(count, Count - start)));
        if (start < 0 || start >= Count || count <= 0) return rows;
        int b = BlockAt(start, out int offset);
        for (; b < blocks.Count && rows.Count < count; b++, offset = 0)
        {
            var block = blocks[b];
            for (int i = offset; i < block.Count && rows.Count < count; i++) rows.Add(block[i]);
        }
        return rows;
    }

    private void Insert(RankKey key)
    {
        if (blocks.Count == 0)
        {
            blocks.Add([key]);
            RebuildFenwick();
            return;
        }
        int b = BlockFor(key);
        var block = blocks[b];
        int at = block.BinarySearch(key);
        block.Insert(~at, key);
        if (block.Count > MaxBlock)
        {
            int half = block.Count / 2;
            blocks.Insert(b + 1, block.GetRange(half, block.Count - half));
            block.RemoveRange(half, block.Count - half);
            RebuildFenwick();
        }
        else AddToFenwick(b, 1);
    }

    private void Remove(RankKey key)
    {
        int b = BlockFor(key);
        var block = blocks[b];
        block.RemoveAt(block.BinarySearch(key));
        if (block.Count == 0)
        {
            blocks.RemoveAt(b);
            RebuildFenwick();
        }
        else AddToFenwick(b, -1);
    }

    /// <summary>The block that holds the key, or where it belongs: the first block whose last row is not before it.</summary>
    private int BlockFor(RankKey key)
    {
        int lo = 0, hi = blocks.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            var block = blocks[mid];
            if (block[^1].CompareTo(key) < 0) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The block holding the row at <paramref name="position"/>, and the row's offset in it.</summary>
    private int BlockAt(int position, out int offset)
    {
        // Descends the Fenwick tree: the largest block prefix that still ends before the position.
        int b = 0, before = 0;
        for (int step = HighestBit(blocks.Count); step > 0; step >>= 1)
        {
            int next = b + step;
            if (next <= blocks.Count && before + fenwick[next] <= position)
            {
                b = next;
                before += fenwick[next];
            }
        }
        offset = position - before;
        return b;
    }

    private int Prefix(int blockCount)
    {
        int sum = 0;
        for (int i = blockCount; i > 0; i -= i & -i) sum += fenwick[i];
        return sum;
    }

    private void AddToFenwick(int block, int delta)
    {
        for (int i = block + 1; i < fenwick.Length; i += i & -i) fenwick[i] += delta;
    }

    private void RebuildFenwick()
    {
        fenwick = new int[blocks.Count + 1];
        for (int i = 1; i <= blocks.Count; i++)
        {
            fenwick[i] += blocks[i - 1].Count;
            int parent = i + (i & -i);
            if (parent <= blocks.Count) fenwick[parent] += fenwick[i];
        }
    }

    private static int HighestBit(int n) => n == 0 ? 0 : 1 << (31 - int.LeadingZeroCount(n));
}

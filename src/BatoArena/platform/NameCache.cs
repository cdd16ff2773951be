namespace BatoArena.Platform;

/// <summary>
/// The last few values looked up by name, found again by the very same string: the game asks by names written in
/// its code (the same string each time), and comparing references costs less than hashing the name again. A miss
/// says nothing; the caller looks the name up as before and keeps what it found.
/// </summary>
internal sealed class NameCache<T> where T : class
{
    private const int Size = 8;
    private readonly string?[] names = new string?[Size];
    private readonly T?[] values = new T?[Size];
    private int next;

    public T? Find(string name)
    {
        var n = names;
        for (int i = 0; i < n.Length; i++)
            if (ReferenceEquals(n[i], name)) return values[i];
        return null;
    }

    public void Keep(string name, T value)
    {
        names[next] = name;
        values[next] = value;
        next = (next + 1) % Size;
    }

    public void Clear()
    {
        Array.Clear(names);
        Array.Clear(values);
    }
}

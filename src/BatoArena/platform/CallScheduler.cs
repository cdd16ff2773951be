namespace BatoArena.Platform;

/// <summary>Calls operations of components by name after a delay, once or repeatedly (step 4 of the frame).</summary>
public sealed class CallScheduler
{
    private sealed class Entry
    {
        public Component Target = null!;
        public string Name = "";
        public Action Call = null!;
        public double Due;
        public long Seq;
        public float Rate; // 0 for a single call
    }

    // More than the game ever has waiting at once, made up front: scheduling a call makes no garbage.
    private const int Kept = 32;
    private readonly List<Entry> pending = new(Kept);
    private readonly Stack<Entry> pool = new(Kept);
    private readonly Func<double> now;
    private long seq;

    public CallScheduler(Func<double> clock)
    {
        now = clock;
        for (int i = 0; i < Kept; i++) pool.Push(new Entry());
    }

    public int PendingCount => pending.Count;

    /// <summary>Calls the operation once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Component target, string operation, float delay) => Add(target, operation, delay, 0);

    /// <summary>Calls the operation after <paramref name="delay"/> and then every <paramref name="rate"/> seconds (a delay of 0 makes the first call at once, in this frame's scheduling step).</summary>
    public void InvokeRepeating(Component target, string operation, float delay, float rate)
    {
        if (!(rate > 0)) throw new ArgumentOutOfRangeException(nameof(rate), "A repeating call needs a rate above 0.");
        Add(target, operation, delay, rate);
    }

    private void Add(Component target, string operation, float delay, float rate)
    {
        var call = target.Operation(operation); // throws for a name that is not an operation
        var e = pool.Count > 0 ? pool.Pop() : new Entry();
        e.Target = target; e.Name = operation; e.Call = call;
        e.Due = now() + Math.Max(0f, delay); e.Seq = seq++; e.Rate = rate;
        pending.Add(e);
    }

    /// <summary>Removes this component's pending calls of this name, and only those.</summary>
    public void Cancel(Component target, string operation)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var e = pending[i];
            if (ReferenceEquals(e.Target, target) && e.Name == operation)
            {
                pending.RemoveAt(i);
                Recycle(e);
            }
        }
    }

    public bool IsPending(Component target, string operation) => CountPending(target, operation) > 0;

    /// <summary>How many calls of this name on this component are waiting.</summary>
    public int CountPending(Component target, string operation)
    {
        int n = 0;
        foreach (var e in pending)
            if (ReferenceEquals(e.Target, target) && e.Name == operation) n++;
        return n;
    }

    /// <summary>Due time of the earliest pending call, or +infinity.</summary>
    public double NextDue
    {
        get
        {
            double best = double.PositiveInfinity;
            foreach (var e in pending) if (e.Due < best) best = e.Due;
            return best;
        }
    }

    /// <summary>Runs every call that is due, in due-time order, ties in the order they were scheduled.</summary>
    public void RunDue()
    {
        double t = now();
        while (true)
        {
            int best = -1;
            for (int i = 0; i < pending.Count; i++)
            {
                var e = pending[i];
                if (e.Due > t) continue;
                if (best < 0 || e.Due < pending[best].Due || (e.Due == pending[best].Due && e.Seq < pending[best].Seq)) best = i;
            }
            if (best < 0) return;
            var entry = pending[best];
            var call = entry.Call;
            if (entry.Rate > 0)
            {
                entry.Due += entry.Rate;
                entry.Seq = seq++;
            }
            else
            {
                pending.RemoveAt(best);
                Recycle(entry);
            }
            call();
        }
    }

    private void Recycle(Entry e)
    {
        e.Target = null!; e.Call = null!; e.Name = "";
        pool.Push(e);
    }
}

namespace BatoArena.Desktop.Audio;

/// <summary>
/// The synthesised clips, rendered one at a time on a background thread: first the ones the game is sure
/// to want soon (the menu music first), the others when first asked for. Start-up neither waits for them
/// nor holds every render's working memory at once. A clip asked for goes to the front of the queue; one
/// needed at once is rendered (or waited for) on the spot. With a cache, what the worker renders goes to
/// the cache rather than staying in memory, and clips kept there from an earlier run are not read at all
/// until the game asks for them: a clip is read back in a millisecond or two when it is first played.
/// </summary>
internal sealed class SynthLibrary : IDisposable
{
    private readonly Dictionary<string, Lazy<short[]>> clips = new(StringComparer.Ordinal);
    private readonly LinkedList<string> queue = new();
    // Clips whole in the cache: they can be played at once, read from there.
    private readonly HashSet<string> stored = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly Thread worker;
    // The worker's mixing buffers, kept from one song to the next while its queue lasts.
    private readonly SynthScratch scratch = new();
    private readonly SynthCache? cache;
    private volatile bool stopping;
    private int renders;

    /// <param name="waitForGo">The worker starts on <see cref="Go"/> rather than at once (the game's first frame comes first).</param>
    public SynthLibrary(IEnumerable<string> order, SynthCache? cache = null, bool waitForGo = false)
    {
        going = !waitForGo;
        this.cache = cache;
        foreach (string name in SoundSynth.ClipNames) clips[name] = Fresh(name);
        foreach (string name in order.Distinct())
            if (clips.ContainsKey(name)) queue.AddLast(name);
        worker = new Thread(Work) { IsBackground = true, Name = "sound renderer", Priority = ThreadPriority.BelowNormal };
        worker.Start();
    }

    public bool Knows(string clip) => clips.ContainsKey(clip);

    private Lazy<short[]> Fresh(string clip) => new(() => Load(clip), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Whether the clip can be had now without waiting for a render: in memory, or whole in the cache.</summary>
    public bool IsReady(string clip)
    {
        lock (gate) return clips[clip].IsValueCreated || stored.Contains(clip);
    }

    /// <summary>Waits until the clip is ready (see <see cref="IsReady"/>), or <paramref name="limit"/> has passed; true when it is.</summary>
    public bool WaitUntilReady(string clip, TimeSpan limit)
    {
        long until = Environment.TickCount64 + (long)limit.TotalMilliseconds;
        lock (gate)
        {
            while (!(clips[clip].IsValueCreated || stored.Contains(clip)))
            {
                long left = until - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(gate, (int)Math.Min(left, int.MaxValue));
            }
            return true;
        }
    }

    /// <summary>What the renders have done about a clip so far, for a wait that gave up to say what it saw.</summary>
    internal string Describe(string clip)
    {
        lock (gate)
        {
            int place = 0;
            for (var node = queue.First; node != null && node.Value != clip; node = node.Next) place++;
            string queued = place < queue.Count ? $"queued {place + 1} of {queue.Count}" : "not queued";
            string failure = failed.TryGetValue(clip, out var e) ? $", its render failed: {e.GetType().Name}: {e.Message}" : "";
            return $"worker {(worker.IsAlive ? "alive" : "ended")}, {(going ? "begun" : "waiting for the go")}, {(idle ? "idle" : "busy")}, " +
                $"{renders} renders; \"{clip}\" {queued}, {(making.Contains(clip) ? "being made" : "not being made")}, " +
                $"{(stored.Contains(clip) ? "kept" : "not kept")}, {(clips[clip].IsValueCreated ? "in memory" : "not in memory")}{failure}";
        }
    }

    // Kept files whose every sample has been checked this run.
    private readonly HashSet<string> verified = new(StringComparer.Ordinal);

    /// <summary>
    /// The kept file of a clip whole in the cache, checked sample by sample (once a run), to stream from; null
    /// when there is none or it is damaged (the clip is then rendered again when asked for).
    /// </summary>
    public string? StoredFile(string clip)
    {
        if (cache == null) return null;
        lock (gate)
        {
            if (clips[clip].IsValueCreated || !stored.Contains(clip) && !cache.Holds(clip)) return null;
            if (verified.Contains(clip)) return cache.PathOf(clip);
        }
        string? path = cache.Verified(clip);
        lock (gate)
        {
            if (path != null) verified.Add(clip);
            else stored.Remove(clip);
        }
        return path;
    }

    /// <summary>How many clips' samples are held in memory now (for tests).</summary>
    internal int Held
    {
        get { lock (gate) return clips.Values.Count(c => c.IsValueCreated); }
    }

    /// <summary>Lets go of a clip's samples once the output holds a copy of its own (a music stream's); asked for again, it loads again.</summary>
    public void Forget(string clip)
    {
        lock (gate)
        {
            if (clips[clip].IsValueCreated) clips[clip] = Fresh(clip);
        }
    }

    /// <summary>
    /// Puts a clip not yet rendered at the front of the queue. Before the worker has begun, clips asked for
    /// keep the order they were asked in (the menu's music before what starts after it).
    /// </summary>
    public void Hurry(string clip)
    {
        lock (gate)
        {
            if (clips[clip].IsValueCreated || stored.Contains(clip)) return;
            if (going)
            {
                if (queue.First?.Value == clip) return;
                queue.Remove(clip);
                queue.AddFirst(clip);
            }
            else
            {
                // After those asked for before it, unless it is one of them.
                LinkedListNode<string>? last = null;
                var node = queue.First;
                for (int i = 0; i < hurriedEarly && node != null; i++, node = node.Next)
                {
                    if (node.Value == clip) return;
                    last = node;
                }
                queue.Remove(clip);
                if (last == null) queue.AddFirst(clip);
                else queue.AddAfter(last, clip);
                hurriedEarly++;
            }
            if (idle) Monitor.PulseAll(gate);
        }
    }

    // Clips asked for before the worker began, at the front of the queue in the order they were asked.
    private int hurriedEarly;

    /// <summary>The clip's samples, now: rendered here if no one has started it, waited for if the worker has.</summary>
    public short[] Get(string clip)
    {
        Lazy<short[]> entry;
        lock (gate)
        {
            while (making.Contains(clip)) Monitor.Wait(gate);
            entry = clips[clip];
        }
        if (entry.IsValueCreated) return entry.Value;
        var samples = entry.Value;
        Ready();
        return samples;
    }

    /// <summary>A clip has come into memory: whoever waits for one looks again.</summary>
    private void Ready()
    {
        lock (gate) Monitor.PulseAll(gate);
    }

    private bool idle;
    private bool going;

    /// <summary>Lets the worker start on its queue (once; later calls do nothing).</summary>
    public void Go()
    {
        if (Volatile.Read(ref going)) return;
        lock (gate)
        {
            if (going) return;
            going = true;
            Monitor.PulseAll(gate);
        }
    }

    private short[] Load(string clip)
    {
        if (cache?.Read(clip) is { } kept) return kept;
        Interlocked.Increment(ref renders);
        // The worker keeps its mixing buffers from one song to the next while its queue lasts; another thread makes its own.
        var samples = SoundSynth.Render(clip, Environment.CurrentManagedThreadId == worker.ManagedThreadId ? scratch : new SynthScratch());
        cache?.Write(clip, samples);
        return samples;
    }

    // Clips the worker is making straight into the cache: asked for meanwhile, they are waited for.
    private readonly HashSet<string> making = new(StringComparer.Ordinal);

    // The worker's last failure on each clip it could not render.
    private readonly Dictionary<string, Exception> failed = new(StringComparer.Ordinal);

    /// <summary>
    /// Renders a clip on the worker: with a cache, straight into its file (its samples never held here), else
    /// into memory; false if nothing was rendered (someone else had it made already).
    /// </summary>
    private bool Make(string clip, Lazy<short[]> job)
    {
        if (cache == null)
        {
            int before = Volatile.Read(ref renders);
            _ = job.Value;
            Ready();
            return Volatile.Read(ref renders) != before;
        }
        lock (gate)
        {
            if (job.IsValueCreated) return false;
            making.Add(clip);
        }
        bool kept = false;
        try
        {
            Interlocked.Increment(ref renders);
            kept = SoundSynth.RenderInto(clip, cache, scratch);
        }
        finally
        {
            lock (gate)
            {
                making.Remove(clip);
                if (kept) stored.Add(clip);
                Monitor.PulseAll(gate);
            }
        }
        // A folder that cannot be written: the clip is held in memory instead.
        if (!kept)
        {
            _ = job.Value;
            Ready();
        }
        return true;
    }

    private void Work()
    {
        while (!stopping)
        {
            string next;
            Lazy<short[]> job;
            lock (gate)
            {
                while (queue.First == null || !going)
                {
                    // Nothing more to render for now: the mixing buffers go, and with them their memory (the
                    // game may allocate nothing for a long while, so no collection would come by itself).
                    if (scratch.Release()) GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                    idle = true;
                    Monitor.Wait(gate);
                    idle = false;
                    if (stopping) return;
                }
                next = queue.First.Value;
                queue.RemoveFirst();
                job = clips[next];
            }
            if (job.IsValueCreated) continue;
            // Kept from an earlier run: nothing to do until the game asks for it.
            if (cache != null && cache.Holds(next))
            {
                lock (gate)
                {
                    stored.Add(next);
                    Monitor.PulseAll(gate);
                }
                continue;
            }
            // A clip that fails to render fails again, in plain view, where the game asks for it; this thread goes on.
            try
            {
                if (!Make(next, job)) continue;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                lock (gate) failed[next] = e;
                continue;
            }
            // A render's garbage is large objects, which only a full collection gives back; one after each clip,
            // finished before the next begins, so two renders' garbage is never held at once.
            GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
    }
}

namespace Engine.Desktop.UI;

/// <summary>
/// Rasterises font atlases ahead of their first use on worker threads (<see cref="BakedFont.Bake"/>), in the order
/// given: the first ones at once, the later ones only after <see cref="ReleaseLater"/> (once the first frame is on
/// screen, so they do not hold it back). <see cref="Take"/> hands a bake to the main thread, waiting for one in
/// progress; one not started yet is called off (the font then loads at once, as without a bake).
/// </summary>
internal sealed class FontBakery : IDisposable
{
    private const int Queued = 0;
    private const int Baking = 1;
    private const int CalledOff = 2;

    private readonly Dictionary<int, Order> orders = [];
    private readonly Queue<Order> queue = new();
    private readonly ManualResetEventSlim laterReleased = new(false);
    private readonly int[] codepoints;

    /// <param name="items">Key, face file bytes (read once, on a worker), size in pixels, and whether it waits for <see cref="ReleaseLater"/>.</param>
    public FontBakery(IEnumerable<(int Key, Lazy<byte[]?> Face, int Size, bool Later)> items, int[] codepoints, int workers)
    {
        this.codepoints = codepoints;
        foreach (var (key, face, size, later) in items)
        {
            if (orders.ContainsKey(key))
                continue;
            var order = new Order(face, size, later);
            orders.Add(key, order);
            queue.Enqueue(order);
        }

        for (var w = 0; w < Math.Max(1, workers); w++)
            new Thread(Work) { Name = "font bakery", IsBackground = true }.Start();
    }

    /// <summary>Bakes ordered and not taken yet.</summary>
    public int Pending => orders.Count;

    /// <summary>Lets the later bakes start.</summary>
    public void ReleaseLater() => laterReleased.Set();

    /// <summary>The bake of <paramref name="key"/>; null when none was ordered, it had not started (it is called off) or it failed.</summary>
    public BakedFont? Take(int key)
    {
        if (!orders.Remove(key, out var order))
            return null;
        if (Interlocked.CompareExchange(ref order.State, CalledOff, Queued) == Queued)
            return null;
        return order.Done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        laterReleased.Set();
        foreach (var key in orders.Keys.ToList())
            Take(key)?.Dispose();
    }

    private void Work()
    {
        while (true)
        {
            Order? next;
            lock (queue)
            {
                if (!queue.TryDequeue(out next))
                    return;
            }

            if (next.Later)
                laterReleased.Wait();
            if (Interlocked.CompareExchange(ref next.State, Baking, Queued) != Queued)
                continue;
            BakedFont? baked = null;
            try
            {
                if (next.Face.Value is { } face)
                    baked = BakedFont.Bake(face, next.Size, codepoints);
            }
            finally
            {
                // A bake that failed leaves the font to load on first use, as without it.
                next.Done.SetResult(baked);
            }
        }
    }

    private sealed class Order(Lazy<byte[]?> face, int size, bool later)
    {
        public int State = Queued;

        public Lazy<byte[]?> Face => face;

        public int Size => size;

        public bool Later => later;

        public TaskCompletionSource<BakedFont?> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}

/*
 * Queues calls of component methods by name and makes them once the engine clock reaches their due
 * time. Add checks the name and stores an entry, Cancel only flags entries, and Run calls what is
 * due and then drops flagged entries and those of destroyed targets.
 */
namespace Tidewrack.Engine;

/// <summary>Delayed and repeating calls of a component's method by name, in game time.</summary>
internal sealed class InvokeScheduler
{
    private readonly Engine engine;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();

    private sealed class Entry
    {
        public required Component Target;
        public required string Method;
        public double DueAt;
        public float Rate;
        public bool Cancelled;
    }

    public InvokeScheduler(Engine engine) => this.engine = engine;

    public void Add(Component target, string method, float delay, float rate)
    {
        if (Messages.FindParameterless(target.GetType(), method) == null)
        {
            Log.Error($"Invoke: {target.GetType().Name} has no method '{method}' without parameters.");
            return;
        }

        // The due time is absolute on the engine clock, and a negative delay counts as zero.
        entries.Add(new Entry { Target = target, Method = method, DueAt = engine.Clock.time + Math.Max(0f, delay), Rate = rate });
    }

    public void Cancel(Component target, string? method)
    {
        foreach (var e in entries)
        {
            if (ReferenceEquals(e.Target, target) && (method == null || e.Method == method))
            {
                // Flagged, not removed, because an invoked method may cancel while Run is working;
                // the flag also stops an entry already picked for this pass.
                e.Cancelled = true;
            }
        }
    }

    public bool IsPending(Component target, string? method)
    {
        foreach (var e in entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (method == null || e.Method == method))
            {
                return true;
            }
        }

        return false;
    }

    public void Run()
    {
        if (entries.Count == 0)
        {
            return;
        }

        // Calls may add and cancel invokes: the due ones are picked first, into a buffer kept between frames.
        var now = engine.Clock.time;
        // Entries added by the calls below wait for the next Run, even with a zero delay.
        foreach (var e in entries)
        {
            if (!e.Cancelled && !e.Target.destroyed && e.DueAt <= now)
            {
                due.Add(e);
            }
        }

        foreach (var e in due)
        {
            if (e.Cancelled || e.Target.destroyed)
            {
                continue; // cancelled by an earlier call of this frame
            }

            if (e.Rate > 0f)
            {
                // Counts from the previous due time, so late frames cause no drift: due at 1.0
                // with rate 0.5 and run at 1.1, it is next due at 1.5. An entry is called at most
                // once per pass.
                e.DueAt += e.Rate;
            }
            else
            {
                // A one-shot entry is retired before its call, so IsPending no longer reports it
                // from inside the method.
                e.Cancelled = true;
            }

            var m = Messages.FindParameterless(e.Target.GetType(), e.Method);
            try
            {
                m?.Invoke(e.Target, null);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Exception in invoked {e.Target.GetType().Name}.{e.Method}");
            }
        }

        due.Clear();
        entries.RemoveAll(static e => e.Cancelled || e.Target.destroyed);
    }
}

/*
 * Keeps a list of timed callbacks and runs the due ones on each Step, measured against the
 * runtime's game time. Add queues an entry, Cancel only marks it, and Step fires, reschedules and
 * at its end removes the marked ones. Since entries leave the list only there, a callback may add
 * or cancel others during the walk.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Scene;

namespace Engine.Routines;

/// <summary>Delayed and repeating invokes of one runtime, on game time.</summary>
public sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public required Component Owner;
        public required Action Action;
        public double Next;
        /// <summary>
        /// Zero or less means the entry fires once.
        /// </summary>
        public float Interval;
        public bool Cancelled;
    }

    private const int MaxCatchUp = 16;
    internal const double TimeEpsilon = 1e-5;
    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = new();

    internal InvokeScheduler(Runtime runtime) => _runtime = runtime;

    internal void Add(Component owner, Action action, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(action);
        _entries.Add(new Entry
        {
            Owner = owner,
            Action = action,
            Next = _runtime.Time.Time + Math.Max(0f, delay),
            Interval = interval,
        });
    }

    internal void Cancel(Component owner, Action? action)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && (action is null || e.Action == action))
            {
                e.Cancelled = true;
            }
        }
    }

    internal bool Has(Component owner, Action? action) =>
        _entries.Exists(e => !e.Cancelled && e.Owner == owner && (action is null || e.Action == action));

    internal void Step()
    {
        // a hair of tolerance so float intervals land on the frames they name
        double now = _runtime.Time.Time + TimeEpsilon;
        // Entries added by a callback land past this count and wait for the next Step, even with
        // no delay.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            int fired = 0;
            while (!e.Cancelled && e.Next <= now && fired < MaxCatchUp)
            {
                if (e.Owner.IsDestroyed)
                {
                    e.Cancelled = true;
                    break;
                }
                fired++;
                // The schedule is settled before the call, so a repeat that throws still comes
                // round again and a one-shot cannot fire twice.
                if (e.Interval <= 0f)
                {
                    e.Cancelled = true;
                }
                else
                {
                    e.Next += e.Interval;
                }
                try
                {
                    e.Action();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"invoke on {e.Owner}");
                }
            }
            // With an interval of 0.01 s and a gap of 1 s, the 16 calls cover only about 0.16 s
            // and the entry is still due here.
            if (!e.Cancelled && e.Next <= now)
            {
                e.Next = now + e.Interval; // too far behind: drop the missed repeats
            }
        }
        _entries.RemoveAll(e => e.Cancelled);
    }
}

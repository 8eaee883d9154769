namespace DevServer;

/// <summary>The fault switches of a server, by request path (exact, case-sensitive); safe to change while it serves.</summary>
public sealed class FaultTable
{
    private readonly Dictionary<string, (FaultRule Rule, int Left)> _rules = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <summary>Sets (or with an empty rule removes) the switch of <paramref name="path"/>.</summary>
    public void Set(string path, FaultRule rule)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(rule);
        lock (_gate)
        {
            if (rule.IsEmpty)
            {
                _rules.Remove(path);
            }
            else
            {
                _rules[path] = (rule, rule.Times ?? -1);
            }
        }
    }

    public void Remove(string path)
    {
        lock (_gate)
        {
            _rules.Remove(path);
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _rules.Clear();
        }
    }

    /// <summary>The current switches, as "path rule" lines.</summary>
    public IReadOnlyList<string> Describe()
    {
        lock (_gate)
        {
            return _rules.OrderBy(r => r.Key, StringComparer.Ordinal).Select(r => r.Key + " " + r.Value.Rule + (r.Value.Left >= 0 ? $" (left {r.Value.Left})" : "")).ToList();
        }
    }

    /// <summary>The rule that hits a request of <paramref name="path"/> now (counting it), or null.</summary>
    internal FaultRule? Take(string path)
    {
        lock (_gate)
        {
            if (!_rules.TryGetValue(path, out var entry))
            {
                return null;
            }
            if (entry.Left > 0)
            {
                if (entry.Left == 1)
                {
                    _rules.Remove(path);
                }
                else
                {
                    _rules[path] = (entry.Rule, entry.Left - 1);
                }
            }
            return entry.Rule;
        }
    }
}

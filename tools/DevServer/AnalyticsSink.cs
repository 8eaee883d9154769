namespace DevServer;

/// <summary>Records the analytics posts a server receives and decides the "error_code" it answers with.</summary>
public sealed class AnalyticsSink
{
    private readonly List<AnalyticsEvent> _events = new();

    /// <summary>The code every post is answered with (0 = accepted).</summary>
    public int ReplyCode { get; set; }

    public IReadOnlyList<AnalyticsEvent> Events
    {
        get
        {
            lock (_events)
            {
                return _events.ToArray();
            }
        }
    }

    public void Clear()
    {
        lock (_events)
        {
            _events.Clear();
        }
    }

    internal void Record(AnalyticsEvent e)
    {
        lock (_events)
        {
            _events.Add(e);
        }
    }
}

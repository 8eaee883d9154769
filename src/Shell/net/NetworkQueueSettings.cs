namespace Kelvane;

/// <summary>
/// The bounds of the network event queue, deployment settings of "config.txt": "NetworkQueueEvents" and
/// "NetworkQueueBytes" (the receive loop stops reading while the queue holds that many events or payload bytes,
/// until the scripts have taken some) and "NetworkEventsPerFrame" (how many events one frame hands to the
/// scripts; the rest wait for the next frame, in order). A queue takes the bounds when it is made.
/// </summary>
public static class NetworkQueueSettings
{
    public const int DefaultMaxEvents = 8192;

    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    public const int DefaultEventsPerFrame = 1024;

    private static volatile int s_maxEvents = DefaultMaxEvents;
    private static long s_maxBytes = DefaultMaxBytes;
    private static volatile int s_eventsPerFrame = DefaultEventsPerFrame;

    /// <summary>1 to 1,000,000.</summary>
    public static int MaxEvents
    {
        get => s_maxEvents;
        set => s_maxEvents = Check(value, 1, 1_000_000, "NetworkQueueEvents");
    }

    /// <summary>64 KiB to 1 GiB.</summary>
    public static long MaxBytes
    {
        get => Interlocked.Read(ref s_maxBytes);
        set => Interlocked.Exchange(ref s_maxBytes, Check(value, 65536, 1L << 30, "NetworkQueueBytes"));
    }

    /// <summary>1 to 1,000,000.</summary>
    public static int EventsPerFrame
    {
        get => s_eventsPerFrame;
        set => s_eventsPerFrame = Check(value, 1, 1_000_000, "NetworkEventsPerFrame");
    }

    public static void Reset()
    {
        s_maxEvents = DefaultMaxEvents;
        Interlocked.Exchange(ref s_maxBytes, DefaultMaxBytes);
        s_eventsPerFrame = DefaultEventsPerFrame;
    }

    private static int Check(int value, int min, int max, string name) => (int)Check((long)value, min, max, name);

    private static long Check(long value, long min, long max, string name) =>
        value >= min && value <= max ? value : throw new ArgumentOutOfRangeException(name, name + " is from " + min + " to " + max);
}

using System.Globalization;

namespace DevServer;

/// <summary>
/// What a fault switch does to the responses of one request path: answer with a status instead, stall before
/// answering, cut the connection after some body bytes, flip one body byte, or send slowly. Several can be
/// combined; <see cref="Times"/> limits how many requests are hit (then the rule wears off).
/// </summary>
public sealed record FaultRule
{
    /// <summary>Answer with this status (for example 503) and a short text body instead of the resource.</summary>
    public int? Status { get; init; }

    /// <summary>Wait this long before answering.</summary>
    public double? StallSeconds { get; init; }

    /// <summary>Send this many body bytes, then abort the connection.</summary>
    public long? DropAfterBytes { get; init; }

    /// <summary>Flip every bit of the body byte at this offset (offset within the body sent).</summary>
    public long? CorruptByte { get; init; }

    /// <summary>Send the body at this many bytes per second.</summary>
    public long? ThrottleBytesPerSecond { get; init; }

    /// <summary>Ignore the Range header: answer 200 with the whole file.</summary>
    public bool IgnoreRange { get; init; }

    /// <summary>Answer 206 from this byte to the end even when no range was asked for.</summary>
    public long? ForcePartialFrom { get; init; }

    /// <summary>Answer 200 with an empty body.</summary>
    public bool EmptyBody { get; init; }

    /// <summary>Answer 200 with a body that never ends (no length announced), until the client goes away.</summary>
    public bool Endless { get; init; }

    /// <summary>Answer 302 back to the same URL: a redirect loop.</summary>
    public bool RedirectLoop { get; init; }

    /// <summary>How many requests the rule hits; null for every request.</summary>
    public int? Times { get; init; }

    /// <summary>
    /// Parses "status=503,stall=2,drop=100,corrupt=7,throttle=65536,norange=1,partial=10,empty=1,endless=1,redirect=1,times=1"
    /// (any subset, in any order).
    /// </summary>
    /// <exception cref="FormatException">An unknown key or a bad value.</exception>
    public static FaultRule Parse(string text)
    {
        var rule = new FaultRule();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            if (eq <= 0)
            {
                throw new FormatException($"fault \"{part}\": expected key=value");
            }
            string key = part[..eq];
            string value = part[(eq + 1)..];
            rule = Apply(rule, key, value);
        }
        return rule;
    }

    /// <summary>One key of the rule, as the admin endpoint's query fields and the command line name them.</summary>
    public static FaultRule Apply(FaultRule rule, string key, string value)
    {
        return key switch
        {
            "status" => rule with { Status = Int(key, value, 100, 599) },
            "stall" => rule with { StallSeconds = Number(key, value) },
            "drop" => rule with { DropAfterBytes = Long(key, value) },
            "corrupt" => rule with { CorruptByte = Long(key, value) },
            "throttle" => rule with { ThrottleBytesPerSecond = Math.Max(1, Long(key, value)) },
            "norange" => rule with { IgnoreRange = Int(key, value, 0, 1) == 1 },
            "partial" => rule with { ForcePartialFrom = Long(key, value) },
            "empty" => rule with { EmptyBody = Int(key, value, 0, 1) == 1 },
            "endless" => rule with { Endless = Int(key, value, 0, 1) == 1 },
            "redirect" => rule with { RedirectLoop = Int(key, value, 0, 1) == 1 },
            "times" => rule with { Times = Int(key, value, 1, int.MaxValue) },
            _ => throw new FormatException($"unknown fault \"{key}\" (status, stall, drop, corrupt, throttle, norange, partial, empty, endless, redirect, times)"),
        };
    }

    public bool IsEmpty => Status is null && StallSeconds is null && DropAfterBytes is null && CorruptByte is null && ThrottleBytesPerSecond is null
        && !IgnoreRange && ForcePartialFrom is null && !EmptyBody && !Endless && !RedirectLoop;

    public override string ToString()
    {
        var parts = new List<string>();
        if (Status is { } s) parts.Add("status=" + s);
        if (StallSeconds is { } st) parts.Add("stall=" + st.ToString(CultureInfo.InvariantCulture));
        if (DropAfterBytes is { } d) parts.Add("drop=" + d);
        if (CorruptByte is { } c) parts.Add("corrupt=" + c);
        if (ThrottleBytesPerSecond is { } t) parts.Add("throttle=" + t);
        if (IgnoreRange) parts.Add("norange=1");
        if (ForcePartialFrom is { } pf) parts.Add("partial=" + pf);
        if (EmptyBody) parts.Add("empty=1");
        if (Endless) parts.Add("endless=1");
        if (RedirectLoop) parts.Add("redirect=1");
        if (Times is { } n) parts.Add("times=" + n);
        return string.Join(",", parts);
    }

    private static int Int(string key, string value, int min, int max) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max ? v : throw new FormatException($"fault {key}: \"{value}\" is not a whole number from {min} to {max}");

    private static long Long(string key, string value) =>
        long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long v) ? v : throw new FormatException($"fault {key}: \"{value}\" is not a whole number of bytes");

    private static double Number(string key, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v >= 0 && v <= 3600 ? v : throw new FormatException($"fault {key}: \"{value}\" is not a number of seconds (0-3600)");
}

/*
 * Counts seconds from its own construction with the Stopwatch timer, so two instances have
 * different zero points.
 */
using System.Diagnostics;

namespace Engine.Core;

/// <summary>The monotonic wall clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - _origin) / (double)Stopwatch.Frequency;

    public bool Paces => true;
}

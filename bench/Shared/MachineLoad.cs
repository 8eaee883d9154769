using System.Globalization;

namespace Bench.Shared;

/// <summary>The machine's load as a line for a bench's report: figures from a shared machine mean little without it.</summary>
public static class MachineLoad
{
    /// <summary>"machine load 5.52 3.05 1.40 (1/5/15 min), 15 cores, 2 usable by this process".</summary>
    public static string Line()
    {
        string load = "unknown";
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            if (parts.Length >= 3)
            {
                load = $"{parts[0]} {parts[1]} {parts[2]} (1/5/15 min)";
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return string.Create(CultureInfo.InvariantCulture, $"machine load {load}, {Environment.ProcessorCount} cores usable by this process");
    }
}

using Engine.Application;

namespace Engine.Core;

/// <summary>How a runtime is set up: its clock, presentation and application folders.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The clock; default the system clock. Tests pass a <see cref="TestClock"/>.</summary>
    public IClock? Clock { get; set; }

    /// <summary>The presentation backend; default none (headless).</summary>
    public IPresentation? Presentation { get; set; }

    public ApplicationOptions Application { get; set; } = new();

    /// <summary>Whether this runtime becomes <see cref="Runtime.Current"/> for the creating flow.</summary>
    public bool MakeCurrent { get; set; } = true;
}

namespace Scripting.Binding.Reference;

/// <summary>Everything bound into a state, as registered: classes and enumerations by script name (for the API reference).</summary>
public sealed record BindingReport(IReadOnlyList<BoundClass> Classes, IReadOnlyList<BoundEnum> Enums);

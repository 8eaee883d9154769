namespace Scripting.Binding.Reference;

/// <summary>One parameter of a bound signature: its name in the binding, its C# type, and whether it may be left out.</summary>
public sealed record BoundParameter(string Name, Type Type, bool Optional, bool Params);

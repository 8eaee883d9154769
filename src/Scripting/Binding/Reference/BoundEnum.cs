namespace Scripting.Binding.Reference;

/// <summary>A bound enumeration: script name, C# type and its names with their numbers.</summary>
public sealed record BoundEnum(string Name, Type Type, IReadOnlyList<(string Name, long Value)> Values);

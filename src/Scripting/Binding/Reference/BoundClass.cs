namespace Scripting.Binding.Reference;

/// <summary>A bound class as the binding registered it: script name, C# type, bound base and members in registration order.</summary>
public sealed class BoundClass
{
    public BoundClass(string name, Type type, string? baseName)
    {
        Name = name;
        Type = type;
        BaseName = baseName;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>The script name of the bound base class, if any.</summary>
    public string? BaseName { get; }

    public List<BoundMember> Members { get; } = [];

    /// <summary>The namespace part of the script name ("Engine.UI" of "Engine.UI.Label"); empty for a name without one.</summary>
    public string Namespace => Name.LastIndexOf('.') is var i and > 0 ? Name[..i] : string.Empty;
}

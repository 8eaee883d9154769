using System.Reflection;

namespace Scripting.Binding.Reference;

/// <summary>
/// One member of a bound class as the binding registered it: kind, script name, overloads (for
/// functions, methods and constructors), value type and writability (for properties, fields and
/// constants), and the lambdas it was bound with (to find the C# member behind it).
/// </summary>
public sealed class BoundMember
{
    public BoundMember(BoundMemberKind kind, string name)
    {
        Kind = kind;
        Name = name;
    }

    public BoundMemberKind Kind { get; }

    public string Name { get; }

    /// <summary>The overloads, in registration order (functions, methods, constructors).</summary>
    public List<BoundSignature> Signatures { get; } = [];

    /// <summary>The value's type (properties, fields, constants).</summary>
    public Type? ValueType { get; set; }

    /// <summary>Whether a script may assign it (properties and fields).</summary>
    public bool Writable { get; set; }

    /// <summary>The value of a constant.</summary>
    public object? Value { get; set; }

    /// <summary>The getter's lambda (properties and fields).</summary>
    public MethodInfo? Getter { get; set; }
}

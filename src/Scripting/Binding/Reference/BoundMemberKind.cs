namespace Scripting.Binding.Reference;

/// <summary>What a bound member is to a script.</summary>
public enum BoundMemberKind
{
    /// <summary><c>Class(...)</c> or <c>Class.New(...)</c>.</summary>
    Constructor,

    /// <summary><c>Class.Name(...)</c>.</summary>
    Function,

    /// <summary><c>obj:Name(...)</c>.</summary>
    Method,

    /// <summary><c>obj.name</c>, read (and maybe written).</summary>
    Property,

    /// <summary><c>obj.name</c> on a C# field, read (and maybe written).</summary>
    Field,

    /// <summary><c>Class.name</c>, read (and maybe written).</summary>
    StaticProperty,

    /// <summary><c>Class.NAME</c>, read-only.</summary>
    Constant,
}

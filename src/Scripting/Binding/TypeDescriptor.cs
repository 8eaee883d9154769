namespace Scripting.Binding;

/// <summary>
/// One bound type of a state: its script name, its bound base and its ancestor set (the type slots of
/// itself and every bound ancestor), so "is this userdata a T" is a single set lookup. The registry
/// references point at the instance metatable and the member tables built from the binding.
/// </summary>
public sealed class TypeDescriptor
{
    private readonly HashSet<int> _ancestors;

    internal TypeDescriptor(int id, string name, Type type, int slot, TypeDescriptor? baseType)
    {
        Id = id;
        Name = name;
        Type = type;
        Slot = slot;
        Base = baseType;
        _ancestors = baseType is null ? [] : [.. baseType._ancestors];
        _ancestors.Add(slot);
    }

    /// <summary>Index of this descriptor in its state (stored in every userdata of the type).</summary>
    public int Id { get; }

    /// <summary>Script name, for example "Kelvane.Util".</summary>
    public string Name { get; }

    public Type Type { get; }

    public TypeDescriptor? Base { get; }

    internal int Slot { get; }

    internal int MetatableRef { get; set; }

    internal int MethodsRef { get; set; }

    internal int GettersRef { get; set; }

    internal int SettersRef { get; set; }

    /// <summary>The member table of the C# __index: name to method function or to getter callback slot.</summary>
    internal int MembersRef { get; set; }

    /// <summary>Instance property getters by name, inherited ones included.</summary>
    internal Dictionary<string, LuaCallable> Getters { get; } = [];

    internal int StaticsRef { get; set; }

    /// <summary>Runs the description into a recording builder only (for the API reference).</summary>
    internal Func<Reference.BoundClass>? Describe { get; set; }

    /// <summary>Runs the description and builds the tables; null once built.</summary>
    internal Action? Build { get; set; }

    /// <summary>Why the build failed, if it did (every later use reports it).</summary>
    internal string? BuildError { get; set; }

    /// <summary>True once the Lua tables exist.</summary>
    public bool IsBuilt => Build is null && BuildError is null;

    /// <summary>True if this type is the type of <paramref name="slot"/> or derives from it.</summary>
    internal bool IsA(int slot) => _ancestors.Contains(slot);

    public bool IsA(TypeDescriptor other) => _ancestors.Contains(other.Slot);

    public override string ToString() => Name;
}

namespace Scripting.Binding;

/// <summary>
/// The last parameter of a bound member that takes every remaining argument (a C# <c>params</c> array).
/// A single table argument whose array part holds the items is accepted as well.
/// </summary>
public readonly struct ParamArray<T>
{
    public ParamArray(T[] items)
    {
        Items = items;
    }

    public T[] Items { get; }

    public int Length => Items?.Length ?? 0;

    public static implicit operator T[](ParamArray<T> p) => p.Items ?? [];
}

namespace Scripting.Binding;

/// <summary>A process-wide small number per C# type, used to index descriptors and ancestor sets.</summary>
internal static class TypeSlot
{
    private static int s_next;

    public static int Next() => Interlocked.Increment(ref s_next);
}

/// <summary>The slot number of <typeparamref name="T"/>.</summary>
internal static class TypeSlot<T>
{
    public static readonly int Value = TypeSlot.Next();
}

namespace Engine.Core;

/// <summary>The index of the per-run slot of type <typeparamref name="T"/> (see <see cref="Runtime.Local{T}"/>), one per type for the process.</summary>
internal static class RunLocalKey<T>
{
    public static readonly int Id = RunLocalKeys.Next();
}

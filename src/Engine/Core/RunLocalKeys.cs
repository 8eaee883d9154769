namespace Engine.Core;

/// <summary>Hands out the slot indexes of <see cref="RunLocalKey{T}"/>.</summary>
internal static class RunLocalKeys
{
    private static int s_next = -1;

    public static int Next() => Interlocked.Increment(ref s_next);
}

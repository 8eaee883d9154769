using System.Runtime.CompilerServices;

namespace Scripting;

/// <summary>
/// The Lua function behind each C# delegate made to call one, so that a call-back read back by a script is
/// the function it set. The binding records the delegates it makes; a binding that wraps a function by hand
/// records its wrapper with <see cref="Remember{TD}"/>.
/// </summary>
public static class LuaDelegateOrigins
{
    private static readonly ConditionalWeakTable<Delegate, LuaFunction> Origins = new();

    /// <summary>Records that <paramref name="d"/> calls <paramref name="f"/>; returns <paramref name="d"/>.</summary>
    public static TD Remember<TD>(LuaFunction f, TD d) where TD : Delegate
    {
        ArgumentNullException.ThrowIfNull(f);
        ArgumentNullException.ThrowIfNull(d);
        Origins.AddOrUpdate(d, f);
        return d;
    }

    /// <summary>
    /// The Lua function <paramref name="d"/> calls, while it is referenced; for a multicast delegate, that of
    /// its last handler made from one. None for a delegate of C# code only.
    /// </summary>
    public static LuaFunction? Of(Delegate? d)
    {
        if (d is null)
        {
            return null;
        }
        if (Origins.TryGetValue(d, out var f))
        {
            return f.IsAlive ? f : null;
        }
        var list = d.GetInvocationList();
        for (int i = list.Length - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(list[i], d) && Origins.TryGetValue(list[i], out f) && f.IsAlive)
            {
                return f;
            }
        }
        return null;
    }
}

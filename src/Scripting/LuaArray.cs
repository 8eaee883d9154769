using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Scripting.Binding;

namespace Scripting;

/// <summary>
/// A C# array as the scripts see it without copying: one object per array (the same userdata every time it is
/// handed over), indexed from 1 (<c>a[1]</c>, <c>a[i] = v</c> writes the array itself), <c>#a</c> and
/// <c>a.Length</c>; <c>ipairs</c> walks it. Handing an array to a script this way allocates nothing after the
/// first time. Where a binding takes an array, a script may pass one of these or a table.
/// </summary>
public sealed class LuaArray<T>
{
    private static readonly ConditionalWeakTable<T[], LuaArray<T>> Views = new();

    private LuaArray(T[] items) => Items = items;

    /// <summary>The array itself.</summary>
    public T[] Items { get; }

    public int Length => Items.Length;

    /// <summary>The one view of <paramref name="items"/> (none for none).</summary>
    [return: NotNullIfNotNull(nameof(items))]
    internal static LuaArray<T>? Of(T[]? items) => items is null ? null : Views.GetValue(items, static a => new LuaArray<T>(a));

    /// <summary>Binds the view class under <paramref name="scriptName"/> (once per state).</summary>
    internal static void Bind(LuaState lua, string scriptName) => lua.Bind<LuaArray<T>>(scriptName, b => b
        .Property("Length", a => a.Length)
        .RawMethod("Get", s =>
        {
            var a = s.Get<LuaArray<T>>(1);
            long i = s.Get<long>(2);
            if (i < 1 || i > a.Items.Length)
            {
                s.PushNil();
                return 1;
            }
            return s.Push(a.Items[i - 1]);
        })
        .RawMethod("Set", s =>
        {
            var a = s.Get<LuaArray<T>>(1);
            long i = s.Get<long>(2);
            if (i < 1 || i > a.Items.Length)
            {
                throw new LuaArgumentException(2, $"index {i} is outside 1..{a.Items.Length}");
            }
            a.Items[i - 1] = s.Get<T>(3);
            return 0;
        })
        .RawMethod("Count", s => s.Push(s.Get<LuaArray<T>>(1).Items.Length))
        .Indexer("Get", "Set", "Count"));
}

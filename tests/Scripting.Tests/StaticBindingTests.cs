/*
 * Checks how LuaState.BindStatic exposes a static class to scripts: under the type's full name or
 * a name given, once per type, and with an error for a class that has instances. Each test binds
 * Counter or tries a refused type, then evaluates Lua through Eval. xUnit creates a new instance
 * per test, so every test starts with its own LuaState and bindings.
 */
using Scripting.Binding;

namespace Scripting.Tests;

/// <summary>A static class is bound by its type, with no stand-in class to name it.</summary>
public sealed class StaticBindingTests : IDisposable
{
    private readonly LuaState _lua = new();

    public void Dispose() => _lua.Dispose();

    private object? Eval(string expression)
    {
        // The value goes through a global because a local would end with the chunk. The text must
        // be one expression, so statements need a function called in place.
        var r = _lua.DoString("__result = " + expression, "=test");
        Assert.True(r.Ok, r.Error);
        return _lua.GetGlobal("__result");
    }

    [Fact]
    public void Statics_properties_and_constants_of_a_static_class_reach_the_scripts()
    {
        var d = _lua.BindStatic(typeof(Counter), b => b
            .Constant("Limit", Counter.Limit)
            .StaticProperty("count", () => Counter.Count, v => Counter.Count = v)
            .Static("Twice", (int x) => Counter.Twice(x)));

        Assert.Equal("Scripting.Tests.Counter", d.Name);
        Assert.Same(typeof(Counter), d.Type);
        Assert.Same(d, _lua.Bindings.Find(typeof(Counter)));
        Assert.Equal(10L, Eval("Scripting.Tests.Counter.Twice(5)"));
        Assert.Equal(3L, Eval("Scripting.Tests.Counter.Limit"));
        Assert.Equal(7L, Eval("(function() Scripting.Tests.Counter.count = 7; return Scripting.Tests.Counter.count end)()"));
        Assert.False(_lua.DoString("Scripting.Tests.Counter.Limit = 4", "=test").Ok);
    }

    [Fact]
    public void A_script_name_of_its_own_and_one_binding_per_class()
    {
        _lua.BindStatic(typeof(Counter), "Shop.Counter", b => b.Static("Twice", (int x) => Counter.Twice(x)));
        Assert.Equal(4L, Eval("Shop.Counter.Twice(2)"));
        Assert.Throws<InvalidOperationException>(() => _lua.BindStatic(typeof(Counter), "Shop.Again", _ => { }));
    }

    [Theory]
    [InlineData(typeof(Calc))] // has instances: bound with Bind<T> so their arguments are checked
    [InlineData(typeof(Animal))]
    public void A_class_with_instances_is_refused(Type type)
    {
        var ex = Assert.Throws<ArgumentException>(() => _lua.BindStatic(type, _ => { }));
        Assert.Contains("not a static class", ex.Message);
    }
}

public static class Counter
{
    public const int Limit = 3;

    /// <summary>
    /// Each thread has its own Count, so the 7 a script writes stays unseen by tests on other
    /// threads.
    /// </summary>
    [ThreadStatic]
    public static int Count;

    public static int Twice(int x) => 2 * x;
}

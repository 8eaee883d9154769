/*
 * Checks when the description callbacks given to Bind run. The constructor binds three classes
 * whose callbacks add their name to _described, plus an enum that has no callback; the tests then
 * touch the bindings from scripts or from C# and compare that list, whose order is the order of
 * building. Eval changes what is built, so the list has to be read after it.
 */
namespace Scripting.Tests;

/// <summary>Classes are described and built the first time they are needed; scripts see no difference.</summary>
public sealed class LazyBindingTests : IDisposable
{
    private readonly LuaState _lua = new();
    private readonly List<string> _described = [];

    public LazyBindingTests()
    {
        _lua.Bind<Animal>("Zoo.Animal", b =>
        {
            _described.Add("Animal");
            b.Constructor((string name) => new Animal { Name = name })
                .Constant("Legs", Animal.Legs)
                .Property("Name", a => a.Name)
                .Method("Speak", a => a.Speak());
        });
        _lua.Bind<Dog>("Zoo.Dog", b =>
        {
            _described.Add("Dog");
            b.Constructor(() => new Dog { Name = "dog" });
        });
        _lua.BindEnum<Mood>("Zoo.Mood");
        _lua.Bind<Calc>("Deep.Er.Calc", b =>
        {
            _described.Add("Calc");
            b.Static("Add", (double x, double y) => Calc.Add(x, y));
        });
    }

    public void Dispose() => _lua.Dispose();

    private object? Eval(string expression)
    {
        var r = _lua.DoString("__result = " + expression, "=test");
        Assert.True(r.Ok, r.Error);
        return _lua.GetGlobal("__result");
    }

    [Fact]
    public void Nothing_is_described_before_it_is_used()
    {
        Assert.Empty(_described);
        Assert.Equal("table", Eval("type(Zoo)"));
        Assert.Empty(_described);
        // The entry named "object" is left out, so the check covers just the types bound by the
        // constructor.
        Assert.All(_lua.Bindings.Types.Where(t => t.Name != "object"), t => Assert.False(t.IsBuilt));
    }

    /// <summary>
    /// An enum leaves the list empty even when read, since BindEnum takes no callback. rawget
    /// bypasses metamethods, so it finds nil and builds nothing, whereas Zoo.Animal triggers the
    /// build. Lua integers arrive as long (4L) and the sum of two doubles as 3.0.
    /// </summary>
    [Theory]
    [InlineData("Zoo.Animal.Legs", 4L, "Animal")]
    [InlineData("Zoo.Animal('rex').Name", "rex", "Animal")]
    [InlineData("Zoo.Dog():Speak()", "woof", "Animal,Dog")] // a derived class builds its base first
    [InlineData("Zoo.Mood.Angry", 7L, "")]
    [InlineData("Deep.Er.Calc.Add(1, 2)", 3.0, "Calc")]
    [InlineData("Zoo.Nope", null, "")]
    [InlineData("rawget(Zoo, 'Animal')", null, "")]
    public void First_touch_builds_only_what_it_needs(string expression, object? expected, string described)
    {
        Assert.Equal(expected, Eval(expression));
        Assert.Equal(described, string.Join(",", _described));
    }

    [Fact]
    public void A_class_is_built_once_and_then_sits_in_its_namespace()
    {
        Assert.Equal(4L, Eval("Zoo.Animal.Legs"));
        // The left operand is evaluated first, so rawget finds the class only because the line
        // before had it built.
        Assert.Equal(true, Eval("rawget(Zoo, 'Animal') == Zoo.Animal"));
        Assert.Equal("...", Eval("Zoo.Animal('a'):Speak()"));
        Assert.Equal(["Animal"], _described);
    }

    [Fact]
    public void An_object_pushed_from_CSharp_builds_its_class()
    {
        _lua.SetObject("pet", new Dog { Name = "fido" });
        // Nothing has run in Lua yet: handing over the object is enough, and the base class Animal
        // is described before Dog.
        Assert.Equal(["Animal", "Dog"], _described);
        Assert.Equal("fido", Eval("pet.Name"));
        Assert.Equal(true, Eval("getmetatable(pet) ~= nil and rawget(Zoo, 'Dog') ~= nil"));
        Assert.Equal("dog", Eval("Zoo.Dog().Name"));
    }

    [Fact]
    public void Pairs_over_a_namespace_lists_every_class_in_it()
    {
        // The order of pairs is unspecified, so the names are sorted before they are joined.
        // Listing includes classes no script has touched.
        Assert.Equal("Animal,Dog,Mood", Eval("(function() local t = {} for k in pairs(Zoo) do t[#t + 1] = k end table.sort(t) return table.concat(t, ',') end)()"));
        Assert.Equal("Er", Eval("(function() local t = {} for k in pairs(Deep) do t[#t + 1] = k end return table.concat(t, ',') end)()"));
    }

    [Fact]
    public void A_failing_description_is_a_Lua_error_at_the_script_line_every_time()
    {
        // Bind itself succeeds although the callback throws; the exception surfaces when a script
        // reads Zoo.Broken. The second pass of the loop shows that a failed build does not leave a
        // half-made class or a nil behind.
        _lua.Bind<System.Text.StringBuilder>("Zoo.Broken", _ => throw new InvalidOperationException("no such member"));
        for (int i = 0; i < 2; i++)
        {
            var r = _lua.DoString("local x = Zoo.Broken", "=test");
            Assert.False(r.Ok);
            Assert.Contains("test:1:", r.Error);
            Assert.Contains("the binding of Zoo.Broken failed: no such member", r.Error);
        }
        Assert.Equal("...", Eval("Zoo.Animal('a'):Speak()"));
    }

    [Fact]
    public void A_coroutine_can_be_the_first_to_touch_a_class()
    {
        // The build happens on the coroutine's own Lua stack; the next line then uses the bindings
        // from the main one.
        Assert.Equal("woof", Eval("(function() local co = coroutine.create(function() coroutine.yield(Zoo.Dog():Speak()) end) local _, v = coroutine.resume(co) return v end)()"));
        Assert.Equal("rex", Eval("Zoo.Animal('rex').Name"));
    }

    [Fact]
    public void Binding_the_same_class_twice_is_refused_at_once()
    {
        // The name Zoo.Again is new, so it is the C# type that is refused, and without a script
        // having to touch it.
        Assert.Throws<InvalidOperationException>(() => _lua.Bind<Animal>("Zoo.Again", _ => { }));
    }
}

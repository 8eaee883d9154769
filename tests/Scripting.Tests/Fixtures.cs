/*
 * Supplies plain C# types to expose to Lua and a disposable state with them already bound. The
 * BoundState constructor registers Animal, Dog and Mood under Zoo and Calc at the top level; Run,
 * Eval and RunError then send text through DoString and turn its outcome into test assertions.
 * Calc gathers shapes a binding has to translate: overloads, a params array, an out parameter, an
 * optional argument, byte arrays and members that throw. Calc.Created is static, so states in one
 * process share it.
 */
using Scripting.Binding;

namespace Scripting.Tests;

public class Animal
{
    public const int Legs = 4;

    public string Name { get; set; } = "animal";

    public int Age;

    public virtual string Speak() => "...";

    public string Describe() => $"{Name} ({Age})";
}

public sealed class Dog : Animal
{
    public override string Speak() => "woof";

    public string Fetch(string what) => "fetched " + what;
}

public enum Mood
{
    /// <summary>
    /// The values leave gaps, so a number cannot pass for a position: Angry is the third member but
    /// has the value 7.
    /// </summary>
    Calm = 0,
    Happy = 2,
    Angry = 7,
}

public sealed class Calc
{
    public double Value { get; set; }

    public double Pending => throw new InvalidOperationException("no value yet");

    public static int Created;

    public static double Add(double a, double b) => a + b;

    public static string Join(string sep, params string[] parts) => string.Join(sep, parts);

    public static bool TryParse(string s, out int value) => int.TryParse(s, out value);

    public static int Offset(int x, int by = 10) => x + by;

    /// <summary>
    /// Changes Value and returns the new product: with Value 3, Scale(2) returns 6 and leaves Value
    /// at 6.
    /// </summary>
    public double Scale(double f) => Value *= f;

    public void Refuse(string message) => throw new InvalidOperationException(message);

    public static string Kind(int x) => "int";

    public static string Kind(string x) => "string";

    public static string Kind(int x, int y) => "int,int";

    public static void Fail(string message) => throw new InvalidOperationException(message);

    public static byte[] Reverse(byte[] data)
    {
        // Array.Reverse works in place; the clone keeps the caller's array as it was.
        var r = (byte[])data.Clone();
        Array.Reverse(r);
        return r;
    }
}

/// <summary>A state with the test classes bound; one per test (tests run in parallel).</summary>
public sealed class BoundState : IDisposable
{
    public BoundState()
    {
        Lua = new LuaState();
        Lua.Bind<Animal>("Zoo.Animal", b => b
            .Constructor(() => new Animal())
            .Constructor((string name) => new Animal { Name = name })
            .Constant("Legs", Animal.Legs)
            .Property("Name", a => a.Name, (a, v) => a.Name = v)
            .Field("Age", a => a.Age, (a, v) => a.Age = v)
            .Property("Upper", a => a.Name.ToUpperInvariant())
            .Method("Speak", a => a.Speak())
            .Method("Describe", a => a.Describe()));
        // Binds no Speak of its own: the lambda bound for Animal calls a virtual method, so a Dog
        // still answers "woof".
        Lua.Bind<Dog>("Zoo.Dog", b => b
            .Constructor(() => new Dog { Name = "dog" })
            .Method("Fetch", (Dog d, string what) => d.Fetch(what)));
        Lua.BindEnum<Mood>("Zoo.Mood");
        // Some signatures change on the way: TryParse returns its out value as a second tuple
        // item, so "42" gives true and 42, and Offset tests HasValue so that the C# default of 10
        // applies when the argument is absent. Shift adds by, or by * times: from Value 1,
        // Shift(2, 3) gives 7.
        Lua.Bind<Calc>("Calc", b => b
            .Constructor(() => new Calc())
            .Static("Add", (double x, double y) => Calc.Add(x, y))
            .Static("Join", (string sep, ParamArray<string> parts) => Calc.Join(sep, parts))
            .Static("TryParse", (string s) => (Calc.TryParse(s, out int v), v))
            .Static("Offset", (int x, Opt<int> by) => by.HasValue ? Calc.Offset(x, by.Value) : Calc.Offset(x))
            .Static("Kind", (int x) => Calc.Kind(x))
            .Static("Kind", (string x) => Calc.Kind(x))
            .Static("Kind", (int x, int y) => Calc.Kind(x, y))
            .Static("Fail", (string m) => Calc.Fail(m))
            .Static("Reverse", (byte[] d) => Calc.Reverse(d))
            .Static("MoodName", (Mood m) => m.ToString())
            .Static("NextMood", (Mood m) => m == Mood.Calm ? Mood.Happy : Mood.Angry)
            .StaticProperty("Created", () => Calc.Created, v => Calc.Created = v)
            .Property("Value", c => c.Value, (c, v) => c.Value = v)
            .Property("Pending", c => c.Pending)
            .Method("Scale", (Calc c, double f) => c.Scale(f))
            .Method("Refuse", (Calc c, string m) => c.Refuse(m))
            .Method("Shift", (Calc c, double by) => c.Value += by)
            .Method("Shift", (Calc c, double by, double times) => c.Value += by * times)
            .RawMethod("Peek", s => s.Push(s.Get<Calc>(1)!.Value + s.Get<double>(2))));
    }

    public LuaState Lua { get; }

    /// <summary>Runs a chunk and fails the test with the Lua error if it fails.</summary>
    public void Run(string code)
    {
        var r = Lua.DoString(code, "=test");
        Assert.True(r.Ok, r.Error);
    }

    /// <summary>
    /// Passes the value through the global __result, so a later call overwrites it, and an
    /// expression with several results keeps only the first.
    /// </summary>
    public object? Eval(string expression)
    {
        Run("__result = " + expression);
        return Lua.GetGlobal("__result");
    }

    public string RunError(string code)
    {
        var r = Lua.DoString(code, "=test");
        Assert.False(r.Ok, "expected a Lua error");
        return r.Error!;
    }

    public void Dispose() => Lua.Dispose();
}

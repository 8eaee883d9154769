namespace Scripting.Binding;

/// <summary>
/// An optional trailing parameter of a bound member: absent or nil in the call gives
/// <see cref="HasValue"/> false. <c>(int a, Opt&lt;int&gt; b) =&gt; Foo(a, b.Or(5))</c>.
/// </summary>
public readonly struct Opt<T>
{
    public Opt(T value)
    {
        Value = value;
        HasValue = true;
    }

    public bool HasValue { get; }

    public T Value { get; }

    public T Or(T fallback) => HasValue ? Value : fallback;
}

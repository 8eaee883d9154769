using System.Reflection;

namespace Scripting.Binding.Reference;

/// <summary>
/// One overload of a bound member: its parameters as a script passes them (for an instance member the
/// object itself is not one of them), its result type (none for no result) and the lambda that binds it.
/// A member written against the stack has no known parameters (<see cref="Raw"/>).
/// </summary>
public sealed record BoundSignature(IReadOnlyList<BoundParameter> Parameters, Type? Result, MethodInfo? Lambda, bool Raw = false)
{
    /// <summary>The signature of a bound lambda; <paramref name="instance"/> drops its first parameter (the object).</summary>
    public static BoundSignature Of(Delegate f, bool instance)
    {
        var m = f.Method;
        var ps = m.GetParameters().Skip(instance ? 1 : 0).Select(Parameter).ToList();
        Type? result = m.ReturnType == typeof(void) ? null : m.ReturnType;
        return new BoundSignature(ps, result, m);
    }

    private static BoundParameter Parameter(ParameterInfo p)
    {
        Type t = p.ParameterType;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Opt<>))
        {
            return new BoundParameter(p.Name ?? "arg", t.GetGenericArguments()[0], true, false);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ParamArray<>))
        {
            return new BoundParameter(p.Name ?? "arg", t.GetGenericArguments()[0], true, true);
        }
        return new BoundParameter(p.Name ?? "arg", t, false, false);
    }
}

using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Scene;

/// <summary>The public methods components answer messages with, by type and name, looked up once.</summary>
internal static class MessageMethods
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Found = new();

    /// <summary>A public instance method <paramref name="name"/> of <paramref name="type"/> taking nothing or one string.</summary>
    public static MethodInfo? Of(Type type, string name) => Found.GetOrAdd((type, name), static key =>
    {
        MethodInfo? none = null;
        foreach (var m in key.Item1.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != key.Item2 || m.IsGenericMethodDefinition)
            {
                continue;
            }
            var p = m.GetParameters();
            if (p.Length == 1 && p[0].ParameterType == typeof(string))
            {
                return m;
            }
            if (p.Length == 0)
            {
                none = m;
            }
        }
        return none;
    });
}

/*
 * Finds the field or property that a name in content refers to, reports its type and assigns it by
 * reflection. Find searches a per-type list that Collect builds on the first request and Cache
 * then keeps. The MemberInfo it returns is what TypeOf and Set work on, so a caller finds the
 * member, converts its value to TypeOf, then calls Set.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Engine.Scene;

namespace Engine.Assets;

/// <summary>The members of a component type that content may set: public writable fields and properties.</summary>
internal static class ContentMembers
{
    /// <summary>
    /// Threads racing on a new type may both run Collect, but one array is kept and both would list
    /// the same members.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> Cache = new();

    /// <summary>The member named exactly so, else the one whose name differs only in case; null with a reason when none or ambiguous.</summary>
    public static MemberInfo? Find(Type type, string name, out string error)
    {
        var members = Cache.GetOrAdd(type, Collect);
        error = "";
        foreach (var m in members)
        {
            if (m.Name == name)
            {
                return m;
            }
        }
        // Reached only without an exact match, so with members Speed and speed the name "speed"
        // still finds its own, while "SPEED" matches both and is reported as ambiguous.
        var loose = members.Where(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase)).ToArray();
        if (loose.Length == 1)
        {
            return loose[0];
        }
        error = loose.Length > 1
            ? $"field \"{name}\" of {type.Name} is ambiguous ({string.Join(", ", loose.Select(m => m.Name))})"
            : $"{type.Name} has no field \"{name}\"";
        return null;
    }

    public static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static void Set(MemberInfo m, object target, object? value)
    {
        try
        {
            if (m is FieldInfo f)
            {
                f.SetValue(target, value);
            }
            else
            {
                ((PropertyInfo)m).SetValue(target, value);
            }
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // Reflection wraps what a setter throws; unwrapping it into a FormatException lets
            // PrefabReader.SetFields catch it and add the object path.
            throw new FormatException($"setting {m.Name} failed: {ex.InnerException.Message}");
        }
    }

    private static MemberInfo[] Collect(Type type)
    {
        var list = new List<MemberInfo>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Goes from the derived type towards its bases, so a redeclared name keeps its most
        // derived usable member. Stopping at Component keeps members declared there out of reach
        // of content.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            const BindingFlags Flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(Flags))
            {
                if (!f.IsInitOnly && !f.IsLiteral && seen.Add(f.Name))
                {
                    list.Add(f);
                }
            }
            foreach (var p in t.GetProperties(Flags))
            {
                // The name is claimed last, so a property rejected here leaves a writable base
                // member of the same name available. Indexers are skipped because Set passes no
                // index.
                if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && seen.Add(p.Name))
                {
                    list.Add(p);
                }
            }
        }
        return list.ToArray();
    }
}

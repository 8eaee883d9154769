using System.Reflection;
using Engine.Scene;

namespace Engine.Assets;

/// <summary>
/// Finds component types by the names content uses: the full name ("Engine.Scene.Transform"), or the short
/// name ("Transform") when exactly one loaded component type has it. Every assembly loaded in the process
/// counts; assemblies referenced by the entry assembly are loaded first, and <see cref="AddAssembly"/> adds more.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, List<Type>> ByShortName = new(StringComparer.Ordinal);
    private static bool _referencesLoaded;

    /// <summary>Makes the component types of an assembly known (also ones loaded only later by reflection).</summary>
    public static void AddAssembly(Assembly assembly)
    {
        lock (Gate)
        {
            Scan(assembly);
        }
    }

    /// <summary>The component type of that name; null when none or when a short name is ambiguous (see <see cref="TryResolve"/>).</summary>
    public static Type? Resolve(string name) => TryResolve(name, out var t, out _) ? t : null;

    /// <summary>Resolves a name; on failure <paramref name="error"/> says why (unknown, or which types share the short name).</summary>
    public static bool TryResolve(string name, out Type? type, out string error)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            for (int attempt = 0; attempt < 2; attempt++)
            {
                if (attempt == 1 && !Refresh())
                {
                    break;
                }
                if (ByFullName.TryGetValue(name, out type))
                {
                    error = "";
                    return true;
                }
                if (ByShortName.TryGetValue(name, out var list))
                {
                    if (list.Count == 1)
                    {
                        type = list[0];
                        error = "";
                        return true;
                    }
                    type = null;
                    error = $"component type name \"{name}\" is ambiguous: {string.Join(", ", list.Select(t => t.FullName).Order(StringComparer.Ordinal))}; use the full name";
                    return false;
                }
            }
            type = null;
            error = $"unknown component type \"{name}\"";
            return false;
        }
    }

    /// <summary>Scans assemblies not seen yet; true when something new was found.</summary>
    private static bool Refresh()
    {
        bool found = false;
        if (!_referencesLoaded)
        {
            _referencesLoaded = true;
            found |= LoadReferences(Assembly.GetEntryAssembly());
        }
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            found |= Scan(asm);
        }
        return found;
    }

    private static bool LoadReferences(Assembly? root)
    {
        if (root is null)
        {
            return false;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<Assembly>();
        queue.Enqueue(root);
        bool found = false;
        while (queue.Count > 0)
        {
            var asm = queue.Dequeue();
            found |= Scan(asm);
            foreach (var name in asm.GetReferencedAssemblies())
            {
                if (name.Name is null || IsFramework(name.Name) || !seen.Add(name.Name))
                {
                    continue;
                }
                try
                {
                    queue.Enqueue(Assembly.Load(name));
                }
                catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                }
            }
        }
        return found;
    }

    private static bool IsFramework(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name is "mscorlib" or "netstandard" or "xunit.core" or "xunit.assert" or "xunit.abstractions";

    private static bool Scan(Assembly asm)
    {
        if (!Scanned.Add(asm) || asm.IsDynamic || IsFramework(asm.GetName().Name ?? ""))
        {
            return false;
        }
        Type?[] types;
        try
        {
            types = asm.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types;
        }
        bool found = false;
        foreach (var t in types)
        {
            if (t is null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t) || t.FullName is null)
            {
                continue;
            }
            if (!ByFullName.TryAdd(t.FullName, t))
            {
                continue;
            }
            if (!ByShortName.TryGetValue(t.Name, out var list))
            {
                ByShortName[t.Name] = list = new List<Type>(1);
            }
            list.Add(t);
            found = true;
        }
        return found;
    }
}

using System.Reflection;
using System.Reflection.Metadata;
using Engine.Scene;

namespace Engine.Assets;

/// <summary>
/// Finds component types by the names content uses: the full name ("Engine.Scene.Transform"), or the short
/// name ("Transform") when exactly one loaded component type has it. Every assembly loaded in the process
/// counts; assemblies referenced by the entry assembly are loaded first, and <see cref="AddAssembly"/> adds more.
/// An assembly's type names are read from its metadata; only the types a name points at are loaded (loading
/// every type of every assembly to find one component costs the start tens of milliseconds).
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    // name -> the assemblies defining a concrete, non-generic type of that full name, in scan order
    private static readonly Dictionary<string, List<Assembly>> ByFullName = new(StringComparer.Ordinal);
    // short name -> (assembly, full name) of every concrete, non-generic type with that name, in scan order
    private static readonly Dictionary<string, List<(Assembly Assembly, string FullName)>> ByShortName = new(StringComparer.Ordinal);
    private static readonly Dictionary<(Assembly, string), Type?> Loaded = new();
    private static bool s_referencesLoaded;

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
                if (ByFullName.TryGetValue(name, out var assemblies))
                {
                    foreach (var asm in assemblies)
                    {
                        if (Load(asm, name) is { } t)
                        {
                            type = t;
                            error = "";
                            return true;
                        }
                    }
                }
                if (ByShortName.TryGetValue(name, out var candidates))
                {
                    var list = new List<Type>(1);
                    foreach (var (asm, fullName) in candidates)
                    {
                        if (Load(asm, fullName) is { } t && !list.Exists(o => o.FullName == t.FullName))
                        {
                            list.Add(t);
                        }
                    }
                    if (list.Count == 1)
                    {
                        type = list[0];
                        error = "";
                        return true;
                    }
                    if (list.Count > 1)
                    {
                        type = null;
                        error = $"component type name \"{name}\" is ambiguous: {string.Join(", ", list.Select(t => t.FullName).Order(StringComparer.Ordinal))}; use the full name";
                        return false;
                    }
                }
            }
            type = null;
            error = $"unknown component type \"{name}\"";
            return false;
        }
    }

    /// <summary>The component type of that full name in that assembly, loaded once; null when it is no component.</summary>
    private static Type? Load(Assembly asm, string fullName)
    {
        if (Loaded.TryGetValue((asm, fullName), out var known))
        {
            return known;
        }
        Type? t;
        try
        {
            t = asm.GetType(fullName, throwOnError: false);
        }
        catch (Exception ex) when (ex is TypeLoadException or FileNotFoundException or FileLoadException or BadImageFormatException or ArgumentException)
        {
            // a type whose base lives in an assembly that is not there is no component we can make
            t = null;
        }
        if (t is not null && (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t) || t.FullName is null))
        {
            t = null;
        }
        Loaded[(asm, fullName)] = t;
        return t;
    }

    /// <summary>Scans assemblies not seen yet; true when something new was found.</summary>
    private static bool Refresh()
    {
        bool found = false;
        if (!s_referencesLoaded)
        {
            s_referencesLoaded = true;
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
            AssemblyName[] references;
            try
            {
                references = asm.GetReferencedAssemblies();
            }
            catch (PlatformNotSupportedException)
            {
                // a natively compiled build: every assembly is part of it, and Refresh scans them all
                continue;
            }
            foreach (var name in references)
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

    /// <summary>Indexes the type names of an assembly not seen yet; true when it defines any concrete type.</summary>
    private static bool Scan(Assembly asm)
    {
        if (!Scanned.Add(asm) || asm.IsDynamic || IsFramework(asm.GetName().Name ?? ""))
        {
            return false;
        }
        bool found = false;
        foreach (var (fullName, shortName) in TypeNames(asm))
        {
            if (!ByFullName.TryGetValue(fullName, out var assemblies))
            {
                ByFullName[fullName] = assemblies = new List<Assembly>(1);
            }
            assemblies.Add(asm);
            if (!ByShortName.TryGetValue(shortName, out var list))
            {
                ByShortName[shortName] = list = new List<(Assembly, string)>(1);
            }
            list.Add((asm, fullName));
            found = true;
        }
        return found;
    }

    /// <summary>
    /// The reflection full names ("Outer+Inner" for nested types) and short names of the concrete classes an
    /// assembly defines that are not generic, read from its metadata without loading them.
    /// </summary>
    private static unsafe List<(string FullName, string ShortName)> TypeNames(Assembly asm)
    {
        var names = new List<(string, string)>();
        if (!asm.TryGetRawMetadata(out byte* blob, out int length))
        {
            // a natively compiled build keeps no metadata blob: its types are known already, ask for them
            return LoadedTypeNames(asm);
        }
        var reader = new MetadataReader(blob, length);
        foreach (var handle in reader.TypeDefinitions)
        {
            var def = reader.GetTypeDefinition(handle);
            var attributes = def.Attributes;
            if ((attributes & (TypeAttributes.Abstract | TypeAttributes.Interface)) != 0 || def.GetGenericParameters().Count > 0)
            {
                continue;
            }
            string shortName = reader.GetString(def.Name);
            if (shortName == "<Module>")
            {
                continue;
            }
            names.Add((FullName(reader, def), shortName));
        }
        return names;
    }

    private static List<(string FullName, string ShortName)> LoadedTypeNames(Assembly asm)
    {
        Type?[] types;
        try
        {
            types = asm.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types;
        }
        var names = new List<(string, string)>(types.Length);
        foreach (var t in types)
        {
            if (t is null || t.IsAbstract || t.IsInterface || t.IsGenericTypeDefinition || t.FullName is null || t.Name == "<Module>")
            {
                continue;
            }
            names.Add((t.FullName, t.Name));
        }
        return names;
    }

    private static string FullName(MetadataReader reader, TypeDefinition def)
    {
        string name = reader.GetString(def.Name);
        var declaring = def.GetDeclaringType();
        if (!declaring.IsNil)
        {
            return FullName(reader, reader.GetTypeDefinition(declaring)) + "+" + name;
        }
        string ns = reader.GetString(def.Namespace);
        return ns.Length == 0 ? name : ns + "." + name;
    }
}

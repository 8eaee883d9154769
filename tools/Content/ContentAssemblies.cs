/*
 * Loads the DLLs beside the program, once per process, and registers with ComponentTypes those
 * that are the engine or reference it.
 */
using System.Reflection;
using Engine.Assets;

namespace Content;

/// <summary>Makes the component types of the game's assemblies known, so prefabs are checked against them.</summary>
public static class ContentAssemblies
{
    private static bool s_loaded;

    public static void Load()
    {
        if (s_loaded)
        {
            return;
        }
        // Set before the work starts, so a call that throws is not repeated by the next one.
        s_loaded = true;
        string engine = typeof(AssetBundle).Assembly.GetName().Name!;
        // Sorted so that the registration order does not depend on the file system.
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll").Order(StringComparer.Ordinal))
        {
            try
            {
                var name = AssemblyName.GetAssemblyName(file);
                var asm = Assembly.Load(name);
                // The engine does not reference itself, so it needs the test by name.
                if (asm.GetName().Name == engine || asm.GetReferencedAssemblies().Any(r => r.Name == engine))
                {
                    ComponentTypes.AddAssembly(asm);
                }
            }
            catch (Exception ex) when (ex is BadImageFormatException or FileLoadException or FileNotFoundException)
            {
                // native libraries and unrelated files
            }
        }
    }
}

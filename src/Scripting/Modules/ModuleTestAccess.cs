using System.Runtime.CompilerServices;

// the module tests reach the decoders' limits and the native loader's probe directly; the scripting bench
// loads its native baseline (lua-cjson) through the same loader
[assembly: InternalsVisibleTo("Scripting.Tests")]
[assembly: InternalsVisibleTo("Scripting.Bench")]

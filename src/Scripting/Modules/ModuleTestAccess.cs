using System.Runtime.CompilerServices;

// the module tests reach the decoders' limits and the native loader's probe directly
[assembly: InternalsVisibleTo("Scripting.Tests")]

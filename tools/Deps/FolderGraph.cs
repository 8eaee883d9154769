using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Deps;

/// <summary>
/// Which source folders of one assembly use which others, read from the compiled assembly and its portable
/// debug file: every method is placed in the folder of its source file, every type in the folder that holds
/// most of its methods (or its declaration, for types without bodies); a folder uses another when code placed
/// in it names a type, method or field placed in the other (in signatures, fields, base types, attributes and
/// method bodies). Names outside the assembly are not counted; generated files (under obj/) count with the types
/// they belong to.
/// </summary>
public sealed class FolderGraph
{
    private static readonly Guid TypeDefinitionDocuments = new("932E74BC-DBA9-4478-8D46-0F32A7BAB3D3");

    private readonly SortedDictionary<string, SortedSet<string>> _edges = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, string), SortedSet<string>> _why = new();
    private readonly SortedDictionary<string, SortedSet<string>> _typeEdges = new(StringComparer.Ordinal);

    private FolderGraph()
    {
    }

    /// <summary>Every folder that holds code, with the folders it uses (itself left out).</summary>
    public IReadOnlyDictionary<string, SortedSet<string>> Edges => _edges;

    /// <summary>The folders <paramref name="folder"/> uses.</summary>
    public IReadOnlySet<string> ImportsOf(string folder) => _edges.TryGetValue(folder, out var to) ? to : new SortedSet<string>();

    /// <summary>Which types of <paramref name="from"/> name which types of <paramref name="to"/> ("User -> Used").</summary>
    public IReadOnlySet<string> Why(string from, string to) => _why.TryGetValue((from, to), out var s) ? s : new SortedSet<string>();

    /// <summary>The directed edges between folders that lie on a cycle (both ends in one strongly connected part).</summary>
    public IReadOnlyList<(string From, string To)> CycleEdges()
    {
        return EdgesOnCycles(_edges);
    }

    /// <summary>
    /// The same count one level down: the directed edges between top-level types (nested types count as the type
    /// they are in) that lie on a cycle, and the size of the largest set of types that all reach each other.
    /// </summary>
    public (int EdgesOnCycles, int LargestCycle) TypeCycles()
    {
        var part = StronglyConnectedParts(_typeEdges);
        int largest = part.GroupBy(p => p.Value).Max(g => g.Count());
        return (EdgesOnCycles(_typeEdges).Count, largest > 1 ? largest : 0);
    }

    private static List<(string From, string To)> EdgesOnCycles(SortedDictionary<string, SortedSet<string>> edges)
    {
        var part = StronglyConnectedParts(edges);
        var list = new List<(string, string)>();
        foreach (var (from, tos) in edges)
        {
            foreach (var to in tos)
            {
                if (part[from] == part[to])
                {
                    list.Add((from, to));
                }
            }
        }
        return list;
    }

    /// <summary>The folders of every part with more than one folder.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles()
    {
        var part = StronglyConnectedParts(_edges);
        return part.GroupBy(p => p.Value)
            .Select(g => (IReadOnlyList<string>)g.Select(p => p.Key).Order(StringComparer.Ordinal).ToList())
            .Where(g => g.Count > 1)
            .OrderBy(g => g[0], StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// Reads <paramref name="assemblyPath"/> (with its .pdb beside it). Source files are placed by their path
    /// below the last occurrence of <paramref name="sourceRoot"/> (for example "src/Shell/"), at
    /// <paramref name="depth"/> folder levels ("core" at 1, "core/framework" at 2); files with fewer levels
    /// count as their own folder path.
    /// </summary>
    public static FolderGraph Read(string assemblyPath, string sourceRoot, int depth = 1)
    {
        using var stream = File.OpenRead(assemblyPath);
        using var pe = new PEReader(stream);
        if (!pe.TryOpenAssociatedPortablePdb(assemblyPath, p => File.Exists(p) ? File.OpenRead(p) : null, out var pdbProvider, out _) || pdbProvider is null)
        {
            throw new InvalidOperationException("no portable debug file beside " + assemblyPath);
        }
        using (pdbProvider)
        {
            var md = pe.GetMetadataReader();
            var pdb = pdbProvider.GetMetadataReader();
            var graph = new FolderGraph();
            new Reader(pe, md, pdb, sourceRoot, depth, graph).Run();
            return graph;
        }
    }

    private void Add(string from, string to, string user, string used)
    {
        Link(_typeEdges, user, used);
        if (from != to)
        {
            if (!_why.TryGetValue((from, to), out var why))
            {
                _why[(from, to)] = why = new SortedSet<string>(StringComparer.Ordinal);
            }
            why.Add(user + " -> " + used);
        }
        Link(_edges, from, to);
    }

    private static void Link(SortedDictionary<string, SortedSet<string>> edges, string from, string to)
    {
        if (!edges.TryGetValue(from, out var set))
        {
            edges[from] = set = new SortedSet<string>(StringComparer.Ordinal);
        }
        if (from != to)
        {
            set.Add(to);
            if (!edges.ContainsKey(to))
            {
                edges[to] = new SortedSet<string>(StringComparer.Ordinal);
            }
        }
    }

    // Tarjan's algorithm; folders are few, recursion is fine
    private static Dictionary<string, int> StronglyConnectedParts(SortedDictionary<string, SortedSet<string>> edges)
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var part = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        int next = 0, parts = 0;
        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in edges[v])
            {
                if (!index.TryGetValue(w, out int wIndex))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w))
                {
                    low[v] = Math.Min(low[v], wIndex);
                }
            }
            if (low[v] == index[v])
            {
                string w;
                do
                {
                    w = stack.Pop();
                    onStack.Remove(w);
                    part[w] = parts;
                }
                while (w != v);
                parts++;
            }
        }
        foreach (var v in edges.Keys)
        {
            if (!index.ContainsKey(v))
            {
                Visit(v);
            }
        }
        return part;
    }

    private sealed class Reader(PEReader pe, MetadataReader md, MetadataReader pdb, string sourceRoot, int depth, FolderGraph graph)
    {
        private readonly Dictionary<MethodDefinitionHandle, string> _methodFolder = new();
        private readonly Dictionary<TypeDefinitionHandle, string> _typeFolder = new();
        private readonly Dictionary<DocumentHandle, string?> _docFolder = new();
        private readonly HandleCollector _collector = new();

        public void Run()
        {
            foreach (var m in md.MethodDefinitions)
            {
                var doc = pdb.GetMethodDebugInformation(m.ToDebugInformationHandle()).Document;
                if (!doc.IsNil && FolderOf(doc) is { } folder)
                {
                    _methodFolder[m] = folder;
                }
            }
            foreach (var t in md.TypeDefinitions)
            {
                HomeOf(t);
            }
            foreach (var t in md.TypeDefinitions)
            {
                ReadType(t);
            }
        }

        private string? FolderOf(DocumentHandle doc)
        {
            if (_docFolder.TryGetValue(doc, out var known))
            {
                return known;
            }
            string path = pdb.GetString(pdb.GetDocument(doc).Name).Replace('\\', '/');
            string? folder = null;
            int at = path.LastIndexOf(sourceRoot, StringComparison.Ordinal);
            // generated files (under obj/) belong to the types they complete
            if (at >= 0 && !path.AsSpan(at + sourceRoot.Length).StartsWith("obj/"))
            {
                var parts = path[(at + sourceRoot.Length)..].Split('/');
                int dirs = parts.Length - 1;
                folder = dirs == 0 ? "." : string.Join('/', parts.Take(Math.Min(depth, dirs)));
            }
            _docFolder[doc] = folder;
            return folder;
        }

        private string? HomeOf(TypeDefinitionHandle t)
        {
            if (_typeFolder.TryGetValue(t, out var known))
            {
                return known;
            }
            var def = md.GetTypeDefinition(t);
            var counts = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var m in def.GetMethods())
            {
                if (_methodFolder.TryGetValue(m, out var f))
                {
                    counts[f] = counts.GetValueOrDefault(f) + 1;
                }
            }
            string? home = counts.Count > 0
                ? counts.OrderByDescending(c => c.Value).ThenBy(c => c.Key, StringComparer.Ordinal).First().Key
                : null;
            if (home is null)
            {
                foreach (var cdi in pdb.GetCustomDebugInformation(t))
                {
                    var info = pdb.GetCustomDebugInformation(cdi);
                    if (pdb.GetGuid(info.Kind) != TypeDefinitionDocuments)
                    {
                        continue;
                    }
                    var blob = pdb.GetBlobReader(info.Value);
                    while (blob.RemainingBytes > 0 && home is null)
                    {
                        home = FolderOf(MetadataTokens.DocumentHandle(blob.ReadCompressedInteger()));
                    }
                }
            }
            if (home is null && def.GetDeclaringType() is { IsNil: false } outer)
            {
                home = HomeOf(outer);
            }
            _typeFolder[t] = home ?? "";
            return home;
        }

        private void ReadType(TypeDefinitionHandle t)
        {
            var def = md.GetTypeDefinition(t);
            string home = _typeFolder[t];
            if (home.Length == 0)
            {
                return; // compiler-made types outside any source file
            }
            _collector.Clear();
            _collector.Entity(md, def.BaseType);
            foreach (var i in def.GetInterfaceImplementations())
            {
                _collector.Entity(md, md.GetInterfaceImplementation(i).Interface);
            }
            foreach (var f in def.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                _collector.FieldSignature(md, field.Signature);
                _collector.Attributes(md, field.GetCustomAttributes());
            }
            foreach (var p in def.GetProperties())
            {
                _collector.Attributes(md, md.GetPropertyDefinition(p).GetCustomAttributes());
            }
            foreach (var e in def.GetEvents())
            {
                _collector.Entity(md, md.GetEventDefinition(e).Type);
            }
            foreach (var g in def.GetGenericParameters())
            {
                foreach (var c in md.GetGenericParameter(g).GetConstraints())
                {
                    _collector.Entity(md, md.GetGenericParameterConstraint(c).Type);
                }
            }
            _collector.Attributes(md, def.GetCustomAttributes());
            Flush(home, t);

            foreach (var m in def.GetMethods())
            {
                var method = md.GetMethodDefinition(m);
                _collector.Clear();
                _collector.MethodSignature(md, method.Signature);
                _collector.Attributes(md, method.GetCustomAttributes());
                if (method.RelativeVirtualAddress != 0)
                {
                    var body = pe.GetMethodBody(method.RelativeVirtualAddress);
                    if (!body.LocalSignature.IsNil)
                    {
                        _collector.Entity(md, body.LocalSignature);
                    }
                    foreach (var token in IlTokens.Read(body.GetILReader()))
                    {
                        _collector.Entity(md, token);
                    }
                }
                Flush(_methodFolder.GetValueOrDefault(m) ?? home, t);
            }
        }

        private void Flush(string from, TypeDefinitionHandle user)
        {
            string userName = Name(user);
            graph.Add(from, from, userName, userName);
            foreach (var t in _collector.Types)
            {
                if (HomeOf(t) is { Length: > 0 } to)
                {
                    graph.Add(from, to, userName, Name(t));
                }
            }
            foreach (var m in _collector.Methods)
            {
                var owner = md.GetMethodDefinition(m).GetDeclaringType();
                string? to = _methodFolder.GetValueOrDefault(m) ?? HomeOf(owner);
                if (to is { Length: > 0 })
                {
                    graph.Add(from, to, userName, Name(owner));
                }
            }
        }

        // the outermost type's name: compiler-made nested types speak for the type they belong to
        private string Name(TypeDefinitionHandle t)
        {
            var def = md.GetTypeDefinition(t);
            while (def.GetDeclaringType() is { IsNil: false } outer)
            {
                def = md.GetTypeDefinition(outer);
            }
            return md.GetString(def.Name);
        }
    }
}

/*
 * Indexes the fields of one message type for lookup by number and by name. The schema builder
 * fills `Declared` and `Oneofs` first and then calls `Seal`, which derives the sorted array and
 * both lookup tables; before that call `ByNumber` and `ByName` find nothing.
 */
namespace Scripting.Modules.Pb;

/// <summary>A message type of a loaded schema with its fields in number order.</summary>
internal sealed class PbMessageType
{
    public PbMessageType(string fullName, string name, bool proto3)
    {
        FullName = fullName;
        Name = name;
        Proto3 = proto3;
    }

    public string FullName { get; }

    public string Name { get; }

    public bool Proto3 { get; }

    public bool IsMapEntry { get; init; }

    /// <summary>Fields in declaration order (what pb.fields lists).</summary>
    public List<PbField> Declared { get; } = [];

    /// <summary>Fields in number order (what the encoder writes).</summary>
    public PbField[] Fields { get; private set; } = [];

    public List<string> Oneofs { get; } = [];

    public bool HasImplicit { get; private set; }

    private PbField?[] _dense = [];
    private Dictionary<int, PbField> _sparse = [];
    private readonly Dictionary<string, PbField> _byName = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs once, after the last field is declared. A highest number up to 256 puts the whole type
    /// in the array, indexed by number; with a higher one `_dense` stays empty and the fields go to
    /// the dictionary.
    /// </summary>
    public void Seal()
    {
        Fields = [.. Declared.OrderBy(f => f.Number)];
        int max = Fields.Length == 0 ? 0 : Fields[^1].Number;
        if (max <= 256)
        {
            _dense = new PbField?[max + 1];
        }
        for (int i = 0; i < Fields.Length; i++)
        {
            PbField f = Fields[i];
            f.Index = i;
            if (f.Number < _dense.Length)
            {
                _dense[f.Number] = f;
            }
            else
            {
                _sparse[f.Number] = f;
            }
            // On a duplicate name the field with the lowest number wins, since the loop runs in
            // number order.
            _byName.TryAdd(f.Name, f);
            HasImplicit |= f.Implicit;
        }
    }

    /// <summary>
    /// The unsigned compare turns a negative number into a huge one, so it misses the array instead
    /// of throwing and yields null.
    /// </summary>
    public PbField? ByNumber(int number)
        => (uint)number < (uint)_dense.Length ? _dense[number] : _sparse.GetValueOrDefault(number);

    public PbField? ByName(string name) => _byName.GetValueOrDefault(name);
}

/*
 * Stores a type's fields and finds them by tag, through an array when the highest tag is below
 * 1024 and a dictionary otherwise.
 */
namespace Scripting.Modules.Sproto;

/// <summary>A struct type of a sproto schema, fields in tag order.</summary>
internal sealed class SprotoType
{
    public SprotoType(string name, SprotoField[] fields)
    {
        Name = name;
        Fields = fields;
        // Relies on the fields being sorted by tag. No fields gives -1 and so an empty array.
        int max = fields.Length == 0 ? -1 : fields[^1].Tag;
        _byTag = max < 1024 ? new SprotoField?[max + 1] : null;
        foreach (SprotoField f in fields)
        {
            if (_byTag is not null)
            {
                _byTag[f.Tag] = f;
            }
            else
            {
                _sparse[f.Tag] = f;
            }
        }
    }

    public string Name { get; }

    public SprotoField[] Fields { get; }

    private readonly SprotoField?[]? _byTag;
    private readonly Dictionary<int, SprotoField> _sparse = [];

    /// <summary>
    /// The unsigned comparison turns a negative tag into a huge one, so it yields null.
    /// </summary>
    public SprotoField? ByTag(int tag)
        => _byTag is not null ? ((uint)tag < (uint)_byTag.Length ? _byTag[tag] : null) : _sparse.GetValueOrDefault(tag);
}

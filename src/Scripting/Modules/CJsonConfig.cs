namespace Scripting.Modules;

/// <summary>The settings of one cjson instance (cjson, cjson.safe and each cjson.new() have their own).</summary>
internal sealed class CJsonConfig
{
    public bool SparseConvert;
    public int SparseRatio = 2;
    public int SparseSafe = 10;
    public int EncodeMaxDepth = 1000;
    public int DecodeMaxDepth = 1000;
    public int NumberPrecision = 14;
    public bool KeepBuffer = true;
    public int EncodeInvalidNumbers; // 0 = error, 1 = allow (nan/inf), 2 = null
    public bool DecodeInvalidNumbers = true;
    public bool EmptyTableAsObject = true;
}

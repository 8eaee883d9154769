namespace Scripting.Modules;

/// <summary>The settings of one cjson instance (cjson, cjson.safe and each cjson.new() have their own).</summary>
internal sealed class CJsonConfig
{
    public bool SparseConvert;
    public int SparseRatio = 2;
    public int SparseSafe = 10;
    /// <summary>The deepest nesting a script may allow (the default): deeper data is not what games exchange.</summary>
    public const int MaxDepthCeiling = 1000;

    public int EncodeMaxDepth = MaxDepthCeiling;
    public int DecodeMaxDepth = MaxDepthCeiling;
    public int NumberPrecision = 14;
    public bool KeepBuffer = true;
    public int EncodeInvalidNumbers; // 0 = error, 1 = allow (nan/inf), 2 = null
    public bool DecodeInvalidNumbers = true;
    public bool EmptyTableAsObject = true;
}

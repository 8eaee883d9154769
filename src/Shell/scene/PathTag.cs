using Engine.Scene;

namespace Kelvane;

/// <summary>Authoring record placed on an authored path: per-node parameters, whether it is 3D, remarks and a name.</summary>
public class PathTag : Component
{
    public List<PathNodeParam> nodeParam = new();
    public bool is3D;
    public string remarks = string.Empty;
    public string pathName = string.Empty;
}

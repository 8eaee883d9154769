using Engine.Rendering;

namespace Kelvane;

/// <summary>Properties of one animation state of a fish: whether it can be hit, looping, speed, length and the material it shows.</summary>
[Serializable]
public class PropertyData
{
    public string name = string.Empty;
    public bool collision = true;
    public bool loop;
    public float speed = 1f;
    public float length = 1f;
    public Material? mat;
}

using Engine.Scene;

namespace Kelvane;

/// <summary>The animation states of a fish asset (one <see cref="PropertyData"/> each).</summary>
public class FishPropertyData : Component
{
    public List<PropertyData> properties = new();
}

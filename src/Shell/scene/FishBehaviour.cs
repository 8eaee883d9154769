using Engine.Scene;

namespace Kelvane;

/// <summary>The visual driver of a fish: plays its named states (sprite animation or video).</summary>
public abstract class FishBehaviour : Component
{
    /// <summary>State name -> properties, built by <see cref="Init"/> in list order.</summary>
    public Dictionary<string, PropertyData> clips = new(StringComparer.Ordinal);

    public virtual void Init(FishPropertyData? property)
    {
        clips.Clear();
        if (property is null)
        {
            return;
        }
        foreach (var p in property.properties)
        {
            if (p?.name is { } n)
            {
                clips[n] = p;
            }
        }
    }

    public virtual float Play(FishController controller, string name) => 0f;

    public virtual bool IsPlaying(string name) => false;

    public virtual void Speed(float speed)
    {
    }
}

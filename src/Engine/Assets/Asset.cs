namespace Engine.Assets;

/// <summary>A loaded piece of content (texture, sound, text, ...). Destroyed assets must not be used again.</summary>
public abstract class Asset
{
    public string Name { get; set; } = "";

    public bool IsDestroyed { get; private set; }

    /// <summary>Releases what the asset holds (pixels, samples, GPU copies); the object stays but is no longer valid.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        OnDestroy();
    }

    protected virtual void OnDestroy()
    {
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

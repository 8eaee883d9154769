namespace Engine.Rendering;

/// <summary>
/// A texture cameras can draw into. The pixels live on the graphics device; <see cref="Texture2D.ReadPixels"/>
/// copies them back while the texture is active. Without a window the device keeps no pixels.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 0)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"bad render texture size {width} x {height}");
        }
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Name = $"RenderTexture {width}x{height}";
    }

    public override int Width { get; }

    public override int Height { get; }

    /// <summary>Bits of the depth buffer (0: none).</summary>
    public int DepthBits { get; }

    public bool IsCreated { get; private set; }

    /// <summary>Makes the device resources exist (drawing into the texture does so too).</summary>
    public bool Create()
    {
        if (IsDestroyed)
        {
            return false;
        }
        IsCreated = true;
        return true;
    }

    /// <summary>Frees the device resources; the texture can be created again.</summary>
    public void Release()
    {
        IsCreated = false;
        Released?.Invoke(this);
    }

    /// <summary>Raised when the device resources must go (release or destroy).</summary>
    public event Action<RenderTexture>? Released;

    /// <summary>Called by the graphics device after drawing into the texture.</summary>
    public void NotifyDrawn()
    {
        IsCreated = true;
        Version++;
    }

    /// <summary>The render texture <see cref="Texture2D.ReadPixels"/> reads in the current runtime (none: the frame being drawn).</summary>
    public static RenderTexture? Active
    {
        get => Core.Runtime.Current is { } rt ? RenderWorld.For(rt).ActiveTarget : null;
        set
        {
            if (Core.Runtime.Current is { } rt)
            {
                RenderWorld.For(rt).ActiveTarget = value;
            }
        }
    }

    protected override void OnDestroy() => Release();
}

using Engine.Video;

namespace Kelvane;

/// <summary>A named video clip of a video-driven fish.</summary>
[Serializable]
public class MovieClip
{
    public string name = string.Empty;
    public VideoClip? clip;
}

namespace Kelvane;

/// <summary>Where the path given to <see cref="Util.VedioPlay"/> is rooted.</summary>
public enum VideoFileLocation
{
    AbsolutePathOrURL = 0,
    RelativeToStreamingAssetsFolder = 1,
    RelativeToDataFolder = 2,
    RelativeToPersistentDataFolder = 3,
}

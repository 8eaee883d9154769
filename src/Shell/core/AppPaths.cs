using Engine.Application;
using Engine.Core;

namespace Kelvane;

/// <summary>
/// The folder roots every file-handling part uses: the writable data folder, the folder of
/// downloaded archives and the shipped streaming-assets folder. They follow <see cref="AppConst.UpdateMode"/>
/// and the platform of the current run.
/// </summary>
public static class AppPaths
{
    /// <summary>The read-only folder shipped with the application.</summary>
    public static string StreamingAssetsPath => App.StreamingAssetsPath;

    /// <summary>The writable data folder.</summary>
    public static string DataPath => DataPathFor(App.Platform, App.StreamingAssetsPath, App.PersistentDataPath, AppConst.UpdateMode);

    /// <summary>The folder the downloaded archives are kept in.</summary>
    public static string DataZipPath => DataZipPathFor(App.Platform, App.StreamingAssetsPath, App.PersistentDataPath, AppConst.UpdateMode);

    /// <summary>
    /// Refuses a data folder that is, holds or lies inside the shipped folder (links resolved): a client whose home
    /// is its install folder would otherwise write its lists and archives into the shipped content.
    /// </summary>
    /// <exception cref="IOException">The two folders overlap; the message says what to do.</exception>
    public static void CheckDataFolderApart(string dataPath, string streamingAssetsPath)
    {
        if (RealPaths.IsSameOrInside(dataPath, streamingAssetsPath) || RealPaths.IsSameOrInside(streamingAssetsPath, dataPath))
        {
            throw new IOException("the data folder " + dataPath + " is the shipped folder " + streamingAssetsPath
                + " (the application home is the install folder); nothing is written there: start the client with another home (--home)");
        }
    }

    public static string DataPathFor(RuntimePlatform platform, string streamingAssetsPath, string persistentDataPath, bool updateMode)
    {
        if (!updateMode)
        {
            return streamingAssetsPath;
        }
        return platform == RuntimePlatform.WindowsPlayer
            ? streamingAssetsPath.Replace(AppConst.AssetDir, "_Data/" + AppConst.AppName, StringComparison.Ordinal)
            : persistentDataPath + "/" + AppConst.AssetDir;
    }

    public static string DataZipPathFor(RuntimePlatform platform, string streamingAssetsPath, string persistentDataPath, bool updateMode)
    {
        if (!updateMode)
        {
            return streamingAssetsPath + "/" + AppConst.ZipDirName;
        }
        return platform == RuntimePlatform.WindowsPlayer
            ? streamingAssetsPath.Replace(AppConst.AssetDir, "_Data/" + AppConst.ZipDirName, StringComparison.Ordinal)
            : persistentDataPath + "/" + AppConst.ZipDirName;
    }

    private static ApplicationServices App =>
        (Runtime.Current ?? throw new InvalidOperationException("the folders need a running runtime")).Application;
}

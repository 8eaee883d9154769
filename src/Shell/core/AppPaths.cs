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

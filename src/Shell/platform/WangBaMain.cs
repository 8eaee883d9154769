using System.Security.Cryptography;
using Engine.Application;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;
using Shell.Security;

namespace Kelvane;

/// <summary>
/// The net-café build on the Windows desktop: reads the café code from the encrypted file "ch" in the folder
/// Mono/Others of the installation (beside the data folder "qelmo_Data"), with the file encryption's DES and
/// the deployment setting "CafeFileKey". Elsewhere it only hides its text.
/// </summary>
public sealed class WangBaMain : Component
{
    public const string DataFolderName = "qelmo_Data";

    /// <summary>True on the Windows desktop build.</summary>
    public static bool IsTrue;

    /// <summary>The café code; empty until read.</summary>
    public static string code = string.Empty;

    public static string others = string.Empty;

    /// <summary>The text element that shows the code, when the scene data gives one.</summary>
    public Label? txText;

    protected override void OnCreated()
    {
        txText?.SceneObject.SetActive(false);
        var app = SceneObject.Runtime?.Application;
        if (app is null || app.Platform != RuntimePlatform.WindowsPlayer)
        {
            return;
        }
        Log.Info("Wang ba initile");
        IsTrue = true;
        string path = CodeFilePath(app.DataPath);
        if (!File.Exists(path))
        {
            Log.Error("WangBaMain ch file is not exists  path::" + path);
            return;
        }
        try
        {
            code = FileEncryptDecrypt.Decrypt(path, SecuritySettings.CafeFileKey);
        }
        catch (CryptographicException)
        {
            Log.Error("WangBaMain: the café code file does not decrypt with the configured key (CafeFileKey): " + path);
            return;
        }
        catch (IOException ex)
        {
            Log.Error("WangBaMain: the café code file cannot be read: " + ex.Message);
            return;
        }
        if (txText is not null)
        {
            txText.Text = code;
        }
        Log.Info("wangba code::" + code);
    }

    /// <summary>
    /// The code file of an installation whose data folder is <paramref name="dataPath"/>: "qelmo_Data" replaced by
    /// "Mono/Others/ch", with this system's folder separator.
    /// </summary>
    public static string CodeFilePath(string dataPath)
    {
        string sep = Path.DirectorySeparatorChar.ToString();
        return dataPath.Replace(DataFolderName, "Mono" + sep + "Others" + sep + "ch").Replace("/", sep).Replace("\\", sep);
    }

    /// <summary>Back to the start values (tests, a restart in the same process).</summary>
    public static void Reset()
    {
        IsTrue = false;
        code = string.Empty;
        others = string.Empty;
    }
}

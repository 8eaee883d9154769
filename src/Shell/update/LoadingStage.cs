using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// The loading panel over the boot screen while the update runs: the views "check", "update" (label,
/// progress bar, percent and byte counts), "decompress" and "install". The panel ("LoadingPanel" of
/// "Prefabs/Loading") is made under "AppMain/UIRoot/Canvas/FX_NOTICE" by the first
/// <see cref="DisplayLoading"/> and destroyed by <see cref="CloseProgress"/>; every other operation does
/// nothing while no panel exists. The panel belongs to the run.
/// </summary>
public static class LoadingStage
{
    public const string LayerPath = "AppMain/UIRoot/Canvas/FX_NOTICE";
    public const string PanelBundle = "Prefabs/Loading";
    public const string PanelName = "LoadingPanel";

    private static State S => Runtime.Current is { } rt ? rt.Local(static _ => new State()) : Detached;

    private static readonly State Detached = new();

    /// <summary>A panel template to use instead of the bundle's (built-in content, tests).</summary>
    public static SceneObject? PanelTemplate
    {
        get => S.template;
        set => S.template = value;
    }

    public static SceneObject? panel => Alive(S.panel) ? S.panel : null;

    public static SceneObject? check => panel is null ? null : S.check;

    public static Label? checktext => panel is null ? null : S.checktext;

    public static SceneObject? update => panel is null ? null : S.update;

    public static Label? update_txt => panel is null ? null : S.update_txt;

    public static Slider? slider => panel is null ? null : S.slider;

    public static Label? progress => panel is null ? null : S.progress;

    public static Label? size => panel is null ? null : S.size;

    public static SceneObject? decompress => panel is null ? null : S.decompress;

    public static SceneObject? install => panel is null ? null : S.install;

    public static Label? version => panel is null ? null : S.version;

    /// <summary>Builds the panel on first use, then shows the check view.</summary>
    public static void DisplayLoading()
    {
        var s = S;
        if (!Alive(s.panel) && !Build(s))
        {
            return;
        }
        s.check?.SetActive(true);
        s.update?.SetActive(false);
        s.decompress?.SetActive(false);
    }

    /// <summary>Download progress: the update view with "Updating......", the bar, the percent and <paramref name="description"/>.</summary>
    public static void UpdateProgress(float precent, string description) => Progress(precent, description, "Updating......");

    /// <summary>Progress of the list comparison: as <see cref="UpdateProgress"/> with "Checking......".</summary>
    public static void UpdateCheckProgress(float precent, string description) => Progress(precent, description, "Checking......");

    /// <summary>Unpacking progress: the update and decompress views, no label text.</summary>
    public static void UpdateDecompreessProgress(float precent, string description)
    {
        var s = S;
        if (!Alive(s.panel))
        {
            return;
        }
        if (s.update is { ActiveSelf: false })
        {
            s.update.SetActive(true);
            s.decompress?.SetActive(true);
            s.check?.SetActive(false);
        }
        SetText(s.update_txt, string.Empty);
        Fill(s, precent, description);
    }

    /// <summary>Shows only the decompress view.</summary>
    public static void UpdateDecompress()
    {
        var s = S;
        if (!Alive(s.panel))
        {
            return;
        }
        s.check?.SetActive(false);
        s.update?.SetActive(false);
        s.install?.SetActive(false);
        SetText(s.update_txt, string.Empty);
        s.decompress?.SetActive(true);
    }

    /// <summary>Shows only the install view.</summary>
    public static void UpdateInstall()
    {
        var s = S;
        if (!Alive(s.panel))
        {
            return;
        }
        s.check?.SetActive(false);
        s.update?.SetActive(false);
        s.decompress?.SetActive(false);
        s.install?.SetActive(true);
    }

    /// <summary>Shows <paramref name="content"/> in the check view.</summary>
    public static void ShowGameInitProgress(string content)
    {
        var s = S;
        if (!Alive(s.panel))
        {
            return;
        }
        if (s.check is { ActiveSelf: false })
        {
            Log.Info("ShowGameInitProgress " + content);
            s.check.SetActive(true);
            s.update?.SetActive(false);
            s.decompress?.SetActive(false);
        }
        SetText(s.checktext, content ?? string.Empty);
    }

    /// <summary>Destroys the panel; a later <see cref="DisplayLoading"/> builds a new one.</summary>
    public static void CloseProgress()
    {
        var s = S;
        if (!Alive(s.panel))
        {
            return;
        }
        Log.Info("CloseProgress=========================================");
        SceneObject.Destroy(s.panel!);
        s.Clear();
    }

    /// <summary>"{percent}%" with the fraction cut, not rounded (0.999 is "99%").</summary>
    public static string PercentText(float precent)
    {
        // the float 0.29 is 0.28999..., whose plain cut would read 28: cut the value as it is shown
        int whole = (int)Math.Floor(Math.Round((double)precent * 100, 4));
        return whole.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static void Progress(float precent, string description, string label)
    {
        var s = S;
        if (!Alive(s.panel))
        {
            return;
        }
        if (s.update is { ActiveSelf: false })
        {
            s.update.SetActive(true);
            s.check?.SetActive(false);
        }
        SetText(s.update_txt, label);
        Fill(s, precent, description);
    }

    private static void Fill(State s, float precent, string description)
    {
        if (s.slider is not null)
        {
            s.slider.Value = precent;
        }
        SetText(s.progress, PercentText(precent));
        SetText(s.size, description ?? string.Empty);
    }

    private static bool Build(State s)
    {
        var layer = SceneObject.Find(LayerPath);
        if (layer is null)
        {
            return false;
        }
        var template = s.template ?? LoadTemplate();
        if (template is null)
        {
            Log.Error("LoadingStage: the panel " + PanelName + " of " + PanelBundle + " cannot be loaded");
            return false;
        }
        var made = SceneObject.Instantiate(template, layer.Transform);
        made.Name = PanelName;
        made.Transform.LocalPosition = Vector3.Zero;
        made.Transform.LocalScale = Vector3.One;
        // the dialog stays above the panel
        made.Transform.SetAsFirstSibling();
        s.panel = made;
        var bg = Part(made, "BG")?.GetComponent<Image>();
        var boot = SceneObject.Find("Canvas/Image")?.GetComponent<Image>();
        if (bg is not null && boot?.Sprite is not null)
        {
            bg.Sprite = boot.Sprite;
        }
        s.check = Part(made, "check");
        s.checktext = s.check?.GetComponent<Label>();
        s.update = Part(made, "update");
        s.update_txt = Part(made, "update/Text")?.GetComponent<Label>();
        s.slider = Part(made, "update/Slider")?.GetComponent<Slider>();
        s.progress = Part(made, "update/progress")?.GetComponent<Label>();
        s.size = Part(made, "update/size")?.GetComponent<Label>();
        s.decompress = Part(made, "decompress");
        s.install = Part(made, "install");
        s.version = Part(made, "version")?.GetComponent<Label>();
        SetText(s.version, AppConst.AppVersion);
        return true;
    }

    private static SceneObject? LoadTemplate()
    {
        var resources = AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource);
        return resources?.LoadPrefab(PanelBundle, PanelName, true);
    }

    private static SceneObject? Part(SceneObject root, string path) => root.Transform.Find(path)?.SceneObject;

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static bool Alive(SceneObject? obj) => obj is { IsDestroyed: false };

    private sealed class State
    {
        public SceneObject? template;
        public SceneObject? panel;
        public SceneObject? check;
        public Label? checktext;
        public SceneObject? update;
        public Label? update_txt;
        public Slider? slider;
        public Label? progress;
        public Label? size;
        public SceneObject? decompress;
        public SceneObject? install;
        public Label? version;

        public void Clear()
        {
            panel = check = update = decompress = install = null;
            checktext = update_txt = progress = size = version = null;
            slider = null;
        }
    }
}

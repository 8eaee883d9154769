using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// The modal notice dialog of the update flow and the scripts: a title, a message and one or two
/// buttons with callbacks. Its panel "AbnormalPanel" (bundle "Prefabs/Update") is created under the
/// layer "AppMain/UIRoot/Canvas/FX_NOTICE" on the first <see cref="Show"/> and destroyed by <see cref="Close"/>.
/// The settings (title, button names, alignment) hold until the next <see cref="Close"/>. The panel's
/// buttons call <see cref="ClickConfirm"/>, <see cref="ClickCancel"/> and <see cref="ClickConfirm2"/>.
/// </summary>
public static class Abonormal
{
    public const string LayerPath = "AppMain/UIRoot/Canvas/FX_NOTICE";
    public const string PanelBundle = "Prefabs/Update";
    public const string PanelName = "AbnormalPanel";

    public const string DefaultTitle = "tips";
    public const string DefaultCancel = "Cancel";
    public const string DefaultConfirm = "Confirm";

    private static SceneObject? panel;
    private static SceneObject? confirm;
    private static SceneObject? cancel;
    private static SceneObject? confirm2;
    private static Label? confirmLable;
    private static Label? cancelLable;
    private static Label? confirm2Lable;
    private static Label? content;
    private static Label? titleLable;

    private static TextAnchor anchor = TextAnchor.MiddleCenter;
    private static string titleStr = DefaultTitle;
    private static string cancelStr = DefaultCancel;
    private static string confirmStr = DefaultConfirm;

    private static Action? s_onConfirm;
    private static Action? s_onCancel;
    private static Action? s_onConfirm2;

    /// <summary>A panel template to use instead of the bundle's (built-in content, tests).</summary>
    public static SceneObject? PanelTemplate { get; set; }

    /// <summary>The dialog's object while it exists.</summary>
    public static SceneObject? Panel => Alive(panel) ? panel : null;

    // what the dialog shows; the labels of the panel's texts take these values
    public static string ShownTitle { get; private set; } = string.Empty;

    public static string ShownMessage { get; private set; } = string.Empty;

    public static TextAnchor ShownAlignment { get; private set; } = TextAnchor.MiddleCenter;

    public static string ConfirmLabel { get; private set; } = string.Empty;

    public static string CancelLabel { get; private set; } = string.Empty;

    public static string Confirm2Label { get; private set; } = string.Empty;

    public static bool ConfirmVisible => Panel is not null && confirm is { ActiveSelf: true };

    public static bool CancelVisible => Panel is not null && cancel is { ActiveSelf: true };

    public static bool Confirm2Visible => Panel is not null && confirm2 is { ActiveSelf: true };

    /// <summary>
    /// Shows <paramref name="text"/>. With a cancel callback the buttons "confirm" and "cancel" show,
    /// else "confirm2" alone. A confirm closes the dialog unless <paramref name="stay"/> is set, then calls
    /// <paramref name="callbackConfirm"/>; cancel closes it and calls <paramref name="callbackCancel"/>.
    /// Without the notice layer in the scene nothing is shown.
    /// </summary>
    public static void Show(string text, Action? callbackConfirm, Action? callbackCancel, bool stay)
    {
        if (!Load())
        {
            return;
        }
        ConfirmLabel = confirmStr;
        Confirm2Label = confirmStr;
        CancelLabel = cancelStr;
        ShownTitle = titleStr;
        ShownMessage = text ?? string.Empty;
        ShownAlignment = anchor;
        SetText(confirmLable, ConfirmLabel);
        SetText(confirm2Lable, Confirm2Label);
        SetText(cancelLable, CancelLabel);
        SetText(titleLable, ShownTitle);
        SetText(content, ShownMessage);
        if (content is not null)
        {
            content.Alignment = anchor;
        }
        if (callbackCancel is not null)
        {
            confirm?.SetActive(true);
            cancel?.SetActive(true);
            s_onConfirm = () =>
            {
                if (!stay)
                {
                    Close();
                }
                callbackConfirm?.Invoke();
            };
            s_onCancel = () =>
            {
                Close();
                callbackCancel();
            };
            s_onConfirm2 = null;
        }
        else
        {
            confirm2?.SetActive(true);
            s_onConfirm2 = () =>
            {
                if (!stay)
                {
                    Close();
                }
                callbackConfirm?.Invoke();
            };
            s_onConfirm = null;
            s_onCancel = null;
        }
    }

    public static void SetTitle(string title) => titleStr = title ?? string.Empty;

    public static void SetButtonName(string cancel, string confirm)
    {
        cancelStr = cancel ?? string.Empty;
        confirmStr = confirm ?? string.Empty;
    }

    public static void SetTextAnchor(TextAnchor textAnchor) => anchor = textAnchor;

    /// <summary>Makes the panel exist and come to the front with its buttons hidden; false without the notice layer.</summary>
    public static bool Load()
    {
        if (!Alive(panel))
        {
            var layer = SceneObject.Find(LayerPath);
            if (layer is null)
            {
                return false;
            }
            var template = PanelTemplate ?? LoadPanelTemplate();
            if (template is null)
            {
                Log.Error("Abonormal: the panel " + PanelName + " of " + PanelBundle + " cannot be loaded");
                return false;
            }
            var made = SceneObject.Instantiate(template, layer.Transform);
            made.Name = PanelName;
            made.Transform.LocalPosition = Vector3.Zero;
            made.Transform.LocalScale = Vector3.One;
            panel = made;
            confirm = Part(made, "confirm");
            confirm2 = Part(made, "confirm2");
            cancel = Part(made, "cancel");
            content = Text(made, "bg_in/content");
            titleLable = Text(made, "title");
            confirmLable = Text(made, "confirm/Text");
            confirm2Lable = Text(made, "confirm2/Text");
            cancelLable = Text(made, "cancel/Text");
            Wire(confirm, ClickConfirm);
            Wire(confirm2, ClickConfirm2);
            Wire(cancel, ClickCancel);
        }
        panel!.Transform.SetAsLastSibling();
        confirm?.SetActive(false);
        cancel?.SetActive(false);
        confirm2?.SetActive(false);
        return true;
    }

    /// <summary>Puts the settings back to their defaults.</summary>
    public static void Reset()
    {
        titleStr = DefaultTitle;
        cancelStr = DefaultCancel;
        confirmStr = DefaultConfirm;
        anchor = TextAnchor.MiddleCenter;
    }

    /// <summary>Resets the settings and destroys the panel; the next <see cref="Show"/> creates it again.</summary>
    public static void Close()
    {
        Reset();
        if (Alive(panel))
        {
            SceneObject.Destroy(panel!);
        }
        panel = null;
        confirm = cancel = confirm2 = null;
        confirmLable = cancelLable = confirm2Lable = content = titleLable = null;
        s_onConfirm = s_onCancel = s_onConfirm2 = null;
    }

    /// <summary>A click of "confirm" (the panel's button calls it).</summary>
    public static void ClickConfirm() => Click(ConfirmVisible, s_onConfirm);

    /// <summary>A click of "cancel".</summary>
    public static void ClickCancel() => Click(CancelVisible, s_onCancel);

    /// <summary>A click of "confirm2".</summary>
    public static void ClickConfirm2() => Click(Confirm2Visible, s_onConfirm2);

    private static void Click(bool visible, Action? handler)
    {
        if (visible)
        {
            handler?.Invoke();
        }
    }

    private static SceneObject? LoadPanelTemplate()
    {
        var resources = AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource);
        return resources?.LoadPrefab(PanelBundle, PanelName, true);
    }

    private static SceneObject? Part(SceneObject root, string path) => root.Transform.Find(path)?.SceneObject;

    private static Label? Text(SceneObject root, string path) => Part(root, path)?.GetComponent<Label>();

    private static void Wire(SceneObject? button, Action click) => button?.GetComponent<Button>()?.OnClick.AddListener(click);

    private static void SetText(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    private static bool Alive(SceneObject? obj) => obj is { IsDestroyed: false } && obj.Runtime is { } rt && rt == Runtime.Current;
}

using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>
/// The modal notice dialog of the update flow and the scripts: a title, a message and one or two
/// buttons with callbacks. Its panel "AbnormalPanel" (bundle "Prefabs/Update") is created under the
/// layer "AppMain/UIRoot/Canvas/FX_NOTICE" on the first <see cref="Show"/> and destroyed by <see cref="Close"/>;
/// the layer sorts above every script canvas (<see cref="RaiseLayer"/>).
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

    /// <summary>The sorting order of the notice layer's canvas: above the canvases of the scripts.</summary>
    public const int NoticeSortingOrder = short.MaxValue;

    // the dialog belongs to the run: two runs never share a panel or callbacks
    private static NoticeState S => RunState.Current(static _ => new NoticeState());

    /// <summary>A panel template to use instead of the bundle's (built-in content, tests).</summary>
    public static SceneObject? PanelTemplate
    {
        get => S.PanelTemplate;
        set => S.PanelTemplate = value;
    }

    /// <summary>The dialog's object while it exists.</summary>
    public static SceneObject? Panel => S.panel is { IsDestroyed: false } p ? p : null;

    // what the dialog shows; the labels of the panel's texts take these values
    public static string ShownTitle => S.ShownTitle;

    public static string ShownMessage => S.ShownMessage;

    public static TextAnchor ShownAlignment => S.ShownAlignment;

    public static string ConfirmLabel => S.ConfirmLabel;

    public static string CancelLabel => S.CancelLabel;

    public static string Confirm2Label => S.Confirm2Label;

    public static bool ConfirmVisible => Panel is not null && S.confirm is { ActiveSelf: true };

    public static bool CancelVisible => Panel is not null && S.cancel is { ActiveSelf: true };

    public static bool Confirm2Visible => Panel is not null && S.confirm2 is { ActiveSelf: true };

    /// <summary>
    /// Shows <paramref name="text"/>. With a S.cancel callback the buttons "confirm" and "cancel" show,
    /// else "confirm2" alone. A S.confirm closes the dialog unless <paramref name="stay"/> is set, then calls
    /// <paramref name="callbackConfirm"/>; S.cancel closes it and calls <paramref name="callbackCancel"/>.
    /// Without the notice layer in the scene nothing is shown.
    /// </summary>
    public static void Show(string text, Action? callbackConfirm, Action? callbackCancel, bool stay)
    {
        if (!Load())
        {
            return;
        }
        S.ConfirmLabel = S.confirmStr;
        S.Confirm2Label = S.confirmStr;
        S.CancelLabel = S.cancelStr;
        S.ShownTitle = S.titleStr;
        S.ShownMessage = text ?? string.Empty;
        S.ShownAlignment = S.anchor;
        SetText(S.confirmLable, S.ConfirmLabel);
        SetText(S.confirm2Lable, S.Confirm2Label);
        SetText(S.cancelLable, S.CancelLabel);
        SetText(S.titleLable, S.ShownTitle);
        SetText(S.content, S.ShownMessage);
        if (S.content is not null)
        {
            S.content.Alignment = S.anchor;
        }
        if (callbackCancel is not null)
        {
            S.confirm?.SetActive(true);
            S.cancel?.SetActive(true);
            S.onConfirm = () =>
            {
                if (!stay)
                {
                    Close();
                }
                callbackConfirm?.Invoke();
            };
            S.onCancel = () =>
            {
                Close();
                callbackCancel();
            };
            S.onConfirm2 = null;
        }
        else
        {
            S.confirm2?.SetActive(true);
            S.onConfirm2 = () =>
            {
                if (!stay)
                {
                    Close();
                }
                callbackConfirm?.Invoke();
            };
            S.onConfirm = null;
            S.onCancel = null;
        }
    }

    public static void SetTitle(string title) => S.titleStr = title ?? string.Empty;

    public static void SetButtonName(string cancel, string confirm)
    {
        S.cancelStr = cancel ?? string.Empty;
        S.confirmStr = confirm ?? string.Empty;
    }

    public static void SetTextAnchor(TextAnchor textAnchor) => S.anchor = textAnchor;

    /// <summary>Makes the panel exist and come to the front with its buttons hidden; false without the notice layer.</summary>
    public static bool Load()
    {
        if (!Alive(S.panel))
        {
            var layer = SceneObject.Find(LayerPath);
            if (layer is null)
            {
                return false;
            }
            RaiseLayer(layer);
            var template = S.PanelTemplate ?? LoadPanelTemplate();
            if (template is null)
            {
                Log.Error("Abonormal: the panel " + PanelName + " of " + PanelBundle + " cannot be loaded");
                return false;
            }
            var made = SceneObject.Instantiate(template, layer.Transform);
            made.Name = PanelName;
            made.Transform.LocalPosition = Vector3.Zero;
            made.Transform.LocalScale = Vector3.One;
            S.panel = made;
            S.confirm = Part(made, "confirm");
            S.confirm2 = Part(made, "confirm2");
            S.cancel = Part(made, "cancel");
            S.content = Text(made, "bg_in/content");
            S.titleLable = Text(made, "title");
            S.confirmLable = Text(made, "confirm/Text");
            S.confirm2Lable = Text(made, "confirm2/Text");
            S.cancelLable = Text(made, "cancel/Text");
            Wire(S.confirm, ClickConfirm);
            Wire(S.confirm2, ClickConfirm2);
            Wire(S.cancel, ClickCancel);
        }
        S.panel!.Transform.SetAsLastSibling();
        S.confirm?.SetActive(false);
        S.cancel?.SetActive(false);
        S.confirm2?.SetActive(false);
        return true;
    }

    /// <summary>
    /// Makes the notice layer a canvas that sorts on its own at <see cref="NoticeSortingOrder"/>, so the dialog
    /// draws over every script canvas and, being on top, takes the pointer first (its panel covers the screen).
    /// </summary>
    public static void RaiseLayer(SceneObject layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        var canvas = layer.GetComponent<Canvas>() ?? layer.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = Math.Max(canvas.SortingOrder, NoticeSortingOrder);
    }

    /// <summary>Puts the settings back to their defaults.</summary>
    public static void Reset()
    {
        S.titleStr = DefaultTitle;
        S.cancelStr = DefaultCancel;
        S.confirmStr = DefaultConfirm;
        S.anchor = TextAnchor.MiddleCenter;
    }

    /// <summary>Resets the settings and destroys the panel; the next <see cref="Show"/> creates it again.</summary>
    public static void Close()
    {
        Reset();
        if (Alive(S.panel))
        {
            SceneObject.Destroy(S.panel!);
        }
        S.panel = null;
        S.confirm = S.cancel = S.confirm2 = null;
        S.confirmLable = S.cancelLable = S.confirm2Lable = S.content = S.titleLable = null;
        S.onConfirm = S.onCancel = S.onConfirm2 = null;
    }

    /// <summary>A click of "confirm" (the panel's button calls it).</summary>
    public static void ClickConfirm() => Click(ConfirmVisible, S.onConfirm);

    /// <summary>A click of "cancel".</summary>
    public static void ClickCancel() => Click(CancelVisible, S.onCancel);

    /// <summary>A click of "confirm2".</summary>
    public static void ClickConfirm2() => Click(Confirm2Visible, S.onConfirm2);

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

    private static bool Alive(SceneObject? obj) => obj is { IsDestroyed: false };
}

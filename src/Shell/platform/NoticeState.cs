/*
 * Plain mutable data for one notice dialog, with no logic or locking of its own. Widget
 * references, callbacks and the template start null, while the title and button texts start from
 * the defaults in Abonormal.
 */
using Engine.Scene;
using Engine.UI;

namespace Kelvane;

/// <summary>The notice dialog of one run: its panel, the parts of it, its settings and its callbacks.</summary>
internal sealed class NoticeState
{
    public SceneObject? panel;
    public SceneObject? confirm;
    public SceneObject? cancel;
    public SceneObject? confirm2;
    public Label? confirmLable;
    public Label? cancelLable;
    public Label? confirm2Lable;
    public Label? content;
    public Label? titleLable;

    public TextAnchor anchor = TextAnchor.MiddleCenter;
    public string titleStr = Abonormal.DefaultTitle;
    public string cancelStr = Abonormal.DefaultCancel;
    public string confirmStr = Abonormal.DefaultConfirm;

    public Action? onConfirm;
    public Action? onCancel;
    public Action? onConfirm2;

    public SceneObject? PanelTemplate;

    /// <summary>
    /// Separate from the settings above: these start empty, and assigning titleStr does not by
    /// itself change ShownTitle.
    /// </summary>
    public string ShownTitle = string.Empty;
    public string ShownMessage = string.Empty;
    public TextAnchor ShownAlignment = TextAnchor.MiddleCenter;
    public string ConfirmLabel = string.Empty;
    public string CancelLabel = string.Empty;
    public string Confirm2Label = string.Empty;
}

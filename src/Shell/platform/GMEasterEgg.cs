using Engine.Scene;

namespace Kelvane;

/// <summary>Activates the game-master panel of the hall screen in the first frame it exists, then stops looking. Survives scene loads.</summary>
public sealed class GMEasterEgg : Component
{
    public const string PanelPath = "Canvas/HallPanel/Panel/GM";

    /// <summary>The panel once found.</summary>
    public SceneObject? GM;

    protected override void OnCreated() => SceneObject.SurviveSceneLoads();

    protected override void OnFrame()
    {
        if (GM is not null)
        {
            return;
        }
        var panel = SceneObject.Find(PanelPath);
        if (panel is not null)
        {
            GM = panel;
            panel.SetActive(true);
        }
    }
}

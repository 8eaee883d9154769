using Engine.Scene;

namespace Kelvane;

/// <summary>
/// The templates of the boot objects by resource path ("Prefabs/GameManager", "Prefabs/EventSystem").
/// They are made here in code until the built-in resources can be loaded.
/// </summary>
public static class BootObjects
{
    public const string PrefabFolder = "Prefabs/";

    /// <summary>The template at <paramref name="resourcePath"/>, or none.</summary>
    public static SceneObject? LoadTemplate(string resourcePath)
    {
        switch (resourcePath)
        {
            case PrefabFolder + ManagerName.Game:
            {
                var template = SceneObject.CreateTemplate(ManagerName.Game);
                template.AddComponent<Main>();
                return template;
            }
            case PrefabFolder + "EventSystem":
                return SceneObject.CreateTemplate("EventSystem");
            default:
                return null;
        }
    }
}

using Engine.Assets;
using Engine.Input;
using Engine.Logging;
using Engine.Scene;

namespace Kelvane;

/// <summary>
/// The templates of the boot objects by resource path ("Prefabs/GameManager", "Prefabs/EventSystem"),
/// loaded from the application's built-in content. A build without that content (tests, tools) gets the
/// same objects made in code.
/// </summary>
public static class BootObjects
{
    public const string PrefabFolder = "Prefabs/";

    /// <summary>The template at <paramref name="resourcePath"/>, or none.</summary>
    public static SceneObject? LoadTemplate(string resourcePath)
    {
        var builtin = BuiltinResources.Load<SceneObject>(resourcePath);
        if (builtin is not null)
        {
            return builtin;
        }
        var made = MakeInCode(resourcePath);
        if (made is not null)
        {
            Log.Info($"boot: no built-in \"{resourcePath}\", using the one made in code");
        }
        return made;
    }

    private static SceneObject? MakeInCode(string resourcePath)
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
            {
                var template = SceneObject.CreateTemplate("EventSystem");
                template.AddComponent<PointerEventDispatcher>();
                return template;
            }
            default:
                return null;
        }
    }
}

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
    public const string EventSystemName = "EventSystem";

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

    /// <summary>
    /// Finishes a boot object made from its template: the "EventSystem" object is the UI input dispatcher,
    /// so one is added when its template carries none (content authored before the UI system existed).
    /// </summary>
    public static void Complete(SceneObject obj)
    {
        if (obj.Name == EventSystemName && obj.GetComponent<PointerEventDispatcher>() is null)
        {
            obj.AddComponent<PointerEventDispatcher>();
            Log.Info("boot: the " + EventSystemName + " template has no UI input dispatcher, one is added");
        }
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
            case PrefabFolder + EventSystemName:
            {
                var template = SceneObject.CreateTemplate(EventSystemName);
                template.AddComponent<PointerEventDispatcher>();
                return template;
            }
            default:
                return null;
        }
    }
}

using Engine.Core;

namespace Kelvane;

/// <summary>
/// What the loading scene is to do next, set by the scripts before they switch to it: the scene to load
/// (<see cref="nextSceneIndex"/>) and the content modules it needs first (<see cref="hotres"/>, 0 = none).
/// The values belong to the run.
/// </summary>
public static class AsynLoadSceneGlobe
{
    private static readonly State Detached = new();

    private static State S => Runtime.Current is { } rt ? rt.Local(static _ => new State()) : Detached;

    public static int nextSceneIndex
    {
        get => S.nextSceneIndex;
        set => S.nextSceneIndex = value;
    }

    public static int hotres
    {
        get => S.hotres;
        set => S.hotres = value;
    }

    public static AsynLoadScene? loadhandler
    {
        get => S.loadhandler is { SceneObject.IsDestroyed: false } h ? h : null;
        set => S.loadhandler = value;
    }

    /// <summary>Runs the living loader's check again (after a failure, say).</summary>
    public static void StartAsynLoadSceneCoroutine() => loadhandler?.StartAsynLoadSceneCoroutine();

    /// <summary>Stops the living loader's routine and lets its background scene load activate.</summary>
    public static void StopAsynLoadSceneCoroutine() => loadhandler?.StopAsynLoadSceneCoroutine();

    private sealed class State
    {
        public int nextSceneIndex;
        public int hotres;
        public AsynLoadScene? loadhandler;
    }
}

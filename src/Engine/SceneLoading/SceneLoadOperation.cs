using Engine.Routines;

namespace Engine.SceneLoading;

/// <summary>
/// A scene loading in the background. Progress climbs to 0.9 while loading; with
/// <see cref="AllowSceneActivation"/> false it holds there until allowed, then the scene replaces the
/// active one and the operation completes.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    public bool AllowSceneActivation { get; set; } = true;

    internal int FramesLoaded { get; set; }

    internal void SetProgress(float value) => Progress = value;

    internal void Done() => Finish();
}

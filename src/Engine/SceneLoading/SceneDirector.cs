/*
 * Keeps scenes as name and builder pairs and switches between them by destroying the active
 * scene's roots and running the next builder on a fresh Scene. Activate does that work and is
 * reached in three ways: straight from LoadScene when no frame runs, from ApplyPendingLoad for a
 * request noted during a frame, or from StepBackgroundLoads once an operation has counted enough
 * frames. Objects moved to Surviving are no longer among the active scene's roots, so a switch
 * leaves them in place. Lookups by path or tag go through the active scene first, then Surviving.
 */
using Engine.Core;
using Engine.Logging;
using Engine.Scene;

namespace Engine.SceneLoading;

/// <summary>
/// The scene list (by build index), the active scene and the scene of surviving objects, loading
/// and the scene-loaded call-back. A scene is built by code: its builder creates the root objects.
/// </summary>
public sealed class SceneDirector
{
    private readonly Runtime _runtime;
    private readonly List<(string Name, Action<Scene> Build)> _list = new();
    private readonly List<SceneLoadOperation> _loading = new();
    /// <summary>
    /// Build index waiting for ApplyPendingLoad, -1 for none. There is one slot, so of several
    /// LoadScene calls within a frame the last one wins.
    /// </summary>
    private int _pendingLoad = -1;

    internal SceneDirector(Runtime runtime)
    {
        _runtime = runtime;
        // An empty scene stands in until the first load, so ActiveScene is not null; its index -1
        // matches no entry of the list.
        ActiveScene = new Scene(runtime, "Untitled", -1);
        Surviving = new Scene(runtime, "DontDestroyOnLoad", -1);
    }

    /// <summary>Raised after a scene was loaded, with the scene and its build index.</summary>
    public event Action<Scene, int>? SceneLoaded;

    public Scene ActiveScene { get; private set; }

    /// <summary>Objects that survive scene loads live here.</summary>
    public Scene Surviving { get; }

    public string ActiveSceneName => ActiveScene.Name;

    public int SceneCount => _list.Count;

    /// <summary>Frames a background load takes before it is ready for activation.</summary>
    public int BackgroundLoadFrames { get; set; } = 2;

    /// <summary>Adds a scene to the list; returns its build index.</summary>
    public int Register(string name, Action<Scene> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        _list.Add((name, build));
        // The list is only ever appended to, so an index handed out here keeps naming the same
        // scene.
        return _list.Count - 1;
    }

    public string NameOf(int buildIndex) => _list[buildIndex].Name;

    /// <summary>
    /// Takes the first match, so of two scenes registered under one name the earlier is found; -1
    /// when there is none.
    /// </summary>
    public int IndexOf(string name) => _list.FindIndex(s => s.Name == name);

    /// <summary>Loads a scene by index: now when no frame runs, else at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        CheckIndex(buildIndex);
        // Activate destroys the active scene's roots at once, so during a frame the request is
        // only noted and the caller's scene stays intact until ApplyPendingLoad.
        if (_runtime.InFrame)
        {
            _pendingLoad = buildIndex;
        }
        else
        {
            Activate(buildIndex);
        }
    }

    public void LoadScene(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            throw new ArgumentException($"scene \"{name}\" is not in the scene list", nameof(name));
        }
        LoadScene(index);
    }

    /// <summary>Loads a scene in the background; it activates when loaded and allowed.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        CheckIndex(buildIndex);
        var op = new SceneLoadOperation(buildIndex);
        _loading.Add(op);
        return op;
    }

    internal void StepBackgroundLoads()
    {
        if (_loading.Count == 0)
        {
            return;
        }
        // Loops over a copy because finished operations leave _loading here, and a builder or
        // handler run by Activate may add new ones, which then wait for the next step.
        foreach (var op in _loading.ToArray())
        {
            op.FramesLoaded++;
            // At least one frame, which also keeps the division below away from zero. With 2
            // frames the progress goes 0.45, then 0.9; the cap holds it there while activation is
            // not allowed, since FramesLoaded goes on counting.
            int frames = Math.Max(1, BackgroundLoadFrames);
            op.SetProgress(Math.Min(0.9f, 0.9f * op.FramesLoaded / frames));
            if (op.FramesLoaded >= frames && op.AllowSceneActivation)
            {
                // Leaves the list before the builder runs, and Done comes last, so code that waits
                // for the operation finds the new scene already active.
                _loading.Remove(op);
                Activate(op.BuildIndex);
                op.Done();
            }
        }
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingLoad < 0)
        {
            return;
        }
        int index = _pendingLoad;
        // Cleared before activating, so a LoadScene made by the builder or a SceneLoaded handler
        // is not wiped out afterwards.
        _pendingLoad = -1;
        Activate(index);
    }

    private void Activate(int buildIndex)
    {
        var old = ActiveScene;
        // The copy keeps the loop valid if destroying a root changes RootObjects.
        foreach (var root in old.RootObjects.ToArray())
        {
            _runtime.DestroyNow(root);
        }
        old.IsLoaded = false;
        var (name, build) = _list[buildIndex];
        var scene = new Scene(_runtime, name, buildIndex);
        // Set before the builder runs, so code it calls already sees the new scene as the active
        // one.
        ActiveScene = scene;
        try
        {
            build(scene);
        }
        catch (Exception ex)
        {
            // The failure is logged and not passed on: the scene stays active with whatever roots
            // were built so far, and SceneLoaded is still raised.
            Log.Exception(ex, $"building scene {name}");
        }
        try
        {
            SceneLoaded?.Invoke(scene, buildIndex);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "scene-loaded call-back");
        }
    }

    internal void MoveToSurviving(SceneObject root)
    {
        // Only a root can move; for an object with a parent, or one already surviving, the call
        // does nothing.
        if (root._scene == Surviving || root.Transform.Parent is not null)
        {
            return;
        }
        // Leaving the old root list is what spares the object from the destroying loop in
        // Activate.
        root._scene?.RemoveRoot(root);
        Surviving.AddRoot(root);
        root.SetSceneRecursive(Surviving);
    }

    internal SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // "/UI/Panel/Title" becomes first "UI" and rest "Panel/Title"; "UI" alone leaves rest
        // empty, so the root itself is the match.
        string trimmed = path.TrimStart('/');
        int slash = trimmed.IndexOf('/');
        string first = slash < 0 ? trimmed : trimmed[..slash];
        string rest = slash < 0 ? "" : trimmed[(slash + 1)..];
        foreach (var scene in new[] { ActiveScene, Surviving })
        {
            foreach (var root in scene.RootObjects)
            {
                // Roots may share a name, so the search goes on to the next one when the rest of
                // the path fails under this one or ends at an inactive object.
                if (root.Name != first || root._destroyed)
                {
                    continue;
                }
                var t = rest.Length == 0 ? root.Transform : root.Transform.Find(rest);
                if (t is not null && t.SceneObject.ActiveInHierarchy)
                {
                    return t.SceneObject;
                }
            }
        }
        if (slash < 0)
        {
            // a bare name matches any active object of that name
            foreach (var scene in new[] { ActiveScene, Surviving })
            {
                foreach (var root in scene.RootObjects)
                {
                    var found = FindByName(root.Transform, first);
                    if (found is not null)
                    {
                        return found;
                    }
                }
            }
        }
        return null;
    }

    internal SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in new[] { ActiveScene, Surviving })
        {
            foreach (var root in scene.RootObjects)
            {
                var found = FindByTag(root.Transform, tag);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Depth first, parent before children. An inactive object ends the walk for its whole subtree,
    /// so an active child below it is not found.
    /// </summary>
    private static SceneObject? FindByName(Transform t, string name)
    {
        if (!t.SceneObject.ActiveSelf)
        {
            return null;
        }
        if (t.SceneObject.Name == name)
        {
            return t.SceneObject;
        }
        foreach (var child in t.Children)
        {
            var found = FindByName(child, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// The same walk as FindByName, inactive subtrees left out, with CompareTag deciding the match.
    /// </summary>
    private static SceneObject? FindByTag(Transform t, string tag)
    {
        if (!t.SceneObject.ActiveSelf)
        {
            return null;
        }
        if (t.SceneObject.CompareTag(tag))
        {
            return t.SceneObject;
        }
        foreach (var child in t.Children)
        {
            var found = FindByTag(child, tag);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Checked when the load is requested, so a bad index throws at the caller and not later inside
    /// a frame step.
    /// </summary>
    private void CheckIndex(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _list.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene {buildIndex} in the scene list ({_list.Count} scenes)");
        }
    }
}

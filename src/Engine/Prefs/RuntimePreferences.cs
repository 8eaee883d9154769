using Engine.Core;
using Engine.Logging;

namespace Engine.Prefs;

/// <summary>The preference store of a run: "prefs.json" in its persistent-data folder, saved when the run shuts down.</summary>
public static class RuntimePreferences
{
    extension(Runtime runtime)
    {
        /// <summary>The preference store in the persistent-data folder ("prefs.json"), made on first use.</summary>
        public Preferences Prefs => runtime.Local(Open);
    }

    private static Preferences Open(Runtime runtime)
    {
        var prefs = new Preferences(Path.Combine(runtime.Application.PersistentDataPath, "prefs.json"));
        runtime.ShuttingDown += () =>
        {
            try
            {
                prefs.Save();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Exception(ex, "saving preferences");
            }
        };
        return prefs;
    }
}

/*
 * Registers SoundManager's script-facing members with the Lua state, so that a script call by name
 * ends up in the matching C# method. Each lambda takes the manager instance first and passes the
 * script's arguments on unchanged, so the checks on them are made in SoundManager.
 */
using Engine.Audio;
using Scripting;

namespace Kelvane;

/// <summary><c>Kelvane.SoundManager</c>, reached by the scripts through <c>LuaHelper.GetSoundManager()</c>.</summary>
internal static class SoundBindings
{
    public static void Bind(LuaState lua)
    {
        // Scripts find members by these strings, not by the C# names, so changing a string breaks
        // its callers.
        lua.Bind<SoundManager>(b => b
            .Property("BgmAudioSource", m => m.BgmAudioSource)
            .Method("PlayAudio", (SoundManager m, AudioClip? clip, int type, bool loop, bool wait) => m.PlayAudio(clip, type, loop, wait))
            .Method("StopBgm", (SoundManager m) => m.StopBgm())
            .Method("StopAudio", (SoundManager m, string audioName, bool isStop) => m.StopAudio(audioName, isStop))
            .Method("SetAudioValue", (SoundManager m, string audioName, float value) => m.SetAudioValue(audioName, value))
            .Method("UpdateAudioVal", (SoundManager m) => m.UpdateAudioVal())
            .Method("AudioIsTrue", (SoundManager m, string audioName) => m.AudioIsTrue(audioName))
            .Method("DeleteAudio", (SoundManager m, string audioName) => m.DeleteAudio(audioName))
            .Method("LoadAll", (SoundManager m) => m.LoadAll())
            .Method("StopAll", (SoundManager m) => m.StopAll())
            .Method("AddSource", (SoundManager m, int id) => m.AddSource(id)));
    }
}

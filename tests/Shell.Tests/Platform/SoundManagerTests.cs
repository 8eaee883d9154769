/*
 * Plays, pauses, deletes and releases sounds by running Lua lines against the SoundManager, then
 * reads the audio sources from C# to see what happened. Channel 0 is the music source; other
 * numbers are keys of sourceList, whose entries come into being when a clip is first played on
 * them. Volumes come from the values stored in CryptoPrefs under "BgmVal" and "SoundVal". The
 * constructor adds the manager before it publishes the clips and "sm" as Lua globals, which the
 * scripts in the tests rely on.
 */
using Engine.Audio;
using Engine.Scene;
using Kelvane;
using Shell.Tests.Core;
using Shell.Tests.Script;

namespace Shell.Tests.Platform;

/// <summary>The sound manager's channels and stored volumes, driven from Lua as the scripts do (silent device).</summary>
[Collection(ShellStatics.Name)]
public sealed class SoundManagerTests : IDisposable
{
    private readonly LuaHostFixture _f = new();
    private readonly SoundManager _sound;

    public SoundManagerTests()
    {
        _sound = AppFacade.Instance.AddManager<SoundManager>(ManagerName.Sound);
        _f.Step();
        _f.Manager.lua!.SetGlobal("bgm", SoundClips.Wav("bgm", 2f));
        _f.Manager.lua!.SetGlobal("shot", SoundClips.Wav("shot", 0.5f));
        _f.Manager.lua!.SetGlobal("coin", SoundClips.Wav("coin", 0.5f));
        // A global, because a Lua local would end with this chunk and the later Run calls could
        // not see it.
        _f.Run("sm = Kelvane.LuaHelper.GetSoundManager()");
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Before_volumes_are_stored_music_and_effects_play_silent_then_at_the_stored_values()
    {
        _f.Run("sm:PlayAudio(bgm, 0, true, false); sm:PlayAudio(shot, 3, false, false)");
        Assert.True(_sound.BgmAudioSource!.IsPlaying);
        // With nothing stored the volume is 0, yet the source does play.
        Assert.Equal(0f, _sound.BgmAudioSource.Volume);
        Assert.Equal(0f, _sound.sourceList[3].Volume);
        Assert.Contains("sourceList[type]", _f.Messages);

        _f.Run("""
            Kelvane.CryptoPrefs.SetFloat("BgmVal", 0.25)
            Kelvane.CryptoPrefs.SetFloat("SoundVal", 0.75)
            sm:PlayAudio(bgm, 0, true, false)
            sm:PlayAudio(coin, 3, false, false)
            """);
        Assert.Equal(0.25f, _sound.BgmAudioSource.Volume);
        Assert.Equal(0.75f, _sound.sourceList[3].Volume);
        // The second clip reused channel 3, so there is still a single entry.
        Assert.Single(_sound.sourceList);

        // the sliders' path: a value set by name, then the effect channels follow "BgmVal"
        _f.Run("sm:SetAudioValue('BgmVal', 0.5); sm:SetAudioValue('SoundVal', 0.1)");
        Assert.Equal(0.5f, _sound.BgmAudioSource.Volume);
        Assert.Equal(0.1f, _sound.sourceList[3].Volume);
        _f.Run("sm:UpdateAudioVal()");
        // The result is the stored 0.25 and not the 0.5 set just before: SetAudioValue changes the
        // playing sources but leaves the stored value alone.
        Assert.Equal(0.25f, _sound.sourceList[3].Volume);
    }

    [Fact]
    public void Stored_volumes_survive_a_restart_of_the_client()
    {
        _f.Run("""
            Kelvane.CryptoPrefs.SetFloat("BgmVal", 0.3)
            Kelvane.CryptoPrefs.SetFloat("SoundVal", 0.6)
            Kelvane.CryptoPrefs.Save()
            """);
        string home = _f.Shell.Home;
        // A second host on the same home folder stands for the restarted client, so the volumes
        // can reach it only through what Save wrote there.
        using var second = new LuaHostFixture(home: home);
        var sound = AppFacade.Instance.AddManager<SoundManager>(ManagerName.Sound);
        second.Step();
        second.Manager.lua!.SetGlobal("bgm", SoundClips.Wav("bgm"));
        second.Manager.lua!.SetGlobal("shot", SoundClips.Wav("shot"));
        second.Run("local sm = Kelvane.LuaHelper.GetSoundManager(); sm:PlayAudio(bgm, 0, true, false); sm:PlayAudio(shot, 1, false, false)");
        Assert.Equal(0.3f, sound.BgmAudioSource!.Volume);
        Assert.Equal(0.6f, sound.sourceList[1].Volume);
    }

    [Fact]
    public void Wait_keeps_a_playing_effect_and_without_it_the_effect_restarts()
    {
        _f.Run("sm:PlayAudio(shot, 2, false, true)");
        _f.Step(6);
        var channel = _sound.sourceList[2];
        float t = channel.Time;
        // Playback must have moved on, or the comparison with t below could not tell a kept effect
        // from a restarted one.
        Assert.True(t > 0);
        _f.Run("sm:PlayAudio(shot, 2, false, true)");
        // No frame is stepped between the two reads, so the times must be exactly equal.
        Assert.Equal(t, channel.Time);
        _f.Run("sm:PlayAudio(shot, 2, false, false)");
        Assert.Equal(0f, channel.Time);
        Assert.True(channel.IsPlaying);

        // the music clip already assigned starts again from the beginning
        _f.Run("sm:PlayAudio(bgm, 0, true, false)");
        _f.Step(6);
        Assert.True(_sound.BgmAudioSource!.Time > 0);
        _f.Run("sm:PlayAudio(bgm, 0, true, false)");
        Assert.Equal(0f, _sound.BgmAudioSource.Time);
        Assert.True(_sound.BgmAudioSource.IsPlaying);
    }

    [Fact]
    public void StopAudio_pauses_and_resumes_by_name_also_with_an_ogg_file_name()
    {
        _f.Run("sm:PlayAudio(shot, 1, true, false); sm:PlayAudio(coin, 2, true, false)");
        // The extension is ignored when the clip is looked up by name. True pauses and false
        // resumes, and the coin's channel plays on.
        _f.Run("sm:StopAudio('shot.ogg', true)");
        Assert.True(_sound.sourceList[1].IsPaused);
        Assert.True(_sound.sourceList[2].IsPlaying);
        Assert.Contains("StopAudio==shot.ogg", _f.Messages);
        _f.Run("sm:StopAudio('shot', false)");
        Assert.True(_sound.sourceList[1].IsPlaying);
        // The checks run inside Lua, where a wrong answer raises a script error.
        _f.Run("assert(sm:AudioIsTrue('coin')); assert(not sm:AudioIsTrue('bgm'))");
    }

    [Fact]
    public void DeleteAudio_removes_the_channel_and_a_later_play_creates_it_again()
    {
        _f.Run("sm:PlayAudio(shot, 4, true, false); sm:PlayAudio(coin, 5, true, false)");
        // Kept from before the deletion, since the dictionary no longer leads to this source
        // afterwards.
        var removed = _sound.sourceList[4];
        _f.Run("sm:DeleteAudio('shot')");
        _f.Step();
        Assert.False(_sound.sourceList.ContainsKey(4));
        Assert.True(removed.IsDestroyed);
        // The channel's source is destroyed, but the object that carries the manager has to
        // outlive it.
        Assert.False(_sound.SceneObject.IsDestroyed);
        _f.Run("assert(not sm:AudioIsTrue('shot')); sm:PlayAudio(shot, 4, false, false)");
        Assert.True(_sound.sourceList[4].IsPlaying);
        Assert.NotSame(removed, _sound.sourceList[4]);
    }

    [Fact]
    public void StopAll_releases_every_clip_and_LoadAll_brings_the_data_back()
    {
        // Fetched as a C# object because StopBgm clears the source's Clip, and the load state
        // could not be read through it any more.
        var bgm = (AudioClip)_f.Global("bgm")!;
        _f.Run("sm:PlayAudio(bgm, 0, true, false); sm:PlayAudio(shot, 1, true, false)");
        _f.Run("sm:StopBgm()");
        Assert.Null(_sound.BgmAudioSource!.Clip);
        Assert.False(_sound.BgmAudioSource.IsPlaying);
        Assert.Equal(AudioDataLoadState.Unloaded, bgm.LoadState);

        _f.Run("sm:StopAll()");
        Assert.Contains("StopAll===", _f.Messages);
        // Unlike DeleteAudio, StopAll keeps the channel's entry and only takes the clip from it.
        Assert.Null(_sound.sourceList[1].Clip);
        Assert.False(_sound.sourceList[1].IsPlaying);
        Assert.DoesNotContain(_f.Messages, m => m.Contains("clip failed"));

        _f.Run("sm:PlayAudio(shot, 1, true, false); sm:LoadAll()");
        Assert.True(_sound.sourceList[1].IsPlaying);
    }

    [Fact]
    public void A_missing_clip_is_logged_and_the_script_goes_on()
    {
        _f.Run("sm:PlayAudio(nil, 1, false, false); sm:PlayAudio(nil, 0, true, false); ok = true");
        Assert.Equal(true, _f.Global("ok"));
        Assert.Contains(_f.Messages, m => m.StartsWith("SoundManager.PlayAudio: no audio clip given", StringComparison.Ordinal));
        // The missing clip is turned down before a channel is made, so number 1 leaves no entry
        // behind.
        Assert.Empty(_sound.sourceList);
    }
}

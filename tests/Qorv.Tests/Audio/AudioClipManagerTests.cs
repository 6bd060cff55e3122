/*
 * Tests the clip manager's lookup, playback and stored volumes without real sound. AudioFixture
 * puts its own backend and preference store into process-wide slots, and Make builds a started
 * manager on top of them. The tests then drive the manager and read the results from the fixture's
 * Backend and Store. A fixture must be disposed, or its replacements stay in place for later
 * tests.
 */
using Qorv.Engine.Audio;
using Qorv.Engine.Hosting;
using Qorv.Engine.Scene;
using Qorv.Engine.Storage;
using Qorv.App;
using Qorv.Data;

namespace Qorv.Tests.Audio;

/// <summary>A headless engine, fresh preferences and a silent backend that counts what it is asked to play.</summary>
public sealed class AudioFixture : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly IPreferenceStore _previousPrefs;
    /// <summary>
    /// Field initialisers run from top to bottom before the constructor body, so this reads the
    /// backend in place after the headless host is built and before the constructor swaps in the
    /// silent one.
    /// </summary>
    private readonly IAudioBackend _previousBackend = Qorv.Engine.Hosting.Host.Audio;
    public readonly NullAudioBackend Backend = new();
    public readonly MemoryPreferenceStore Store = new();

    public AudioFixture()
    {
        // Install hands back the store it replaces, which Dispose needs to put back.
        _previousPrefs = Prefs.Install(Store);
        Qorv.Engine.Hosting.Host.Audio = Backend;
    }

    public HeadlessHost Engine => _host;

    /// <summary>A manager over the packaged manifest, or over the given entries.</summary>
    public AudioClipManager Make(params AudioClipData[] entries)
    {
        var go = new GameObject("audio");
        // The object stays inactive until the entries are set, so the list is ready when
        // activation starts the manager. Without this the manager could start with no clips.
        go.SetActive(false);
        var manager = go.AddComponent<AudioClipManager>();
        // No arguments means the packaged manifest, so a manager with an empty list cannot be made
        // this way.
        manager.audioClipData = entries.Length > 0
            ? entries.ToList()
            : AudioClipData.FromManifest(AudioManifest.Load(LoadResourceController.Source));
        go.SetActive(true);
        return manager;
    }

    public void Dispose()
    {
        // The shared slots are restored before the host goes away, undoing the constructor's work
        // in reverse.
        Qorv.Engine.Hosting.Host.Audio = _previousBackend;
        Prefs.Install(_previousPrefs);
        _host.Dispose();
    }
}

public class AudioClipManagerTests
{
    [Fact]
    public void EveryPackagedClipAnswersItsSoundName()
    {
        using var fx = new AudioFixture();
        var manager = fx.Make();
        // Walks the enum itself, so a new SoundName without a packaged clip fails here with its
        // name in the message.
        foreach (var name in Enum.GetValues<SoundName>())
        {
            var entry = manager.GetAudioClip(name);
            Assert.True(entry is not null, name + " has no clip entry");
            Assert.True(entry.audioClip.IsValid, name + " did not load");
        }
        Assert.Equal(AudioClipKind.Music, manager.GetAudioClip(SoundName.BackgroundMusicLobby)!.audioType);
    }

    [Fact]
    public void BlanksInEntryNamesAreIgnoredAndMissesAreRemembered()
    {
        using var fx = new AudioFixture();
        // Blanks at the ends and in the middle are both dropped: " Button Click " answers to
        // ButtonClick.
        var click = new AudioClipData { audioName = " Button Click " };
        var manager = fx.Make(click);
        Assert.Same(click, manager.GetAudioClip(SoundName.ButtonClick));
        Assert.Null(manager.GetAudioClip(SoundName.Victory));
        // The first miss is cached, so an entry added afterwards is not found. Entries must be in
        // the list before their name is first looked up.
        manager.audioClipData.Add(new AudioClipData { audioName = "Victory" });
        Assert.Null(manager.GetAudioClip(SoundName.Victory));
    }

    [Fact]
    public void MusicLoopsOnOneSourceAndSoundsOverlap()
    {
        using var fx = new AudioFixture();
        var manager = fx.Make();
        manager.PlaySound(SoundName.BackgroundMusicLobby);
        var lobby = manager.GetAudioClip(SoundName.BackgroundMusicLobby)!.audioClip;
        Assert.Equal(lobby, fx.Backend.CurrentMusic);
        Assert.True(fx.Backend.MusicLooping);

        manager.PlaySound(SoundName.BackgroundMusicBattle);
        Assert.Equal(manager.GetAudioClip(SoundName.BackgroundMusicBattle)!.audioClip, fx.Backend.CurrentMusic);

        manager.PlaySound(SoundName.ButtonClick);
        manager.PlaySound(SoundName.ButtonClick);
        // Two music requests came before, yet the count is two: music does not go through the
        // one-shot path.
        Assert.Equal(2, fx.Backend.OneShotsPlayed);
        Assert.Equal(manager.GetAudioClip(SoundName.ButtonClick)!.audioClip, fx.Backend.LastOneShot);
    }

    [Fact]
    public void SilencedMusicDoesNotStartUntilTheNextRequestAfterRaising()
    {
        using var fx = new AudioFixture();
        var manager = fx.Make();
        // A request made at volume zero is dropped, not held back. Raising the volume therefore
        // starts nothing, and the caller has to ask again.
        manager.SetVolumeMusic(0f);
        manager.PlaySound(SoundName.BackgroundMusicLobby);
        Assert.False(fx.Backend.IsMusicPlaying);
        manager.SetVolumeMusic(0.6f);
        Assert.False(fx.Backend.IsMusicPlaying);
        manager.PlaySound(SoundName.BackgroundMusicLobby);
        Assert.True(fx.Backend.IsMusicPlaying);

        manager.SetVolumeSound(0f);
        manager.PlaySound(SoundName.ButtonClick);
        Assert.Equal(0, fx.Backend.OneShotsPlayed);
    }

    [Fact]
    public void VolumesDefaultToOneAndAreStoredAndAppliedOnStart()
    {
        using var fx = new AudioFixture();
        var fresh = fx.Make();
        Assert.Equal((1f, 1f), (fresh.GetVolumeMusic(), fresh.GetVolumeSFX()));

        fresh.SetVolumeMusic(0.25f);
        fresh.SetVolumeSound(0.5f);
        // The -1 fallback is a value no volume takes, so a key that was never written cannot pass
        // for a stored one.
        Assert.Equal(0.25f, fx.Store.GetFloat(AudioClipManager.KEY_VOLUME_MUSIC, -1f));
        Assert.Equal(0.5f, fx.Store.GetFloat(AudioClipManager.KEY_VOLUME_SOUND, -1f));

        // Puts the backend back to full volume so that 0.25 and 0.5 can only come from the second
        // manager reading the store as it starts.
        fx.Backend.MusicVolume = 1f;
        fx.Backend.SoundVolume = 1f;
        var next = fx.Make();
        Assert.Equal((0.25f, 0.5f), (fx.Backend.MusicVolume, fx.Backend.SoundVolume));
        Assert.Equal((0.25f, 0.5f), (next.MusicSource!.volume, next.SoundSource!.volume));
    }

    [Fact]
    public void ActiveSwitchesStoreOnOrOffAndLeaveTheSourcesVolume()
    {
        using var fx = new AudioFixture();
        var manager = fx.Make();
        manager.SetVolumeMusic(0.4f);
        // Switching off brings the reported and the backend volume to 0 but leaves 0.4 on the
        // source. That kept value is what lets switching on again return the backend to 0.4
        // instead of full volume.
        manager.SetActiveMusic(false);
        Assert.Equal(0f, manager.GetVolumeMusic());
        Assert.Equal(0f, fx.Backend.MusicVolume);
        Assert.Equal(0.4f, manager.MusicSource!.volume);
        manager.SetActiveMusic(true);
        Assert.Equal(0.4f, fx.Backend.MusicVolume);
    }

    [Fact]
    public void StopSoundStopsOnlyThatClip()
    {
        using var fx = new AudioFixture();
        var manager = fx.Make();
        manager.PlaySound(SoundName.BackgroundMusicBattle);
        // The lobby clip is not the one playing, so this request must change nothing.
        manager.StopSound(SoundName.BackgroundMusicLobby);
        Assert.True(fx.Backend.IsMusicPlaying);
        manager.StopSound(SoundName.BackgroundMusicBattle);
        Assert.False(fx.Backend.IsMusicPlaying);
    }
}

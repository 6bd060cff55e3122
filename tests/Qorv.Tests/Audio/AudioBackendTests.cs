/*
 * Pins down the silent audio backend and the WAV and manifest readers. The backend tests load a
 * tiny generated clip and read back the state the backend records, such as the current music and
 * the count of one-shots. The WAV tests write a file in memory, then parse it whole, damaged or
 * cut short. Bad input is expected to give an empty handle, false or an empty manifest, not an
 * exception.
 */
using Qorv.Engine.Assets;
using Qorv.Engine.Audio;

namespace Qorv.Tests.Audio;

public class NullAudioBackendTests
{
    private static readonly byte[] Wav = WavFile.WriteMono16(new short[] { 0, 1000, -1000, 0 }, 22050);

    [Fact]
    public void LoadsWavBytesAndRejectsAnythingElse()
    {
        using var audio = new NullAudioBackend();
        var a = audio.LoadClip(Wav);
        var b = audio.LoadClip(Wav);
        Assert.True(a.IsValid);
        // Loading the same bytes twice gives two different handles, which the music test relies on
        // to tell its two clips apart.
        Assert.NotEqual(a, b);
        Assert.Equal(AudioClipHandle.None, audio.LoadClip(new byte[] { 1, 2, 3 }));
        Assert.Equal(AudioClipHandle.None, audio.LoadClip(new FolderAssetSource(), "Audio/missing.wav"));
        Assert.Equal(AudioClipHandle.None, audio.LoadClipFile("/nonexistent/clip.wav"));
        Assert.False(audio.IsAvailable);
    }

    [Fact]
    public void OneShotsOverlapAndUnknownClipsPlayNothing()
    {
        using var audio = new NullAudioBackend();
        var clip = audio.LoadClip(Wav);
        audio.PlayOneShot(clip);
        audio.PlayOneShot(clip, 0.5f);
        // Handle 99 was never given out and None is empty. Neither may raise the count or replace
        // the last clip, so four calls leave a count of two.
        audio.PlayOneShot(new AudioClipHandle(99));
        audio.PlayOneShot(AudioClipHandle.None);
        Assert.Equal(2, audio.OneShotsPlayed);
        Assert.Equal(clip, audio.LastOneShot);
    }

    [Fact]
    public void MusicReplacesTheCurrentStreamAndStopsOnlyForItsOwnClip()
    {
        using var audio = new NullAudioBackend();
        var lobby = audio.LoadClip(Wav);
        var battle = audio.LoadClip(Wav);
        audio.PlayMusic(lobby);
        Assert.True(audio.IsMusicPlaying);
        Assert.True(audio.MusicLooping);
        audio.PlayMusic(battle, loop: false);
        Assert.Equal(battle, audio.CurrentMusic);
        Assert.False(audio.MusicLooping);
        // Stopping a clip that is no longer current must leave the new music alone; a late stop
        // for the lobby cannot silence the battle.
        audio.Stop(lobby);
        Assert.Equal(battle, audio.CurrentMusic);
        audio.Stop(battle);
        Assert.False(audio.IsMusicPlaying);

        audio.PlayMusic(lobby);
        // Unloading the clip that is playing also ends the music, and its old handle then starts
        // nothing.
        audio.UnloadClip(lobby);
        Assert.Equal(AudioClipHandle.None, audio.CurrentMusic);
        audio.PlayMusic(lobby);
        Assert.False(audio.IsMusicPlaying);
    }

    /// <summary>
    /// NaN needs its own row because an ordinary clamp lets it through; here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void VolumesAreClampedToTheUnitRange(float set, float expected)
    {
        using var audio = new NullAudioBackend();
        Assert.Equal((1f, 1f), (audio.MusicVolume, audio.SoundVolume));
        audio.MusicVolume = set;
        audio.SoundVolume = set;
        Assert.Equal((expected, expected), (audio.MusicVolume, audio.SoundVolume));
    }
}

public class WavFileTests
{
    [Fact]
    public void MonoSamplesRoundTrip()
    {
        var samples = new short[] { 0, short.MaxValue, short.MinValue, -5, 12345 };
        var bytes = WavFile.WriteMono16(samples, 44100);
        Assert.True(WavFile.TryParse(bytes, out var info));
        // The header takes 44 bytes, and five samples of two bytes make 10 bytes of data. With one
        // channel, a frame is one sample, hence five frames.
        Assert.Equal(new WavInfo(44100, 1, 16, 44, 10), info);
        Assert.Equal(5, info.FrameCount);
        Assert.Equal(samples, WavFile.ReadSamples16(bytes));
    }

    public static TheoryData<string, byte[]> Broken()
    {
        // Each damaged file starts from a copy, so the changes do not mix. After the 12-byte RIFF
        // header, the "fmt " id lies at 12, its chunk size at 16 and the format tag at 20. A size
        // of int.MaxValue also catches a reader whose offset sum overflows.
        var good = WavFile.WriteMono16(new short[] { 1, 2 }, 8000);
        var notPcm = (byte[])good.Clone();
        notPcm[20] = 3; // float format
        var dataFirst = (byte[])good.Clone();
        "data"u8.CopyTo(dataFirst.AsSpan(12));
        var hugeChunk = (byte[])good.Clone();
        BitConverter.GetBytes(int.MaxValue).CopyTo(hugeChunk, 16);
        return new()
        {
            { "empty", Array.Empty<byte>() },
            { "header only", good[..12] },
            { "not RIFF", "RIFX"u8.ToArray().Concat(good[4..]).ToArray() },
            { "not PCM", notPcm },
            { "data before fmt", dataFirst },
            { "chunk past the end", hugeChunk },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenFilesAreRejected(string why, byte[] bytes)
    {
        Assert.False(WavFile.TryParse(bytes, out _), why);
    }

    [Fact]
    public void ATruncatedDataChunkKeepsWhatIsThere()
    {
        // Four samples make 44 + 8 = 52 bytes. Cutting at 48 leaves four data bytes, so two frames
        // remain although the header still announces eight bytes.
        var bytes = WavFile.WriteMono16(new short[] { 1, 2, 3, 4 }, 8000)[..48];
        Assert.True(WavFile.TryParse(bytes, out var info));
        Assert.Equal(2, info.FrameCount);
    }

    [Fact]
    public void AMissingManifestIsEmptyAndLookupsMiss()
    {
        var manifest = AudioManifest.Load(new FolderAssetSource(Directory.CreateTempSubdirectory().FullName));
        Assert.Empty(manifest.Clips);
        Assert.Null(manifest.Find("ButtonClick"));
    }
}

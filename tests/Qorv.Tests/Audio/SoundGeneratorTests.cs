/*
 * Checks that baked sounds are repeatable, within level and length limits, and in step with the
 * committed audio files. The early tests render recipes in memory through SoundBaker and measure
 * the 16-bit samples; the middle ones pin down note parsing and file naming. The last two read the
 * committed manifest and clips through FolderAssetSource, first on their own terms and then
 * against a new bake. A changed recipe therefore has to be baked again before the last test
 * passes.
 */
using Qorv.AssetBaker.Sound;
using Qorv.Engine.Assets;
using Qorv.Engine.Audio;

namespace Qorv.Tests.Audio;

public class SoundGeneratorTests
{
    /// <summary>
    /// Loaded once for the whole class, so a recipe file that cannot be loaded fails every test
    /// here, not just those that use it.
    /// </summary>
    private static readonly SoundRecipeFile Recipes = SoundRecipeFile.Load(SoundRecipeFile.DefaultPath);

    // Every member of the game's sound names, in value order (0..63).
    internal static readonly string[] SoundNames = new[]
        {
            "HeroGetHurt", "HeroDie", "HeroLevelUp", "HeroPickUpHp", "HeroPickUpMaterial", "Victory", "Lose",
            "BossComing1", "BossComing2", "BossDie", "Countdown", "EnemyDie", "BackgroundMusicBattle",
            "BackgroundMusicLobby", "ButtonClick",
        }
        .Concat(Enumerable.Range(0, 21).Select(i => "WeaponAttack" + i))
        .Append("HeroPickUpCrate")
        .Concat(Enumerable.Range(21, 23).Select(i => "WeaponAttack" + i))
        .Concat(new[] { "MessageBox0", "MessageBox1", "MessageBox2", "WeaponAttack44" })
        .ToArray();

    /// <summary>
    /// Builds a new recipe on each call, so two renders share no state and differ only by the seed.
    /// The noise voice is there to make the seed audible in the samples.
    /// </summary>
    private static SoundRecipe NoisyRecipe(int seed) => new()
    {
        Name = "Test", Seed = seed,
        Voices =
        {
            new Voice { Wave = Waveform.Noise, Freq = 2000, Slide = -12, Sustain = 0.05f, Decay = 0.1f, LowPass = 4000 },
            new Voice { Wave = Waveform.Square, Notes = "C5 . G5", Step = 0.05f, Sustain = 0.02f, Decay = 0.05f, VibratoDepth = 1, VibratoRate = 8 },
        },
    };

    [Fact]
    public void TheSameSeedGivesTheSameSamplesAndAnotherSeedOtherNoise()
    {
        var a = SoundBaker.RenderSound(NoisyRecipe(3), 44100);
        Assert.Equal(a, SoundBaker.RenderSound(NoisyRecipe(3), 44100));
        // Arrays are compared element by element, so one differing sample is enough to pass.
        Assert.NotEqual(a, SoundBaker.RenderSound(NoisyRecipe(4), 44100));
    }

    [Fact]
    public void EveryEffectIsAudibleAndStaysBelowFullScale()
    {
        foreach (var recipe in Recipes.Sounds)
        {
            var pcm = SoundBaker.RenderSound(recipe, Recipes.SampleRate);
            // The cast to int matters: Math.Abs on a short throws for -32768, which has no
            // positive counterpart.
            var peak = pcm.Max(s => Math.Abs((int)s));
            var rms = Math.Sqrt(pcm.Average(s => (double)s * s)) / short.MaxValue;
            // 90% of 32767 is 29490.3, so a peak of 29490 passes and 29491 fails.
            Assert.True(peak < short.MaxValue * 0.9, $"{recipe.Name} peaks at {peak}: no headroom");
            // The level is a fraction of full scale, so 0.02 is an RMS of about 655 sample units.
            Assert.True(rms > 0.02, $"{recipe.Name} is nearly silent (rms {rms:F4})");
            Assert.InRange(pcm.Length / (double)Recipes.SampleRate, 0.01, 3.0);
            // Effects end in silence rather than a click.
            Assert.InRange(pcm[^1], (short)-200, (short)200);
        }
    }

    [Fact]
    public void MusicLoopsHaveTheirExactLengthAndASeamlessJoin()
    {
        // Without this an empty music list would skip the loop and pass unchecked.
        Assert.NotEmpty(Recipes.Music);
        foreach (var m in Recipes.Music)
        {
            var pcm = SoundBaker.RenderMusic(m);
            // Total steps times seconds per step times sample rate. For example, 4 bars of 16
            // steps at 120 BPM and 4 steps per beat are 64 * 60 / 480 = 8 s, or 176400 samples at
            // 22050 Hz. The 60.0 keeps the division out of integer arithmetic.
            var expected = (int)Math.Round(m.LengthBars * m.StepsPerBar * 60.0 / (m.Bpm * m.StepsPerBeat) * m.SampleRate);
            Assert.Equal(expected, pcm.Length);
            Assert.True(pcm.Length < 30 * m.SampleRate, $"{m.Name} is longer than 30 s");
            Assert.True(pcm.Max(s => Math.Abs((int)s)) < short.MaxValue * 0.9);
            // The wrap from the last sample to the first is no bigger a step than the loop takes inside itself.
            var largestStep = 0;
            for (var i = 1; i < pcm.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(pcm[i] - pcm[i - 1]));
            Assert.True(Math.Abs(pcm[^1] - pcm[0]) <= largestStep, $"{m.Name} clicks at the loop point");
        }
    }

    [Fact]
    public void ABarWithTheWrongNumberOfStepsIsRejected()
    {
        // One bar is asked for and one is given, so only the step count is wrong: three steps
        // where StepsPerBar wants four.
        var m = new MusicRecipe { Name = "Bad", StepsPerBar = 4, LengthBars = 1, Tracks = { new TrackRecipe { Bars = { "C4 . ." } } } };
        Assert.Throws<InvalidDataException>(() => SoundBaker.RenderMusic(m));
    }

    /// <summary>
    /// Both sides are rounded to two decimals. A#4 and Bb4 are two spellings of one pitch, so they
    /// must agree.
    /// </summary>
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.63)]
    [InlineData("A#4", 466.16)]
    [InlineData("Bb4", 466.16)]
    [InlineData("C0", 16.35)]
    public void NoteNamesGiveTheirFrequencies(string note, double hz) =>
        Assert.Equal(hz, Synth.NoteFrequency(note), 2);

    /// <summary>
    /// The cases are an unknown letter, a missing octave and an octave that is not a number.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("Cx")]
    public void BadNoteNamesAreRejected(string note) => Assert.Throws<FormatException>(() => Synth.NoteFrequency(note));

    /// <summary>
    /// Digits stay attached to the word before them: WeaponAttack12 becomes weapon_attack12, not
    /// weapon_attack_12.
    /// </summary>
    [Theory]
    [InlineData("ButtonClick", "button_click.wav")]
    [InlineData("WeaponAttack12", "weapon_attack12.wav")]
    [InlineData("BossComing1", "boss_coming1.wav")]
    public void FilesAreNamedInLowerSnakeCase(string name, string file) => Assert.Equal(file, SoundBaker.FileName(name));

    [Fact]
    public void TheCommittedManifestAnswersEverySoundNameWithAPlayableFile()
    {
        var assets = new FolderAssetSource();
        var manifest = AudioManifest.Load(assets);
        // Sorting both sides ignores manifest order, while a missing, extra or repeated name still
        // fails.
        Assert.Equal(SoundNames.OrderBy(n => n), manifest.Clips.Select(c => c.Name).OrderBy(n => n));
        foreach (var clip in manifest.Clips)
        {
            var bytes = assets.ReadBytes(clip.File);
            Assert.NotNull(bytes);
            Assert.True(WavFile.TryParse(bytes, out var info), clip.File);
            Assert.Equal((1, 16), (info.Channels, info.BitsPerSample));
            Assert.InRange(Math.Abs(clip.DurationSeconds - info.DurationSeconds), 0, 0.002);
            Assert.InRange(clip.Volume, 0.05f, 1f);
            var music = clip.Name.StartsWith("BackgroundMusic", StringComparison.Ordinal);
            // Only names starting with BackgroundMusic are constrained here; for others the clip's
            // kind is compared with itself.
            Assert.Equal(music ? AudioClipKind.Music : clip.Kind, clip.Kind);
            if (music) Assert.Equal(22050, info.SampleRate);
        }
        Assert.Equal(AudioClipKind.UISound, manifest.Find("ButtonClick")!.Kind);
    }

    [Fact]
    public void TheCommittedFilesAreWhatTheRecipesBake()
    {
        var dir = Directory.CreateTempSubdirectory();
        var baked = SoundBaker.Bake(Recipes, dir.FullName);
        var assets = new FolderAssetSource();
        // The manifests are compared first as JSON, so a changed name, volume or duration shows up
        // before the byte comparison of the clips.
        Assert.Equal(AudioManifest.Load(assets).ToJson(), baked.ToJson());
        foreach (var clip in baked.Clips)
            Assert.True(File.ReadAllBytes(Path.Combine(dir.FullName, Path.GetFileName(clip.File))).AsSpan()
                .SequenceEqual(assets.ReadBytes(clip.File)), $"{clip.File} differs from its recipe; run the sound bake");
    }
}

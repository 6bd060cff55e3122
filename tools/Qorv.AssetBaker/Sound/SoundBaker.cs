/*
 * Bakes sound recipes into WAV files and a JSON manifest describing them. Bake drives the work: it
 * renders effects at the recipe file's shared rate and music loops at their own, and Write saves
 * each clip and returns its manifest entry. Both renderers add voices into a float buffer through
 * Synth.Render and leave level and conversion to Synth.ToPcm16, so voices may overlap freely
 * before scaling.
 */
using System.Text;
using Qorv.Engine.Audio;

namespace Qorv.AssetBaker.Sound;

/// <summary>Renders the sound recipes to 16-bit mono WAV files plus the audio manifest.</summary>
public static class SoundBaker
{
    /// <summary>Mix a sound effect at the file's sample rate.</summary>
    public static short[] RenderSound(SoundRecipe recipe, int sampleRate)
    {
        var voices = Expand(recipe.Voices).ToList();
        if (voices.Count == 0) throw new InvalidDataException($"{recipe.Name}: no voices");
        // The latest voice end sets the length, not the sum: offset 0.1 s plus length 0.155 s
        // gives 0.255 s, or 11247 samples at 44100 Hz with the spare one.
        var length = voices.Max(v => v.Offset + v.Length);
        var buffer = new float[(int)MathF.Ceiling(length * sampleRate) + 1];
        // The seed uses the index after expansion, so adding a note changes the noise of the
        // voices behind it.
        for (var i = 0; i < voices.Count; i++)
            Synth.Render(voices[i], buffer, (int)(voices[i].Offset * sampleRate), sampleRate, recipe.Seed * 7919 + i, wrap: false);
        return Synth.ToPcm16(buffer, fadeOutSeconds: 0.005f, sampleRate: sampleRate);
    }

    // A voice with notes becomes one voice per note, one step apart.
    private static IEnumerable<Voice> Expand(IEnumerable<Voice> voices)
    {
        foreach (var v in voices)
        {
            if (string.IsNullOrWhiteSpace(v.Notes)) { yield return v; continue; }
            var notes = v.Notes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            for (var i = 0; i < notes.Length; i++)
            {
                // A rest adds no voice but still uses its index: "C5 . G5" with step 0.1 starts G5
                // at 0.2 s.
                if (notes[i] == ".") continue;
                var n = v.Copy();
                n.Notes = null;
                n.Freq = Synth.NoteFrequency(notes[i]);
                n.Offset = v.Offset + i * v.Step;
                yield return n;
            }
        }
    }

    /// <summary>Render a music loop: exactly <see cref="MusicRecipe.TotalSamples"/> long, tails wrapping to the start.</summary>
    public static short[] RenderMusic(MusicRecipe m)
    {
        var buffer = new float[m.TotalSamples];
        // Kept fractional so rounding never accumulates: at 120 bpm and 22050 Hz a step is 2756.25
        // samples, and step 4 lands on 11025.
        var stepSamples = m.StepSeconds * m.SampleRate;
        var voiceIndex = 0;
        foreach (var track in m.Tracks)
        {
            var steps = new List<string>();
            foreach (var bar in track.Bars)
            {
                var tokens = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (tokens.Length != m.StepsPerBar)
                    throw new InvalidDataException($"{m.Name}: a bar has {tokens.Length} steps, expected {m.StepsPerBar}");
                steps.AddRange(tokens);
            }
            // An empty pattern would make the modulo below divide by zero.
            if (steps.Count == 0) continue;
            for (var s = 0; s < m.TotalSteps; s++)
            {
                var token = steps[s % steps.Count];
                if (token is "." or "-") continue;
                // Counts the note's own step plus the holds after it, reading past the pattern's
                // end to its start: "C3 - - ." gives 3.
                var held = 1;
                while (held < m.TotalSteps && steps[(s + held) % steps.Count] == "-") held++;
                // Pitch and sustain are overwritten per note, so the track's voice must stay
                // untouched; its own Sustain has no effect here.
                var v = track.Voice.Copy();
                if (token != "x") v.Freq = Synth.NoteFrequency(token);
                // The note sounds for its held steps; the decay rings on past them.
                v.Sustain = Math.Max(0, (float)(held * m.StepSeconds) - v.Attack - v.Decay * 0.25f);
                // An offset can push a late note past the end; the modulo brings it back to the
                // loop's start.
                var start = (int)Math.Round(s * stepSamples + v.Offset * m.SampleRate) % buffer.Length;
                Synth.Render(v, buffer, start, m.SampleRate, m.Seed * 7919 + voiceIndex++, wrap: true);
            }
        }
        // No fade-out here, as it would dip the level at the loop point.
        return Synth.ToPcm16(buffer, peak: 0.85f);
    }

    /// <summary>Sound names become file names the way asset names are written: "_" before each capital, lower case.</summary>
    public static string FileName(string soundName)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < soundName.Length; i++)
        {
            var c = soundName[i];
            // "BigBoom" becomes "big_boom.wav", and "UIClick" becomes "u_i_click.wav".
            if (char.IsUpper(c) && i > 0) sb.Append('_');
            sb.Append(char.ToLowerInvariant(c));
        }
        return sb.Append(".wav").ToString();
    }

    public static AudioManifest Bake(SoundRecipeFile recipes, string outDir)
    {
        // Effects and music share one set of names, checked before anything is written.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in recipes.Sounds.Select(s => s.Name).Concat(recipes.Music.Select(m => m.Name)))
            if (!names.Add(n)) throw new InvalidDataException($"duplicate sound '{n}'");

        Directory.CreateDirectory(outDir);
        var manifest = new AudioManifest();
        foreach (var s in recipes.Sounds)
        {
            var pcm = RenderSound(s, recipes.SampleRate);
            manifest.Clips.Add(Write(outDir, s.Name, s.Kind, s.Volume, pcm, recipes.SampleRate));
        }
        foreach (var m in recipes.Music)
        {
            var pcm = RenderMusic(m);
            manifest.Clips.Add(Write(outDir, m.Name, AudioClipKind.Music, m.Volume, pcm, m.SampleRate));
        }
        // Written last, so a recipe that throws midway leaves the previous manifest in place.
        File.WriteAllText(Path.Combine(outDir, Path.GetFileName(AudioManifest.DefaultPath)), manifest.ToJson());
        return manifest;
    }

    private static AudioManifestEntry Write(string outDir, string name, AudioClipKind kind, float volume, short[] pcm, int rate)
    {
        var file = FileName(name);
        File.WriteAllBytes(Path.Combine(outDir, file), WavFile.WriteMono16(pcm, rate));
        return new AudioManifestEntry
        {
            Name = name, File = "Audio/" + file, Kind = kind, Volume = volume,
            DurationSeconds = MathF.Round((float)pcm.Length / rate, 3),
        };
    }
}

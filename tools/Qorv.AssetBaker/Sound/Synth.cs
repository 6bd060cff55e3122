namespace Qorv.AssetBaker.Sound;

public enum Waveform { Square, Saw, Sine, Triangle, Noise }

/// <summary>
/// One synthesised voice, sfxr style: an oscillator with a pitch slide, vibrato and an arpeggio jump,
/// shaped by an attack/sustain/decay envelope with punch, then one-pole low- and high-pass filters.
/// Times are seconds, pitches hertz, slides semitones per second.
/// </summary>
public sealed class Voice
{
    public Waveform Wave { get; set; } = Waveform.Square;
    public float Duty { get; set; } = 0.5f;
    public float Freq { get; set; } = 440f;
    public float Slide { get; set; }
    public float DeltaSlide { get; set; }
    public float VibratoDepth { get; set; }
    public float VibratoRate { get; set; }
    public float ArpTime { get; set; }
    public float ArpSemitones { get; set; }
    public float Attack { get; set; } = 0.005f;
    public float Sustain { get; set; } = 0.05f;
    public float Decay { get; set; } = 0.1f;
    public float Punch { get; set; }
    public float LowPass { get; set; }
    public float HighPass { get; set; }
    public float Volume { get; set; } = 1f;
    /// <summary>Start time inside the sound.</summary>
    public float Offset { get; set; }
    /// <summary>Optional melody: note names ("C5 E5 G5"), one every <see cref="Step"/> seconds, each a copy of this voice.</summary>
    public string? Notes { get; set; }
    public float Step { get; set; } = 0.1f;

    public float Length => Attack + Sustain + Decay;

    public Voice Copy() => (Voice)MemberwiseClone();
}

/// <summary>A small deterministic generator: the same seed gives the same noise on every machine.</summary>
internal struct XorShift32
{
    private uint _state;

    public XorShift32(int seed) => _state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    public float NextSigned()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (2f / (1 << 24)) - 1f;
    }
}

public static class Synth
{
    /// <summary>Add one voice into a buffer from a sample position; with wrap the tail folds back to the start (seamless loops).</summary>
    public static void Render(Voice v, float[] buffer, int start, int sampleRate, int seed, bool wrap)
    {
        var total = (int)MathF.Ceiling(v.Length * sampleRate);
        var rng = new XorShift32(seed);
        var noise = rng.NextSigned();
        double phase = 0;
        float lp = 0, hpLow = 0;
        var lpA = v.LowPass > 0 ? OnePole(v.LowPass, sampleRate) : 1f;
        var hpA = v.HighPass > 0 ? OnePole(v.HighPass, sampleRate) : 0f;
        var nyquist = sampleRate * 0.45f;
        for (var i = 0; i < total; i++)
        {
            var t = (float)i / sampleRate;
            var semis = v.Slide * t + 0.5f * v.DeltaSlide * t * t;
            if (v.VibratoDepth != 0) semis += v.VibratoDepth * MathF.Sin(2 * MathF.PI * v.VibratoRate * t);
            if (v.ArpSemitones != 0 && t >= v.ArpTime) semis += v.ArpSemitones;
            var freq = Math.Clamp(v.Freq * MathF.Pow(2, semis / 12f), 10f, nyquist);

            var before = phase;
            phase += freq / sampleRate;
            // Noise holds a value for a sixteenth of a period, so its pitch follows freq.
            if ((int)(phase * 16) != (int)(before * 16)) noise = rng.NextSigned();
            if (phase >= 1) phase -= Math.Floor(phase);
            var p = (float)phase;
            var osc = v.Wave switch
            {
                Waveform.Square => p < v.Duty ? 1f : -1f,
                Waveform.Saw => 2 * p - 1,
                Waveform.Sine => MathF.Sin(2 * MathF.PI * p),
                Waveform.Triangle => 4 * MathF.Abs(p - 0.5f) - 1,
                _ => noise,
            };

            var s = lp += lpA * (osc - lp);
            if (hpA > 0)
            {
                hpLow += hpA * (s - hpLow);
                s -= hpLow;
            }

            var index = start + i;
            if (index >= buffer.Length)
            {
                if (!wrap) break;
                index %= buffer.Length;
            }
            buffer[index] += s * Envelope(v, t) * v.Volume;
        }
    }

    public static float Envelope(Voice v, float t)
    {
        if (t < v.Attack) return v.Attack <= 0 ? 1 : t / v.Attack;
        t -= v.Attack;
        if (t < v.Sustain) return 1 + v.Punch * (1 - t / v.Sustain);
        t -= v.Sustain;
        return v.Decay <= 0 ? 0 : Math.Max(0, 1 - t / v.Decay);
    }

    private static float OnePole(float cutoff, int sampleRate) => 1 - MathF.Exp(-2 * MathF.PI * cutoff / sampleRate);

    /// <summary>Scale to a fixed peak (never over full scale) and convert to 16-bit samples.</summary>
    public static short[] ToPcm16(float[] buffer, float peak = 0.89f, float fadeOutSeconds = 0, int sampleRate = 44100)
    {
        var max = 0f;
        foreach (var s in buffer) max = Math.Max(max, MathF.Abs(s));
        var gain = max > 1e-6f ? peak / max : 0f;
        var fade = (int)(fadeOutSeconds * sampleRate);
        var pcm = new short[buffer.Length];
        for (var i = 0; i < buffer.Length; i++)
        {
            var s = buffer[i] * gain;
            var left = buffer.Length - i;
            if (left < fade) s *= (float)left / fade;
            pcm[i] = (short)Math.Clamp(MathF.Round(s * short.MaxValue), -short.MaxValue, short.MaxValue);
        }
        return pcm;
    }

    private static readonly string[] NoteNames = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };

    /// <summary>Frequency of a note name like "A4", "C#5" or "Eb3" (A4 = 440 Hz).</summary>
    public static float NoteFrequency(string note)
    {
        if (note.Length < 2) throw new FormatException($"bad note '{note}'");
        var letter = char.ToUpperInvariant(note[0]).ToString();
        var rest = note[1..];
        var semitone = Array.IndexOf(NoteNames, letter);
        if (semitone < 0) throw new FormatException($"bad note '{note}'");
        if (rest[0] == '#') { semitone++; rest = rest[1..]; }
        else if (rest[0] == 'b') { semitone--; rest = rest[1..]; }
        if (!int.TryParse(rest, out var octave)) throw new FormatException($"bad note '{note}'");
        var midi = (octave + 1) * 12 + semitone;
        return 440f * MathF.Pow(2, (midi - 69) / 12f);
    }
}

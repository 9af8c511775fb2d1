/*
 * Turns a clip's JSON description into mono float samples and, as a separate step, packs samples
 * into WAV bytes. Synthesise sizes a zeroed buffer from the length, lets the generator named by
 * "synth" write into it, then scales the result so its loudest sample sits at the wanted gain. The
 * generators therefore need not care about absolute level, only about starting and ending near
 * zero so that no click is heard. Bad descriptions surface as FormatException, which RaylibAudio
 * catches to silence the clip. Nothing is kept between calls, and the random generators are seeded
 * with fixed or name-derived numbers.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Castaway.Platform;

namespace Castaway.Desktop;

/// <summary>
/// Makes a clip's sound from its description: a melody loop, a click, a chime, a sweep, a noise
/// wash or a thump. Pure arithmetic, so the same description always gives the same samples.
/// </summary>
public static class ClipSynth
{
    /// <summary>
    /// Samples per second, shared by the generators, which divide a sample index by it to get
    /// seconds, and by the WAV header; the two must agree or the pitch shifts.
    /// </summary>
    public const int SampleRate = 22050;

    public static float[] Synthesise(AudioClip clip) => Synthesise(clip.description, clip.length, clip.name);

    public static float[] Synthesise(JsonObject d, float length, string name)
    {
        // At least one sample even for a zero or negative length, so the buffer is never empty; 2
        // s gives 44100.
        int n = Math.Max(1, (int)(length * SampleRate));
        var buf = new float[n];
        string synth = Str(d, "synth") ?? "click";
        float freq = Num(d, "freq", 440);
        switch (synth)
        {
            case "melody": Melody(buf, Notes(d, name), Num(d, "tempo", 100)); break;
            case "chime": Chime(buf, Notes(d, name)); break;
            // Without "to" the sweep falls one octave, to half its starting frequency.
            case "sweep": Sweep(buf, freq, Num(d, "to", freq / 2)); break;
            case "noise": Noise(buf, freq, StableSeed(name)); break;
            case "thump": Thump(buf, freq); break;
            case "click": Click(buf, freq); break;
            default: throw new FormatException($"clip \"{name}\": unknown synth \"{synth}\"");
        }
        // The gain is the final peak, not a multiplier on what the generator produced.
        Normalise(buf, Num(d, "gain", synth == "melody" ? 0.55f : 0.8f));
        return buf;
    }

    /// <summary>A seed from the clip's name that is the same in every run (string hashes are not).</summary>
    public static int StableSeed(string name)
    {
        // FNV-1a hashing over the UTF-16 characters; the multiplication is meant to wrap at 32
        // bits.
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        // Dropping the top bit keeps the seed from being negative.
        return (int)(h & 0x7FFFFFFF);
    }

    /// <summary>
    /// A missing key and a value of another type both give null, so the caller's default covers
    /// either.
    /// </summary>
    private static string? Str(JsonObject d, string key) => d[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private static float Num(JsonObject d, string key, float fallback) =>
        d[key] is JsonValue v && v.TryGetValue<double>(out var x) ? (float)x : fallback;

    private static float[] Notes(JsonObject d, string name)
    {
        // One bad note rejects the whole clip, while a text of only spaces passes and gives an
        // empty array.
        var text = Str(d, "notes") ?? throw new FormatException($"clip \"{name}\" needs \"notes\"");
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var freqs = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            freqs[i] = NoteFrequency(parts[i]) ?? throw new FormatException($"clip \"{name}\": \"{parts[i]}\" is not a note like C4 or F#3");
        return freqs;
    }

    /// <summary>The pitch of a note name such as A4 (440 Hz), F#3 or Bb5; "-" or "r" is a rest (0).</summary>
    public static float? NoteFrequency(string note)
    {
        // Zero means a rest and null means not a note; callers must keep the two apart.
        if (note is "-" or "r" or "R") return 0;
        if (note.Length < 2) return null;
        // Semitones are counted from the A of the same octave, so C is -9 and B is +2.
        int semis = char.ToUpperInvariant(note[0]) switch { 'C' => -9, 'D' => -7, 'E' => -5, 'F' => -4, 'G' => -2, 'A' => 0, 'B' => 2, _ => int.MinValue };
        if (semis == int.MinValue) return null;
        int i = 1;
        // Only a lower-case b in second place is a flat: "Bb5" starts at 2 and drops to 1.
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        // A name without an octave, such as "A#", leaves nothing to parse and is refused here.
        if (!int.TryParse(note.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var octave) || octave < 0 || octave > 8) return null;
        // F#3 gives -4 + 1 - 12 = -15 semitones, so 440 * 2^(-15/12), about 185 Hz.
        return 440f * MathF.Pow(2, (semis + (octave - 4) * 12) / 12f);
    }

    /// <summary>
    /// A soft marimba-like lead, one note a beat, over a bass an octave below on every other beat;
    /// each note dies away before the next, so the loop joins without a click.
    /// </summary>
    private static void Melody(float[] buf, float[] notes, float tempo)
    {
        // With no notes the buffer stays silent; going on would take a remainder by zero.
        if (notes.Length == 0) return;
        // Tempo 100 gives 13230 samples, or 0.6 s a beat. The lower bound of 1 guarantees that the
        // loop below advances.
        int beat = Math.Max(1, (int)(SampleRate * 60f / MathF.Max(tempo, 1)));
        for (int start = 0, k = 0; start < buf.Length; start += beat, k++)
        {
            float f = notes[k % notes.Length];
            if (f > 0) Tone(buf, start, Math.Min(beat, buf.Length - start), f, 0.6f, 6f, pluck: true);
            if (k % 2 == 0)
            {
                // On a rest the bass falls back to the first note; if that is a rest too, the
                // frequency is 0 and the tone adds nothing.
                float bass = notes[k % notes.Length] > 0 ? notes[k % notes.Length] / 2 : notes[0] / 2;
                Tone(buf, start, Math.Min(beat * 2, buf.Length - start), bass, 0.35f, 3f, pluck: false);
            }
        }
    }

    /// <summary>
    /// Adds to what is already in the buffer, which is how lead and bass sound together; start +
    /// len must not pass the buffer's end.
    /// </summary>
    private static void Tone(float[] buf, int start, int len, float f, float amp, float decay, bool pluck)
    {
        // The closing fade lasts 20 ms (441 samples) or a quarter of a short tone. Under 4 samples
        // it is 0, and the test in the loop then never reaches the division.
        int fade = Math.Min(len / 4, SampleRate / 50);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-decay * t) * MathF.Min(1, i / (SampleRate * 0.005f));
            if (i > len - fade) env *= (len - i) / (float)fade;
            // A plucked tone has a second harmonic that dies quickly and a faint third; the bass
            // has just a second harmonic that decays with the note.
            float w = MathF.Sin(MathF.Tau * f * t) + (pluck ? 0.3f * MathF.Sin(MathF.Tau * 2 * f * t) * MathF.Exp(-12 * t) + 0.12f * MathF.Sin(MathF.Tau * 3 * f * t) : 0.2f * MathF.Sin(MathF.Tau * 2 * f * t));
            buf[start + i] += amp * env * w;
        }
    }

    /// <summary>Bell notes one after another, each ringing to the end.</summary>
    private static void Chime(float[] buf, float[] notes)
    {
        // One share more than there are notes leaves the last note twice the room to ring: 3 notes
        // in 44100 samples start at 0, 11025 and 22050.
        int step = notes.Length > 1 ? buf.Length / (notes.Length + 1) : 0;
        for (int k = 0; k < notes.Length; k++)
        {
            int start = k * step;
            float f = notes[k];
            for (int i = start; i < buf.Length; i++)
            {
                float t = (i - start) / (float)SampleRate;
                float env = MathF.Exp(-5f * t) * MathF.Min(1, (i - start) / (SampleRate * 0.003f));
                // The upper partial at 2.76 times the pitch is not a whole multiple, which gives
                // the bell colour; it fades sooner than the fundamental.
                buf[i] += env * (MathF.Sin(MathF.Tau * f * t) + 0.35f * MathF.Sin(MathF.Tau * 2.76f * f * t) * MathF.Exp(-9 * t));
            }
        }
        FadeOut(buf);
    }

    private static void Sweep(float[] buf, float from, float to)
    {
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float u = i / (float)buf.Length;
            // The glide is even in pitch rather than in hertz: from 400 to 100 it passes 200
            // halfway. The floor of 1 avoids dividing by zero.
            float f = from * MathF.Pow(to / MathF.Max(from, 1), u);
            // Phase is summed sample by sample because the frequency moves; computing it as
            // frequency times time would bend the pitch wrongly.
            phase += MathF.Tau * f / SampleRate;
            float env = MathF.Min(1, i / (SampleRate * 0.01f)) * (1 - u) * (1 - u);
            buf[i] = env * (float)(Math.Sin(phase) + 0.25 * Math.Sin(2 * phase));
        }
    }

    /// <summary>Noise through a low-pass at the given frequency, swelling then falling: water.</summary>
    private static void Noise(float[] buf, float cutoff, int seed)
    {
        var rng = new Random(seed);
        // Smoothing factor of a one-pole low-pass; a higher cutoff brings it nearer 1, letting
        // more of the raw noise through.
        float a = 1 - MathF.Exp(-MathF.Tau * cutoff / SampleRate), y = 0, y2 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float u = i / (float)buf.Length;
            y += a * ((float)rng.NextDouble() * 2 - 1 - y);
            // A second pass through the same filter cuts the highs more steeply.
            y2 += a * (y - y2);
            buf[i] = y2 * MathF.Min(1, u * 6) * (1 - u) * (1 - u);
        }
    }

    private static void Thump(float[] buf, float f)
    {
        // The constant seed gives thumps the same noise burst whatever the clip's name.
        var rng = new Random(17);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The pitch drops from f towards f / 2; after 0.1 s it is already at about 0.52 f.
            phase += MathF.Tau * f * (0.5f + 0.5f * MathF.Exp(-30 * t)) / SampleRate;
            // A two-millisecond rise: the noise burst would otherwise start with a click.
            float attack = MathF.Min(1, t / 0.002f);
            float env = MathF.Exp(-14 * t) * attack;
            buf[i] = env * (float)Math.Sin(phase) + 0.3f * attack * MathF.Exp(-60 * t) * ((float)rng.NextDouble() * 2 - 1);
        }
        FadeOut(buf);
    }

    private static void Click(float[] buf, float f)
    {
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            // A 1 ms rise, then a decay to about 1% of full level by 0.1 s.
            float env = MathF.Exp(-45 * t) * MathF.Min(1, i / (SampleRate * 0.001f));
            buf[i] = env * (MathF.Sin(MathF.Tau * f * t) + 0.4f * MathF.Sin(MathF.Tau * 1.5f * f * t));
        }
        FadeOut(buf);
    }

    private static void FadeOut(float[] buf)
    {
        // Covers the last 10 ms (220 samples), or the whole buffer if shorter. Counting back from
        // the end makes the very last sample exactly zero.
        int fade = Math.Min(buf.Length, SampleRate / 100);
        for (int i = 0; i < fade; i++) buf[buf.Length - 1 - i] *= i / (float)fade;
    }

    private static void Normalise(float[] buf, float peak)
    {
        float max = 0;
        foreach (var s in buf) max = MathF.Max(max, MathF.Abs(s));
        // A silent buffer is left alone, since the division would otherwise blow up to infinity or
        // magnify rounding noise.
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>The samples as a 16-bit mono WAV file.</summary>
    public static byte[] ToWav(float[] samples)
    {
        int data = samples.Length * 2;
        // The header takes 44 bytes and the stream over this array cannot grow, so the writes
        // below must add up to exactly this size.
        var bytes = new byte[44 + data];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        // The RIFF size leaves out the first 8 bytes of the file, hence 36 and not 44.
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        // A 16-byte format block: type 1 is plain PCM, followed by one channel.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        // After the sample rate come bytes per second, bytes per sample frame and bits per sample;
        // changing the channel count or depth means changing all of these together.
        w.Write(SampleRate); w.Write(SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        // A sample beyond full scale, possible with a gain over 1, is flattened at the limit
        // instead of wrapping to the opposite sign.
        foreach (var s in samples) w.Write((short)Math.Clamp(s * 32767f, -32768f, 32767f));
        return bytes;
    }
}

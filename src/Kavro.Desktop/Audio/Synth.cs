/*
 * Builds the sound effects and the background tune as samples in memory. Clip and Music each
 * describe their layers in a callback given to Render, which allocates a float buffer, lets the
 * callback add tones and noise to it, then limits the peak and converts to 16 bits. Bell and Pluck
 * stack several Tone calls, and Tone takes its waveform from Osc. Wav wraps the finished samples
 * so that RaylibSound can load them from memory. No state changes between calls and the random
 * seeds are fixed, so repeated calls give the same samples, and RaylibSound can make the tune and
 * the clips in parallel.
 */
namespace Kavro.Desktop.Audio;

/// <summary>
/// The game's sounds, made from a few oscillators at start-up: ten short clips and a looping tune.
/// Output is mono 16-bit PCM at <see cref="Rate"/>.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;

    /// <summary>
    /// RaylibSound makes a clip for each name here, so each needs a case in Clip. A name without
    /// one throws before the device is marked ready, and the game stays silent.
    /// </summary>
    public static readonly string[] ClipNames = ["clik", "move", "cut", "six", "home", "win", "lose", "rool", "pop_up", "cancel"];

    public static short[] Clip(string name) => name switch
    {
        "clik" => Render(0.07f, (b, _) => { Tone(b, 0, 0.05f, 1400, 1100, 0.5f, Wave.Sine, 0.002f); Noise(b, 0, 0.012f, 0.25f, 3); }),
        "move" => Render(0.12f, (b, _) => { Tone(b, 0, 0.1f, 620, 380, 0.6f, Wave.Sine, 0.003f); Tone(b, 0, 0.05f, 1240, 760, 0.15f, Wave.Triangle, 0.002f); }),
        "cut" => Render(0.45f, (b, _) =>
        {
            Tone(b, 0, 0.3f, 900, 140, 0.45f, Wave.Saw, 0.005f);
            Noise(b, 0.02f, 0.25f, 0.3f, 1);
            Tone(b, 0.26f, 0.18f, 110, 60, 0.7f, Wave.Sine, 0.003f);
        }),
        "six" => Render(0.6f, (b, _) =>
        {
            float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
            for (var i = 0; i < notes.Length; i++) Bell(b, i * 0.08f, 0.32f, notes[i], 0.4f);
        }),
        "home" => Render(0.9f, (b, _) =>
        {
            float[] notes = [783.99f, 1046.5f, 1318.5f, 1568f];
            for (var i = 0; i < notes.Length; i++) Bell(b, i * 0.09f, 0.5f, notes[i], 0.38f);
            for (var i = 0; i < 6; i++) Bell(b, 0.36f + i * 0.05f, 0.2f, 2093f + i * 180, 0.08f);
        }),
        "win" => Render(2.0f, (b, _) =>
        {
            float[] run = [523.25f, 659.25f, 783.99f];
            for (var i = 0; i < run.Length; i++) Tone(b, i * 0.14f, 0.16f, run[i], run[i], 0.32f, Wave.Square, 0.01f);
            // The held chord enters at 0.44 s, just as the last note of the run ends (2 * 0.14 +
            // 0.16).
            foreach (var f in new[] { 523.25f, 659.25f, 783.99f, 1046.5f })
                Tone(b, 0.44f, 1.4f, f, f, 0.2f, Wave.Triangle, 0.02f);
            for (var i = 0; i < 10; i++) Bell(b, 0.5f + i * 0.09f, 0.3f, 1568f + (i % 4) * 260, 0.08f);
        }),
        "lose" => Render(1.5f, (b, _) =>
        {
            float[] notes = [392f, 369.99f, 349.23f];
            for (var i = 0; i < notes.Length; i++) Tone(b, i * 0.32f, 0.3f, notes[i], notes[i] * 0.98f, 0.35f, Wave.Triangle, 0.02f);
            Tone(b, 0.96f, 0.55f, 329.63f, 311f, 0.38f, Wave.Triangle, 0.02f, vibrato: 6);
        }),
        "rool" => Render(0.55f, (b, rnd) =>
        {
            // Eleven taps that slow down and soften: the noise falls from 0.5 to 0.2, and each gap
            // is a random 25 to 60 ms plus 2 ms for every tap already made.
            var t = 0f;
            for (var i = 0; i < 11; i++)
            {
                Noise(b, t, 0.018f, 0.5f - i * 0.03f, 2);
                Tone(b, t, 0.03f, 1800 + rnd.Next(900), 900, 0.18f, Wave.Triangle, 0.001f);
                t += 0.025f + (float)rnd.NextDouble() * 0.035f + i * 0.002f;
            }
        }),
        "pop_up" => Render(0.2f, (b, _) => { Tone(b, 0, 0.14f, 320, 980, 0.5f, Wave.Sine, 0.004f); Tone(b, 0.06f, 0.1f, 1500, 1900, 0.12f, Wave.Sine, 0.002f); }),
        "cancel" => Render(0.3f, (b, _) => { Tone(b, 0, 0.11f, 660, 620, 0.4f, Wave.Triangle, 0.004f); Tone(b, 0.12f, 0.15f, 440, 400, 0.4f, Wave.Triangle, 0.004f); }),
        _ => throw new ArgumentException($"no clip named '{name}'"),
    };

    /// <summary>
    /// A light, cheerful loop: I-vi-IV-V in C at 112 beats a minute, a soft pad, a walking bass and
    /// a plucked melody, eight bars long with a seamless repeat.
    /// </summary>
    public static short[] Music()
    {
        const float bpm = 112, beat = 60 / bpm;
        const int bars = 8;
        var length = bars * 4 * beat;
        return Render(length, (b, _) =>
        {
            // Chord roots and triads (Hz) per bar: C, Am, F, G, C, Am, F, G.
            float[][] chords =
            [
                [261.63f, 329.63f, 392.00f], [220.00f, 261.63f, 329.63f], [174.61f, 220.00f, 261.63f], [196.00f, 246.94f, 293.66f],
            ];
            // One row per bar and eight half-beat steps per row. Each number is an index into
            // scale, so it must stay within 0 to 9; -1 is a rest.
            int[][] melody =
            [
                [0, 2, 4, 2, 7, 4, 2, 4], [0, 2, 4, 7, 9, 7, 4, 2], [5, 4, 2, 0, 2, 4, 5, 7], [7, 9, 7, 4, 2, 4, 2, -1],
                [0, 4, 7, 9, 7, 4, 2, 4], [9, 7, 4, 2, 4, 2, 0, 2], [5, 7, 9, 7, 5, 4, 2, 0], [2, 4, 2, -1, 7, 4, 2, -1],
            ];
            float[] scale = [261.63f, 293.66f, 329.63f, 349.23f, 392.00f, 440.00f, 493.88f, 523.25f, 587.33f, 659.25f];
            for (var bar = 0; bar < bars; bar++)
            {
                var chord = chords[bar % 4];
                var t0 = bar * 4 * beat;
                foreach (var f in chord) Tone(b, t0, 4 * beat, f, f, 0.055f, Wave.Triangle, 0.25f, release: 0.35f);
                for (var q = 0; q < 4; q++)
                {
                    // The bass plays an octave below the chord's first note and alternates with
                    // the fifth above it: in the first bar about 131 Hz, then 196 Hz.
                    var root = chord[0] / 2;
                    var bf = q % 2 == 0 ? root : root * 1.5f;
                    Tone(b, t0 + q * beat, beat * 0.8f, bf, bf, 0.16f, Wave.Sine, 0.01f, release: 0.1f);
                }
                for (var e = 0; e < 8; e++)
                {
                    var n = melody[bar][e];
                    if (n < 0) continue;
                    // Doubling lifts the melody an octave above the scale table, clear of the pad:
                    // index 0 sounds at 523.26 Hz.
                    var f = scale[n] * 2;
                    Pluck(b, t0 + e * beat / 2, beat * 0.9f, f, 0.13f);
                }
                // A soft shaker on the off-beats.
                for (var e = 0; e < 8; e++) Noise(b, t0 + e * beat / 2 + beat / 4, 0.03f, 0.035f, 4);
            }
        }, loop: true);
    }

    private enum Wave { Sine, Triangle, Square, Saw }

    /// <summary>
    /// Layers may add up to more than full scale, because the level is settled here after mixing.
    /// Only loud mixes are changed: a peak of 1.9 gives a gain of 0.5, while a peak of 0.95 or less
    /// keeps its level.
    /// </summary>
    private static short[] Render(float seconds, Action<float[], Random> compose, bool loop = false)
    {
        var buffer = new float[(int)(seconds * Rate)];
        compose(buffer, new Random(11));
        var peak = 0f;
        foreach (var v in buffer) peak = MathF.Max(peak, MathF.Abs(v));
        var gain = peak > 0.95f ? 0.95f / peak : 1f;
        var o = new short[buffer.Length];
        // A one-shot clip fades out over its last 220 samples, about 5 ms, so it doesn't end in a
        // click. A loop must not fade, or each repeat would have a dip at the seam.
        var edge = loop ? 0 : Math.Min(buffer.Length, Rate / 200);
        for (var i = 0; i < buffer.Length; i++)
        {
            var v = buffer[i] * gain;
            if (edge > 0 && i >= buffer.Length - edge) v *= (buffer.Length - i) / (float)edge;
            o[i] = (short)Math.Clamp((int)(v * 32767), short.MinValue, short.MaxValue);
        }
        return o;
    }

    /// <summary>
    /// Phase counts cycles, not radians, and may grow past 1. Square peaks at 0.6 and saw at 0.7
    /// while the others reach 1, so equal amp values don't give equal peaks. Saw is the fallback
    /// case, which a new Wave member would also reach.
    /// </summary>
    private static float Osc(Wave w, float phase) => w switch
    {
        Wave.Sine => MathF.Sin(2 * MathF.PI * phase),
        Wave.Triangle => 1 - 4 * MathF.Abs(phase - MathF.Floor(phase + 0.5f)),
        Wave.Square => phase - MathF.Floor(phase) < 0.5f ? 0.6f : -0.6f,
        _ => 2 * (phase - MathF.Floor(phase + 0.5f)) * 0.7f,
    };

    /// <summary>A tone gliding from f0 to f1 with a quick attack and an exponential tail; wraps round a looping buffer.</summary>
    private static void Tone(float[] b, float start, float dur, float f0, float f1, float amp, Wave wave, float attack, float release = 0, float vibrato = 0)
    {
        var s0 = (int)(start * Rate);
        var n = (int)((dur + release) * Rate);
        // Phase is summed sample by sample rather than computed as f * t, so the wave stays
        // continuous while the pitch glides or wavers.
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var k = Math.Clamp(t / dur, 0, 1);
            var f = f0 + (f1 - f0) * k;
            if (vibrato > 0) f *= 1 + 0.012f * MathF.Sin(2 * MathF.PI * vibrato * t);
            phase += f / Rate;
            // After the attack the level decays to about 4% (e^-3.2) by the end of dur; the
            // release then brings what is left down to zero in a straight line.
            var env = t < attack ? t / attack : MathF.Exp(-3.2f * (t - attack) / MathF.Max(dur, 0.01f));
            if (t > dur) env *= MathF.Max(0, 1 - (t - dur) / MathF.Max(release, 1e-4f));
            // Wrapping carries the tail of the tune's last bar into its first, which makes the
            // repeat seamless. It applies to one-shot clips too.
            var idx = (s0 + i) % b.Length;
            b[idx] += amp * env * Osc(wave, (float)phase);
        }
    }

    private static void Bell(float[] b, float start, float dur, float f, float amp)
    {
        // The overtones sit slightly off 2 and 4 times the pitch, which gives a metallic ring, and
        // the higher ones are quieter and die sooner.
        Tone(b, start, dur, f, f, amp, Wave.Sine, 0.003f);
        Tone(b, start, dur * 0.6f, f * 2.01f, f * 2.01f, amp * 0.35f, Wave.Sine, 0.002f);
        Tone(b, start, dur * 0.3f, f * 3.98f, f * 3.98f, amp * 0.12f, Wave.Sine, 0.001f);
    }

    /// <summary>A plucked string: a bright attack that mellows as it fades.</summary>
    private static void Pluck(float[] b, float start, float dur, float f, float amp)
    {
        Tone(b, start, dur, f, f, amp, Wave.Triangle, 0.004f);
        Tone(b, start, dur * 0.35f, f * 2, f * 2, amp * 0.3f, Wave.Sine, 0.002f);
    }

    private static void Noise(float[] b, float start, float dur, float amp, int seed)
    {
        var rnd = new Random(seed);
        var s0 = (int)(start * Rate);
        var n = (int)(dur * Rate);
        var last = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var env = MathF.Exp(-5 * t / dur);
            var white = (float)rnd.NextDouble() * 2 - 1;
            // Mixing in 35% of the previous value smooths the white noise and takes off some of
            // its hiss.
            last = last * 0.35f + white * 0.65f;
            b[(s0 + i) % b.Length] += amp * env * last;
        }
    }

    /// <summary>A 16-bit mono WAV file around the samples.</summary>
    public static byte[] Wav(short[] pcm)
    {
        var data = pcm.Length * 2;
        var o = new byte[44 + data];
        // The stream writes straight into o and cannot grow, so the 44 header bytes and the two
        // bytes per sample must match the array's size exactly.
        using var w = new BinaryWriter(new MemoryStream(o));
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        foreach (var s in pcm) w.Write(s);
        return o;
    }
}

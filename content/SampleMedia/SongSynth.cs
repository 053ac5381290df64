/*
 * Builds the song by summing its voices into two float buffers and mastering the result. Render
 * walks bars and beats and calls the voices with start times in seconds; they compute their waves
 * sample by sample and mix them in through Add or AddStereo. FadeOut, Normalise and Interleave
 * then work on the same buffers, in that order. Clap, Hat and Melody draw from one random
 * generator, so adding, removing or reordering their calls changes the noise and notes that
 * follow.
 */
namespace Versefold.Content;

/// <summary>
/// A 40 s synth-pop loop at 96 bpm in A minor: four-on-the-floor kick, claps on 2 and 4,
/// hats, a plucked bass, a ducked pad and a lead melody. Deterministic for one seed.
/// </summary>
public sealed class SongSynth
{
    public const int SampleRate = 48000;
    public const double Bpm = 96;
    public const int Bars = 16;
    public static double BeatSeconds => 60.0 / Bpm;
    public static double Seconds => Bars * 4 * BeatSeconds;

    // Am, F, C, G: roots and chord tones as MIDI notes.
    private static readonly int[][] Chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];
    private static readonly int[] Scale = [57, 60, 62, 64, 67, 69, 72, 74, 76];

    /// <summary>
    /// Keeps advancing, so a second Render on one instance does not repeat the first; a new
    /// instance with the same seed does.
    /// </summary>
    private readonly Random _random;
    private float[] _left = [];
    private float[] _right = [];

    public SongSynth(int seed) => _random = new Random(seed);

    /// <summary>Interleaved stereo floats at <see cref="SampleRate"/>.</summary>
    public float[] Render()
    {
        // The extra second past the 40 s leaves room for tails and echoes of the last notes;
        // Interleave cuts it off.
        var frames = (int)(Seconds * SampleRate) + SampleRate;
        _left = new float[frames];
        _right = new float[frames];
        for (var bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar % 4];
            var barStart = bar * 4 * BeatSeconds;
            for (var beat = 0; beat < 4; beat++)
            {
                var t = barStart + beat * BeatSeconds;
                Kick(t);
                // Beats count from 0, so 1 and 3 are the second and fourth. The layers enter in
                // turn: kick, bass and pad at once, claps and hats from bar 1, the lead from bar
                // 2.
                if (beat is 1 or 3 && bar >= 1)
                    Clap(t);
                for (var half = 0; half < 2; half++)
                {
                    if (bar >= 1)
                        Hat(t + half * BeatSeconds / 2, half == 1 ? 0.09f : 0.05f);
                    // The chord's root an octave down, every 0.3125 s and held for 90 % of that,
                    // which leaves a short gap between notes.
                    Bass(t + half * BeatSeconds / 2, chord[0] - 12, BeatSeconds / 2 * 0.9);
                }
            }
            Pad(barStart, chord, 4 * BeatSeconds);
            if (bar >= 2)
                Melody(barStart, chord);
        }
        // Fading comes first so that Normalise measures its peak without the overhang, which
        // FadeOut has set to zero.
        FadeOut(1.5);
        return Interleave(Normalise(0.89f));
    }

    private void Kick(double at)
    {
        var n = (int)(0.32 * SampleRate);
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var freq = 48 + 110 * Math.Exp(-t * 28);
            // Phase is summed step by step because the pitch falls from 158 towards 48 Hz; sin(2π
            // × freq × t) would give a different sweep.
            phase += 2 * Math.PI * freq / SampleRate;
            var env = Math.Exp(-t * 9) * Math.Min(1, t * 2000);
            // A click that fades linearly over 96 samples, which is 2 ms.
            var click = i < 96 ? (1 - i / 96.0) * 0.3 : 0;
            Add(at, i, (float)((Math.Sin(phase) * env + click) * 0.95), 0.5f);
        }
    }

    private void Clap(double at)
    {
        var n = (int)(0.22 * SampleRate);
        double low = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var noise = _random.NextDouble() * 2 - 1;
            // A one-pole low-pass; subtracting it from the noise below leaves the bright part. The
            // bursts factor swings between 0.2 and 1 three times in the first 30 ms.
            low += (noise - low) * 0.25;
            var bursts = t < 0.03 ? 0.6 + 0.4 * Math.Sin(t * 2 * Math.PI * 100) : 1;
            var env = Math.Exp(-t * 22) * bursts;
            Add(at, i, (float)((noise - low) * env * 0.35 + Math.Sin(2 * Math.PI * 190 * t) * Math.Exp(-t * 40) * 0.12), 0.45f);
        }
    }

    private void Hat(double at, float level)
    {
        var n = (int)(0.05 * SampleRate);
        double previous = 0;
        for (var i = 0; i < n; i++)
        {
            var noise = _random.NextDouble() * 2 - 1;
            // The difference of neighbouring noise samples suppresses low frequencies, a high-pass
            // with a single value of memory.
            var high = noise - previous;
            previous = noise;
            var env = Math.Exp(-i / (double)SampleRate * 90);
            Add(at, i, (float)(high * env * level), 0.65f);
        }
    }

    private void Bass(double at, int note, double length)
    {
        var n = (int)(length * SampleRate);
        var freq = NoteHz(note);
        double phase = 0, filtered = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            phase = (phase + freq / SampleRate) % 1;
            var saw = 2 * phase - 1;
            var cutoff = 0.02 + 0.12 * Math.Exp(-t * 18);
            filtered += (saw - filtered) * cutoff;
            // Attack over 2.5 ms and release over the last 5 ms: without these ramps the note
            // would start and stop with a click.
            var env = Math.Min(1, t * 400) * Math.Exp(-t * 3.5) * Math.Min(1, (length - t) * 200);
            Add(at, i, (float)(filtered * env * 0.32), 0.5f);
        }
    }

    private void Pad(double at, int[] chord, double length)
    {
        var n = (int)(length * SampleRate);
        var phases = new double[chord.Length * 2];
        double filteredL = 0, filteredR = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            double left = 0, right = 0;
            for (var v = 0; v < chord.Length; v++)
            {
                for (var d = 0; d < 2; d++)
                {
                    var k = v * 2 + d;
                    // Two saws per chord tone, 0.3 % flat on the left and 0.3 % sharp on the
                    // right, give the pad its width.
                    var freq = NoteHz(chord[v]) * (d == 0 ? 0.997 : 1.003);
                    phases[k] = (phases[k] + freq / SampleRate) % 1;
                    var saw = 2 * phases[k] - 1;
                    if (d == 0) left += saw; else right += saw;
                }
            }
            filteredL += (left - filteredL) * 0.05;
            filteredR += (right - filteredR) * 0.05;
            // The position is counted from the pad's own start, so it matches the kick only
            // because pads start on a beat. The level dips to 0.35 there and is back at 1 after 1
            // / 2.2 of a beat, about 0.28 s.
            var beatPos = (t % BeatSeconds) / BeatSeconds;
            var duck = 0.35 + 0.65 * Math.Min(1, beatPos * 2.2);
            var env = Math.Min(1, t * 4) * Math.Min(1, (length - t) * 8) * duck * 0.055;
            AddStereo(at, i, (float)(filteredL * env), (float)(filteredR * env));
        }
    }

    private void Melody(double barStart, int[] chord)
    {
        var rhythm = _random.Next(3) switch
        {
            0 => new[] { 0.0, 1.0, 1.5, 2.0, 3.0 },
            1 => new[] { 0.0, 0.5, 1.0, 2.0, 2.5, 3.0 },
            _ => new[] { 0.0, 1.5, 2.0, 3.0, 3.5 },
        };
        for (var k = 0; k < rhythm.Length; k++)
        {
            // Onsets are in beats, and a note lasts until the next one or the end of the bar. From
            // 1.0 to 1.5 that is 0.3125 s, of which 92 % sounds.
            var next = k + 1 < rhythm.Length ? rhythm[k + 1] : 4.0;
            // Each bar opens on the chord's fifth, an octave up, to tie the random notes to the
            // harmony.
            var note = k == 0 ? chord[2] + 12 : Scale[_random.Next(Scale.Length)] + 12;
            Lead(barStart + rhythm[k] * BeatSeconds, note, (next - rhythm[k]) * BeatSeconds * 0.92);
        }
    }

    private void Lead(double at, int note, double length)
    {
        var n = (int)(length * SampleRate);
        var freq = NoteHz(note);
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var vibrato = 1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t * 3);
            phase = (phase + freq * vibrato / SampleRate) % 1;
            var triangle = 1 - 4 * Math.Abs(phase - 0.5);
            var pulse = phase < 0.3 ? 1 : -1;
            var env = Math.Min(1, t * 150) * Math.Exp(-t * 1.8) * Math.Min(1, (length - t) * 60);
            Add(at, i, (float)((triangle * 0.8 + pulse * 0.12) * env * 0.16), 0.55f);
            // A quiet echo, panned the other way.
            Add(at + BeatSeconds * 0.75, i, (float)((triangle * 0.8) * env * 0.05), 0.3f);
        }
    }

    /// <summary>
    /// Equal temperament around note 69 = 440 Hz; twelve notes lower, 57, gives 220 Hz.
    /// </summary>
    private static double NoteHz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Pan runs from 0 (left) to 1 (right). The centre, 0.5, gives both sides 0.7 × value; 0.3
    /// gives 0.98 and 0.42. Samples outside the buffer are dropped, so callers need not shorten
    /// late notes.
    /// </summary>
    private void Add(double at, int offset, float value, float pan)
    {
        var i = (int)(at * SampleRate) + offset;
        if (i < 0 || i >= _left.Length)
            return;
        _left[i] += value * (1 - pan) * 2 * 0.7f;
        _right[i] += value * pan * 2 * 0.7f;
    }

    private void AddStereo(double at, int offset, float left, float right)
    {
        var i = (int)(at * SampleRate) + offset;
        if (i < 0 || i >= _left.Length)
            return;
        _left[i] += left;
        _right[i] += right;
    }

    private void FadeOut(double seconds)
    {
        var end = (int)(Seconds * SampleRate);
        var n = (int)(seconds * SampleRate);
        for (var i = 0; i < _left.Length; i++)
        {
            // Falls linearly to 0 at the song's end: with a 1.5 s fade, the gain is 0.5 at 0.75 s
            // before it.
            var g = i >= end ? 0f : i > end - n ? (end - i) / (float)n : 1f;
            _left[i] *= g;
            _right[i] *= g;
        }
    }

    private SongSynth Normalise(float peak)
    {
        // The tiny floor keeps a silent buffer from dividing by zero.
        var max = 1e-9f;
        for (var i = 0; i < _left.Length; i++)
            max = Math.Max(max, Math.Max(Math.Abs(_left[i]), Math.Abs(_right[i])));
        var gain = peak / max;
        for (var i = 0; i < _left.Length; i++)
        {
            // Tanh rounds off the peaks. With peak 0.89 the loudest sample enters at 0.979 and
            // leaves at about 0.72, so the argument sets the drive, not the final level.
            _left[i] = MathF.Tanh(_left[i] * gain * 1.1f) * 0.95f;
            _right[i] = MathF.Tanh(_right[i] * gain * 1.1f) * 0.95f;
        }
        return this;
    }

    private float[] Interleave(SongSynth _)
    {
        var end = (int)(Seconds * SampleRate);
        var result = new float[end * 2];
        for (var i = 0; i < end; i++)
        {
            result[2 * i] = _left[i];
            result[2 * i + 1] = _right[i];
        }
        return result;
    }
}

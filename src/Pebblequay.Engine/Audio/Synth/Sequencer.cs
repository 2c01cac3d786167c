using System.Globalization;

namespace Pebblequay.Engine.Audio.Synth;

/// <summary>One line of a theme: an instrument playing a pattern, repeated to fill the loop.</summary>
/// <param name="pattern">
/// Steps separated by spaces: a note ("C4", "F#3", "Bb5"), a chord ("C4+E4+G4"), "." for a rest, "-" to hold the
/// note before one step longer. A note may end in "!" (accented) or "?" (soft).
/// </param>
public sealed record Track(Instrument instrument, float gain, string pattern, int transpose = 0);

/// <summary>
/// A looping theme: tracks of notes on a grid of steps at a tempo, rendered note by note into a loop of
/// <see cref="bars"/> bars. Notes that ring past the end continue at the start, and the echo runs round the
/// loop, so the theme loops without a seam.
/// </summary>
public sealed record Theme(float bpm, int bars, IReadOnlyList<Track> tracks, int beatsPerBar = 4, int stepsPerBeat = 2, float echo = 0.25f)
{
    public float stepSeconds => 60f / bpm / stepsPerBeat;
    public int steps => bars * beatsPerBar * stepsPerBeat;
    public float seconds => steps * stepSeconds;
    public float barSeconds => beatsPerBar * stepsPerBeat * stepSeconds;

    public float[] Render(int seed = 1)
    {
        var tape = new Tape(seconds, loop: true);
        int voice = seed * 7919;
        foreach (var track in tracks)
        {
            var cells = track.pattern.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (cells.Length == 0) continue;
            for (int s = 0; s < steps; s++)
            {
                var cell = cells[s % cells.Length];
                if (cell is "." or "-") continue;
                int hold = 1;
                while (hold < cells.Length && cells[(s + hold) % cells.Length] == "-") hold++;
                float velocity = 0.8f;
                if (cell.EndsWith('!')) { velocity = 1f; cell = cell[..^1]; }
                else if (cell.EndsWith('?')) { velocity = 0.55f; cell = cell[..^1]; }
                // A little life: no two notes quite alike in loudness.
                var jitter = new Noise(++voice);
                velocity *= 0.92f + 0.08f * jitter.Unit();
                foreach (var name in cell.Split('+'))
                {
                    float f = Frequency(name, track.transpose);
                    var note = Instruments.Note(track.instrument, f, hold * stepSeconds, velocity, ++voice);
                    tape.Add(note, s * stepSeconds, track.gain);
                }
            }
        }
        if (echo > 0f) tape.Echo(stepSeconds * 3f, 0.35f, echo);
        return tape.samples;
    }

    /// <summary>The frequency of a note name such as "A4" (440 Hz), "C#3" or "Eb5", moved by semitones.</summary>
    public static float Frequency(string note, int transpose = 0)
    {
        int i = 0;
        int semis = char.ToUpperInvariant(note[i++]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            var c => throw new FormatException($"'{note}' is not a note (bad letter '{c}')"),
        };
        while (i < note.Length && note[i] is '#' or 'b')
        {
            semis += note[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(note.AsSpan(i), NumberStyles.Integer, CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"'{note}' is not a note (no octave)");
        int midi = 12 * (octave + 1) + semis + transpose;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }
}

/*
 * Supplies the game's background music as note patterns and registers each theme under a cue, so
 * that code such as MapSoundscape can ask for music by cue alone. Each theme is a static Theme
 * built once from a tempo, a bar count and a list of tracks, with the longer patterns joined from
 * one string per bar. Register walks ByCue and gives the sound bank a delegate per cue that
 * renders the matching theme with its own seed. ByCue is computed on access, after the static
 * theme fields declared below it are set; as a static field initialised in its present place it
 * would pick up nulls.
 */
using Pebblequay.Engine.Audio.Synth;

namespace Pebblequay.Game.Audio;

/// <summary>
/// The music: a calm looping theme for each map and one for the comics, written as note patterns for the
/// sequencer (eight steps to a bar, eight bars to a loop) and rendered when first played.
/// </summary>
public static class Themes
{
    /// <summary>
    /// A theme reaches the sound bank only through its entry in ByCue, so a new theme needs both a
    /// cue and an entry there. Calling this again gives each cue the same seed as before, because
    /// the count restarts on every call.
    /// </summary>
    internal static void Register()
    {
        // Raised before use, so the four themes get 101 for Map1, 102 for Map2, 103 for Map3 and
        // 104 for Comics. An entry inserted ahead of others shifts their seeds and may change how
        // they render; append new ones at the end.
        int seed = 100;
        // The getter builds a fresh dictionary, read once for this loop. Seeds follow its
        // enumeration order, which in practice is the order of the entries, though Dictionary does
        // not promise it.
        foreach (var (cue, theme) in ByCue)
        {
            // The delegate captures the variable, not its value. A local declared inside the loop
            // keeps each theme's own number; capturing seed itself would make every later render
            // see 104.
            int s = ++seed;
            // Only the delegate is handed over, so registering does not itself synthesise any
            // audio here.
            SoundBank.Define(cue, SoundClass.Music, () => theme.Render(s));
        }
    }

    /// <summary>Each theme by its cue.</summary>
    public static IReadOnlyDictionary<string, Theme> ByCue => new Dictionary<string, Theme>
    {
        [Cues.ThemeMap1] = Map1,
        [Cues.ThemeMap2] = Map2,
        [Cues.ThemeMap3] = Map3,
        [Cues.ThemeComics] = Comics,
    };

    /// <summary>
    /// Joins bars with one space, so steps stay separate tokens: eight bars of eight steps give 64,
    /// and a chord such as C4+E4+G4 counts as one. Nothing here checks the lengths; a step left out
    /// of one bar pulls every later note in that track one step earlier.
    /// </summary>
    private static string Bars(params string[] bars) => string.Join(' ', bars);

    /// <summary>The home islands: bright C major, marimba over plucked arpeggios, sunny and unhurried.</summary>
    public static readonly Theme Map1 = new(96f, 8,
    [
        new Track(Instrument.Marimba, 0.5f, Bars(
            "E5 . G5 . C6 - G5 .", "D5 . G5 . B5 - A5 G5", "A5 . E5 . C5 . E5 .", "F5 . A5 . C6 - A5 .",
            "G5 . E5 . C5 . E5 G5", "D5 . B4 . D5 . G5 .", "A5 . F5 . C5 . A5 .", "G5 - - . D5 . B4 .")),
        new Track(Instrument.Pluck, 0.3f, Bars(
            "C4 G4 E4? G4 C4 G4 E4? G4", "G3 D4 B3? D4 G3 D4 B3? D4", "A3 E4 C4? E4 A3 E4 C4? E4", "F3 C4 A3? C4 F3 C4 A3? C4",
            "C4 G4 E4? G4 C4 G4 E4? G4", "G3 D4 B3? D4 G3 D4 B3? D4", "F3 C4 A3? C4 F3 C4 A3? C4", "G3 D4 B3? D4 G3 D4 B3? D4")),
        new Track(Instrument.Pad, 0.22f, Bars(
            "C4+E4+G4 - - - - - - -", "B3+D4+G4 - - - - - - -", "A3+C4+E4 - - - - - - -", "A3+C4+F4 - - - - - - -",
            "C4+E4+G4 - - - - - - -", "B3+D4+G4 - - - - - - -", "A3+C4+F4 - - - - - - -", "B3+D4+G4 - - - - - - -")),
        new Track(Instrument.Bass, 0.5f, Bars(
            "C2 - - - G2 - - -", "G2 - - - D2 - - -", "A2 - - - E2 - - -", "F2 - - - C2 - - -",
            "C2 - - - G2 - - -", "G2 - - - D2 - - -", "F2 - - - C2 - - -", "G2 - - - D2 - - -")),
        new Track(Instrument.Shaker, 0.25f, ". C4? . C4 . C4? . C4"),
        new Track(Instrument.Kick, 0.35f, "C2 . . . C2? . . ."),
    ]);

    /// <summary>The autumn island: A minor, a breathy flute over a pad, slower and a little wistful.</summary>
    public static readonly Theme Map2 = new(84f, 8,
    [
        new Track(Instrument.Flute, 0.4f, Bars(
            "E5 - - C5 D5 - E5 -", "B4 - - - G4 - - .", "C5 - A4 - C5 - F5 -", "D5 - - - B4 - - .",
            "E5 - - C5 D5 - E5 -", "G5 - - E5 B4 - - .", "A4 - D5 - F5 - E5 D5", "E5 - - - - - . .")),
        new Track(Instrument.Pluck, 0.28f, Bars(
            "A3 E4 A4? E4 C5? E4 A4? E4", "E3 B3 E4? B3 G4? B3 E4? B3", "F3 C4 F4? C4 A4? C4 F4? C4", "G3 D4 G4? D4 B4? D4 G4? D4",
            "A3 E4 A4? E4 C5? E4 A4? E4", "E3 B3 E4? B3 G4? B3 E4? B3", "D3 A3 D4? A3 F4? A3 D4? A3", "E3 B3 E4? B3 G#4? B3 E4? B3")),
        new Track(Instrument.Pad, 0.22f, Bars(
            "A3+C4+E4 - - - - - - -", "G3+B3+E4 - - - - - - -", "F3+A3+C4 - - - - - - -", "G3+B3+D4 - - - - - - -",
            "A3+C4+E4 - - - - - - -", "G3+B3+E4 - - - - - - -", "F3+A3+D4 - - - - - - -", "G#3+B3+E4 - - - - - - -")),
        new Track(Instrument.Bass, 0.5f, Bars(
            "A1 - - - - - E2 -", "E2 - - - - - B1 -", "F1 - - - - - C2 -", "G1 - - - - - D2 -",
            "A1 - - - - - E2 -", "E2 - - - - - B1 -", "D2 - - - - - A1 -", "E2 - - - - - B1 -")),
        new Track(Instrument.Wood, 0.18f, "C5? . . C5? . . G4? ."),
    ], echo: 0.3f);

    /// <summary>The misty shore: D mixolydian, slow bells over low pad and bass, wide and quiet.</summary>
    public static readonly Theme Map3 = new(72f, 8,
    [
        new Track(Instrument.Bell, 0.35f, Bars(
            "F#5 . . A5 . . D5 .", "E5 . . G5 . . C5 .", "D5 . . B4 . . G5 .", "A5 - - . F#5 . . .",
            "F#5 . . A5 . . D6 .", "C6 . . G5 . . E5 .", "G5 . . E5 . . B4 .", "C#5 . . E5 . . A5 .")),
        new Track(Instrument.Pad, 0.26f, Bars(
            "D3+F#3+A3 - - - - - - -", "C3+E3+G3 - - - - - - -", "B2+D3+G3 - - - - - - -", "D3+F#3+A3 - - - - - - -",
            "D3+F#3+A3 - - - - - - -", "C3+E3+G3 - - - - - - -", "B2+E3+G3 - - - - - - -", "C#3+E3+A3 - - - - - - -")),
        new Track(Instrument.Bass, 0.45f, Bars(
            "D2 - - - - - - -", "C2 - - - - - - -", "G1 - - - - - - -", "D2 - - - - - - -",
            "D2 - - - - - - -", "C2 - - - - - - -", "E2 - - - - - - -", "A1 - - - - - - -")),
        new Track(Instrument.Pluck, 0.18f, ". . D4? . . A4? . .", 0),
    ], echo: 0.4f);

    /// <summary>The comics: F major, a storybook waltz-like lilt of plucks, bells and flute.</summary>
    public static readonly Theme Comics = new(90f, 8,
    [
        new Track(Instrument.Flute, 0.36f, Bars(
            "A4 - C5 - F5 - - E5", "D5 - - - A4 - - .", "Bb4 - D5 - F5 - G5 -", "E5 - - - C5 - - .",
            "A4 - C5 - F5 - A5 -", "G5 - E5 - C5 - - .", "D5 - F5 - Bb5 - A5 G5", "F5 - - - - - . .")),
        new Track(Instrument.Pluck, 0.3f, Bars(
            "F3 C4 A4? C4 F3 C4 A4? C4", "D3 A3 F4? A3 D3 A3 F4? A3", "Bb2 F3 D4? F3 Bb2 F3 D4? F3", "C3 G3 E4? G3 C3 G3 E4? G3",
            "F3 C4 A4? C4 F3 C4 A4? C4", "A2 E3 C4? E3 A2 E3 C4? E3", "Bb2 F3 D4? F3 Bb2 F3 D4? F3", "C3 G3 E4? G3 C3 G3 Bb3? G3")),
        new Track(Instrument.Bell, 0.16f, Bars(
            "F5? . . . . . . .", ". . . . D5? . . .", "F5? . . . . . . .", ". . . . E5? . . .")),
        new Track(Instrument.Bass, 0.45f, Bars(
            "F2 - - - C2 - - -", "D2 - - - A1 - - -", "Bb1 - - - F2 - - -", "C2 - - - G1 - - -",
            "F2 - - - C2 - - -", "A1 - - - E2 - - -", "Bb1 - - - F2 - - -", "C2 - - - G1 - - -")),
    ], echo: 0.25f);
}

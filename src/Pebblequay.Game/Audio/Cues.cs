/*
 * Holds the string keys that tie a sound's definition to its playback: GameSounds.Register and
 * Beds.Register pair names from here with render functions in SoundBank, and Sound.Play is called
 * with the same names. All is filled once by reflection and takes only public const strings, so a
 * new constant joins it with no further edit, while a static readonly string would be left out.
 * Listing a name there defines no sound; that takes a separate registration.
 */
namespace Pebblequay.Game.Audio;

/// <summary>The names of the game's sound cues, as gameplay raises them and the cue log records them.</summary>
public static class Cues
{
    // The vacuum and the bottle.
    public const string Pump = "Pump";
    public const string PartPopped = "PartPopped";
    public const string BackBlobSealed = "BackBlobSealed";
    // Pouring and the pen.
    public const string Pour = "Pour";
    public const string SlimeLanded = "SlimeLanded";
    public const string Hop = "Hop";
    public const string Eat = "Eat";
    public const string MergeWhoosh = "MergeWhoosh";
    public const string MergePlop = "MergePlop";
    // Crystals and money.
    public const string CrystalDrop = "CrystalDrop";
    public const string CrystalChime = "CrystalChime";
    public const string CrystalFly = "CrystalFly";
    public const string CrystalCollect = "CrystalCollect";
    /// <summary>
    /// Registered with the SaleRun pitches, ratios of 2^(s/12): 0 semitones gives 1, 12 gives 2 and
    /// 24 gives 4.
    /// </summary>
    public const string SaleTick = "SaleTick";
    public const string Purchase = "Purchase";
    public const string Upgrade = "Upgrade";
    public const string Refused = "Refused";
    // The world.
    public const string BridgeSegment = "BridgeSegment";
    public const string BridgeCrafted = "BridgeCrafted";
    public const string DoorOpen = "DoorOpen";
    public const string BoatHorn = "BoatHorn";
    public const string LoreTable = "LoreTable";
    public const string PageTurn = "PageTurn";
    /// <summary>
    /// The three step cues share one CuePolicy in GameSounds.Register, so tuning it changes every
    /// surface.
    /// </summary>
    public const string StepGrass = "StepGrass";
    public const string StepWood = "StepWood";
    public const string StepStone = "StepStone";
    public const string PetChirp = "PetChirp";
    public const string PetHappy = "PetHappy";
    // The HUD.
    public const string UiClick = "UiClick";
    /// <summary>
    /// Chosen over UiClick when the pressed Selectable is a Toggle, by the handler
    /// GameSounds.Register puts in Selectable.pressed.
    /// </summary>
    public const string UiToggle = "UiToggle";

    // Music and beds.
    public const string ThemeMap1 = "ThemeMap1";
    public const string ThemeMap2 = "ThemeMap2";
    public const string ThemeMap3 = "ThemeMap3";
    public const string ThemeComics = "ThemeComics";
    public const string BedSea = "BedSea";
    public const string BedWind = "BedWind";
    public const string BedBirds = "BedBirds";
    public const string BedLeaves = "BedLeaves";
    public const string BedMistyShore = "BedMistyShore";

    /// <summary>Every cue name above.</summary>
    public static IReadOnlyList<string> All { get; } = typeof(Cues)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(string))
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();
}

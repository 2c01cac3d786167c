namespace Pebblequay.Game.Player;

/// <summary>
/// The largest numbers a game can reach, so a store edited by hand or written by an old fault cannot carry the game
/// past them (money that overflows the HUD's whole number, a bottle whose next upgrade wraps negative). Loads clamp
/// to these, and earning stops at the money bound.
/// </summary>
public static class SaveBounds
{
    /// <summary>Most money: the HUD shows it as a whole number, and this leaves that far from overflowing.</summary>
    public const float MaxMoney = 1e9f;

    /// <summary>Most a price (an upgrade, a cleaner) can reach.</summary>
    public const float MaxPrice = MaxMoney;

    /// <summary>Most a single crystal can be worth: a slime's crystal cost times the worth of the biggest slime.</summary>
    public const float MaxCrystalCost = 1e6f;

    /// <summary>Bottle capacity and pump level: far beyond any game, and far from overflowing on the next upgrade.</summary>
    public const int MaxCapacity = 100_000;
    public const float MaxPumpLevel = 100_000f;

    /// <summary>Crystals in one carried stack, and carried stacks.</summary>
    public const int MaxStackCount = 1_000_000;
    public const int MaxStacks = 1_000;

    /// <summary>Slime records in a pen: a pen is full at a worth of 30, and every slime is worth 1 at least.</summary>
    public const int MaxSlimesInPen = 30;

    public static float Clamp(float v, float min, float max) => float.IsNaN(v) ? min : Math.Clamp(v, min, max);

    /// <summary>A slime's worth as the game makes them: 1, 5 or 15 (a stored 0, -5 or a huge number becomes the nearest below it).</summary>
    public static int Worth(int stored) => stored >= 15 ? 15 : stored >= 5 ? 5 : 1;
}

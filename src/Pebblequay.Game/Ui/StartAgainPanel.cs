using System.Globalization;

namespace Pebblequay.Game.Ui;

/// <summary>
/// The start scene's panel after the closing comic: when it is shown it fills in what the finished game achieved,
/// read from the store (the player's money, the slimes in every pen, the bridges built).
/// </summary>
public sealed class StartAgainPanel : Behaviour
{
    public Text moneyText = null!;
    public Text slimesText = null!;
    public Text bridgesText = null!;
    /// <summary>Starts a new game, erasing the finished one.</summary>
    public Button newGameButton = null!;
    /// <summary>Plays on in the last map.</summary>
    public Button keepButton = null!;

    public readonly record struct Achievements(int money, int slimes, int bridges);

    public override void OnEnable()
    {
        var a = Read();
        moneyText.text = a.money.ToString(CultureInfo.CurrentCulture);
        slimesText.text = a.slimes.ToString(CultureInfo.CurrentCulture);
        bridgesText.text = a.bridges.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// Money is the player record's money field, truncated as the HUD shows it; slimes are the slime records of
    /// every pen ("SlimesCountFerm" + id); bridges are those stored as built ("BridgeCrafted" + id of 1).
    /// </summary>
    public static Achievements Read()
    {
        var f = Prefs.GetString("PlayerInfo").Split('_');
        int money = f.Length > 3 && NumberText.TryParseFloat(f[3], out var m) && float.IsFinite(m) ? (int)MathF.Max(0f, m) : 0;
        int slimes = 0, bridges = 0;
        foreach (var (key, _) in Runtime.Current.prefs.All)
        {
            if (key.StartsWith("SlimesCountFerm", StringComparison.Ordinal)) slimes += Math.Max(0, Prefs.GetInt(key));
            else if (key.StartsWith("BridgeCrafted", StringComparison.Ordinal) && Prefs.GetInt(key) == 1) bridges++;
        }
        return new Achievements(money, slimes, bridges);
    }
}

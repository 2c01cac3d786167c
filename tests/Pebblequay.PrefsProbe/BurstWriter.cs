
namespace Pebblequay.PrefsProbe;

/// <summary>
/// Each frame writes the next frame number and the values that belong to it, continuing from what the store holds,
/// so a reader can tell whether every frame arrived whole: "frame" = N, "half" = N / 2, "slot" + (N % 16) = "N",
/// and the previous 15 slots hold the previous 15 frame numbers.
/// </summary>
public sealed class BurstWriter : Behaviour
{
    public const string FrameKey = "frame";
    public const int Slots = 16;

    public override void Update()
    {
        int n = Prefs.GetInt(FrameKey) + 1;
        Prefs.SetInt(FrameKey, n);
        Prefs.SetFloat("half", n / 2f);
        Prefs.SetString("slot" + NumberText.Format(n % Slots), NumberText.Format(n));
    }
}

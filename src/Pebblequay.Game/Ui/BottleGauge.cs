namespace Pebblequay.Game.Ui;

/// <summary>
/// The bottle's picture on the HUD fills from the bottom as the bottle does: its slime-coloured filling shows the
/// share of the capacity the parts in the bottle take, so an empty bottle looks empty.
/// </summary>
public sealed class BottleGauge : Behaviour
{
    /// <summary>The bottle's level bar: parts in the bottle out of its capacity.</summary>
    public Slider level = null!;
    public Image fill = null!;

    public override void Start() => Show();

    // After the player's updates, so the picture shows this frame's level.
    public override void LateUpdate() => Show();

    private void Show() => fill.fillAmount = level.maxValue > 0f ? level.value / level.maxValue : 0f;
}

namespace Pebblequay.Game.Slimes;

/// <summary>
/// Marks a slime of the flying kind. It does nothing by itself: the wings and the hover belong to the template.
/// </summary>
public sealed class FlyModule : Behaviour
{
}

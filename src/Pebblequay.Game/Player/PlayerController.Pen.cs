namespace Pebblequay.Game;

public sealed partial class PlayerController
{
    /// <summary>
    /// The pen a pour goes into, while one runs; the character faces it instead of the joystick's heading.
    /// The pour sets and clears it.
    /// </summary>
    public Transform? fermForSlimeTransform;

    private bool facingPen => fermForSlimeTransform is not null;

    private void FacePen(float dt) => TurnTo(fermForSlimeTransform!.position, dt);
}

namespace Pebblequay.Game.World;

/// <summary>A camera zone: while the player is inside its trigger the rig holds the zone's offset.</summary>
public sealed class CameraDelta : Behaviour
{
    public CameraController cameraController = null!;
    public Vector3 deltaPosition;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) cameraController.deltaPosition = deltaPosition;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player")) cameraController.deltaPosition = Vector3.Zero;
    }
}

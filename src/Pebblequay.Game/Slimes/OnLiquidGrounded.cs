namespace Pebblequay.Game.Slimes;

/// <summary>Tells an animator whether its object touches the ground (anything tagged "Ground").</summary>
public class OnLiquidGrounded : Behaviour
{
    public const string GroundedParameter = "IsGrounded";

    /// <summary>Set in the template, or else the animator on this object.</summary>
    public Animator? FluidAnimator;

    public override void Start() => FluidAnimator ??= GetComponent<Animator>();

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag("Ground")) FluidAnimator!.SetBool(GroundedParameter, true);
    }

    public override void OnCollisionExit(Collision collision)
    {
        if (collision.gameObject.CompareTag("Ground")) FluidAnimator!.SetBool(GroundedParameter, false);
    }
}

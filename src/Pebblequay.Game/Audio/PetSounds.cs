namespace Pebblequay.Game.Audio;

/// <summary>
/// A pet's little sounds: a pleased double squeak when it is taken, and a squeak when it sets off after the
/// character again (not more often than every few seconds).
/// </summary>
public sealed class PetSounds : Behaviour
{
    public const float ChirpEvery = 4f;

    private PetAI pet = null!;
    private bool following;
    private PetAI.AIState was;
    private double lastChirp = double.NegativeInfinity;

    public override void Awake() => pet = GetComponent<PetAI>()!;

    public override void Start()
    {
        following = pet.isFollow;
        was = pet.aiState;
    }

    public override void Update()
    {
        if (pet.isFollow && !following) Sound.Play(Cues.PetHappy, transform.position);
        else if (pet.isFollow && was == PetAI.AIState.IDLE && pet.aiState == PetAI.AIState.WALK && Time.timeAsDouble - lastChirp > ChirpEvery)
        {
            lastChirp = Time.timeAsDouble;
            Sound.Play(Cues.PetChirp, transform.position);
        }
        following = pet.isFollow;
        was = pet.aiState;
    }
}

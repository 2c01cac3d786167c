namespace Pebblequay.Game.Slimes;

/// <summary>
/// The lightning kind: every <see cref="lightTimer"/> seconds the body flashes to <see cref="toColor"/>, the
/// <see cref="lightning"/> object shows and the <see cref="particles"/> play; the colour is held for
/// <see cref="coolDownTimer"/> seconds and eased back. Flashes start on a steady beat whatever their length, so a
/// long flash overlaps the next. The template binds listeners to <see cref="OnLightBit"/> and <see cref="OnColorReseted"/>.
/// </summary>
public sealed class LightingModule : Behaviour
{
    /// <summary>Seconds between the starts of two flashes; a whole number from -2 to 2 is added on start.</summary>
    public float lightTimer;
    /// <summary>How long the flash colour is held.</summary>
    public float coolDownTimer;
    public Color toColor;
    /// <summary>The body renderer whose material colour flashes.</summary>
    public MeshRenderer main = null!;
    public ParticleSystem[] particles = [];
    /// <summary>Shown during a flash, hidden otherwise.</summary>
    public GameObject lightning = null!;

    /// <summary>Raised when the flash colour has been reached.</summary>
    public GameEvent OnLightBit = new();
    /// <summary>Raised when the body colour is back.</summary>
    public GameEvent OnColorReseted = new();

    public Color resetColor;
    public bool awakened;

    /// <summary>Seconds each half of a flash eases over.</summary>
    public const float EaseTime = 0.5f;

    private Wait? lightTimerDelay, coolDownDelay;

    public override void Start()
    {
        lightTimer += Random.Range(-2, 2);
        resetColor = main.material.color;
        awakened = true;
    }

    /// <summary>The first enable comes before start and starts nothing: the beat begins with the first enable after it.</summary>
    public override void OnEnable()
    {
        if (!awakened) return;
        StartSequence(FlashCycle());
        main.material.color = resetColor;
        lightning.SetActive(false);
    }

    /// <summary>A flash cut short leaves the colour and the bolt as they were; the next enable resets both.</summary>
    public override void OnDisable() => StopAllSequences();

    public IEnumerator<Wait> FlashCycle()
    {
        lightTimerDelay ??= Wait.Seconds(lightTimer);
        while (true)
        {
            lightTimerDelay.duration = lightTimer; // retuned between flashes takes effect at the next wait
            yield return lightTimerDelay;
            StartSequence(Flash());
        }
    }

    public IEnumerator<Wait> Flash()
    {
        lightning.SetActive(true);
        foreach (var p in particles) p.Play();
        for (float t = EaseTime; t > 0f; t -= Time.deltaTime)
        {
            var material = main.material;
            material.color = Color.Lerp(material.color, toColor, 5f * Time.deltaTime);
            yield return Wait.NextFrame;
        }
        main.material.color = toColor;
        OnLightBit.Invoke();
        coolDownDelay ??= Wait.Seconds(coolDownTimer);
        coolDownDelay.duration = coolDownTimer;
        yield return coolDownDelay;
        for (float t = EaseTime; t > 0f; t -= Time.deltaTime)
        {
            var material = main.material;
            material.color = Color.Lerp(material.color, resetColor, 15f * Time.deltaTime);
            yield return Wait.NextFrame;
        }
        main.material.color = resetColor;
        OnColorReseted.Invoke();
        lightning.SetActive(false);
    }
}

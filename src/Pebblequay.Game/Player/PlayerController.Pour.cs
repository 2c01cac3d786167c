namespace Pebblequay.Game.Player;

// Pouring the bottle into a pen, five parts a slime; emptying a pen from its control stand; the big-slime hint.
public sealed partial class PlayerController
{
    /// <summary>Parts that make one poured slime.</summary>
    public const int PartsPerPour = 5;

    /// <summary>The character pours only this close to the pen's centre.</summary>
    public const float PourReach = 5f;

    /// <summary>A poured slime glows at this share of the bottle's emission.</summary>
    public const float PouredEmission = 0.6f;

    /// <summary>How far each outflow-wave sphere moves per place from the end of the list.</summary>
    public const float WaveStep = 0.037f;

    /// <summary>Seconds the camera shows the big slime during the hint.</summary>
    public const float BigSlimeHintSeconds = 3f;

    // Retimed from speedSlimeOut / speedPumping before each use, so an upgrade mid-pour speeds the next part.
    private readonly Wait slimeOutDelay = Wait.Seconds(1f);
    private readonly Wait bigSlimeDelay = Wait.Seconds(BigSlimeHintSeconds);

    /// <summary>Each physics step in a pen's trigger: offers the drop button, or starts the next slime once confirmed.</summary>
    private void PourContact(Collider other)
    {
        var pen = other.gameObject.GetComponent<Ferm>();
        var ui = UI.instance;
        bool can = pen is not null
            && Vector3.Distance(transform.position, other.transform.position) < PourReach
            && currentState == PlayerState.Idle
            && !pouring
            && !dumpingStopped
            && (int)partsInBottle >= PartsPerPour
            && pen.purchased
            && !pen.IsFull();
        if (!can)
        {
            ui.slimeDropPanel.SetActive(false);
            return;
        }
        if (!slimeDropping)
        {
            ui.slimeDropPanel.SetActive(true);
            return;
        }

        ChangeState(PlayerState.SlimeToFerm);
        var copy = Object.Instantiate(slimeToFermTemplate!, other.transform.position, Quaternion.Identity);
        var slime = copy.GetComponent<Slime>()!;
        slimeToCollect = slime;
        slime.slimeType = (SlimeType)resultSlimeType;
        if (pen!.slimeTypes.Length > 0) slime.SetMaterial(pen.slimeTypes[resultSlimeType]);
        slime.SetColor(resultSlimeColor);
        slime.SetEmissionColor(resultEmissionColor * PouredEmission);
        fermForSlime = pen;
        ui.stopSlimeDumpingPanel.SetActive(true);
        slimeOutSequence = StartSequence(SlimeToFerm(pen, slime));
        ui.slimeDropPanel.SetActive(false);
    }

    /// <summary>
    /// The pour of one slime: the outflow wave runs out of the gun, then five balls fly from the back blob to the
    /// gun while the new slime gathers its parts in the pen one by one, and the bottle's count and level drop.
    /// Cannot be cancelled; at the end the slime is the pen's and the character stands again.
    /// </summary>
    public IEnumerator<Wait> SlimeToFerm(Ferm pen, Slime slime)
    {
        yield return Wait.NextFrame;
        toFermParticles.gameObject.SetActive(true);
        toFermParticles.Play();
        slime.ResetBlobsPositions();
        slime.mCBlob.isoLevel -= 2.5f;
        // The slime is held while it fills: its parts wait out of sight, out of physics' hands, and it does not
        // follow them until it is released at the end.
        slime.updatePosition = false;
        foreach (var part in slime.slimeParts)
        {
            part.isKinematic = true;
            if (part.GetComponent<CapsuleCollider>() is { } capsule) capsule.enabled = false;
        }
        int partsToPour = PartsPerPour;
        // The blob being poured from was frozen when it filled; it shrinks part by part from here.
        if (slimesBack.Count > 0) slimesBack[^1].enabled = true;
        yield return zeroFiveDelay;

        if (waveSlime is not null)
        {
            waveSlime.gameObject.SetActive(true);
            var look = waveSlime.GetComponent<MeshRenderer>()!.material;
            look.color = resultSlimeColor.WithAlpha(0.9f);
            look.SetColor(Material.EmissionColor, resultEmissionColor);
            var wave = waveSlime.BlobObjectsLocations;
            foreach (var c in wave) c.transform.localPosition = Vector3.Zero;
            int n = wave.Count;
            for (int i = n - 1; i >= 0; i--)
            {
                wave[i].transform.localPosition += new Vector3(0f, 0f, WaveStep * (n - i));
                yield return Wait.NextFrame;
            }
        }

        while (partsToPour > 0 && partsInBottle > 0f)
        {
            var top = slimesBack.Count > 0 ? slimesBack[^1] : null;
            LaunchBall(top is not null ? top.transform.position : gunEnter.position, slime.color, slime.GetEmissionColor(), gunEnter);
            yield return zeroOneDelay;

            var penAt = pen.transform.position;
            waveSlime?.transform.LookAt(penAt, Vector3.UnitY);
            slime.slimeParts[partsToPour - 1].position = penAt;
            partsToPour--;
            if (top is not null && Object.Exists(top))
            {
                top.isoLevel -= 1f;
                if (partsToPour < top.BlobObjectsLocations.Count) top.BlobObjectsLocations[partsToPour].radius = 0f;
            }
            Sound.Play(Cues.Pour, gunEnter.position);
            slimeCount.value = partsInBottle - 1f;
            slimeCountText.text = NumberText.Format((int)partsInBottle / PartsPerPour);
            var level = slimeBottleLevel.localScale;
            slimeBottleLevel.localScale = new Vector3(level.X, level.Y, MathF.Max(0f, level.Z - deltaFilling));
            slime.mCBlob.isoLevel += 0.5f;
            cameraController.distance -= cameraDelta;
            slimeOutDelay.duration = speedSlimeOut / speedPumping;
            yield return slimeOutDelay;
        }

        if (slimesBack.Count > 0)
        {
            Object.Destroy(slimesBack[^1].gameObject);
            slimesBack.RemoveAt(slimesBack.Count - 1);
            if (slimesBack.Count > 0) slimesBack[^1].enabled = true;
        }
        slime.transform.SetParent(pen.transform, true);
        slime.SetFerm(pen);
        slime.crystalCost = resultSlimeCost;
        pen.AddSlime(slime);
        Sound.Play(Cues.SlimeLanded, pen.transform.position);
        fermForSlime = null;

        slime.UnfreezeBlobs(false);
        slime.transform.position = slime.slimeParts[0].transform.position;
        foreach (var part in slime.slimeParts)
        {
            part.transform.position = slime.transform.position;
            if (part.GetComponent<CapsuleCollider>() is { } capsule) capsule.enabled = true;
        }

        slimeToCollect = null;
        slimeOutSequence = null;
        ChangeState(PlayerState.Idle);
        slimeDropping = true;
        var ui = UI.instance;
        ui.stopSlimeDumpingPanel.SetActive(false);
        toFermParticles.Stop();
        toFermParticles.gameObject.SetActive(false);
        waveSlime?.gameObject.SetActive(false);
        // The level shows what is left: it hides only once the bottle is empty.
        if (partsInBottle <= 0f)
        {
            slimeBottleLevel.gameObject.SetActive(false);
            Application.CollectGarbage();
            resultSlimeType = 0;
        }
    }

    /// <summary>The drop button: pours at this pen from now on, slime after slime.</summary>
    public void DropSlimes()
    {
        slimeDropping = true;
        UI.instance.slimeDropPanel.SetActive(false);
    }

    /// <summary>The stop button: the slime being poured still completes, then no more at this pen until it is entered again.</summary>
    public void StopSlimeDumping()
    {
        UI.instance.stopSlimeDumpingPanel.SetActive(false);
        dumpingStopped = true;
        slimeDropping = false;
    }

    /// <summary>The control stand's empty-the-pen button; refused while pouring.</summary>
    public void RemoveFermSlimes()
    {
        if (currentState == PlayerState.SlimeToFerm || !Object.Exists(fermController)) return;
        fermController!.RemoveAllSlimes();
    }

    /// <summary>
    /// The camera shows where the strongly held slime waits, then returns to the character. The view begins with a
    /// pump upgrade at the mechanic, whose card sits where the caption does: the card steps aside while the caption
    /// shows and comes back after it if the character is still at the mechanic.
    /// </summary>
    public IEnumerator<Wait> ShowBigSlime()
    {
        var ui = UI.instance;
        if (navigator is not null) cameraController.MoveTo(navigator.target2);
        showingGuard = true;
        ui.guardViewCaption?.SetActive(true);
        ui.modernizePanel.SetActive(false);
        yield return bigSlimeDelay;
        cameraController.SetMoveNull();
        showingGuard = false;
        ui.guardViewCaption?.SetActive(false);
        if (atMechanic) ui.modernizePanel.SetActive(true);
    }
}

namespace Pebblequay.Game.Player;

// Carried crystals: picking them up, selling them at a buyer, the money check and the four purchases.
public sealed partial class PlayerController
{
    /// <summary>How fast a touched crystal is drawn to the character (share of the way per second).</summary>
    public const float CrystalPull = 5f;

    /// <summary>The selling stream's particles travel this fast, so their lifetime covers the distance.</summary>
    public const float StreamSpeed = 1.5f;

    /// <summary>The stacking colour match: red, green and blue each within 5/255; alpha is ignored.</summary>
    public static bool CompareColor(Color color1, Color color2) => Color.Match(color1, color2);

    /// <summary>Touching a crystal takes every value it holds into the stacks; the crystal is gone.</summary>
    private void PickUpCrystal(Collider other)
    {
        var crystal = other.gameObject.GetComponent<Crystal>() ?? other.GetComponentInParent<Crystal>();
        if (crystal is null) return;
        // The three lists are filled together; a crystal made from a damaged record may still have them uneven.
        int n = Math.Min(crystal.color.Count, Math.Min(crystal.cost.Count, crystal.type.Count));
        for (int i = 0; i < n; i++)
            AddCrystalValue(crystal.color[i], crystal.cost[i], crystal.type[i]);
        other.gameObject.tag = "Untagged";
        Sound.Play(Cues.CrystalCollect, transform.position);
        Object.Destroy(crystal.gameObject);
    }

    /// <summary>While touched, a crystal is held and drawn toward the point one unit above the character.</summary>
    private void DrawCrystal(Collider other)
    {
        var body = other.attachedRigidbody;
        if (body is null) return;
        body.isKinematic = true;
        var p = body.position;
        float t = MathUtil.Clamp01(Time.deltaTime * CrystalPull);
        body.position = p + t * (transform.position + Vector3.UnitY - p);
    }

    /// <summary>Entering a pen: an owned pen's lying crystals fly to the character; the pen's list is cleared either way.</summary>
    private void CollectPenCrystals(Collider other)
    {
        var pen = other.gameObject.GetComponent<Ferm>();
        if (pen is null) return;
        if (pen.purchased)
            foreach (var c in pen.GetCrystals())
                if (Object.Exists(c)) c.MoveTo(transform);
        pen.ClearCrystals();
    }

    /// <summary>The sell panel's button: sells every stack to the buyer being touched, one crystal a frame.</summary>
    public void SellCrystals()
    {
        if (sellingSequence is { isRunning: true } || !Object.Exists(currentBuyer)) return;
        sellingSequence = StartSequence(Selling(currentBuyer!));
    }

    /// <summary>
    /// One crystal per frame from the first stack: its price joins the money and the counter counts up, while the
    /// stream flows to the buyer in the stack's colour. When nothing is left the sale saves the record.
    /// </summary>
    public IEnumerator<Wait> Selling(Transform buyerTransform)
    {
        var ui = UI.instance;
        sellingParticles.gameObject.SetActive(true);
        sellingParticles.Play();
        if (crystalValues.Count > 0) sellingParticles.startColor = crystalValues[0].colorCrystal;
        int shownBefore = (int)money;
        while (true)
        {
            if (crystalValues.Count == 0)
            {
                // What the sale brought, as the money counter shows it, rises from the buyer.
                int gained = (int)money - shownBefore;
                if (gained > 0 && Object.Exists(buyerTransform))
                    FloatingText.Show(buyerTransform.position + PlayerEquipment.SaleTextHeight, "+" + NumberText.Format(gained), FloatingText.Gain);
                ui.ClearCrystalsPanel();
                sellingSequence = null;
                sellingParticles.Stop();
                Application.CollectGarbage();
                SavePlayer();
                yield break;
            }
            var first = crystalValues[0];
            first.count -= 1;
            money = SaveBounds.Clamp(money + first.costCrystal, 0f, SaveBounds.MaxMoney);
            Sound.Play(Cues.SaleTick, transform.position);
            if (first.count <= 0)
            {
                crystalValues.RemoveAt(0);
                if (crystalValues.Count > 0)
                {
                    sellingParticles.startColor = crystalValues[0].colorCrystal;
                    sellingParticles.Stop();
                    sellingParticles.Play();
                }
            }
            ui.UpdateCrystalsPanel(crystalValues);
            ui.UpdateMoneyText((int)money);
            SaveCrystals();
            AimStream(buyerTransform);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Turns the selling stream toward a station, its particles living as long as the way takes.</summary>
    private void AimStream(Transform at)
    {
        if (!Object.Exists(at)) return;
        var me = transform.position;
        var there = at.position;
        float yaw = MathF.Atan2(there.Z - me.Z, there.X - me.X) * -MathUtil.Rad2Deg + 90f;
        sellingParticles.transform.rotation = EulerMath.FromEuler(0f, yaw, 90f);
        sellingParticles.startLifetime = Vector3.Distance(me, there) / StreamSpeed;
    }

    /// <summary>Pays <paramref name="amount"/> if there is enough money (exactly all of it is enough); false changes nothing.</summary>
    public bool DecreaseMoney(float amount)
    {
        if (money - amount < 0f) return GameSounds.Refuse();
        money -= amount;
        UI.instance.UpdateMoneyText((int)money);
        return true;
    }

    /// <summary>The mechanic's pump upgrade: one level stronger, and the next one dearer.</summary>
    public void ModernizeGun()
    {
        if (!DecreaseMoney(costModernizeGun)) return;
        Sound.Play(Cues.Upgrade, transform.position);
        speedPumping = Math.Min(speedPumping + 1f, SaveBounds.MaxPumpLevel);
        costModernizeGun = SaveBounds.Clamp(costModernizeGun * costMultiplier, 0f, SaveBounds.MaxPrice);
        var ui = UI.instance;
        ui.UpdateGunPanel(costModernizeGun, (int)speedPumping);
        levelManager?.SendAnalyticsMsg(LevelManager.Design.GunUpgraded((int)speedPumping));
        if (Prefs.GetInt("TutorBigSlime") == 0 && speedPumping >= 3f)
        {
            navigator?.gameObject.SetActive(true);
            arrows?.SetActive(true);
            StartSequence(ShowBigSlime());
            ui.handTutor?.SetActive(false);
        }
        SavePlayer();
    }

    /// <summary>The mechanic's bottle upgrade: five parts more, and the level indicator shows the same parts in the bigger bottle.</summary>
    public void ModernizeBottle()
    {
        if (!DecreaseMoney(costModernizeCapacity)) return;
        Sound.Play(Cues.Upgrade, transform.position);
        capacity = Math.Min(capacity + 5, SaveBounds.MaxCapacity);
        slimeCount.maxValue = capacity;
        deltaFilling = 1f / capacity;
        var level = slimeBottleLevel.localScale;
        slimeBottleLevel.localScale = new Vector3(level.X, level.Y, partsInBottle * deltaFilling);
        costModernizeCapacity = SaveBounds.Clamp(costModernizeCapacity * costMultiplier, 0f, SaveBounds.MaxPrice);
        UI.instance.UpdateBottlePanel(costModernizeCapacity, capacity / 5);
        levelManager?.SendAnalyticsMsg(LevelManager.Design.BottleUpgraded(capacity / 5));
        SavePlayer();
    }

    /// <summary>The control stand's cleaner purchase for the pen being touched.</summary>
    public void ModernizeFermCleaner()
    {
        if (!Object.Exists(fermController) || !DecreaseMoney(fermController!.costModernize)) return;
        fermController.BuyCleaner();
        levelManager?.SendAnalyticsMsg(LevelManager.Design.CleanerBought(fermController.fermId));
        Sound.Play(Cues.Purchase, transform.position);
        SavePlayer();
    }

    /// <summary>The control stand's purchase of the pen being touched.</summary>
    public void PurchaseFerm()
    {
        if (!Object.Exists(fermController) || !DecreaseMoney(fermController!.costFerm)) return;
        fermController.Purchase();
        Sound.Play(Cues.Purchase, transform.position);
        UI.instance.buyFermPanel.SetActive(false);
        levelManager?.SendAnalyticsMsg(LevelManager.Design.PenBought(fermController.fermId));
        SavePlayer();
    }
}

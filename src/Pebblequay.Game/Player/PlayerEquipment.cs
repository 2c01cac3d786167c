using System.Globalization;

namespace Pebblequay.Game.Player;

/// <summary>
/// What the vacuum, the pour and the stations need around a player character, built once per map: the sensing
/// sphere that meets slimes, pens, stations and crystals; the back-blob, ball and poured-slime templates; the
/// outflow wave at the gun; the advertising hook; and the HUD's buttons bound to the player's operations.
/// </summary>
public static class PlayerEquipment
{
    /// <summary>Radius of the character's sensing sphere, round its middle.</summary>
    public const float SenseRadius = 1.1f;

    /// <summary>Middle of the sensing sphere, above the character's feet.</summary>
    public static readonly Vector3 SenseCentre = new(0f, 0.9f, 0f);

    /// <summary>Size of a back blob on the character: its mesher's unit cube in world units.</summary>
    public const float BackBlobSize = 0.62f;

    /// <summary>Where a back blob's five spheres sit in its own space: a small ring, so a full blob is round.</summary>
    public const float BackBlobRing = 0.12f;

    public const int WaveSpheres = 12;

    private static readonly Material BallLook = new() { name = "SlimeBall", look = Material.Look.Jelly, color = new Color(0.5f, 0.9f, 0.5f, 1f) };
    private static readonly Mesh BallMesh = Primitives.Sphere(0.07f, 12, 8);

    /// <summary>
    /// Equips <paramref name="pc"/>. <paramref name="pouredSlime"/> is the slime a pour creates (a map with pens
    /// passes its pens' ordinary slime); without one the player gets its own copy of the ordinary slime.
    /// </summary>
    public static void Equip(PlayerController pc, Template? pouredSlime = null)
    {
        var sense = pc.gameObject.AddComponent<SphereCollider>();
        sense.isTrigger = true;
        sense.radius = SenseRadius;
        sense.center = SenseCentre;

        pc.partForSlime = Math.Max(1, pc.partForSlime);
        pc.slimeBack = BackBlob(pc.partForSlime);
        pc.moveBall = Ball();
        if (pouredSlime is null)
        {
            var crystal = PenBuilder.CrystalTemplate();
            pouredSlime = SlimeTemplates.Ordinary(crystal, SlimeTemplates.Big(crystal));
        }
        pc.slimeToFermTemplate = pouredSlime;
        pc.waveSlime = Wave(pc.gunEnter);
        pc.adManager = new GameObject("AdManager").AddComponent<AdManager>();
    }

    /// <summary>The HUD's buttons for the player's own operations: mechanic, pens, buyer, pour, lore, home, bottle.</summary>
    public static void BindHud(PlayerController pc, HudWidgets hud)
    {
        var ui = hud.ui;
        Purchase(pc, hud.gunButton, ui.costGunText, () => pc.costModernizeGun, pc.ModernizeGun);
        Purchase(pc, hud.bottleButton, ui.costBottleText, () => pc.costModernizeCapacity, pc.ModernizeBottle);
        Purchase(pc, hud.cleanerButton, ui.costFlowerText, () => Object.Exists(pc.fermController) ? pc.fermController!.costModernize : 0f, pc.ModernizeFermCleaner);
        Purchase(pc, hud.buyFermButton, ui.costFermText, () => Object.Exists(pc.fermController) ? pc.fermController!.costFerm : 0f, pc.PurchaseFerm);
        Purchase(pc, hud.islandImproveButton, ui.costIslandImproveText,
            () => Object.Exists(pc.currentBuilder) && !pc.currentBuilder!.AllPurchased() ? pc.currentBuilder.cost : 0f, pc.BuyIslandLevel);
        // Emptying a pen or the bottle cannot be undone: both buttons ask twice, the same way.
        AskTwice(hud.removeSlimesButton, hud.removeSlimesButton.transform.Find("RemoveSlimesButtonText")!.GetComponent<Text>()!, pc.RemoveFermSlimes);
        var bottleAsks = AskTwice(hud.emptyBottleButton, hud.emptyBottleLabel, pc.ClearSlimes);
        bottleAsks.labelTag = (RectTransform)hud.emptyBottleLabel.transform.parent!;
        bottleAsks.askWidth = HudBuilder.EmptyBottleTagAskWidth;
        var steps = hud.firstStepsHint.transform.parent!.gameObject.AddComponent<FirstSteps>();
        steps.player = pc;
        steps.panel = hud.firstStepsHint;
        steps.text = hud.firstStepsText;
        steps.handTutor = hud.ui.handTutor;
        hud.sellButton.onClick.AddListener(pc.SellCrystals);
        hud.stopDumpingButton.onClick.AddListener(pc.StopSlimeDumping);
        hud.dropButton.onClick.AddListener(pc.DropSlimes);
        hud.readHistoryButton.onClick.AddListener(pc.ReadHistory);
        hud.homeButton.onClick.AddListener(pc.TeleportHome);
    }

    /// <summary>
    /// A buy button: grey with a red price while the player cannot pay; a click then shakes it and buys nothing.
    /// A purchase that went through shows what it cost, rising from the character.
    /// </summary>
    private static void Purchase(PlayerController pc, Button button, Text price, Func<float> cost, Action buy)
    {
        var look = button.gameObject.AddComponent<PriceLook>();
        look.face = button.GetComponent<Image>()!;
        look.price = price;
        look.affordable = () => pc.money >= cost();
        button.onClick.AddListener(() =>
        {
            float due = cost();
            if (pc.money < due)
            {
                Refusal.Refuse(button.rectTransform);
                return;
            }
            float before = pc.money;
            buy();
            float paid = before - pc.money;
            if (paid > 0f)
                FloatingText.Show(pc.transform.position + FloatingTextHeight, "-" + paid.ToString("0", CultureInfo.CurrentCulture), FloatingText.Cost);
        });
    }

    /// <summary>Where money won or spent starts to rise, above a station's or the character's head.</summary>
    public static readonly Vector3 FloatingTextHeight = new(0f, 2.2f, 0f);

    /// <summary>Where a sale's takings start to rise: just over the buyer's counter, so they stay in the picture as they rise.</summary>
    public static readonly Vector3 SaleTextHeight = new(0f, 0.6f, 0f);

    private static ConfirmTap AskTwice(Button button, Text label, Action deed)
    {
        var confirm = button.gameObject.AddComponent<ConfirmTap>();
        confirm.label = label;
        confirm.askKey = Input.touchScreen ? "TapAgain" : "ClickAgain";
        confirm.onConfirmed = deed;
        button.onClick.AddListener(confirm.Tap);
        return confirm;
    }

    /// <summary>
    /// A back blob: a small mesher with one sphere per part, all empty (radius 0) until a part arrives, and a jelly
    /// body. The spheres only shape the surface: they are switched off, so they never join the character's body.
    /// </summary>
    public static Template BackBlob(int parts) => new("SlimeBack", () =>
    {
        var go = new GameObject("SlimeBack");
        go.transform.localScale = new Vector3(BackBlobSize);
        go.AddComponent<MeshFilter>().mesh.isDynamic = true;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material { name = "SlimeBack", look = Material.Look.Jelly, color = new Color(0.5f, 0.9f, 0.5f, 1f) };
        renderer.castShadows = false;
        var blob = go.AddComponent<MCBlob>();
        blob.isoLevel = 0f;
        blob.dimX = blob.dimY = blob.dimZ = 18;
        for (int i = 0; i < parts; i++)
        {
            float a = i * 2f * MathF.PI / parts;
            var s = new GameObject("BackPart" + NumberText.Format(i));
            s.transform.SetParent(go.transform, false);
            s.transform.localPosition = new Vector3(MathF.Cos(a) * BackBlobRing, 0f, MathF.Sin(a) * BackBlobRing);
            var sphere = s.AddComponent<SphereCollider>();
            sphere.radius = 0f;
            sphere.enabled = false;
            blob.BlobObjectsLocations.Add(sphere);
        }
        return go;
    });

    /// <summary>A small ball of slime that flies between the gun and the back blobs.</summary>
    public static Template Ball() => new("MoveBall", () =>
    {
        var go = Primitives.CreateObject("MoveBall", BallMesh, BallLook);
        go.GetComponent<MeshRenderer>()!.castShadows = false;
        var ball = go.AddComponent<MoveBall>();
        // The drift alone carries the ball up and down, so speed and decay are matched to the way from the gun's
        // mouth over the shoulder to the back blobs: it lands on every blob of a stack of five, either way, in
        // under 0.7 s, at 30 to 60 frames a second.
        ball.speed = 6f;
        ball.ySpeed = 5.5f;
        return go;
    });

    /// <summary>
    /// The outflow wave at the gun's mouth: a thin jet of slime whose spheres the pour pushes out one by one. It is
    /// shown only while a pour runs.
    /// </summary>
    public static MCBlob Wave(Transform gunEnter)
    {
        var go = new GameObject("WaveSlime");
        go.transform.SetParent(gunEnter, false);
        go.transform.localScale = new Vector3(1.4f);
        go.AddComponent<MeshFilter>().mesh.isDynamic = true;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material { name = "WaveSlime", look = Material.Look.Jelly, color = new Color(0.5f, 0.9f, 0.5f, 0.9f) };
        renderer.castShadows = false;
        var blob = go.AddComponent<MCBlob>();
        blob.isoLevel = 3.2f;
        blob.dimX = blob.dimY = blob.dimZ = 26;
        for (int i = 0; i < WaveSpheres; i++)
        {
            var s = new GameObject("WavePart" + NumberText.Format(i));
            s.transform.SetParent(go.transform, false);
            var sphere = s.AddComponent<SphereCollider>();
            sphere.radius = 0.015f;
            sphere.enabled = false;
            blob.BlobObjectsLocations.Add(sphere);
        }
        go.SetActive(false);
        return blob;
    }
}

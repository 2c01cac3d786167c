/*
 * Drives a VacuumWorld by hand and compares what the interface shows with the player's money. Each
 * test sets money, crystals or a buyer directly on w.p, triggers a purchase or a sale, and steps
 * time with w.Frames before reading what is refreshed per frame. Both read the rising labels
 * through Floating, so an empty result there means no label is alive at that moment.
 */
using Pebblequay.Game.Tests.Player;

namespace Pebblequay.Game.Tests.Ui;

/// <summary>What a buy button shows when the money is short, and what money won or spent shows.</summary>
public class PurchaseFeedbackTests
{
    private static string[] Floating() => Object.FindObjectsOfType<FloatingText>().Select(f => f.label.text.text).ToArray();

    [Fact]
    public void AnUnaffordableUpgradeLooksUnavailableAndAClickIsRefusedWithAShake()
    {
        // The first upgrade costs 20 and the next one twice that: 5 is too little, 25 pays once
        // and leaves 5, which is short of 40 again.
        using var w = new VacuumWorld(p => { p.costModernizeGun = 20f; p.costMultiplier = 2f; });
        PlayerEquipment.BindHud(w.p, w.hud);
        int refusals = 0;
        UI.instance.onRefused.AddListener(() => refusals++);
        var button = w.hud.gunButton;
        var face = button.GetComponent<Image>()!;
        var price = w.hud.ui.costGunText;
        // Taken before the money is set to 5, so the later comparison proves that the original
        // colours return.
        Color face0 = face.color, price0 = price.color;
        w.p.money = 5f;
        w.hud.ui.modernizePanel.SetActive(true); // the player is at the mechanic
        w.Frames(1);
        Assert.Equal(PriceLook.UnavailableButton, face.color);
        Assert.Equal(PriceLook.RefusedPrice, price.color);

        var rest = button.rectTransform.anchoredPosition;
        button.onClick.Invoke();
        Assert.Equal(1f, w.p.speedPumping); // nothing bought
        Assert.Equal(5f, w.p.money);
        Assert.Equal(1, refusals);
        Assert.Equal(1, Sound.log.Count(Cues.Refused)); // and heard
        var xs = new List<float>();
        for (int i = 0; i < 30; i++) { w.Frames(1); xs.Add(button.rectTransform.anchoredPosition.X - rest.X); }
        Assert.True(xs.Max() > 3f && xs.Min() < -3f, "the button shakes both ways");
        Assert.Equal(rest, button.rectTransform.anchoredPosition); // and comes to rest where it was
        Assert.Empty(Floating());

        w.p.money = 25f;
        w.Frames(1);
        Assert.Equal(face0, face.color);
        Assert.Equal(price0, price.color);
        button.onClick.Invoke();
        Assert.Equal(2f, w.p.speedPumping);
        Assert.Equal(5f, w.p.money);
        Assert.Equal(1, refusals);
        Assert.Equal(["-20"], Floating()); // what it cost rises from the character
        w.Frames(1);
        Assert.Equal(PriceLook.UnavailableButton, face.color); // the next level costs 40
        // Lifetime divided by a 0.02 s frame gives the frame count; the 2 extra make up for the
        // fraction that the cast cuts off.
        w.Frames((int)(FloatingText.Seconds / 0.02f) + 2);
        Assert.Empty(Floating());
        Assert.Equal(0, w.g.rt.exceptionCount);
    }

    [Fact]
    public void ASaleShowsTheMoneyItBroughtRisingFromTheBuyer()
    {
        using var w = new VacuumWorld();
        // Three crystals at 2.5 and one at 10 come to 17.5; the label is expected to read +17,
        // without the half.
        for (int i = 0; i < 3; i++) w.p.AddCrystalValue(Color.red, 2.5f, 0);
        w.p.AddCrystalValue(Color.blue, 10f, 1);
        var buyer = w.g.Build(() => new GameObject("Buyer") { tag = "Buyer" });
        buyer.transform.position = new Vector3(3f, 0f, 4f);
        w.p.currentBuyer = buyer.transform;
        w.p.SellCrystals();
        w.Frames(3);
        Assert.Empty(Floating()); // not while the crystals still go
        w.Frames(1);
        // Single also proves that the four crystals share one label instead of raising one each.
        var rising = Object.FindObjectsOfType<FloatingText>().Single();
        Assert.Equal("+17", rising.label.text.text);
        float y0 = rising.transform.position.Y;
        Assert.Equal(buyer.transform.position.X, rising.transform.position.X, 3);
        w.Frames(20);
        Assert.True(rising.transform.position.Y > y0 + 0.3f);
    }
}

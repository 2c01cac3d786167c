/*
 * Plays the first-steps hints in a headless vacuum world: each hinted action is done in turn and
 * the hint text is read off the HUD. The collected texts must equal those of the step keys, so
 * order and completeness both count. Progress is kept in Prefs under the FirstSteps key, which
 * keeps finished hints away on a later start.
 */
using Pebblequay.Game.Tests.Player;

namespace Pebblequay.Game.Tests.Ui;

public class FirstStepsTests
{
    [Fact]
    public void TheFirstStepsHintsShowInOrderEachAfterThePreviousIsDoneAndThenNeverAgain()
    {
        // The gun costs 20, so the 30 earned by the sale below covers the upgrade.
        var w = new VacuumWorld(p => { p.speedSlimeOut = 0.2f; p.costModernizeGun = 20f; p.costMultiplier = 2f; });
        using var _ = w;
        PlayerEquipment.BindHud(w.p, w.hud);
        var pen = w.g.Build(() => PenBuilder.Build(new PenBuilder.Pen { fermId = 7, position = new Vector3(0f, 0f, 8f), isFirst = true }));
        UI.instance.handTutor!.SetActive(true); // the big-slime tip waits behind the hints
        w.Frames(1);
        var hint = w.hud.firstStepsHint;
        var seen = new List<string>();
        void Look()
        {
            w.Frames(1);
            Assert.True(hint.activeSelf);
            Assert.False(UI.instance.handTutor!.activeSelf);
            // Only a text that differs from the last is added: a hint that stays adds nothing,
            // while one that came back would add an extra entry and fail the final comparison.
            if (seen.Count == 0 || seen[^1] != w.hud.firstStepsText.text) seen.Add(w.hud.firstStepsText.text);
        }
        Look();
        w.Frames(30); // nothing done: the first hint stays
        Look();

        w.Fill(5, new Color(0.2f, 0.5f, 0.9f, 1f)); // pumped a slime
        Look();
        w.p.transform.position = pen.transform.position + new Vector3(1.1f, 0f, -1.1f);
        w.Frames(2);
        w.p.DropSlimes(); // poured into the pen
        Look();
        // Capped at 300 frames, so a pour that never ends cannot hang the test.
        for (int i = 0; i < 300 && w.p.pouring; i++) w.Frames(1);
        w.p.transform.position = new Vector3(0f, 0f, -6f);
        w.Frames(2);
        Look();
        w.p.AddCrystalValue(Color.red, 30f, 0); // a crystal picked up
        Look();
        var buyer = w.g.Build(() => new GameObject("Buyer") { tag = "Buyer" });
        w.p.currentBuyer = buyer.transform;
        w.p.SellCrystals(); // sold at the buyer
        Look();
        w.Frames(5);
        Assert.Equal(30f, w.p.money);
        Look();
        w.hud.gunButton.onClick.Invoke(); // upgraded at the mechanic
        w.Frames(1);

        Assert.Equal(FirstSteps.StepKeys.Select(GameText.Get), seen);
        Assert.False(hint.activeSelf);
        Assert.True(UI.instance.handTutor!.activeSelf); // the big-slime tip comes back
        Assert.Equal(FirstSteps.StepKeys.Length, Prefs.GetInt(FirstSteps.Key));
        Assert.Equal(0, w.g.rt.exceptionCount);
    }

    [Fact]
    public void AStartAfterTheStepsWereDoneShowsNoHint()
    {
        using var w = new VacuumWorld();
        // Stored before BindHud, so the hints are bound with every step already counted.
        Prefs.SetInt(FirstSteps.Key, FirstSteps.StepKeys.Length);
        PlayerEquipment.BindHud(w.p, w.hud);
        w.Frames(3);
        Assert.False(w.hud.firstStepsHint.activeSelf);
    }
}

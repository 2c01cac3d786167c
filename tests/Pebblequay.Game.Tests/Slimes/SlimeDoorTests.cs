/*
 * Checks the door that a slime guards: it opens once the guard has lost its parts, stores that in
 * Prefs under its own id, and keeps drawing the guard back to its spot. The Door helper builds the
 * pair in a headless SlimeWorld; the tests then step frames of 0.02 s and read the blocker, the
 * label, the stored key and the guard's position.
 */
using System.Globalization;

namespace Pebblequay.Game.Tests.Slimes;

public class SlimeDoorTests
{
    /// <summary>
    /// The guard is made first because the door holds it as slimeParent. Its pumping level is set
    /// before any frame is stepped, so the label can show it after the first one.
    /// </summary>
    private static (SlimeDoor door, Slime guard) Door(SlimeWorld w, int id)
    {
        var guard = w.Slime(new Vector3(2, 0.5f, 0));
        var door = w.Build(() =>
        {
            var blocker = new GameObject("DoorBlock");
            blocker.transform.position = new Vector3(-4, 1, 6);
            var label = RectTransform.Create("LevelPumping").gameObject.AddComponent<Text>();
            var d = new GameObject("SlimeDoor").AddComponent<SlimeDoor>();
            d.slimeParent = guard;
            d.door = blocker;
            d.idDoor = id;
            d.levelPumpingText = label;
            return d;
        });
        guard.levelPumping = 2.5f;
        return (door, guard);
    }

    [Theory]
    [InlineData(3, "SlimeDoor3")]
    [InlineData(12, "SlimeDoor12")]
    [InlineData(0, "SlimeDoor0")]
    public void PumpingTheGuardAwayOpensTheDoorForGoodUnderAKeyWithoutSeparator(int id, string key)
    {
        using var w = new SlimeWorld();
        var (door, guard) = Door(w, id);
        w.Frames(1);
        Assert.Equal(key, door.key);
        Assert.True(door.door.activeSelf);
        Assert.Equal(2.5f.ToString(CultureInfo.CurrentCulture), door.levelPumpingText.text);
        // The blocker must be off straight after the last part is removed, with no further frame
        // stepped.
        for (int i = 0; i < guard.slimeParts.Length; i++) guard.Removed();
        Assert.False(door.door.activeSelf);
        Assert.Equal(1, Prefs.GetInt(key));
    }

    [Fact]
    public void ADoorOpenedBeforeIsOpenOnStartAndItsGuardIsOffBeforeTheFirstDraw()
    {
        using var w = new SlimeWorld();
        Prefs.SetInt("SlimeDoor3", 1);
        var (door, guard) = Door(w, 3);
        bool? guardDrawn = null, doorDrawn = null;
        // ??= keeps what the first draw saw, so a guard hidden only after being drawn once would
        // fail. Without a draw the values stay null, which Assert.False rejects too.
        w.rt.draw = () =>
        {
            guardDrawn ??= guard.gameObject.activeSelf;
            doorDrawn ??= door.door.activeSelf;
        };
        w.Frames(1);
        Assert.False(guardDrawn);
        Assert.False(doorDrawn);
    }

    [Fact]
    public void TheGuardIsPulledBackToTheDoorTwoSecondsAfterStartThenEveryEight()
    {
        using var w = new SlimeWorld();
        w.Build(() => SlimeWorld.Ground(Vector3.Zero, new Vector3(30, 1, 30)));
        var (door, guard) = Door(w, 5);
        bool AtDoor() => MathF.Abs(guard.transform.position.X - -4f) < 1e-4f && MathF.Abs(guard.transform.position.Z - 6f) < 1e-4f;
        int settle = w.FramesUntil(AtDoor, 90); // resting on the ground by 1.8 s
        // Using up the whole limit of 90 frames (1.8 s) shows that the guard was not pulled early.
        Assert.Equal(90, settle);
        float height = guard.transform.position.Y;
        int first = settle + w.FramesUntil(AtDoor, 500);
        Assert.InRange(first * SlimeWorld.Dt, 1.95f, 2.05f);
        Assert.Equal(height, guard.transform.position.Y, 1); // only x and z are pulled
        guard.transform.position = new Vector3(10, height, 10);
        int second = w.FramesUntil(AtDoor, 1000);
        // Counted from the first pull: 8 s is 400 frames of 0.02 s.
        Assert.InRange(second * SlimeWorld.Dt, 7.95f, 8.05f);
        Assert.Equal(8f, door.timer, 1);
    }
}

namespace Pebblequay.Game.Tooling;

/// <summary>
/// Outside the maps the autopilot answers the start scene's panels and gets through the comics as a player would:
/// on the conflict panel it keeps the old save; on the start-again panel it keeps playing the last map unless
/// <see cref="startNewGameAtEnd"/> tells it to start a new game; a comic it skips page by page with the skip
/// control, unless <see cref="watchComics"/> asks it to watch every page to the end.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>On the start-again panel, start a new game (erasing the store) instead of playing on.</summary>
    public bool startNewGameAtEnd;

    /// <summary>Let the comics play out instead of skipping them.</summary>
    public bool watchComics;

    /// <summary>Answers a panel or a comic page when the scene has one; false when there is nothing to answer.</summary>
    private bool AnswerOutsideMaps()
    {
        if (Object.FindObjectOfType<ConflictSolver>() is { } solver)
        {
            if (Object.Exists(solver.conflictPanel) && solver.conflictPanel.activeInHierarchy
                && solver.conflictPanel.GetComponent<ConflictPanel>() is { } conflict)
                return TapOn(conflict.keepButton, "keeping the old save");
            if (Object.Exists(solver.startAgainPanel) && solver.startAgainPanel.activeInHierarchy
                && solver.startAgainPanel.GetComponent<StartAgainPanel>() is { } again)
                return startNewGameAtEnd
                    ? TapOn(again.newGameButton, "starting a new game")
                    : TapOn(again.keepButton, "playing on");
            return false;
        }
        if (Object.FindObjectOfType<ComicsManager>() is { } comics)
        {
            if (watchComics || !comics.inited || comics.finished)
            {
                goal = "reading the comic";
                hands.Release();
                return true;
            }
            return TapOn(comics.skipButton, "skipping a comic page");
        }
        return false;
    }

    private bool TapOn(Button? button, string what)
    {
        if (!AutopilotHands.CanTap(button)) return false;
        goal = what;
        hands.Tap(button!);
        return true;
    }
}

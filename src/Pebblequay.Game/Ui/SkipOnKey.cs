namespace Pebblequay.Game.Ui;

/// <summary>The comic's keyboard skip: Space, Enter or the right arrow do what the skip control does.</summary>
public sealed class SkipOnKey : Behaviour
{
    public ComicsManager comics = null!;

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.RightArrow)) comics.SkipPage();
    }
}

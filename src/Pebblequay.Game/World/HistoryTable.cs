namespace Pebblequay.Game.World;

/// <summary>
/// A lore table: one page of the story. Its text object is named with the page's number (from 1); an effect marks
/// the table until it has been read, which is remembered under "HistoryTable" + id.
/// </summary>
public class HistoryTable : Behaviour
{
    public int id;
    /// <summary>The table's text; its object's name is the number of the story page it opens, counting from 1.</summary>
    public Text historyText = null!;
    /// <summary>The effect that marks an unread table.</summary>
    public GameObject particle = null!;

    public override void Start()
    {
        if (Prefs.GetInt("HistoryTable" + NumberText.Format(id)) == 1) particle.SetActive(false);
    }

    /// <summary>Remembers that the table has been read.</summary>
    public void Save() => Prefs.SetInt("HistoryTable" + NumberText.Format(id), 1);
}

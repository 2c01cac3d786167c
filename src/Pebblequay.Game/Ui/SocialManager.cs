using System.Text;

namespace Pebblequay.Game.Ui;

/// <summary>
/// Links out of the game, for HUD buttons and scene events: three pages, the store page, the feedback mail and the
/// rating flow. The rating invitation shows until the player gives more than three stars; then "Rated" is 1 and it
/// never shows again. Link targets and the mail address come with the scene.
/// </summary>
public sealed class SocialManager : Behaviour
{
    public const string RatedKey = "Rated";
    public const string MailSubject = "FromPebblequay";

    /// <summary>Seconds after a rating moment before the invitation shows, so it never lands on the player's own tap.</summary>
    public const float InvitationDelay = 1.5f;

    public string firstURL = "";
    /// <summary>Also the page a good rating opens.</summary>
    public string secondURL = "";
    public string thirdURL = "";
    public string googlePlayURL = "";
    public string mail = "";
    public Text? titleShare;
    public Text? subjectShare;
    public Text? textShare;
    /// <summary>The map's player: the invitation waits while a pour runs.</summary>
    public PlayerController? player;

    private readonly Wait invitationDelay = Wait.Seconds(InvitationDelay);
    private SequenceHandle offer;

    public void FromFirstURL() => Application.OpenURL(firstURL);
    public void FromSecondURL() => Application.OpenURL(secondURL);
    public void FromThirdURL() => Application.OpenURL(thirdURL);
    public void OpenGooglePlay() => Application.OpenURL(googlePlayURL);

    /// <summary>The feedback mail with what the player typed in <paramref name="inputField"/>.</summary>
    public void SendMail(InputField inputField) => SendMail(inputField.text);

    public void SendMail(string typed) => Application.OpenURL(MailLink(mail, typed));

    /// <summary>
    /// The feedback link: the address and subject escaped as any link is, then the typed text as the body, encoded
    /// whole. Escaping the composed link instead would split the player's text at every "?", "&amp;" and "=" it holds
    /// and lose part or all of it.
    /// </summary>
    public static string MailLink(string address, string typed)
        => SmartEscapeURL("mailto:" + address + "?subject=" + MailSubject) + "&body=" + Enc(typed);

    /// <summary>
    /// Escapes the query of a link: each "name=value" pair after the first "?" has both sides encoded; a pair with no
    /// "=" or with more than one is dropped (the "&amp;" after the pair before it stays), and anything after a second
    /// "?" is dropped. A link without "?" comes back unchanged.
    /// </summary>
    public static string SmartEscapeURL(string url)
    {
        var pieces = url.Split('?');
        if (pieces.Length == 1) return url;
        var pairs = pieces[1].Split('&');
        var query = new StringBuilder();
        for (int i = 0; i < pairs.Length; i++)
        {
            var parts = pairs[i].Split('=');
            if (parts.Length != 2) continue;
            query.Append(Enc(parts[0])).Append('=').Append(Enc(parts[1]));
            if (i < pairs.Length - 1) query.Append('&');
        }
        return pieces[0] + "?" + query;
    }

    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>
    /// Percent-encodes the UTF-8 bytes of <paramref name="s"/> with lower-case hex: control bytes, bytes above 126
    /// and the reserved characters; a space ends as %20 and a typed plus sign as %2b.
    /// </summary>
    public static string Enc(string s)
    {
        var sb = new StringBuilder();
        foreach (byte b in Encoding.UTF8.GetBytes(s))
        {
            if (b == (byte)' ') sb.Append('+');
            else if (b < 32 || b > 126 || Reserved.Contains((char)b)) sb.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append((char)b);
        }
        return sb.Replace("+", "%20").ToString();
    }

    /// <summary>Shows the rating invitation, unless the player has already rated.</summary>
    public void TryRate()
    {
        if (Prefs.GetInt(RatedKey) != 0) return;
        UI.instance.ratePanel.SetActive(true);
        invitationsShown++;
    }

    /// <summary>How many times this run showed the invitation (for the run's report).</summary>
    public int invitationsShown { get; private set; }

    /// <summary>More than three stars: remembered, and the rating page opens. Fewer change nothing here (the HUD closes the panel).</summary>
    public void Rate(int countStar)
    {
        if (countStar <= 3) return;
        Prefs.SetInt(RatedKey, 1);
        Application.OpenURL(secondURL);
    }

    /// <summary>
    /// A moment a player will not mind (the second pen bought, the first bridge crafted): once no pour runs, and a
    /// moment after, <see cref="TryRate"/>. A second moment while one waits changes nothing.
    /// </summary>
    public void OfferRating()
    {
        if (offer.isRunning || Prefs.GetInt(RatedKey) != 0) return;
        offer = StartSequence(Offering());
    }

    private IEnumerator<Wait> Offering()
    {
        do
        {
            yield return invitationDelay;
        }
        while (Object.Exists(player) && (player!.pouring || player.currentState == PlayerController.PlayerState.SlimeToFerm));
        TryRate();
    }
}

/*
 * Shows the highscores held in StaticValues and refreshes them through UserData. Start first draws
 * whatever is already stored, then requests new data and shows the loading bar. Update waits until
 * UserData's GatheringHighscoreData flag is cleared, then redraws the rows, starts the picture
 * loads and hides the bar.
 */
using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Account;

/// <summary>
/// The "Highscores" scene's table: asks for the global table when the scene starts, pulses the loading bar until it
/// arrives, then fills the ten rows and their pictures. Rows without a player are not drawn.
/// </summary>
public sealed class HighscoreSceneUI : Behaviour
{
    public SceneObject? LoadingBar;
    public TextLabel?[] Rank_textmesh = new TextLabel?[10];
    public TextLabel?[] Name_textmesh = new TextLabel?[10];
    public TextLabel?[] Score_textmesh = new TextLabel?[10];
    public LoadImageFromUrl?[] AvatarArray = new LoadImageFromUrl?[10];
    public string AvatarImage = "ui/avatar_0";
    public bool gatherDataRequested;
    /// <summary>Shown while the table has no rows (signed out, or no answer yet).</summary>
    public TextLabel? EmptyText;
    public const string SignedOutEmpty = "Log in from the menu to see the best players and your place among them.";
    public const string SignedInEmpty = "No scores yet: finish a game of ten rounds to be the first.";

    public override void Start()
    {
        UpdateHighscoreList();
        GetHighscoreData();
    }

    public void GetHighscoreData()
    {
        var user = FindObjectOfType<UserData>();
        if (user == null) return;
        gatherDataRequested = true;
        // Raised before the request goes out, because Update takes a lowered flag to mean the data
        // is in; raising it afterwards could overwrite an answer that came at once.
        user.GatheringHighscoreData = true;
        user.GetHighscoreData();
        ActivateLoadingBar();
    }

    public override void Update()
    {
        if (!gatherDataRequested) return;
        var user = FindObjectOfType<UserData>();
        if (user == null || user.GatheringHighscoreData) return;
        // Cleared first so that the refresh runs once per request and later frames return early.
        gatherDataRequested = false;
        UpdateHighscoreList();
        UpdateAvatarImages();
        DeactivateLoadingBar();
    }

    public void UpdateHighscoreList()
    {
        var any = false;
        for (var i = 0; i < 10; i++)
        {
            Set(Rank_textmesh[i], StaticValues.Highscore_rankList[i]);
            Set(Name_textmesh[i], StaticValues.Highscore_namesList[i]);
            Set(Score_textmesh[i], StaticValues.Highscore_scoresList[i]);
            // An empty name marks an unused row. The whole row is switched through the rank
            // label's parent, so the row's parts need to sit under that object.
            var filled = StaticValues.Highscore_namesList[i].Length > 0;
            any |= filled;
            Rank_textmesh[i]?.Object.Parent?.SetActive(filled);
        }
        if (EmptyText == null) return;
        EmptyText.Object.SetActive(!any);
        EmptyText.Text = StaticValues.UserSignedIn ? SignedInEmpty : SignedOutEmpty;
    }

    public void UpdateAvatarImages()
    {
        for (var i = 0; i < 10; i++)
        {
            var loader = AvatarArray[i];
            if (loader == null) continue;
            loader.DefaultSprite = AvatarImage;
            // The address and default picture must be set before the call, which reads the address
            // at once; an empty address shows the default picture without a download.
            loader.url = StaticValues.Highscore_UrlList[i];
            loader.GetImageFromURL();
        }
    }

    public void ActivateLoadingBar() => LoadingBar?.SetActive(true);

    public void DeactivateLoadingBar() => LoadingBar?.SetActive(false);

    private static void Set(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }
}

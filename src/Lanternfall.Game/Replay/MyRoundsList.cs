/*
 * Asks the server for a page of rounds, copies the answer into per-row arrays and draws the labels
 * and buttons from them. An empty string in RoundIds marks an unused row, and the drawing, the
 * keys and Watch all go by it. Loading is set while a page or a record is being fetched and holds
 * back page turns and further watching until the answer arrives. Page changes only when a page has
 * arrived, so a failed request leaves the old rows and page number in place.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.State;
using Lanternfall.Protocol;

namespace Lanternfall.Game.Replay;

/// <summary>
/// The player's verified rounds, newest first, a page at a time from the server; a row's tap fetches that round's
/// record and starts watching it. Up and Down pick a row, Enter watches it, Left and Right turn the page.
/// </summary>
public sealed class MyRoundsList : Behaviour
{
    public const int Rows = 8;
    public const string NotKept = "Rounds are kept to watch again when you play on an online game server; this one does not keep them.";

    public readonly TextLabel?[] RoundText = new TextLabel?[Rows];
    public readonly TextLabel?[] WhenText = new TextLabel?[Rows];
    public readonly TextLabel?[] ScoreText = new TextLabel?[Rows];
    public readonly TextLabel?[] EndText = new TextLabel?[Rows];
    public readonly SceneObject?[] RowButtons = new SceneObject?[Rows];
    public SceneObject? Highlight;
    public SceneObject? OlderButton;
    public SceneObject? NewerButton;
    public TextLabel? PageText;
    public TextLabel? StatusText;
    public SceneObject? LoadingBar;

    public readonly string[] RoundIds = new string[Rows];
    public readonly RoundResult[] Results = new RoundResult[Rows];
    /// <summary>
    /// Holds both label texts of a row, joined by \" · \"; Show splits them again.
    /// </summary>
    public readonly string[] Titles = new string[Rows];
    public int Page;
    public bool More;
    public bool Loading;
    public int Selected;

    private bool _asked;

    public override void Start()
    {
        // New string arrays hold nulls, and Show reads each id's Length, so they are filled before
        // the first Show.
        Array.Fill(RoundIds, "");
        Array.Fill(Titles, "");
        Show();
        if (!StaticValues.UserSignedIn) Status("Log in from the menu, play a round, and it will be here to watch again.", SceneKit.Soft);
    }

    public override void Update()
    {
        // The first page comes once the player is signed in, also when the sign-in completes on this screen.
        if (!_asked && StaticValues.UserSignedIn)
        {
            // Set before the request, so a failed first page is not asked for again on every
            // frame.
            _asked = true;
            RequestPage(0);
        }
        var input = Game.Input;
        // The index of the first empty row is the number of rows the keys can reach; with no empty
        // row it is all eight.
        var count = Array.FindIndex(RoundIds, id => id.Length == 0) is var free and >= 0 ? free : Rows;
        if (count > 0)
        {
            if (input.WasCommand(Key.Down)) Selected = Math.Min(count - 1, Selected + 1);
            if (input.WasCommand(Key.Up)) Selected = Math.Max(0, Selected - 1);
            // Keys tap the buttons instead of calling Watch or TurnPage themselves, so both ways
            // in share one path.
            if (input.WasCommand(Key.Enter) && !input.Alt) Game.Tap(RowButtons[Selected]);
        }
        if (input.WasCommand(Key.Right)) Game.Tap(OlderButton);
        if (input.WasCommand(Key.Left)) Game.Tap(NewerButton);
        if (Highlight != null)
        {
            var row = RowButtons[Math.Clamp(Selected, 0, Rows - 1)];
            Highlight.SetActive(count > 0 && !Loading);
            if (row != null && Highlight.Position != row.Position) Highlight.Position = row.Position;
        }
    }

    public void TurnPage(int by)
    {
        var page = Page + by;
        // Going back needs only a page number of 0 or more; going forward also needs the server to
        // have said there is more.
        if (Loading || page < 0 || (by > 0 && !More)) return;
        RequestPage(page);
    }

    public void RequestPage(int page)
    {
        Loading = true;
        LoadingBar?.SetActive(true);
        Status("", SceneKit.Soft);
        var data = new Dictionary<string, object> { [ArgumentKeys.Page] = page };
        Services.CloudFunctions.CallAsync(Callables.GetMyRounds, data).ContinueOnFrame(Game.FrameQueue, t =>
        {
            // Cleared before the answer is examined, so a failure also frees the list for another
            // try.
            Loading = false;
            LoadingBar?.SetActive(false);
            if (!t.IsCompletedSuccessfully || t.Value == null || !t.Value.TryGet("rounds", out var rounds) || !rounds.IsList)
            {
                Services.Log.Log("my rounds not loaded: " + (t.Failure?.InnerException?.Message ?? "no list"));
                // The game's own built-in server plays rounds as they come and keeps no records of them.
                if (t.Failure?.InnerException is FunctionsException { Code: "FAILED_PRECONDITION" }) Status(NotKept, SceneKit.Soft);
                else Status("Your rounds could not be loaded. Try again in a moment.", Scenes.SceneParts.ErrorRed);
                return;
            }
            Page = page;
            // The flag arrives as text, and only \"True\" counts; a missing one means this is the
            // last page.
            More = t.Value.TryText("more", out var more) && more == "True";
            Selected = 0;
            // Empties the rows first, so a page of three rounds does not leave five old ones below
            // it.
            Array.Fill(RoundIds, "");
            for (var i = 0; i < Rows && i < rounds.Items.Count; i++) Read(i, rounds.Items[i]);
            Show();
            if (RoundIds[0].Length == 0) Status(page == 0 ? "No verified rounds yet: play a round while logged in." : "No older rounds.", SceneKit.Soft);
        });
    }

    private void Read(int i, BackendValue row)
    {
        // A row is taken whole or not at all: if a field is missing or unreadable, its id stays
        // empty and Show leaves the row blank.
        if (!row.TryText("roundId", out var id) || !row.TryInt("round", out var round) || !row.TryInt("score", out var score)
            || !row.TryInt("total", out var total) || !row.TryInt("towers", out var towers) || !row.TryText("condition", out var condition)
            || !row.TryInt("coins", out var coins) || !row.TryText("playedAt", out var at)
            || !long.TryParse(at, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms))
        {
            return;
        }
        RoundIds[i] = id;
        Results[i] = new RoundResult(score, total, towers, condition, coins, 0, 0, 0);
        var daily = row.TryText("daily", out var d) && d == "True";
        // The separator must match the one Show searches for, or its slicing fails on the missing
        // index.
        Titles[i] = $"{(daily ? "Daily deal" : $"Round {round}")} · {When(ms)}";
    }

    /// <summary>Fetches a row's record and starts watching it.</summary>
    public void Watch(int row)
    {
        // Refuses empty rows and a second tap while something is still loading.
        if (Loading || row is < 0 or >= Rows || RoundIds[row].Length == 0) return;
        Selected = row;
        Loading = true;
        LoadingBar?.SetActive(true);
        Status("Loading the round...", SceneKit.Soft);
        // Loading stays set until the callback comes, which frees the list and shows its words in
        // red.
        RoundFetch.Watch(this, RoundIds[row], Titles[row], SceneNames.MyRounds, words =>
        {
            Loading = false;
            LoadingBar?.SetActive(false);
            Status(words, Scenes.SceneParts.ErrorRed);
        });
    }

    private void Show()
    {
        for (var i = 0; i < Rows; i++)
        {
            var filled = RoundIds[i].Length > 0;
            var r = Results[i];
            Set(RoundText[i], filled ? Titles[i][..Titles[i].IndexOf(" · ", StringComparison.Ordinal)] : "");
            // \"Round 3 · 5 Jan, 18:40\" gives \"Round 3\" above and \"5 Jan, 18:40\" here; the 3
            // skips the separator's characters.
            Set(WhenText[i], filled ? Titles[i][(Titles[i].IndexOf(" · ", StringComparison.Ordinal) + 3)..] : "");
            Set(ScoreText[i], filled ? r.Score.ToString(CultureInfo.InvariantCulture) : "");
            Set(EndText[i], filled ? EndOf(r) : "");
            RowButtons[i]?.SetActive(filled);
        }
        OlderButton?.SetActive(More);
        NewerButton?.SetActive(Page > 0);
        // With a single page there is nothing to number, so the label stays empty. Page counts
        // from 0 and is shown from 1.
        Set(PageText, Page > 0 || More ? $"Page {Page + 1}" : "");
    }

    /// <summary>
    /// Matches the texts the round was ended with, so those constants must stay in step with the
    /// conditions stored for old rounds.
    /// </summary>
    private static string EndOf(RoundResult r) => r.Condition switch
    {
        AllTowersCleared.Condition => "All peaks cleared",
        NoMovesLeft.Condition => "No moves left" + Peaks(r.Towers),
        TimeControl.TimeExpired => "Time up" + Peaks(r.Towers),
        _ => Peaks(r.Towers).TrimStart(',', ' '),
    };

    private static string Peaks(int towers) => towers switch { 0 => "", 1 => ", 1 peak", _ => $", {towers} peaks" };

    /// <summary>
    /// The server's time is in milliseconds since 1970 UTC and is shown in the player's own time
    /// zone.
    /// </summary>
    private static string When(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(ms).ToLocalTime().ToString("d MMM, HH:mm", CultureInfo.InvariantCulture);

    private void Status(string text, Color colour)
    {
        if (StatusText == null) return;
        StatusText.Text = text;
        StatusText.Color = colour;
    }

    private static void Set(TextLabel? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }
}

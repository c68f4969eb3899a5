using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.Replay;

namespace Lanternfall.Game.Daily;

/// <summary>
/// The end of a daily round: instead of the round's panel and a next round, the day's result. It waits for the
/// server's verdict on the round, then shows the verified place and the top of the day's table.
/// </summary>
public sealed class DailyDealResult : Behaviour
{
    public SceneObject? Panel;
    public DailyTableRows? Rows;
    public TextLabel? DayText;
    public TextLabel? ScoreText;
    public TextLabel? StatusText;
    public SceneObject? LoadingBar;

    /// <summary>Where the result is: waiting for the round's end, for the verdict, for the table, or shown.</summary>
    public string Phase = "";
    public string Verdict = "";

    private DailyDealPlay? _deal;
    private RoundRecorder? _recorder;
    private VerifiedPlay? _verified;

    public override void Start()
    {
        _deal = FindObjectOfType<DailyDealPlay>();
        if (_deal is not { Active: true })
        {
            Enabled = false;
            return;
        }
        _recorder = FindObjectOfType<RoundRecorder>();
        _verified = FindObjectOfType<VerifiedPlay>();
        // The round's end opens this panel where it would open the round's own.
        var end = FindObjectOfType<EndOfRoundControl>();
        if (end != null) end.UIPanel = Panel;
        Phase = "playing";
        if (DayText != null) DayText.Text = DailyDealWords.DayTitle(_deal.Day);
    }

    public override void OnDestroy() => _deal?.EndRound();

    public override void Update()
    {
        if (_deal == null || Panel is not { ActiveSelf: true }) return;
        switch (Phase)
        {
            case "playing":
                if (ScoreText != null) ScoreText.Text = DailyDealWords.Score(_recorder?.Result.Score ?? 0);
                Say("Checking your round with the server...", loading: true);
                Phase = "verdict";
                break;
            case "verdict":
                // The round's record leaves when the panel opens; the verdict is in once nothing is on its way.
                if (_recorder is { Finished: false } || _verified is { Submitting: true }) return;
                // A round the server did not deal is never sent, and the verdict in hand is an older round's.
                Verdict = _recorder is { RoundId.Length: > 0 } ? _verified?.LastVerdict ?? "" : "the server did not deal it";
                if (Verdict.Length == 0) Verdict = DailyDealWords.Offline;
                _deal.TableArrived = false;
                _deal.Fetch();
                Phase = "table";
                break;
            case "table":
                if (_deal.Loading) return;
                var arrived = _deal.TableArrived;
                Rows?.Show(arrived ? _deal : null);
                _deal.TableArrived = false;
                // Without today's table (no connection now) the place is not known; the verdict still is.
                Say(Standing(arrived) + (arrived ? "" : " " + _deal.Message), loading: false);
                Phase = "shown";
                break;
        }
    }

    private string Standing(bool arrived)
    {
        var deal = _deal!;
        if (Verdict != "verified") return "This round was not counted: " + Verdict.TrimEnd('.') + ".";
        var place = arrived && deal.State == "verified" && deal.Rank > 0 ? $"{DailyDealWords.Place(deal.Rank)} of {deal.Of}" : "";
        if (deal.Counts) return place.Length > 0 ? $"Verified: you are {place} today." : "Verified.";
        return place.Length > 0
            ? $"Verified practice: the table keeps your first play of the day, {place}."
            : "Verified practice: only the first play of the day counts for the table.";
    }

    private void Say(string text, bool loading)
    {
        if (StatusText != null) StatusText.Text = text;
        LoadingBar?.SetActive(loading);
    }
}

using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Daily;

/// <summary>
/// The daily deal's screen: the day, the table of verified scores, the player's own standing and the way to play.
/// Asks for the table when the screen opens; a refusal or a missing connection is said in words.
/// </summary>
public sealed class DailyDealTable : Behaviour
{
    public DailyTableRows? Rows;
    public TextLabel? DayText;
    public TextLabel? StandingText;
    public TextLabel? MessageText;
    public TextLabel? EmptyText;
    public TextLabel? PlayCaption;
    public SceneObject? PlayButton;
    public SceneObject? LoadingBar;

    private DailyDealPlay? _deal;

    public override void Start()
    {
        _deal = DailyDealPlay.For(this);
        _deal.Message = "";
        _deal.TableArrived = false;
        // Nothing of an older table: the rows fill when today's comes.
        _deal.Forget();
        _deal.Fetch();
        Show();
        LoadingBar?.SetActive(_deal.Loading);
    }

    public override void Update()
    {
        if (_deal == null) return;
        LoadingBar?.SetActive(_deal.Loading || _deal.Starting);
        if (_deal.TableArrived)
        {
            _deal.TableArrived = false;
            Show();
        }
        if (MessageText != null) MessageText.Text = Message();
        SetPlayable(StaticValues.UserSignedIn && _deal.Day.Length > 0 && _deal.Available && !_deal.Starting);
    }

    private string Message()
    {
        if (_deal!.Message.Length > 0) return _deal.Message;
        if (_deal.Day.Length > 0 && !_deal.Available) return DailyDealWords.NotHere;
        return "";
    }

    private void Show()
    {
        var deal = _deal!;
        Rows?.Show(deal.Day.Length > 0 ? deal : null);
        if (DayText != null) DayText.Text = deal.Day.Length > 0 ? DailyDealWords.DayTitle(deal.Day) : "Today's deal";
        if (StandingText != null) StandingText.Text = deal.Day.Length > 0 ? DailyDealWords.Standing(deal) : "";
        if (PlayCaption != null) PlayCaption.Text = deal.Played ? "Practise" : "Play today's deal";
        if (EmptyText != null)
        {
            EmptyText.Text = deal.Day.Length > 0 && deal.Names[0].Length == 0 ? "No verified score yet today: be the first on the table." : "";
        }
    }

    private void SetPlayable(bool playable)
    {
        if (PlayButton == null) return;
        var area = PlayButton.GetComponent<TapArea>();
        if (area != null) area.Enabled = playable;
        var alpha = playable ? 1f : 0.4f;
        var picture = PlayButton.GetComponent<SpriteRenderer>();
        if (picture != null) picture.Color = Color.White.WithAlpha(alpha);
        if (PlayCaption != null) PlayCaption.Color = SceneKit.Cream.WithAlpha(alpha);
    }
}

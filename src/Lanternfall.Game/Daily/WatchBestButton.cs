/*
 * Replays the round in the first row of the day's table when tapped. Update keeps the tap area and
 * the colours in step with whether a day is known, that row has a round id and no request is
 * pending. A tap sets Loading and hands the id to RoundFetch.Watch.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Play;
using Lanternfall.Game.Replay;

namespace Lanternfall.Game.Daily;

/// <summary>"Watch the best": the round at the top of the day's table, played again on screen; dimmed while there is none.</summary>
public sealed class WatchBestButton : Behaviour
{
    public TextLabel? Caption;
    public TextLabel? MessageText;
    public bool Loading;

    private DailyDealPlay? _deal;
    private TapArea? _area;
    private SpriteRenderer? _picture;

    public override void Start()
    {
        _deal = DailyDealPlay.For(this);
        _area = GetComponent<TapArea>();
        _picture = GetComponent<SpriteRenderer>();
    }

    public override void Update()
    {
        var ready = _deal is { Day.Length: > 0 } && _deal.RoundIds[0].Length > 0 && !Loading;
        if (_area != null) _area.Enabled = ready;
        var alpha = ready ? 1f : 0.4f;
        if (_picture != null) _picture.Color = Color.White.WithAlpha(alpha);
        if (Caption != null) Caption.Color = SceneKit.Cream.WithAlpha(alpha);
    }

    public override void OnTap()
    {
        if (_deal == null || Loading || _deal.RoundIds[0].Length == 0) return;
        FindObjectOfType<GameAudio>()?.PlayButtonPressSound();
        Loading = true;
        var title = $"Best of the day · {_deal.Names[0]}, {DailyDealWords.DayTitle(_deal.Day)}";
        // The callback is where this class clears Loading: until it runs, Update keeps the button
        // dimmed and OnTap returns early, so a second tap cannot start another request.
        RoundFetch.Watch(this, _deal.RoundIds[0], title, SceneNames.DailyDeal, words =>
        {
            Loading = false;
            if (MessageText != null) MessageText.Text = words;
        });
    }
}

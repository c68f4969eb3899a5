/*
 * Shows the house ads by copying the state of HouseAdMediation onto a panel frame by frame. Start
 * takes the ad service and has Build create the hidden panel; when the service is of another type,
 * the panel is never built and Update returns at once. Update passes time to the service, freezes
 * or restores the game as an ad appears or goes, and lets Show refresh texts, bar and buttons. The
 * two buttons come back through HouseAdButton to Pressed, which closes the ad or opens a game's
 * page.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Game.Ads;

/// <summary>
/// The house ads on screen: a full-screen panel over every scene while <see cref="HouseAdMediation"/> shows one.
/// The game stands still underneath (time scale 0), as it does under any full-screen ad.
/// </summary>
public sealed class HouseAdPresenter : Behaviour
{
    /// <summary>
    /// Base draw layer of the panel: the blocker lies one below it, the contents two above, and the
    /// bar's fill three above so that it covers the bar's back.
    /// </summary>
    private const int L = 900;
    private const float BarWidth = 22f;

    public SceneObject? Panel;
    public SpriteRenderer? Picture;
    public TextLabel? Title;
    public TextLabel? Line;
    public TextLabel? Countdown;
    public SceneObject? CloseButton;
    public TextLabel? CloseText;
    public SceneObject? GetButton;
    public SceneObject? BarBack;
    public SceneObject? BarFill;

    private HouseAdMediation? _ads;
    /// <summary>
    /// The game's time scale from just before the ad appeared, put back when the ad goes.
    /// </summary>
    private float _timeScaleBefore = 1f;
    private bool _shown;

    public override void Start()
    {
        _ads = Services.Ads as HouseAdMediation;
        if (_ads == null) return; // another service draws its own ads
        Build();
    }

    private void Build()
    {
        Panel = SceneKit.Group(Scene, "HouseAdPanel", Object, active: false);
        SceneKit.Blocker(Scene, "HouseAdBlocker", Panel, L - 1, 0.82f);
        SceneKit.Sprite(Scene, "HouseAdBack", Panel, new Vector2(0, 0), "ui/panel", new Vector2(38f, 25f), L);
        SceneKit.Label(Scene, "HouseAdTag", Panel, new Vector2(-16.2f, 10.4f), "Ad", 0.8f, L + 2, SceneKit.Soft);
        SceneKit.Label(Scene, "HouseAdStudio", Panel, new Vector2(0, 10.2f), "More from the makers of Lanternfall", 0.9f, L + 2, SceneKit.Soft);
        Picture = SceneKit.Sprite(Scene, "HouseAdPicture", Panel, new Vector2(-9.5f, 1.2f), "ui/promo_0", new Vector2(13f, 13f), L + 2).GetComponent<SpriteRenderer>();
        Title = SceneKit.Label(Scene, "HouseAdTitle", Panel, new Vector2(6.4f, 5.4f), "", 1.7f, L + 2, SceneKit.Gold);
        Line = SceneKit.Label(Scene, "HouseAdLine", Panel, new Vector2(6.4f, 1.6f), "", 1.0f, L + 2, SceneKit.Cream, wrap: 15f);
        GetButton = SceneKit.Button(Scene, "HouseAdGet", Panel, new Vector2(6.4f, -3.0f), "ui/button_green", new Vector2(11f, 3.2f), L + 2, "Get it free", 1.2f);
        GetButton.AddBehaviour(new HouseAdButton { Presenter = this, Opens = true });
        Countdown = SceneKit.Label(Scene, "HouseAdCountdown", Panel, new Vector2(0, -7.0f), "", 1.1f, L + 2, SceneKit.Cream);
        BarBack = SceneKit.Sprite(Scene, "HouseAdBarBack", Panel, new Vector2(0, -8.4f), "ui/dim", new Vector2(BarWidth, 0.5f), L + 2, Color.Black.WithAlpha(0.5f));
        // Starts at the bar's left end with no width; Show sets both size and place from the
        // progress.
        BarFill = SceneKit.Sprite(Scene, "HouseAdBarFill", Panel, new Vector2(-BarWidth / 2, -8.4f), "ui/combo_segment_on", new Vector2(0, 0.5f), L + 3);
        CloseButton = SceneKit.Button(Scene, "HouseAdClose", Panel, new Vector2(13.4f, 9.8f), "ui/button_grey", new Vector2(8.6f, 2.6f), L + 2, "Close", 1.0f);
        CloseButton.AddBehaviour(new HouseAdButton { Presenter = this });
        // Relies on the button's label being its first child.
        CloseText = CloseButton.Children[0].GetComponent<TextLabel>();
    }

    public override void Update()
    {
        if (_ads == null || Panel == null) return;
        // Read the clock only while the ads count time, so a settled screen can rest.
        if (_ads.NeedsTime) _ads.Tick(Time.UnscaledDeltaTime);
        var showing = _ads.Showing != HouseAdMediation.Kind.None;
        // Acts only on a change. Saving the scale on each frame of an ad would store the 0 set
        // here, and the game would stay frozen afterwards.
        if (showing != _shown)
        {
            _shown = showing;
            if (showing)
            {
                _timeScaleBefore = Time.TimeScale;
                Time.TimeScale = 0f;
            }
            else Time.TimeScale = _timeScaleBefore;
        }
        Panel.SetActive(showing);
        if (!showing) return;
        // Both keys go through the close button, so they end in Pressed just as a tap does. Enter
        // counts only once the video is watched, so it can collect a reward but not skip one.
        if (Game.Input.WasCommand(Key.Escape) || (Game.Input.WasCommand(Key.Enter) && _ads.VideoWatched)) Game.Tap(CloseButton);
        Show();
    }

    private void Show()
    {
        var game = _ads!.CurrentGame;
        Picture!.Sprite = game.Picture;
        Title!.Text = game.Title;
        Line!.Text = game.Line;
        // Rounded up, so 4.2 seconds left reads as 5 and 0 appears only when no time is left.
        var left = (int)MathF.Ceiling(_ads.SecondsLeft);
        var video = _ads.Showing == HouseAdMediation.Kind.Video;
        string countdown, close;
        float progress;
        if (video)
        {
            progress = Math.Clamp(_ads.ShownFor / _ads.VideoSeconds, 0, 1);
            countdown = _ads.VideoWatched ? "Reward earned!" : $"Reward in {left.ToString(CultureInfo.InvariantCulture)} s";
            close = _ads.VideoWatched ? "Collect" : "Skip (no reward)";
        }
        else
        {
            progress = Math.Clamp(_ads.ShownFor / _ads.InterstitialCloseAfter, 0, 1);
            countdown = _ads.Closable ? "" : $"You can close this in {left.ToString(CultureInfo.InvariantCulture)} s";
            close = _ads.Closable ? "Close" : left.ToString(CultureInfo.InvariantCulture);
        }
        Countdown!.Text = countdown;
        CloseText!.Text = close;
        CloseText.FontSize = video && !_ads.VideoWatched ? 0.8f : 1.0f;
        var fill = BarFill!.GetComponent<SpriteRenderer>()!;
        fill.Size = new Vector2(BarWidth * progress, 0.5f);
        // The centre moves by half the fill's width, which keeps the left end at -11. At progress
        // 0.5 the width is 11 and the centre -5.5, so the fill runs from -11 to 0.
        BarFill.LocalPosition = new Vector2(-BarWidth / 2 + BarWidth * progress / 2, -8.4f);
        BarBack!.SetActive(video || !_ads.Closable);
        BarFill.SetActive(video || !_ads.Closable);
        // Only the look changes: a press on the dimmed button still reaches Close on the service.
        CloseButton!.GetComponent<SpriteRenderer>()!.Color = Color.White.WithAlpha(_ads.Closable ? 1f : 0.45f);
    }

    internal void Pressed(bool opens)
    {
        if (_ads == null) return;
        if (!opens)
        {
            _ads.Close();
            return;
        }
        var id = _ads.CurrentGame.Id;
        // An id without a case of its own gets the last page.
        var page = id switch
        {
            "Featherglen" => GameLinks.Featherglen_android,
            "Copperholt" => GameLinks.Copperholt_android,
            _ => GameLinks.Quorvane_android,
        };
        // An empty page opens nothing. The ad stays up either way, since this path does not call
        // Close.
        if (page.Length > 0) Services.Device.OpenUrl(page);
    }

    /// <summary>A button of the ad panel.</summary>
    private sealed class HouseAdButton : Behaviour
    {
        public HouseAdPresenter? Presenter;
        public bool Opens;

        public override void OnTap() => Presenter?.Pressed(Opens);
    }
}

/*
 * Serves both buttons of the result panel, told apart by ReplayRound. Start finds the round
 * control and the pictures, Update dims the replay button, and OnTap hands the choice to
 * EndOfRoundControl or loads the highscores. Round 10 changes what both buttons do.
 */
using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Play;

/// <summary>The result panel's replay and next-round buttons (main menu and highscores after round 10).</summary>
public sealed class NextRoundButton : Behaviour
{
    public const float DimmedAlpha = 0.3f;

    public EndOfRoundControl? RoundControl;
    public bool ReplayRound;

    private SpriteRenderer? _picture;
    private SpriteRenderer? _childPicture;

    public override void Start()
    {
        RoundControl = FindObjectOfType<EndOfRoundControl>();
        _picture = GetComponent<SpriteRenderer>();
        // Keeps the first child that has a sprite renderer, so that it fades together with the
        // button.
        foreach (var child in Object.Children)
        {
            _childPicture = child.GetComponent<SpriteRenderer>();
            if (_childPicture != null) break;
        }
    }

    public override void Update()
    {
        if (!ReplayRound) return;
        // A replay is paid by a video: the button is dimmed while none is ready.
        var alpha = StaticValues.RewardVideoLoaded || StaticValues.RoundNumber == 10 ? 1f : DimmedAlpha;
        if (_picture != null) _picture.Color = Color.White.WithAlpha(alpha);
        if (_childPicture != null) _childPicture.Color = Color.White.WithAlpha(alpha);
    }

    public override void OnTap()
    {
        if (RoundControl == null) return;
        var last = StaticValues.RoundNumber == 10;
        if (ReplayRound)
        {
            // After round 10 the replay button leaves the game: ReadyNextRound wraps the count to
            // 1 and loads the main menu, with no video.
            if (last) RoundControl.ReadyNextRound();
            else RoundControl.ReplayCurrentRound();
        }
        else if (last)
        {
            Game.Scenes.Load(SceneNames.Highscores);
        }
        else
        {
            RoundControl.ReadyNextRound();
        }
    }
}

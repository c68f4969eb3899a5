using Lanternfall.Engine;

namespace Lanternfall.Game.Social;

/// <summary>
/// The toast behind the "NotificationsText" label: it shows while the label has a new text, for a few seconds,
/// then hides and empties the label again.
/// </summary>
public sealed class NotificationToast : Behaviour
{
    public const float ShowSeconds = 6f;
    public TextLabel? Text;
    public SceneObject? Toast;
    private string _shown = "";
    private float _left;

    public override void Update()
    {
        if (Text == null || Toast == null) return;
        if (Text.Text.Length > 0 && Text.Text != _shown)
        {
            _shown = Text.Text;
            _left = ShowSeconds;
        }
        if (_left > 0)
        {
            // Unscaled: a paused game (a panel, an ad) must not hold a toast on screen for ever.
            _left -= Time.UnscaledDeltaTime;
            if (_left <= 0)
            {
                Text.Text = "";
                _shown = "";
            }
        }
        Toast.SetActive(_left > 0);
    }

    public override int StepsAtRest(int most, float deltaTime)
    {
        if (Text == null || Toast == null) return most;
        return (Text.Text.Length > 0 && Text.Text != _shown) || _left > 0 || Toast.ActiveSelf ? 0 : most;
    }
}

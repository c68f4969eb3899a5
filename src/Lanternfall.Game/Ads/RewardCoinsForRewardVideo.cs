/*
 * Tints the button and one child picture each frame by StaticValues.RewardVideoLoaded, and on a
 * tap stores the reward id before asking AdUnitControl for the video.
 */
using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Ads;

/// <summary>The coins-for-a-video button: dimmed while no video is ready, tappable either way.</summary>
public sealed class RewardCoinsForRewardVideo : Behaviour
{
    public const float DimmedAlpha = 0.3f;
    private SpriteRenderer? _picture;
    private SpriteRenderer? _childPicture;

    public override void Start()
    {
        _picture = GetComponent<SpriteRenderer>();
        // Stops at the first child with a renderer; with none, the field ends up null and Update
        // skips it.
        foreach (var child in Object.Children)
        {
            _childPicture = child.GetComponent<SpriteRenderer>();
            if (_childPicture != null) break;
        }
    }

    public override void Update()
    {
        var colour = Color.White.WithAlpha(StaticValues.RewardVideoLoaded ? 1f : DimmedAlpha);
        if (_picture != null) _picture.Color = colour;
        if (_childPicture != null) _childPicture.Color = colour;
    }

    public override void OnTap()
    {
        var ads = FindObjectOfType<AdUnitControl>();
        if (ads == null) return;
        StaticValues.RewardId_rewardVideo = "GiveCoins";
        ads.ShowCoinsRewardVideo();
    }
}

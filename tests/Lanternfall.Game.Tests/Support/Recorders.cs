/*
 * Overrides the game's calls for coins, scores, uploads and ads so that each only adds a line of
 * text to a list, without running the base method. The hosted upload writes to a list passed in,
 * so it can share one with another recorder and keep a common order.
 */
using Lanternfall.Game.Account;
using Lanternfall.Game.Ads;
using Lanternfall.Game.Social;

namespace Lanternfall.Game.Tests.Support;

/// <summary>Stand-ins that note what the game asks of the backend and the advertising, in order.</summary>
public sealed class RecordingUserData : UserData
{
    public readonly List<string> Calls = new();

    public override void SpendCoins(int amount, string reason) => Calls.Add($"spend {amount} {reason}");
    public override void AddCoinsToUser(int amount) => Calls.Add($"add {amount}");
    /// <summary>
    /// The score is read at the moment of the call: 1200 then gives "highscore 1200", whatever it
    /// becomes later.
    /// </summary>
    public override void UpdatePlayerHighscore() => Calls.Add($"highscore {State.StaticValues.CurrentScore}");
    public override void UpdateTournamentScoreFunction(string tournamentId) => Calls.Add($"tournament {tournamentId}");
    public override void GetCurrentUserProfileData() => Calls.Add("profile");
}

public sealed class RecordingHostedUpload(List<string> calls) : UploadHostGameScore
{
    public override void UpdateHostedGameScore() => calls.Add("hosted");
}

public sealed class RecordingAds : AdUnitControl
{
    public readonly List<string> Calls = new();

    public override void ShowInterstitialVideo() => Calls.Add("interstitial " + State.StaticValues.RewardId_rewardVideo);
    public override void ShowRewardedVideo() => Calls.Add("rewarded " + State.StaticValues.RewardId_rewardVideo);
}

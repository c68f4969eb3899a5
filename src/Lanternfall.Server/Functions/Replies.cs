/*
 * Defines JSON shapes that handlers answer with, and the two serializer contexts that generate the
 * code to write them. A handler fills a record, and the JsonPropertyName on each property, not the
 * C# name, decides what the client reads; renaming a property is harmless, changing its attribute
 * breaks clients. The settings take their names from the same EconomyKeys constants that look the
 * values up, except the fee, which is nested in an object of its own. EconomyJson serves no reply:
 * rounds are stored with its text and read back through it, so a change to its form also affects
 * rounds already stored.
 */
using System.Text.Json.Serialization;

namespace Lanternfall.Server.Functions;

// The replies called most, as types: their JSON is written by generated code instead of by reflection over
// anonymous shapes. The names are the client's contract, spelled once here or in the protocol project.

public sealed record HostedGameSettings([property: JsonPropertyName(EconomyKeys.Fee)] long Fee);

/// <summary>"getSettings": the economy values in force.</summary>
public sealed record SettingsReply(
    [property: JsonPropertyName(EconomyKeys.UndoAmount)] long UndoAmount,
    [property: JsonPropertyName(EconomyKeys.FreezeAmount)] long FreezeAmount,
    [property: JsonPropertyName(EconomyKeys.RewardedVideoAmount)] long RewardedVideoAmount,
    [property: JsonPropertyName(EconomyKeys.TowerClearedAmount)] long TowerClearedAmount,
    [property: JsonPropertyName(EconomyKeys.RoundCompleteAmount)] long RoundCompleteAmount,
    [property: JsonPropertyName(EconomyKeys.RoundScoreAmount)] long RoundScoreAmount,
    [property: JsonPropertyName(EconomyKeys.UndoIncrement)] long UndoIncrement,
    [property: JsonPropertyName(EconomyKeys.HostedGame)] HostedGameSettings HostedGame);

/// <summary>
/// Serves both friends and received requests in a profile. The photo is spelled photoURL here but
/// photoUrl in the session reply; JSON names differ by case, so the two are not interchangeable.
/// </summary>
public sealed record PersonReply(
    [property: JsonPropertyName("uid")] string Uid,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("photoURL")] string PhotoUrl);

/// <summary>
/// Nested in the profile under "stats". Coins spent are a separate figure from the profile's
/// totalCoins, which is filled from the balance, while the personal high score repeats the
/// profile's own.
/// </summary>
public sealed record StatsReply(
    [property: JsonPropertyName("totalCoinsSpent")] long TotalCoinsSpent,
    [property: JsonPropertyName("personalHighscore")] long PersonalHighscore,
    [property: JsonPropertyName("gamesCompleted")] long GamesCompleted);

/// <summary>"getUserProfile".</summary>
public sealed record ProfileReply(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("photoURL")] string PhotoUrl,
    [property: JsonPropertyName("totalCoins")] long TotalCoins,
    [property: JsonPropertyName("highscore")] long Highscore,
    [property: JsonPropertyName("friends")] IReadOnlyList<PersonReply> Friends,
    [property: JsonPropertyName("receivedFriendRequests")] IReadOnlyList<PersonReply> ReceivedFriendRequests,
    [property: JsonPropertyName("stats")] StatsReply Stats);

/// <summary>"addCoins", "spendCoins" and the other calls that answer with the balance.</summary>
public sealed record CoinsReply(
    [property: JsonPropertyName("totalCoins")] long TotalCoins,
    [property: JsonPropertyName("highscore")] long Highscore);

/// <summary>One row of "getHighscore".</summary>
public sealed record HighscoreRowReply(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("photoURL")] string PhotoUrl,
    [property: JsonPropertyName("highscore")] long Highscore,
    [property: JsonPropertyName("index")] int Index);

/// <summary>
/// The inner part of an error answer, reached through ErrorReply, so it needs no entry of its own
/// in ReplyJson.
/// </summary>
public sealed record ErrorBody([property: JsonPropertyName("status")] string Status, [property: JsonPropertyName("message")] string Message);

/// <summary>
/// Puts the body one level down, giving {"error":{"status":"...","message":"..."}}, so a client can
/// tell a failure by the presence of "error".
/// </summary>
public sealed record ErrorReply([property: JsonPropertyName("error")] ErrorBody Error);

/// <summary>The auth endpoints' session: tokens and who they belong to.</summary>
public sealed record SessionReply(
    [property: JsonPropertyName("idToken")] string IdToken,
    [property: JsonPropertyName("refreshToken")] string RefreshToken,
    [property: JsonPropertyName("expiresIn")] int ExpiresIn,
    [property: JsonPropertyName("localId")] string LocalId,
    [property: JsonPropertyName("displayName")] string DisplayName,
    [property: JsonPropertyName("photoUrl")] string PhotoUrl);

// A reply type must be listed here, or be reachable from a listed one, before this context can
// write it. PersonReply and StatsReply come in through ProfileReply, and HostedGameSettings
// through SettingsReply. Lists are named as List<T> because handlers return them as plain objects:
// the lookup then goes by the runtime type, and GetMyHostedGamesAsync, for one, ends in ToList.
// Returning an array or another collection from such a handler would need its own entry.
// PushEventReply is written straight through this context by the push stream.
[JsonSerializable(typeof(SettingsReply))]
[JsonSerializable(typeof(ProfileReply))]
[JsonSerializable(typeof(CoinsReply))]
[JsonSerializable(typeof(List<HighscoreRowReply>))]
[JsonSerializable(typeof(ErrorReply))]
[JsonSerializable(typeof(SessionReply))]
[JsonSerializable(typeof(Dictionary<string, object>))] // a handler's empty answer
[JsonSerializable(typeof(IdReply))]
[JsonSerializable(typeof(StoredReply))]
[JsonSerializable(typeof(SavedReply))]
[JsonSerializable(typeof(ReceivedReply))]
[JsonSerializable(typeof(SignedOutReply))]
[JsonSerializable(typeof(HighscoreReply))]
[JsonSerializable(typeof(RewardCoinsReply))]
[JsonSerializable(typeof(CreditedReply))]
[JsonSerializable(typeof(FeePaidReply))]
[JsonSerializable(typeof(JoinedReply))]
[JsonSerializable(typeof(ProfileUpdateReply))]
[JsonSerializable(typeof(DailyRewardsReply))]
[JsonSerializable(typeof(ExistingUsersReply))]
[JsonSerializable(typeof(FriendsReply))]
[JsonSerializable(typeof(FriendRequestsReply))]
[JsonSerializable(typeof(List<HostedGameRowReply>))]
[JsonSerializable(typeof(HostedGameReply))]
[JsonSerializable(typeof(List<TournamentRowReply>))]
[JsonSerializable(typeof(List<TournamentScoreReply>))]
[JsonSerializable(typeof(RoundStartReply))]
[JsonSerializable(typeof(RoundVerdictReply))]
[JsonSerializable(typeof(MyRoundsReply))]
[JsonSerializable(typeof(RoundRecordReply))]
[JsonSerializable(typeof(DailyDealReply))]
[JsonSerializable(typeof(DailyDealStartReply))]
[JsonSerializable(typeof(ChallengeReply))]
[JsonSerializable(typeof(ChallengesReply))]
[JsonSerializable(typeof(ChallengeStartReply))]
[JsonSerializable(typeof(PushEventReply))]
[JsonSerializable(typeof(TopicReply))]
internal sealed partial class ReplyJson : JsonSerializerContext;

/// <summary>A round's economy values as kept with the round, in the serialiser's default form.</summary>
[JsonSerializable(typeof(Dictionary<string, long>))]
internal sealed partial class EconomyJson : JsonSerializerContext;

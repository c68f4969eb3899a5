/*
 * Defines the shapes in which results go out as JSON. A handler builds one of these records and
 * returns it as a plain object, as the challenge functions do, and the serializer takes the keys
 * from the attributes. Renaming a C# property therefore leaves the wire alone, while editing an
 * attribute's string breaks clients; even case counts, as "photoUrl" and "photoURL" both occur.
 * Constructor arguments are positional, so swapping two neighbours of one type, such as Score and
 * Total, still compiles and sends wrong values. Seeds travel as strings, because a client that
 * reads numbers as doubles loses digits above 9,007,199,254,740,992.
 */
using System.Text.Json.Serialization;

namespace Lanternfall.Server.Functions;

// Every other reply of the callables and the auth endpoints, as types: the names are the client's contract,
// written as they go on the wire, in the order they go.

public sealed record NameReply([property: JsonPropertyName("name")] string Name);

/// <summary>
/// Nothing in the reply says what kind of thing the id names, so the client has to know it from the
/// call it made: new IdReply("a1") goes out as {"id":"a1"}.
/// </summary>
public sealed record IdReply([property: JsonPropertyName("id")] string Id);

/// <summary>
/// The key is the only thing that sets this apart on the wire from the other one-flag replies, so
/// returning the wrong one compiles and leaves the client without the key it looks for.
/// </summary>
public sealed record StoredReply([property: JsonPropertyName("stored")] bool Stored);

/// <summary>
/// The attribute sets the name and no ignore condition, so whether a false is written out or
/// dropped is up to the serializer's options.
/// </summary>
public sealed record SavedReply([property: JsonPropertyName("saved")] bool Saved);

/// <summary>
/// A flag has no room for a reason. A refusal the caller should understand is thrown as a
/// CallableException, which carries a status and a message.
/// </summary>
public sealed record ReceivedReply([property: JsonPropertyName("received")] bool Received);

/// <summary>
/// The wire name is camel case, "signedOut", and is spelled out here so that it does not depend on
/// a naming policy.
/// </summary>
public sealed record SignedOutReply([property: JsonPropertyName("signedOut")] bool SignedOut);

/// <summary>
/// Carries the highscore alone; the coin calls answer it together with the balance, in CoinsReply.
/// </summary>
public sealed record HighscoreReply([property: JsonPropertyName("highscore")] long Highscore);

/// <summary>
/// Holds an amount and no balance, so a client cannot read its new total from this reply as it can
/// from FeePaidReply.
/// </summary>
public sealed record RewardCoinsReply([property: JsonPropertyName("rewardCoins")] long RewardCoins);

/// <summary>
/// A number where the flag replies have a bool, so a result of 0 can be told from a positive one.
/// </summary>
public sealed record CreditedReply([property: JsonPropertyName("credited")] long Credited);

/// <summary>
/// TotalCoins sits beside the flag, so the client can show the balance without a second call. new
/// FeePaidReply(true, 250) goes out as {"feePaid":true,"totalCoins":250}.
/// </summary>
public sealed record FeePaidReply(
    [property: JsonPropertyName("feePaid")] bool FeePaid,
    [property: JsonPropertyName("totalCoins")] long TotalCoins);

/// <summary>
/// Has the same field types as FeePaidReply but another key for the flag, so the two cannot stand
/// in for each other.
/// </summary>
public sealed record JoinedReply(
    [property: JsonPropertyName("joined")] bool Joined,
    [property: JsonPropertyName("totalCoins")] long TotalCoins);

/// <summary>"updateProfile" of the auth endpoints.</summary>
public sealed record ProfileUpdateReply(
    [property: JsonPropertyName("localId")] string LocalId,
    [property: JsonPropertyName("displayName")] string DisplayName,
    [property: JsonPropertyName("photoUrl")] string PhotoUrl);

/// <summary>
/// The list holds 32-bit values while the day count is 64-bit. JSON shows no difference, but a
/// reward above 2,147,483,647 would need a wider element type here.
/// </summary>
public sealed record DailyRewardsReply(
    [property: JsonPropertyName("consecutiveLoginDays")] long ConsecutiveLoginDays,
    [property: JsonPropertyName("rewards")] IReadOnlyList<int> Rewards);

/// <summary>
/// Both fields are strings, so arguments given in the wrong order compile and put the name under
/// "uid".
/// </summary>
public sealed record FoundUserReply([property: JsonPropertyName("uid")] string Uid, [property: JsonPropertyName("name")] string Name);

/// <summary>
/// The list is wrapped in an object, which lets fields be added later without changing the root of
/// the JSON. For no matches pass an empty list, since the type is not nullable.
/// </summary>
public sealed record ExistingUsersReply([property: JsonPropertyName("existingUsers")] IReadOnlyList<FoundUserReply> ExistingUsers);

/// <summary>
/// Shares its row type with FriendRequestsReply, so only the key tells the client whether these
/// people are friends or have yet to be accepted.
/// </summary>
public sealed record FriendsReply([property: JsonPropertyName("friends")] IReadOnlyList<PersonReply> Friends);

/// <summary>
/// Record equality compares the list by reference, so two replies with equal rows in separate lists
/// are not equal; compare the rows themselves in a test.
/// </summary>
public sealed record FriendRequestsReply(
    [property: JsonPropertyName("receivedFriendRequests")] IReadOnlyList<PersonReply> ReceivedFriendRequests);

/// <summary>One row of "getMyHostedGames".</summary>
public sealed record HostedGameRowReply(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("host")] NameReply Host,
    [property: JsonPropertyName("active")] bool Active,
    [property: JsonPropertyName("rewarded")] bool Rewarded,
    [property: JsonPropertyName("endsAt")] long EndsAt,
    [property: JsonPropertyName("endsIn")] long EndsIn);

/// <summary>
/// Highscore is not nullable, so a player without a score still sends a number. Played is what
/// separates a 0 that was scored from a 0 that stands for no game.
/// </summary>
public sealed record HostedPlayerReply(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("highscore")] long Highscore,
    [property: JsonPropertyName("played")] bool Played);

/// <summary>"getHostedGame".</summary>
public sealed record HostedGameReply(
    [property: JsonPropertyName("host")] NameReply Host,
    [property: JsonPropertyName("active")] bool Active,
    [property: JsonPropertyName("players")] IReadOnlyList<HostedPlayerReply> Players);

/// <summary>One row of "getTournaments".</summary>
public sealed record TournamentRowReply(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("fee")] long Fee,
    [property: JsonPropertyName("joined")] bool Joined,
    [property: JsonPropertyName("rewarded")] bool Rewarded,
    [property: JsonPropertyName("active")] bool Active,
    [property: JsonPropertyName("access")] bool Access,
    [property: JsonPropertyName("rankDescription")] string RankDescription);

/// <summary>One row of "getTournamentHighscore".</summary>
public sealed record TournamentScoreReply(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("highscore")] long Highscore,
    [property: JsonPropertyName("photoURL")] string PhotoUrl);

/// <summary>"startRound".</summary>
public sealed record RoundStartReply(
    [property: JsonPropertyName("roundId")] string RoundId,
    [property: JsonPropertyName("gameId")] string GameId,
    [property: JsonPropertyName("round")] int Round,
    [property: JsonPropertyName("seed")] string Seed,
    [property: JsonPropertyName("score")] long Score,
    [property: JsonPropertyName("economy")] Dictionary<string, long> Economy);

/// <summary>"submitRound".</summary>
public sealed record RoundVerdictReply(
    [property: JsonPropertyName("verified")] bool Verified,
    [property: JsonPropertyName("score")] long Score,
    [property: JsonPropertyName("total")] long Total,
    [property: JsonPropertyName("towers")] int Towers,
    [property: JsonPropertyName("condition")] string Condition,
    [property: JsonPropertyName("coins")] long Coins,
    [property: JsonPropertyName("ranked")] bool Ranked);

/// <summary>One row of "getMyRounds".</summary>
public sealed record MyRoundReply(
    [property: JsonPropertyName("roundId")] string RoundId,
    [property: JsonPropertyName("round")] int Round,
    [property: JsonPropertyName("score")] long Score,
    [property: JsonPropertyName("total")] long Total,
    [property: JsonPropertyName("towers")] int Towers,
    [property: JsonPropertyName("condition")] string Condition,
    [property: JsonPropertyName("coins")] long Coins,
    [property: JsonPropertyName("playedAt")] long PlayedAt,
    [property: JsonPropertyName("daily")] bool Daily);

/// <summary>
/// There is no total count, so More is the client's only sign that another page is worth asking
/// for.
/// </summary>
public sealed record MyRoundsReply(
    [property: JsonPropertyName("page")] int Page,
    [property: JsonPropertyName("more")] bool More,
    [property: JsonPropertyName("rounds")] IReadOnlyList<MyRoundReply> Rounds);

/// <summary>"getRoundRecord".</summary>
public sealed record RoundRecordReply(
    [property: JsonPropertyName("roundId")] string RoundId,
    [property: JsonPropertyName("round")] int Round,
    [property: JsonPropertyName("record")] string Record,
    [property: JsonPropertyName("score")] long Score,
    [property: JsonPropertyName("total")] long Total,
    [property: JsonPropertyName("towers")] int Towers,
    [property: JsonPropertyName("condition")] string Condition,
    [property: JsonPropertyName("coins")] long Coins,
    [property: JsonPropertyName("playedAt")] long PlayedAt);

/// <summary>One row of the daily deal's table.</summary>
public sealed record DailyTableRowReply(
    [property: JsonPropertyName("rank")] int Rank,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("photoURL")] string PhotoUrl,
    [property: JsonPropertyName("score")] long Score,
    [property: JsonPropertyName("towers")] int Towers,
    [property: JsonPropertyName("roundId")] string RoundId,
    [property: JsonPropertyName("mine")] bool Mine);

/// <summary>"getDailyDeal".</summary>
public sealed record DailyDealReply(
    [property: JsonPropertyName("day")] string Day,
    [property: JsonPropertyName("today")] bool Today,
    [property: JsonPropertyName("available")] bool Available,
    [property: JsonPropertyName("played")] bool Played,
    [property: JsonPropertyName("state")] string State,
    [property: JsonPropertyName("score")] long Score,
    [property: JsonPropertyName("towers")] int Towers,
    [property: JsonPropertyName("roundId")] string RoundId,
    [property: JsonPropertyName("rank")] long Rank,
    [property: JsonPropertyName("of")] long Of,
    [property: JsonPropertyName("table")] IReadOnlyList<DailyTableRowReply> Table);

/// <summary>"startDailyDeal".</summary>
public sealed record DailyDealStartReply(
    [property: JsonPropertyName("roundId")] string RoundId,
    [property: JsonPropertyName("gameId")] string GameId,
    [property: JsonPropertyName("day")] string Day,
    [property: JsonPropertyName("round")] int Round,
    [property: JsonPropertyName("seed")] string Seed,
    [property: JsonPropertyName("score")] long Score,
    [property: JsonPropertyName("hosted")] bool Hosted,
    [property: JsonPropertyName("economy")] Dictionary<string, long> Economy,
    [property: JsonPropertyName("counts")] bool Counts);

/// <summary>One challenge as the caller sees it.</summary>
public sealed record ChallengeReply(
    [property: JsonPropertyName("challengeId")] string ChallengeId,
    [property: JsonPropertyName("direction")] string Direction,
    [property: JsonPropertyName("friendId")] string FriendId,
    [property: JsonPropertyName("friendName")] string FriendName,
    [property: JsonPropertyName("round")] int Round,
    [property: JsonPropertyName("state")] string State,
    [property: JsonPropertyName("outcome")] string Outcome,
    [property: JsonPropertyName("myScore")] long? MyScore,
    [property: JsonPropertyName("theirScore")] long? TheirScore,
    [property: JsonPropertyName("refused")] bool Refused,
    [property: JsonPropertyName("createdAt")] long CreatedAt,
    [property: JsonPropertyName("expiresAt")] long ExpiresAt);

/// <summary>
/// ListAsync first forfeits answers that have been out too long, reads the list again if that
/// changed anything, and then builds the rows against one shared time. "expired" is worked out
/// there and not stored: with a limit of 48 hours, a challenge created at 0 has expiresAt
/// 172,800,000 and counts as expired from exactly that millisecond, if still open. A decided
/// challenge without an answering score goes out with refused set to true. With no challenges the
/// list is empty, not null.
/// </summary>
public sealed record ChallengesReply([property: JsonPropertyName("challenges")] IReadOnlyList<ChallengeReply> Challenges);

/// <summary>"startChallenge".</summary>
public sealed record ChallengeStartReply(
    [property: JsonPropertyName("challengeId")] string ChallengeId,
    [property: JsonPropertyName("roundId")] string RoundId,
    [property: JsonPropertyName("round")] int Round,
    [property: JsonPropertyName("seed")] string Seed,
    [property: JsonPropertyName("score")] long Score,
    [property: JsonPropertyName("jokers")] int Jokers,
    [property: JsonPropertyName("hosted")] bool Hosted,
    [property: JsonPropertyName("economy")] Dictionary<string, long> Economy,
    [property: JsonPropertyName("theirScore")] long TheirScore);

/// <summary>One message on the push stream.</summary>
public sealed record PushEventReply(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("from")] string From,
    [property: JsonPropertyName("title")] string Title,
    [property: JsonPropertyName("body")] string Body,
    [property: JsonPropertyName("data")] string Data);

/// <summary>
/// Names the topic next to its state, so one shape can report both a subscription, with true, and
/// its end, with false.
/// </summary>
public sealed record TopicReply([property: JsonPropertyName("topic")] string Topic, [property: JsonPropertyName("subscribed")] bool Subscribed);

/*
 * Plays rounds with a scripted RecordingPlayer, then hands the record of its inputs to RoundReplay
 * and expects the same result back. The same check is repeated with the record sent through
 * Base64, with the player running at other display rates, and with the replay itself run at
 * several rates. The remaining tests cover what this rests on: a seeded generator that repeats its
 * draws, and a replay that leaves the running game's static values as they were.
 */
using Lanternfall.Engine;
using Lanternfall.Game.Replay;
using Lanternfall.Game.State;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Replay;

public class DeterminismTests
{
    // Columns: seed of the player and the deal, round number, jokers held at the start.
    public static readonly TheoryData<int, int, int> Rounds = new()
    {
        { 1, 1, 0 }, { 2, 3, 1 }, { 17, 5, 0 }, { 42, 7, 2 }, { 99, 10, 0 }, { 2026, 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void A_played_round_and_its_replay_end_the_same(int seed, int round, int jokers)
    {
        var player = new RecordingPlayer(seed, round, jokers: jokers);
        var played = player.PlayRound();
        var record = player.Recorder.Record;

        // A round with hardly any input would match its replay too easily, so at least six
        // recorded inputs are required.
        Assert.True(record.Inputs.Count > 5, "the player did something");
        var replay = RoundReplay.Play(record);

        Assert.True(replay.Played, replay.Reason);
        Assert.Equal(played, replay.Result);
    }

    [Theory]
    [MemberData(nameof(Rounds))]
    public void A_record_read_back_from_its_bytes_replays_the_same(int seed, int round, int jokers)
    {
        var player = new RecordingPlayer(seed, round, jokers: jokers);
        var played = player.PlayRound();

        // Start and inputs are compared before the replay, so a loss in the encoding shows up
        // apart from a replay that diverges.
        var read = InputRecord.FromBase64(player.Recorder.Record.ToBase64(), out var error);

        Assert.NotNull(read);
        Assert.Equal("", error);
        Assert.Equal(player.Recorder.Record.Start, read.Start);
        Assert.Equal(player.Recorder.Record.Inputs, read.Inputs);
        var replay = RoundReplay.Play(read);
        Assert.True(replay.Played, replay.Reason);
        Assert.Equal(played, replay.Result);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_round_played_at_any_display_rate_replays_on_the_fixed_step(int displayHz)
    {
        var player = new RecordingPlayer(5, 4, displayHz, jokers: 1);
        var played = player.PlayRound();

        var replay = RoundReplay.Play(player.Recorder.Record);

        Assert.True(replay.Played, replay.Reason);
        Assert.Equal(played, replay.Result);
    }

    [Fact]
    public void One_record_replayed_at_30_60_and_144_Hz_gives_one_result()
    {
        var player = new RecordingPlayer(8, 6, jokers: 1);
        var played = player.PlayRound();
        var record = player.Recorder.Record;

        // ToList runs the three replays once; a lazy query would run them again for each
        // Assert.All below.
        var results = new[] { 30, 60, 144 }.Select(hz => RoundReplay.Play(record, hz)).ToList();

        Assert.All(results, r => Assert.True(r.Played, r.Reason));
        Assert.All(results, r => Assert.Equal(played, r.Result));
    }

    [Fact]
    public void A_seed_deals_the_same_cards_on_every_machine()
    {
        // Fixed draws of the generator: if these change, every recorded round changes with them.
        var random = new SeededRandom(1234567);
        var draws = Enumerable.Range(0, 8).Select(_ => random.Range(0, 52)).ToArray();
        var again = new SeededRandom(1234567);

        // The second generator draws lazily, while Assert.Equal walks the sequence.
        Assert.Equal(draws, Enumerable.Range(0, 8).Select(_ => again.Range(0, 52)));
        // SplitMix64's published first output for seed 0.
        Assert.Equal(0xE220A8397B1DCDAFUL, new SeededRandom(0).NextUInt64());
    }

    [Fact]
    public void Replaying_leaves_a_running_game_s_shared_state_alone()
    {
        var player = new RecordingPlayer(3, 2);
        player.PlayRound();
        // Set after the round is played and before the replay. The record is of round 2, so a
        // replay writing to the shared values would show up as something other than 7.
        State.StaticValues.RoundNumber = 7;
        State.StaticValues.TotalCoins = 333;

        RoundReplay.Play(player.Recorder.Record);

        Assert.Equal(7, State.StaticValues.RoundNumber);
        Assert.Equal(333, State.StaticValues.TotalCoins);
        Assert.True(RoundDeal.LocalSeeds);
    }
}

using System.Numerics;
using Lanternfall.Game.Play;
using Lanternfall.Game.Replay;
using Lanternfall.Game.Tests.Support;

namespace Lanternfall.Game.Tests.Replay;

/// <summary>A recorded tap names what it hit, not where: when two objects answer to one name, the replay takes the one it always took.</summary>
public class ReplayTapLookupTests
{
    // Columns: seed and round of a deal where the player comes to hold two jokers at once, which of them he taps
    // (0 the first, under the other, by the strip of it that shows; 1 the one on top).
    public static readonly TheoryData<int, int, int> TwoJokers = new() { { 3, 4, 0 }, { 3, 4, 1 }, { 36, 7, 1 } };

    [Theory]
    [MemberData(nameof(TwoJokers))]
    public void Of_two_jokers_a_recorded_joker_tap_takes_the_top_one_as_the_keyboard_does(int seed, int round, int tapped)
    {
        var player = new RecordingPlayer(seed, round, thinkFrames: 4);
        var t = player.T;
        for (var i = 0; i < 400 * 60 && t.FindAll<JokerCardControl>().Count < 2; i++) player.PlayFrame();
        var held = t.FindAll<JokerCardControl>().OrderBy(j => j.Object.Position.X).Select(j => j.Object).ToList();
        Assert.Equal(2, held.Count);
        var at = tapped == 1 ? held[1].Position : held[0].Position - new Vector2(1.4f, 0);
        Assert.Equal(held[tapped], t.Game.TapAt(at));
        var firstX = held[0].Position.X;
        var played = player.PlayRound(maxSeconds: 700);

        var jokerTaps = player.Recorder.Record.Inputs.Count(i => i.Code == RecordedInput.Joker);
        float? leftX = null;
        var two = false;
        var replay = RoundReplay.Play(player.Recorder.Record, reached: (g, _) =>
        {
            var left = new List<JokerCardControl>();
            g.Scene.FindObjectsOfType(left);
            two |= left.Count == 2;
            if (two && leftX == null && left.Count == 1) leftX = left[0].Object.Position.X;
        });

        Assert.True(replay.Played, replay.Reason);
        Assert.Equal(played, replay.Result);
        Assert.True(jokerTaps >= 1);
        // The first joker left alone after the tap is the one laid first, under the other.
        Assert.Equal(firstX, leftX);
    }
}

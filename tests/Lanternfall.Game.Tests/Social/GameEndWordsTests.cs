/*
 * Checks the wording for a hosted game's remaining time, which arrives as text in seconds.
 */
using Lanternfall.Game.Social.HostedGames;

namespace Lanternfall.Game.Tests.Social;

public class GameEndWordsTests
{
    /// <summary>
    /// Leftover seconds are dropped: 7859 is 2 hours, 10 minutes and 59 seconds and reads as 2 h 10
    /// min. Hours are not turned into days, and a finished game reads as ended whatever time is
    /// given.
    /// </summary>
    public static readonly TheoryData<bool, string, string> Cases = new()
    {
        { false, "172800", "ends in 48 h" },
        { false, "7800", "ends in 2 h 10 min" },
        { false, "7859", "ends in 2 h 10 min" },
        { false, "600", "ends in 10 min" },
        { false, "59", "ends in under a minute" },
        { false, "0", "ended" },
        { true, "7800", "ended" },
        { true, "", "ended" },
        // A server that does not say when.
        { false, "", "running" },
        { false, "-5", "running" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rows_say_when_a_game_ends(bool over, string secondsLeft, string words) =>
        Assert.Equal(words, GameEndWords.For(over, secondsLeft));
}

using Lanternfall.Engine;
using Lanternfall.Game.Social;

namespace Lanternfall.Game.Daily;

/// <summary>What the daily deal's screens say: its refusals, ranks and days, in words.</summary>
public static class DailyDealWords
{
    public const string SignedOut = "The daily deal is played on the game server: log in from the menu to play it.";
    public const string Offline = "The daily deal needs a connection to the game server. Try again once you are online.";
    public const string Unreadable = "The game server sent something this game cannot read. Try again later.";
    public const string NotHere = "This game server does not deal the daily deal.";

    public static string For(AggregateException? failure)
    {
        var inner = failure?.Flatten().InnerExceptions.FirstOrDefault();
        return inner is FunctionsException { IsUnreachable: true } ? Offline : RefusalWords.For(failure);
    }

    /// <summary>"1st", "2nd", "3rd", "4th", "11th", "22nd".</summary>
    public static string Place(int rank)
    {
        var suffix = (rank % 100) is 11 or 12 or 13 ? "th" : (rank % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return rank.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>"Thursday 24 December" for "2026-12-24"; the text itself when it is not a day.</summary>
    public static string DayTitle(string day) =>
        DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d.ToString("dddd d MMMM", CultureInfo.InvariantCulture) : day;

    /// <summary>"24 Dec" for "2026-12-24".</summary>
    public static string ShortDay(string day) =>
        DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d.ToString("d MMM", CultureInfo.InvariantCulture) : day;

    /// <summary>A score as the tables write it: 123 400.</summary>
    public static string Score(long score) => score.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' ');

    /// <summary>The player's own line under the table.</summary>
    public static string Standing(DailyDealPlay deal) => deal.State switch
    {
        "verified" => $"You scored {Score(deal.Score)}: {Place(deal.Rank)} of {deal.Of} today.",
        "refused" => "Your round today was refused by the server, so it is not on the table. You can still practise.",
        "open" => "You left today's deal unfinished, so it is not on the table. You can still practise.",
        _ => "You have not played today's deal yet. Everyone gets the same cards; your first play counts.",
    };
}

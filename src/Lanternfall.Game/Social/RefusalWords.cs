using Lanternfall.Engine;

namespace Lanternfall.Game.Social;

/// <summary>What a failed backend call means to the player, in a short sentence for the panel's message line.</summary>
public static class RefusalWords
{
    public static string For(AggregateException? failure)
    {
        var inner = failure?.Flatten().InnerExceptions.FirstOrDefault();
        if (inner is FunctionsException { IsUnreachable: true }) return "The game server cannot be reached. Try again later.";
        if (inner is FunctionsException f)
        {
            if (f.Code == "UNAUTHENTICATED") return "Log in first to play with others.";
            // The server's refusals are short lower-case phrases made for players ("not enough coins").
            var text = f.Message.Trim();
            if (text.Length > 0 && text.Length <= 120) return char.ToUpperInvariant(text[0]) + text[1..] + (text.EndsWith('.') ? "" : ".");
        }
        return "Something went wrong. Try again.";
    }
}

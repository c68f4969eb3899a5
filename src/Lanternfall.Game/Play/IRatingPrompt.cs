namespace Lanternfall.Game.Play;

/// <summary>The request to rate the game that the end of a round may show before its result (the shell's rating panel).</summary>
public interface IRatingPrompt
{
    /// <summary>True while the question is on screen.</summary>
    bool IsOpen { get; }

    /// <summary>Asks once per installation; otherwise goes straight on to the result panel.</summary>
    void CheckIfGameRated();

    /// <summary>Closes the question unanswered and goes on to the result panel.</summary>
    void ClosePanel();
}

namespace Lanternfall.Engine;

/// <summary>The debug log: plain lines. Never given a secret or a token.</summary>
public interface ILog
{
    void Log(string line);
}

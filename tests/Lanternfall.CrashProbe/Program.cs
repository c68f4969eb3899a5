using Lanternfall.Engine;
using Lanternfall.Services.Crash;

// Usage: Lanternfall.CrashProbe DATA_FOLDER. Starts the crash reporter as the game does, then dies on a worker thread
// with a message full of what a report must not carry.
if (args.Length != 1)
    return 2;
var reporter = new DesktopCrashReporter(args[0], new HttpClient(), new ConsoleLog());
reporter.Start();
reporter.KeepOut("Marigold Vance");
var worker = new Thread(() => throw new InvalidOperationException(
    "Player Marigold Vance (marigold.vance@example.test) lost token eyJhbGciOiJIUzI1NiJ9.eyJzdWIiOiJ4In0.c2lnbmF0dXJl and refresh Zk3q9X2mPq7LrT5vW8yB1nC4dE6fG0hJ"))
{ Name = "probe worker" };
worker.Start();
worker.Join();
return 0;

internal sealed class ConsoleLog : ILog
{
    public void Log(string line) => Console.WriteLine(line);
}

using Lanternfall.Engine;
using Lanternfall.Game.State;

namespace Lanternfall.Game.Social;

/// <summary>
/// Starts the crash reporter: each frame asks the platform to check its dependencies and, when they are available,
/// brings it up. Reports of earlier crashes go to the studio once per run, and only after the player has
/// accepted the privacy terms.
/// </summary>
public sealed class CrashReporterInitialize : Behaviour
{
    public static CrashReporterInitialize? instance;
    private bool _reportsAsked;
    private string _loggedStatus = "";
    private string _keptOutName = "";

    /// <summary>One for the whole run: a copy made when the first scene loads again removes itself.</summary>
    public override void Start()
    {
        RunInstance.Keep(ref instance, this);
    }

    public override void Update()
    {
        var reporter = Services.CrashReporter;
        var log = Services.Log;
        _ = CheckAsync(reporter, log);

        if (StaticValues.DisplayName != _keptOutName)
        {
            _keptOutName = StaticValues.DisplayName;
            if (_keptOutName != "anonymous") reporter.KeepOut(_keptOutName);
        }
        // The reporter sends at most once per run, whichever scene asks.
        if (!_reportsAsked && Services.Settings.GetString(SettingsKeys.Consent, "false") == SettingsKeys.ConsentAccepted)
        {
            _reportsAsked = true;
            reporter.SendPendingReports();
        }
    }

    /// <summary>Continues on the thread that finishes the check; it only logs or starts the reporter.</summary>
    private async Task CheckAsync(ICrashReporter reporter, ILog log)
    {
        string status;
        try { status = await reporter.CheckAndFixDependenciesAsync().ConfigureAwait(false); }
        catch (Exception e) { status = "check failed: " + e.GetType().Name; }
        if (status == "available")
        {
            reporter.Start();
            return;
        }
        // Once per status: a check that fails every frame must not fill the log.
        if (Interlocked.Exchange(ref _loggedStatus, status) != status)
            log.Log($"Could not resolve all crash reporter dependencies: {status}");
    }
}

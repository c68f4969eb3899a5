using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Lanternfall.Server.Hosting;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Admin;

/// <summary>What a studio command works with: the configuration, where it writes, and the database.</summary>
public sealed class AdminContext(IConfiguration configuration, TextWriter output)
{
    public IConfiguration Configuration => configuration;
    public TextWriter Output => output;

    /// <summary>
    /// Gives <paramref name="action"/> to a command: it runs on the configured database, which must exist already,
    /// since a command pointed at the wrong folder must not succeed on a new empty one. A refusal is "error: ..." and 1.
    /// </summary>
    public void Runs(Command command, Func<ParseResult, IGameStore, Task> action) =>
        command.SetAction(async (parse, ct) =>
        {
            try
            {
                await using var store = await StoreFactory.OpenExistingAsync(configuration, ct);
                await action(parse, store);
                return 0;
            }
            catch (Exception e) when (e is AdminException or ServerConfigurationException)
            {
                await output.WriteLineAsync("error: " + e.Message);
                return 1;
            }
        });

    public static Option<long> Whole(string name, long min, long max, string description, long? fallback = null, bool required = true)
    {
        var option = new Option<long>(name)
        {
            Description = description,
            Required = required && fallback is null,
            HelpName = "N",
            CustomParser = r => ParseWhole(r, name, min, max),
        };
        if (fallback is { } f)
            option.DefaultValueFactory = _ => f;
        return option;
    }

    public static Argument<long> WholeArgument(string name, long min, long max, string description) =>
        new(name) { Description = description, CustomParser = r => ParseWhole(r, name, min, max) };

    public static Option<string> Text(string name, int maxLength, string description, bool required)
    {
        var option = new Option<string>(name) { Description = description, Required = required, HelpName = "TEXT" };
        option.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string>() is { Length: var length } && length > maxLength)
                r.AddError($"{name} is longer than {maxLength} characters");
        });
        return option;
    }

    /// <summary>A moment in UTC such as 2026-01-08T00:00:00Z; an offset-less time is read as UTC.</summary>
    public static Option<DateTimeOffset?> Time(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "TIME",
        CustomParser = r =>
        {
            var text = r.Tokens.Single().Value;
            if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t))
                return t.ToUniversalTime();
            r.AddError($"{name} must be a date and time such as 2026-01-08T00:00:00Z, not '{text}'");
            return null;
        },
    };

    private static long ParseWhole(ArgumentResult result, string name, long min, long max)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
            return value;
        result.AddError($"{name} must be a whole number from {min} to {max}, not '{text}'");
        return 0;
    }
}

/// <summary>A command refused its input or found nothing to act on; the message is for the person at the console.</summary>
public sealed class AdminException(string message) : Exception(message);

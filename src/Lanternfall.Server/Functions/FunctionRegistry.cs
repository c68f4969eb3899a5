/*
 * Maps each callable's name, case-sensitively, to its handler and to whether it may run without a
 * sign-in. CreateDefault fills the table by chaining the groups' extension methods, which works
 * because Add returns the registry; TryGet then serves the lookups.
 */
namespace Lanternfall.Server.Functions;

public delegate Task<object?> CallableHandler(CallContext call);

/// <summary>The callable functions by name. Each group file adds its own.</summary>
public sealed class FunctionRegistry
{
    private readonly Dictionary<string, (CallableHandler Handler, bool Anonymous)> _functions = new(StringComparer.Ordinal);

    public FunctionRegistry Add(string name, CallableHandler handler, bool anonymous = false)
    {
        // Dictionary.Add throws on a name already present, so two groups claiming one name fail
        // while the table is built.
        _functions.Add(name, (handler, anonymous));
        return this;
    }

    public bool TryGet(string name, out CallableHandler handler, out bool anonymous)
    {
        // On a miss the handler is null despite its type, so callers must check the result before
        // using it.
        var found = _functions.TryGetValue(name, out var entry);
        (handler, anonymous) = found ? entry : (null!, false);
        return found;
    }

    public IEnumerable<string> Names => _functions.Keys;

    public static FunctionRegistry CreateDefault() => new FunctionRegistry()
        .AddProfileFunctions()
        .AddCoinFunctions()
        .AddHighscoreFunctions()
        .AddDailyRewardFunctions()
        .AddTournamentFunctions()
        .AddFriendFunctions()
        .AddHostedGameFunctions()
        .AddPushFunctions()
        .AddVideoRewardFunctions()
        .AddRoundFunctions()
        .AddWatchFunctions()
        .AddDailyDealFunctions()
        .AddChallengeFunctions();
}

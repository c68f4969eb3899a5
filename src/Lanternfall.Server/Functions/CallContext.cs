/*
 * Gives a callable's handler one object through which it reaches the caller, the arguments, the
 * store, the game settings and the clock. CallContext holds what belongs to one call and forwards
 * the rest to FunctionServices. Read Now once and keep it in a local, since each access asks the
 * clock again.
 */
using Lanternfall.Server.Hosting;
using Lanternfall.Server.Storage;

namespace Lanternfall.Server.Functions;

/// <summary>What a callable gets: its caller, its argument and the server's services.</summary>
public sealed class CallContext(string? uid, FunctionArgs args, FunctionServices services, CancellationToken aborted)
{
    /// <summary>The signed-in caller; every callable but getSettings has one.</summary>
    public string Uid => uid ?? throw CallableException.Unauthenticated("sign-in required");

    public FunctionArgs Args => args;
    public IGameStore Store => services.Store;
    public GameOptions Game => services.Game;
    public Economy Economy => services.Economy;
    public FunctionServices Services => services;
    public IRoundStore Rounds => (IRoundStore)services.Store;
    public VerificationOptions Verification => services.Verification;
    public CancellationToken Aborted => aborted;
    public long Now => services.Clock.GetUtcNow().ToUnixTimeMilliseconds();
}

/// <summary>
/// Holds references and adds no behaviour of its own. The store passed in must also implement
/// IRoundStore, or reading CallContext.Rounds throws InvalidCastException.
/// </summary>
public sealed class FunctionServices(IGameStore store, GameOptions game, Economy economy, TimeProvider clock, FriendLookupThrottle lookups,
    VerificationOptions verification, DailyDealSeeds dailySeeds)
{
    public DailyDealSeeds DailySeeds => dailySeeds;
    public VerificationOptions Verification => verification;
    public IGameStore Store => store;
    public GameOptions Game => game;
    public Economy Economy => economy;
    public TimeProvider Clock => clock;
    public FriendLookupThrottle Lookups => lookups;
}

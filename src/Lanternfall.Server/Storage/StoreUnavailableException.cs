namespace Lanternfall.Server.Storage;

/// <summary>The database could not take the work now (no free connection in time); the same call can be tried again shortly.</summary>
public sealed class StoreUnavailableException(Exception inner) : Exception("the database is busy", inner);

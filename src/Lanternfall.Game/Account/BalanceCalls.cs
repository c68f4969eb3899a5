namespace Lanternfall.Game.Account;

/// <summary>
/// The calls in flight whose replies carry the player's balance. Each reply holds the balance as the server had it
/// when it ran the call, and replies can be handed over in another order than the server ran them: a profile read
/// just before a coin change but handed over just after it would put the older balance back in the player bar.
/// So when a coin change overlapped another such call, the balance is read once more after all of them have
/// answered; that read ran after every one of them, so its balance is the one left showing.
/// </summary>
public sealed class BalanceCalls
{
    private int _inFlight;
    private int _changesInFlight;
    private bool _overlapped;

    /// <param name="changesCoins">A coin change (add, spend, a fee); false for a read of the balance.</param>
    public void Sent(bool changesCoins)
    {
        // Two reads alone cannot disagree about a change of this player's; a change beside anything can.
        if (_inFlight > 0 && (changesCoins || _changesInFlight > 0)) _overlapped = true;
        _inFlight++;
        if (changesCoins) _changesInFlight++;
    }

    /// <summary>A reply (or failure) was handed over; true when the balance must now be read once more.</summary>
    public bool Answered(bool changesCoins)
    {
        if (_inFlight == 0) return false;
        _inFlight--;
        if (changesCoins && _changesInFlight > 0) _changesInFlight--;
        if (_inFlight > 0 || !_overlapped) return false;
        _overlapped = false;
        return true;
    }
}

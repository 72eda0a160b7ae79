/*
 * Holds the user id and coin balance in plain fields and announces balance changes through a
 * signal without a payload, so subscribers read the new amounts from the properties. The setters
 * notify even when the amount is unchanged; SetUserId raises nothing.
 */
using R3;

namespace Korvex;

/// <summary>The user's id and coin balance as the server last reported them.</summary>
public sealed class KorvexUserData : IDisposable
{
    readonly Subject<Unit> _onChangeCoin = new();
    string _userId = "";
    int _paidCoin;
    int _freeCoin;

    public Observable<Unit> ObservableOnChangeCoin => _onChangeCoin;
    public string UserId => _userId;
    public int PaidCoin => _paidCoin;
    public int FreeCoin => _freeCoin;

    public void SetUserId(string userId) => _userId = userId ?? "";

    /// <summary>
    /// Both amounts are stored before the one notification, so a subscriber cannot read a new paid
    /// balance beside an old free one.
    /// </summary>
    public void SetCoin(int paidCoin, int freeCoin)
    {
        _paidCoin = paidCoin;
        _freeCoin = freeCoin;
        _onChangeCoin.OnNext(Unit.Default);
    }

    public void SetPaidCoin(int coin)
    {
        _paidCoin = coin;
        _onChangeCoin.OnNext(Unit.Default);
    }

    public void SetFreeCoin(int coin)
    {
        _freeCoin = coin;
        _onChangeCoin.OnNext(Unit.Default);
    }

    /// <summary>Coins to zero; the user id stays.</summary>
    public void Clear() => SetCoin(0, 0);

    public void Dispose() => _onChangeCoin.Dispose();
}

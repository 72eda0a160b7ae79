namespace Mowlark.Game;

/// <summary>The store server's driver as the purchases see it.</summary>
public sealed partial class MainCode
{
    public KorvexCode? korvexCode;
    public Func<bool>? korvexInit;
    public Action<string, string>? korvexPurchase;

    /// <summary>True once the server client's start-up conversation has finished.</summary>
    public bool KorvexReady() => korvexInit?.Invoke() ?? false;

    /// <summary>Has the server verify a ticket-pack purchase and credit it.</summary>
    public void KorvexPurchase(string productId, string transactionId) => korvexPurchase?.Invoke(productId, transactionId);
}

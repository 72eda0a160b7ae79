using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Mowlark.Server.Store;

/// <summary>
/// One purchase as the desktop store records and signs it. <see cref="ToJson"/> is the exact text
/// that gets signed, so it is built by hand with a fixed member order.
/// </summary>
public sealed record StorePurchase(
    string OrderId, string PackageName, string ProductId, long PurchaseTime, int PurchaseState, string PurchaseToken)
{
    /// <summary>Value of <see cref="PurchaseState"/> for a paid purchase.</summary>
    public const int Purchased = 0;

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("orderId", OrderId);
            w.WriteString("packageName", PackageName);
            w.WriteString("productId", ProductId);
            w.WriteNumber("purchaseTime", PurchaseTime);
            w.WriteNumber("purchaseState", PurchaseState);
            w.WriteString("purchaseToken", PurchaseToken);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Reads a purchase JSON; null when it is not an object with all six members of the right kinds.</summary>
    public static StorePurchase? FromJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) return null;
            if (!Str(r, "orderId", out var orderId) || !Str(r, "packageName", out var package)
                || !Str(r, "productId", out var product) || !Str(r, "purchaseToken", out var token)
                || !r.TryGetProperty("purchaseTime", out var time) || !time.TryGetInt64(out var t)
                || !r.TryGetProperty("purchaseState", out var state) || !state.TryGetInt32(out var s))
                return null;
            return new StorePurchase(orderId, package, product, t, s, token);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }

        static bool Str(JsonElement r, string name, out string value)
        {
            value = "";
            if (!r.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.String) return false;
            value = e.GetString()!;
            return value.Length > 0;
        }
    }
}

/// <summary>Where the store's key pair comes from.</summary>
public sealed class StoreKeySettings
{
    /// <summary>PEM of the private key (PKCS#8 or PKCS#1); only the store that signs needs it.</summary>
    public string? PrivateKeyPem { get; set; }

    /// <summary>PEM of the public key (SubjectPublicKeyInfo or PKCS#1); enough for a backend that only verifies.</summary>
    public string? PublicKeyPem { get; set; }

    /// <summary>Key file used when neither PEM is set.</summary>
    public string? KeyFile { get; set; }

    /// <summary>Development only: create <see cref="KeyFile"/> with a fresh key pair when it does not exist yet.</summary>
    public bool GenerateWhenUnset { get; set; }

    public bool HasPem => !string.IsNullOrWhiteSpace(PrivateKeyPem) || !string.IsNullOrWhiteSpace(PublicKeyPem);
}

public enum ReceiptStatus { Valid, Malformed, BadSignature, NoKey }

/// <summary>Outcome of checking a receipt or transaction id; <see cref="Purchase"/> is set only when valid.</summary>
public readonly record struct ReceiptCheck(ReceiptStatus Status, StorePurchase? Purchase)
{
    public bool IsValid => Status == ReceiptStatus.Valid;
}

/// <summary>
/// The desktop store's receipts: RSA 2048, PKCS#1 v1.5 signatures over SHA-256 of the purchase JSON.
/// <para>
/// A receipt is {"Store":"DesktopStore","TransactionID":id,"Payload":text}, Payload being the JSON text
/// {"json":purchase JSON,"signature":base64}. The transaction id is what the game sends to the store server
/// as its purchase token, so it carries the signed purchase itself: base64url(purchase JSON) "." base64url(signature).
/// A server holding only the public key can thus check it with <see cref="CheckTransaction"/>; the unique key of a
/// verified purchase is the purchase's own <see cref="StorePurchase.PurchaseToken"/>.
/// </para>
/// Safe to share between threads.
/// </summary>
public sealed class StoreReceipts : IDisposable
{
    public const string StoreName = "DesktopStore";
    public const string KeyFileName = "store-key.pem";
    public const int KeySizeBits = 2048;

    // Receipts are small; anything longer is not ours and is refused before any parsing.
    const int MaxTextLength = 16 * 1024;

    sealed class KeySet(RSA? signer, byte[]? publicKey) : IDisposable
    {
        public readonly RSA? Signer = signer;
        public readonly byte[]? PublicKey = publicKey;

        // RSA objects are not documented as thread-safe: one verifier per thread keeps concurrent checks apart.
        public readonly ThreadLocal<RSA>? Verifiers = publicKey is null ? null : new ThreadLocal<RSA>(() =>
        {
            var rsa = RSA.Create();
            rsa.ImportSubjectPublicKeyInfo(publicKey, out _);
            return rsa;
        }, trackAllValues: true);

        public void Dispose()
        {
            Signer?.Dispose();
            if (Verifiers is null) return;
            foreach (var v in Verifiers.Values) v.Dispose();
            Verifiers.Dispose();
        }
    }

    readonly Lazy<KeySet> keySet;
    readonly Lock signGate = new();
    int disposed;

    StoreReceipts(RSA? privateKey, byte[]? subjectPublicKeyInfo) => keySet = new(new KeySet(privateKey, subjectPublicKeyInfo));

    StoreReceipts(Func<KeySet> load) => keySet = new(load, LazyThreadSafetyMode.ExecutionAndPublication);

    RSA? signer => keySet.Value.Signer;
    byte[]? publicKey => keySet.Value.PublicKey;
    ThreadLocal<RSA>? verifiers => keySet.Value.Verifiers;

    /// <summary>Why a development key file could not be read or made; null when it could (or was not needed).</summary>
    public string? LoadError { get; private set; }

    public bool CanSign => signer is not null;
    public bool CanVerify => publicKey is not null;

    /// <summary>The public key as PEM, to hand to a standalone backend; null without a key.</summary>
    public string? PublicKeyPem => publicKey is null ? null : PemEncoding.WriteString("PUBLIC KEY", publicKey);

    /// <summary>Without keys: every check answers <see cref="ReceiptStatus.NoKey"/>, signing throws.</summary>
    public static StoreReceipts None() => new(null, null);

    /// <summary>
    /// Keys from settings: the PEMs when given, else the key file (created first when
    /// <see cref="StoreKeySettings.GenerateWhenUnset"/>), else none.
    /// </summary>
    public static StoreReceipts Create(StoreKeySettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.HasPem) return FromPem(settings.PrivateKeyPem, settings.PublicKeyPem);
        if (string.IsNullOrWhiteSpace(settings.KeyFile)) return None();
        if (File.Exists(settings.KeyFile)) return LoadOrCreateKeyFile(settings.KeyFile);
        if (!settings.GenerateWhenUnset) return None();
        // Making a key pair takes a good part of a second: only once something is signed or checked.
        var path = settings.KeyFile;
        StoreReceipts? made = null;
        made = new StoreReceipts(() =>
        {
            try
            {
                return LoadOrCreateKeyFile(path).keySet.Value;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or CryptographicException)
            {
                made!.LoadError = e.Message;
                return new KeySet(null, null);
            }
        });
        return made;
    }

    /// <summary>Whether <see cref="Create"/> with these settings gives a key (without making one).</summary>
    public static bool WillHaveKey(StoreKeySettings settings) =>
        settings.HasPem || !string.IsNullOrWhiteSpace(settings.KeyFile) && (settings.GenerateWhenUnset || File.Exists(settings.KeyFile));

    /// <summary>
    /// From PEM text. With both keys they must belong together; with only the private key the public one is derived.
    /// </summary>
    public static StoreReceipts FromPem(string? privateKeyPem, string? publicKeyPem)
    {
        RSA? priv = null;
        try
        {
            byte[]? spki = null;
            if (!string.IsNullOrWhiteSpace(privateKeyPem))
            {
                priv = ImportRsa(privateKeyPem, "Store:PrivateKeyPem");
                if (priv.KeySize < KeySizeBits)
                    throw new ArgumentException($"Store:PrivateKeyPem must be an RSA key of at least {KeySizeBits} bits.");
                spki = priv.ExportSubjectPublicKeyInfo();
            }
            if (!string.IsNullOrWhiteSpace(publicKeyPem))
            {
                using var pub = ImportRsa(publicKeyPem, "Store:PublicKeyPem");
                if (pub.KeySize < KeySizeBits)
                    throw new ArgumentException($"Store:PublicKeyPem must be an RSA key of at least {KeySizeBits} bits.");
                var given = pub.ExportSubjectPublicKeyInfo();
                if (spki is not null && !CryptographicOperations.FixedTimeEquals(spki, given))
                    throw new ArgumentException("Store:PublicKeyPem does not belong to Store:PrivateKeyPem.");
                spki = given;
            }
            return new StoreReceipts(priv, spki);
        }
        catch
        {
            priv?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads the private key from <paramref name="path"/>, first creating it with a new key pair if missing.
    /// The file is readable by its owner alone; two processes racing to create it end up with the same key.
    /// </summary>
    public static StoreReceipts LoadOrCreateKeyFile(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        path = Path.GetFullPath(path);
        if (!File.Exists(path))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var rsa = RSA.Create(KeySizeBits);
            var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using (var fs = new FileStream(temp, options))
                using (var w = new StreamWriter(fs, new UTF8Encoding(false)))
                {
                    w.Write(PemEncoding.WriteString("PRIVATE KEY", rsa.ExportPkcs8PrivateKey()));
                    w.Flush();
                    fs.Flush(flushToDisk: true);
                }
                try
                {
                    File.Move(temp, path, overwrite: false);
                }
                catch (IOException) when (File.Exists(path))
                {
                    // Someone else created it first: theirs is the key.
                }
            }
            finally
            {
                File.Delete(temp);
            }
        }
        else if (!OperatingSystem.IsWindows())
        {
            const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            if ((File.GetUnixFileMode(path) & ~ownerOnly) != 0) File.SetUnixFileMode(path, ownerOnly);
        }
        return FromPem(File.ReadAllText(path), null);
    }

    /// <summary>Base64 signature of the UTF-8 bytes of <paramref name="purchaseJson"/>.</summary>
    public string Sign(string purchaseJson)
    {
        ArgumentNullException.ThrowIfNull(purchaseJson);
        ObjectDisposedException.ThrowIf(disposed != 0, this);
        if (signer is null) throw new InvalidOperationException("the store has no private key to sign with");
        var data = Encoding.UTF8.GetBytes(purchaseJson);
        lock (signGate)
            return Convert.ToBase64String(signer.SignData(data, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));
    }

    /// <summary>True when <paramref name="signature"/> (base64) signs <paramref name="purchaseJson"/> with the store's key.</summary>
    public bool Verify(string? purchaseJson, string? signature)
    {
        if (purchaseJson is null || signature is null || verifiers is null) return false;
        if (purchaseJson.Length > MaxTextLength || signature.Length > MaxTextLength) return false;
        var sig = new byte[Base64.GetMaxDecodedFromUtf8Length(signature.Length)];
        if (!Convert.TryFromBase64String(signature, sig, out var n)) return false;
        return VerifyBytes(Encoding.UTF8.GetBytes(purchaseJson), sig.AsSpan(0, n));
    }

    /// <summary>Signs <paramref name="purchase"/> and wraps it into the store's receipt JSON.</summary>
    public string IssueReceipt(StorePurchase purchase, out string transactionId)
    {
        ArgumentNullException.ThrowIfNull(purchase);
        var json = purchase.ToJson();
        var signature = Sign(json);
        transactionId = TransactionIdFor(json, signature);
        var payload = JsonSerializer.Serialize(new ReceiptPayload(json, signature), ReceiptJson.Default.ReceiptPayload);
        return JsonSerializer.Serialize(new Receipt(StoreName, transactionId, payload), ReceiptJson.Default.Receipt);
    }

    /// <summary>The transaction id of a signed purchase: base64url of the JSON's UTF-8 bytes, ".", base64url of the signature.</summary>
    public static string TransactionIdFor(string purchaseJson, string signatureBase64) =>
        Base64Url.EncodeToString(Encoding.UTF8.GetBytes(purchaseJson)) + "."
        + Base64Url.EncodeToString(Convert.FromBase64String(signatureBase64));

    /// <summary>Checks a transaction id (the purchase token the game sends to the store server).</summary>
    public ReceiptCheck CheckTransaction(string? transactionId)
    {
        if (verifiers is null) return new(ReceiptStatus.NoKey, null);
        if (string.IsNullOrEmpty(transactionId) || transactionId.Length > MaxTextLength) return new(ReceiptStatus.Malformed, null);
        var dot = transactionId.IndexOf('.');
        if (dot <= 0 || dot != transactionId.LastIndexOf('.')) return new(ReceiptStatus.Malformed, null);
        byte[] json, sig;
        try
        {
            json = Base64Url.DecodeFromChars(transactionId.AsSpan(0, dot));
            sig = Base64Url.DecodeFromChars(transactionId.AsSpan(dot + 1));
        }
        catch (FormatException)
        {
            return new(ReceiptStatus.Malformed, null);
        }
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(json);
        }
        catch (ArgumentException)
        {
            return new(ReceiptStatus.Malformed, null);
        }
        if (StorePurchase.FromJson(text) is not { } purchase) return new(ReceiptStatus.Malformed, null);
        return VerifyBytes(json, sig) ? new(ReceiptStatus.Valid, purchase) : new(ReceiptStatus.BadSignature, null);
    }

    /// <summary>Checks a whole receipt: its shape, its signature, and that its transaction id is the signed purchase's.</summary>
    public ReceiptCheck CheckReceipt(string? receipt)
    {
        if (verifiers is null) return new(ReceiptStatus.NoKey, null);
        if (!TryReadReceipt(receipt, out var store, out var transactionId, out var json, out var signature) || store != StoreName)
            return new(ReceiptStatus.Malformed, null);
        if (StorePurchase.FromJson(json) is not { } purchase) return new(ReceiptStatus.Malformed, null);
        if (!Verify(json, signature)) return new(ReceiptStatus.BadSignature, null);
        var inner = CheckTransaction(transactionId);
        return inner.IsValid && inner.Purchase == purchase ? new(ReceiptStatus.Valid, purchase) : new(ReceiptStatus.BadSignature, null);
    }

    /// <summary>Takes a receipt apart without checking its signature; false when it is not shaped like one.</summary>
    public static bool TryReadReceipt(string? receipt, out string store, out string transactionId, out string json, out string signature)
    {
        store = transactionId = json = signature = "";
        if (string.IsNullOrEmpty(receipt) || receipt.Length > MaxTextLength) return false;
        try
        {
            var r = JsonSerializer.Deserialize(receipt, ReceiptJson.Default.Receipt);
            if (r?.Store is null || r.TransactionID is null || r.Payload is null) return false;
            var p = JsonSerializer.Deserialize(r.Payload, ReceiptJson.Default.ReceiptPayload);
            if (p?.json is null || p.signature is null) return false;
            (store, transactionId, json, signature) = (r.Store, r.TransactionID, p.json, p.signature);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    bool VerifyBytes(byte[] data, ReadOnlySpan<byte> signature)
    {
        ObjectDisposedException.ThrowIf(disposed != 0, this);
        if (verifiers is null || signature.Length == 0) return false;
        try
        {
            return verifiers.Value!.VerifyData(data, signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    static RSA ImportRsa(string pem, string setting)
    {
        var rsa = RSA.Create();
        try
        {
            rsa.ImportFromPem(pem);
            return rsa;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            rsa.Dispose();
            throw new ArgumentException($"{setting} is not an RSA key in PEM form.", e);
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        if (keySet.IsValueCreated) keySet.Value.Dispose();
    }
}

sealed record Receipt(string? Store, string? TransactionID, string? Payload);

#pragma warning disable IDE1006 // member names are the wire names
sealed record ReceiptPayload(string? json, string? signature);
#pragma warning restore IDE1006

[System.Text.Json.Serialization.JsonSerializable(typeof(Receipt))]
[System.Text.Json.Serialization.JsonSerializable(typeof(ReceiptPayload))]
sealed partial class ReceiptJson : System.Text.Json.Serialization.JsonSerializerContext;

using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Mowlark.Server.Store;

namespace Mowlark.Server.Tests;

public sealed class StoreReceiptsTests : IDisposable
{
    // Key generation is the slow part: one pair for the class, a second one to forge with.
    static readonly Lazy<(string Private, string Public)> KeyA = new(NewPem);
    static readonly Lazy<(string Private, string Public)> KeyB = new(NewPem);

    readonly string dir = Directory.CreateTempSubdirectory("mowlark-store-").FullName;

    static (string, string) NewPem()
    {
        using var rsa = RSA.Create(2048);
        return (rsa.ExportPkcs8PrivateKeyPem(), rsa.ExportSubjectPublicKeyInfoPem());
    }

    static StorePurchase Purchase(string product = "com.zb.mowlark.jem30", string token = "tok-1") =>
        new("DS.0001", "com.zb.mowlark", product, 1_766_650_000_000, StorePurchase.Purchased, token);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [StorageFact]
    public void Issued_receipt_has_the_agreed_shape_and_checks_out_with_the_public_key_alone()
    {
        using var store = StoreReceipts.FromPem(KeyA.Value.Private, null);
        using var server = StoreReceipts.FromPem(null, KeyA.Value.Public);
        var receipt = store.IssueReceipt(Purchase(), out var transactionId);

        using var doc = JsonDocument.Parse(receipt);
        Assert.Equal("DesktopStore", doc.RootElement.GetProperty("Store").GetString());
        Assert.Equal(transactionId, doc.RootElement.GetProperty("TransactionID").GetString());
        using var payload = JsonDocument.Parse(doc.RootElement.GetProperty("Payload").GetString()!);
        var json = payload.RootElement.GetProperty("json").GetString()!;
        var signature = payload.RootElement.GetProperty("signature").GetString()!;
        Assert.Equal(Purchase().ToJson(), json);
        Assert.Equal(
            ["orderId", "packageName", "productId", "purchaseTime", "purchaseState", "purchaseToken"],
            JsonDocument.Parse(json).RootElement.EnumerateObject().Select(p => p.Name));

        // The signature is plain PKCS#1 v1.5 over SHA-256 of the JSON's UTF-8 bytes.
        using var rsa = RSA.Create();
        rsa.ImportFromPem(KeyA.Value.Public);
        Assert.True(rsa.VerifyData(Encoding.UTF8.GetBytes(json), Convert.FromBase64String(signature),
            HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1));

        Assert.False(server.CanSign);
        Assert.True(server.Verify(json, signature));
        Assert.Equal(new ReceiptCheck(ReceiptStatus.Valid, Purchase()), server.CheckReceipt(receipt));
        Assert.Equal(new ReceiptCheck(ReceiptStatus.Valid, Purchase()), server.CheckTransaction(transactionId));
        Assert.Throws<InvalidOperationException>(() => server.Sign(json));
    }

    public static TheoryData<string, ReceiptStatus> BadTransactions()
    {
        using var a = StoreReceipts.FromPem(KeyA.Value.Private, null);
        using var b = StoreReceipts.FromPem(KeyB.Value.Private, null);
        var json = Purchase().ToJson();
        var good = StoreReceipts.TransactionIdFor(json, a.Sign(json));
        var dearer = Purchase("com.zb.mowlark.jem780").ToJson();
        var sigPart = good[(good.IndexOf('.') + 1)..];
        return new()
        {
            { StoreReceipts.TransactionIdFor(json, b.Sign(json)), ReceiptStatus.BadSignature },
            { Base64Url.EncodeToString(Encoding.UTF8.GetBytes(dearer)) + "." + sigPart, ReceiptStatus.BadSignature },
            { good[..(good.IndexOf('.') + 1)] + sigPart[..40], ReceiptStatus.BadSignature },
            { good[..good.IndexOf('.')] + ".", ReceiptStatus.BadSignature },
            { "", ReceiptStatus.Malformed },
            { "no-dot-here", ReceiptStatus.Malformed },
            { good + ".x", ReceiptStatus.Malformed },
            { "!!!." + sigPart, ReceiptStatus.Malformed },
            { Base64Url.EncodeToString("not json"u8) + "." + sigPart, ReceiptStatus.Malformed },
            { Base64Url.EncodeToString("""{"orderId":"DS.1"}"""u8) + "." + sigPart, ReceiptStatus.Malformed },
            { Base64Url.EncodeToString([0xff, 0xfe, 0x7b]) + "." + sigPart, ReceiptStatus.Malformed },
            { new string('a', 20_000) + "." + sigPart, ReceiptStatus.Malformed },
        };
    }

    [StorageTheory]
    [MemberData(nameof(BadTransactions))]
    public void Forged_or_broken_transaction_ids_are_refused(string transactionId, ReceiptStatus expected)
    {
        using var server = StoreReceipts.FromPem(null, KeyA.Value.Public);
        var check = server.CheckTransaction(transactionId);
        Assert.Equal(expected, check.Status);
        Assert.Null(check.Purchase);
    }

    [StorageTheory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{"Store":"DesktopStore","TransactionID":"x"}""")]
    [InlineData("""{"Store":"DesktopStore","TransactionID":"x","Payload":{"json":"{}","signature":""}}""")]
    [InlineData("""{"Store":"DesktopStore","TransactionID":"x","Payload":"{\"json\":\"{}\"}"}""")]
    [InlineData("""{"Store":"GooglePlay","TransactionID":"SWAP","Payload":"SWAP"}""")]
    public void Receipts_of_the_wrong_shape_are_malformed(string receipt)
    {
        using var store = StoreReceipts.FromPem(KeyA.Value.Private, null);
        if (receipt.Contains("SWAP"))
        {
            // A genuine payload under another store's name.
            StoreReceipts.TryReadReceipt(store.IssueReceipt(Purchase(), out var id), out _, out _, out var json, out var sig);
            receipt = JsonSerializer.Serialize(new { Store = "GooglePlay", TransactionID = id, Payload = JsonSerializer.Serialize(new { json, signature = sig }) });
        }
        Assert.Equal(ReceiptStatus.Malformed, store.CheckReceipt(receipt).Status);
    }

    [StorageFact]
    public void Receipt_whose_transaction_id_names_another_purchase_is_refused()
    {
        using var store = StoreReceipts.FromPem(KeyA.Value.Private, null);
        var cheap = store.IssueReceipt(Purchase("com.zb.mowlark.jem30", "t1"), out _);
        store.IssueReceipt(Purchase("com.zb.mowlark.jem780", "t2"), out var dearId);
        var mixed = cheap.Replace(JsonDocument.Parse(cheap).RootElement.GetProperty("TransactionID").GetString()!, dearId);
        Assert.Equal(ReceiptStatus.BadSignature, store.CheckReceipt(mixed).Status);
        var edited = cheap.Replace("jem30", "jem780");
        Assert.Equal(ReceiptStatus.BadSignature, store.CheckReceipt(edited).Status);
    }

    [StorageFact]
    public void Bad_key_settings_fail_at_start_and_no_key_refuses_everything()
    {
        Assert.Throws<ArgumentException>(() => StoreReceipts.FromPem("-----BEGIN PRIVATE KEY-----\nAAAA\n-----END PRIVATE KEY-----", null));
        Assert.Throws<ArgumentException>(() => StoreReceipts.FromPem(KeyA.Value.Private, KeyB.Value.Public));
        using (var small = RSA.Create(1024))
            Assert.Throws<ArgumentException>(() => StoreReceipts.FromPem(small.ExportPkcs8PrivateKeyPem(), null));

        // Without a key file and without permission to make one there is no key, and nothing passes.
        using var none = StoreReceipts.Create(new StoreKeySettings { KeyFile = Path.Combine(dir, "absent.pem") });
        using var signer = StoreReceipts.FromPem(KeyA.Value.Private, null);
        signer.IssueReceipt(Purchase(), out var id);
        Assert.False(none.CanVerify);
        Assert.Equal(ReceiptStatus.NoKey, none.CheckTransaction(id).Status);
        Assert.False(File.Exists(Path.Combine(dir, "absent.pem")));
    }

    [StorageFact]
    public void Development_key_file_is_made_once_owner_only_and_shared_by_everyone_opening_it()
    {
        var path = Path.Combine(dir, "data", StoreReceipts.KeyFileName);
        var settings = new StoreKeySettings { KeyFile = path, GenerateWhenUnset = true };

        // Several openers racing on a fresh folder all end up with the one key that landed.
        var opened = Enumerable.Range(0, 6).Select(_ => StoreReceipts.Create(settings)).ToArray();
        try
        {
            // Nothing is made until a key is needed.
            Assert.False(File.Exists(path));
            var pems = new string?[opened.Length];
            Parallel.For(0, opened.Length, i => pems[i] = opened[i].PublicKeyPem);
            Assert.NotNull(pems[0]);
            Assert.Single(pems.Distinct());
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

            var receipt = opened[0].IssueReceipt(Purchase(), out _);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
            using var later = StoreReceipts.Create(settings);
            Assert.True(later.CheckReceipt(receipt).IsValid);
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

            // A given PEM wins over the file.
            using var given = StoreReceipts.Create(new StoreKeySettings { KeyFile = path, GenerateWhenUnset = true, PublicKeyPem = KeyB.Value.Public });
            Assert.Equal(ReceiptStatus.BadSignature, given.CheckReceipt(receipt).Status);
        }
        finally
        {
            foreach (var o in opened) o?.Dispose();
        }
    }

    [StorageFact]
    public void Concurrent_checks_on_one_instance_all_agree()
    {
        using var store = StoreReceipts.FromPem(KeyA.Value.Private, null);
        var ids = Enumerable.Range(0, 64).Select(i =>
        {
            store.IssueReceipt(Purchase(token: "t" + i), out var id);
            return id;
        }).ToArray();
        var results = new ReceiptCheck[ids.Length * 4];
        Parallel.For(0, results.Length, i => results[i] = store.CheckTransaction(ids[i % ids.Length]));
        for (var i = 0; i < results.Length; i++)
            Assert.Equal("t" + i % ids.Length, results[i].Purchase?.PurchaseToken);
    }
}

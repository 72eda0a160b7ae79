using System.Text;

namespace Mowlark.Game;

/// <summary>
/// The core segment of a TCF v2.2 consent string: the choices packed bit by bit and written as URL-safe
/// base64 without padding, as consent forms store it under "IABTCF_TCString".
/// </summary>
public sealed record TcfConsent
{
    public const int PURPOSE_COUNT = 24;

    public DateTime Created { get; init; }
    public DateTime LastUpdated { get; init; }
    public int CmpId { get; init; }
    public int CmpVersion { get; init; } = 1;
    public int ConsentScreen { get; init; } = 1;
    /// <summary>Two upper-case letters.</summary>
    public string ConsentLanguage { get; init; } = "EN";
    public int VendorListVersion { get; init; } = 1;
    public int TcfPolicyVersion { get; init; } = 4;
    /// <summary>Consent per purpose, purpose 1 first.</summary>
    public bool[] PurposesConsent { get; init; } = new bool[PURPOSE_COUNT];
    public bool[] PurposesLegitimateInterest { get; init; } = new bool[PURPOSE_COUNT];
    public string PublisherCountryCode { get; init; } = "AA";
    /// <summary>Consent per vendor, vendor 1 first.</summary>
    public bool[] VendorConsents { get; init; } = [];
    public bool[] VendorLegitimateInterests { get; init; } = [];

    public string Encode()
    {
        var w = new BitWriter();
        w.Write(2, 6);
        w.Write(Deciseconds(Created), 36);
        w.Write(Deciseconds(LastUpdated), 36);
        w.Write(CmpId, 12);
        w.Write(CmpVersion, 12);
        w.Write(ConsentScreen, 6);
        w.Letters(ConsentLanguage);
        w.Write(VendorListVersion, 12);
        w.Write(TcfPolicyVersion, 6);
        w.Write(1, 1); // service-specific: the choices apply to this application only
        w.Write(0, 1); // standard texts
        w.Write(0, 12); // no special features
        w.Flags(PurposesConsent, PURPOSE_COUNT);
        w.Flags(PurposesLegitimateInterest, PURPOSE_COUNT);
        w.Write(0, 1); // purpose one was disclosed
        w.Letters(PublisherCountryCode);
        Vendors(w, VendorConsents);
        Vendors(w, VendorLegitimateInterests);
        w.Write(0, 12); // no publisher restrictions
        return w.ToBase64Url();
    }

    /// <summary>"1101…": one digit per purpose, as stored under "IABTCF_PurposeConsents".</summary>
    public static string Digits(bool[] flags) => string.Concat(flags.Select(f => f ? '1' : '0'));

    static void Vendors(BitWriter w, bool[] flags)
    {
        w.Write(flags.Length, 16);
        w.Write(0, 1); // a bit field, not ranges
        w.Flags(flags, flags.Length);
    }

    static long Deciseconds(DateTime t) =>
        Math.Max(0, (long)(t.ToUniversalTime() - DateTime.UnixEpoch).TotalMilliseconds / 100);

    sealed class BitWriter
    {
        readonly List<bool> bits = new();

        public void Write(long value, int width)
        {
            for (int i = width - 1; i >= 0; i--) bits.Add(((value >> i) & 1) == 1);
        }

        public void Flags(bool[] flags, int count)
        {
            for (int i = 0; i < count; i++) bits.Add(i < flags.Length && flags[i]);
        }

        public void Letters(string two)
        {
            var s = (two ?? "").ToUpperInvariant().PadRight(2, 'A');
            foreach (var c in s[..2]) Write(c is >= 'A' and <= 'Z' ? c - 'A' : 0, 6);
        }

        public string ToBase64Url()
        {
            var bytes = new byte[(bits.Count + 7) / 8];
            for (int i = 0; i < bits.Count; i++)
                if (bits[i]) bytes[i / 8] |= (byte)(0x80 >> (i % 8));
            var b64 = new StringBuilder(Convert.ToBase64String(bytes));
            b64.Replace('+', '-').Replace('/', '_');
            return b64.ToString().TrimEnd('=');
        }
    }
}

/*
 * Encodes a consent with known values, turns the text back into bits and reads single fields at
 * fixed offsets, so a field of the wrong width shows up in the ones after it.
 */
namespace Mowlark.Game.Tests.Consent;

public sealed class TcfConsentTests
{
    static bool[] Bits(string tc)
    {
        var b64 = tc.Replace('-', '+').Replace('_', '/');
        // Restores the padding that the encoded text leaves out: length 42 gets two signs, length
        // 40 gets none thanks to the outer remainder.
        b64 = b64.PadRight(b64.Length + (4 - b64.Length % 4) % 4, '=');
        return Convert.FromBase64String(b64).SelectMany(x => Enumerable.Range(0, 8).Select(i => (x & (0x80 >> i)) != 0)).ToArray();
    }

    /// <summary>
    /// Highest bit first: the bits 1, 0, 1 read as 5.
    /// </summary>
    static long Read(bool[] bits, int offset, int width) =>
        Enumerable.Range(offset, width).Aggregate(0L, (v, i) => (v << 1) | (bits[i] ? 1L : 0L));

    [Fact]
    public void The_core_segment_packs_the_fields_at_their_bit_offsets()
    {
        var created = new DateTime(2026, 12, 25, 9, 0, 0, DateTimeKind.Utc);
        var purposes = new bool[24];
        purposes[0] = purposes[6] = true;
        var tc = new TcfConsent
        {
            Created = created, LastUpdated = created, CmpId = 300, ConsentLanguage = "FR",
            PurposesConsent = purposes, VendorConsents = [true, false, true],
        }.Encode();

        Assert.StartsWith("C", tc);
        Assert.DoesNotContain('=', tc);
        var bits = Bits(tc);
        Assert.Equal(2, Read(bits, 0, 6));
        Assert.Equal((long)(created - DateTime.UnixEpoch).TotalMilliseconds / 100, Read(bits, 6, 36));
        Assert.Equal(300, Read(bits, 78, 12));
        Assert.Equal('F' - 'A', Read(bits, 108, 6));
        Assert.Equal('R' - 'A', Read(bits, 114, 6));
        Assert.Equal(4, Read(bits, 132, 6));
        // Index 0 is the highest of 24 bits and index 6 lies six below it. The pattern is 7 bits
        // long, so it moves up by 24 - 7 = 17.
        Assert.Equal(0b1000001L << 17, Read(bits, 152, 24));
        // Vendor section after the legitimate interests (24), purpose-one treatment (1) and publisher country (12).
        Assert.Equal(3, Read(bits, 213, 16));
        Assert.Equal(0b101, Read(bits, 230, 3));
    }
}

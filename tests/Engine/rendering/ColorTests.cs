/*
 * Pins down how Color.FromHex reads text: which forms it accepts and with what channels, which it
 * refuses with a FormatException, and that a successful read leaves nothing on the heap.
 */
using FlyingCar.Engine;
using Xunit;

namespace FlyingCar.Tests.Engine;

public class ColorTests
{
    [Theory]
    [InlineData("#3a7bd5", 0x3a, 0x7b, 0xd5, 0xff)]
    [InlineData("3A7BD5CC", 0x3a, 0x7b, 0xd5, 0xcc)]
    [InlineData("#00ff0080", 0x00, 0xff, 0x00, 0x80)]
    [InlineData("##fFeE09", 0xff, 0xee, 0x09, 0xff)]
    [InlineData("#1234567", 0x12, 0x34, 0x56, 0xff)] // a lone seventh digit is no alpha
    public void Hex_texts_give_their_channels(string hex, int r, int g, int b, int a) =>
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), Color.FromHex(hex));

    /// <summary>
    /// "#12 456" and "#0x1234" both have six characters after the hash, so a check of length alone
    /// would let them through; the space and the x must be refused as digits.
    /// </summary>
    [Theory]
    [InlineData("#12zz56")]
    [InlineData("#12 456")]
    [InlineData("#0x1234")]
    [InlineData("#12345")]
    [InlineData("##")]
    [InlineData("")]
    public void Bad_hex_texts_are_refused(string hex) =>
        Assert.Throws<FormatException>(() => Color.FromHex(hex));

    [Fact]
    public void Reading_a_hex_text_allocates_nothing()
    {
        // Art drawn in code reads its colours inside pixel loops: 88,000 pixels of the icon alone.
        var sink = default(Color);
        long bytes = Allocations.Least(() =>
        {
            for (int i = 0; i < 100; i++)
                sink = Color.FromHex("#ffc47a");
        });
        Assert.Equal(0, bytes);
        Assert.Equal(Color.FromBytes(0xff, 0xc4, 0x7a), sink);
    }
}

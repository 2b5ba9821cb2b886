/*
 * Covers ColorSystem's conversions between hex text, colours and the ColorEnum names. Parsing
 * tests fix which prefixes and lengths are accepted, and the table tests tie each enum member to
 * its place in ColorsDefault and to its colour. The enum's numeric values matter, because the
 * table is expected in the same order.
 */
using Engine;
using Tessivar.Libraries.Modules.Colors;

namespace Game.Tests.Core;

public class ColorTests
{
    /// <summary>
    /// Alpha is read from eight digits; with six or seven it is 255, so the odd last digit of
    /// "FF00001" is ignored. "80" is hex for 128. The prefix "0x" may stand before "#".
    /// </summary>
    [Theory]
    [InlineData("FF0000", 255, 0, 0, 255)]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("0xFF0000", 255, 0, 0, 255)]
    [InlineData("ff8000", 255, 128, 0, 255)]
    [InlineData("FF000080", 255, 0, 0, 128)]
    [InlineData("#FF000080", 255, 0, 0, 128)]
    [InlineData("FF00001", 255, 0, 0, 255)]
    [InlineData("0x#0A0B0C", 10, 11, 12, 255)]
    public void HexTextParsesToExactBytes(string hex, int r, int g, int b, int a)
    {
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), ColorSystem.GetColor(hex));
        Assert.Equal(a / 255f, ColorSystem.HexToColor(hex).a);
    }

    /// <summary>
    /// Four digits are too few even after a prefix, and G is no hex digit. Assert.Throws wants
    /// exactly FormatException, not a derived type.
    /// </summary>
    [Theory]
    [InlineData("FF00")]
    [InlineData("#0xFFFF")]
    [InlineData("GG0000")]
    public void MalformedHexFails(string hex) => Assert.Throws<FormatException>(() => ColorSystem.HexToColor(hex));

    [Fact]
    public void TableListsEveryNamedColourInMemberOrderAndRoundTrips()
    {
        var table = ColorSystem.ColorsDefault;
        Assert.Equal(148, table.Count);
        Assert.Equal(Enum.GetValues<ColorEnum>(), table.Select(e => e.Name));
        foreach (var entry in table)
        {
            Assert.Matches("^[0-9A-F]{6}$", entry.ClrHex);
            // Goes from name to colour to hex. The reverse would be ambiguous, since Gray and Grey
            // share one value.
            Assert.Equal(entry.ClrHex, ColorSystem.ColorToHex(ColorSystem.GetColor(entry.Name)));
        }
        // Pins four members to their numbers, so inserting or moving a name shifts at least one of
        // them unless it comes after YellowGreen, the last at 147.
        Assert.Equal((26, 55, 73, 147), ((int)ColorEnum.DarkGreen, (int)ColorEnum.Green, (int)ColorEnum.LightGreen, (int)ColorEnum.YellowGreen));
    }

    [Theory]
    [InlineData(ColorEnum.RebeccaPurple, 102, 51, 153)]
    [InlineData(ColorEnum.Gray, 128, 128, 128)]
    [InlineData(ColorEnum.Grey, 128, 128, 128)]
    [InlineData(ColorEnum.Green, 0, 128, 0)]
    [InlineData(ColorEnum.Aqua, 0, 255, 255)]
    [InlineData(ColorEnum.Magenta, 255, 0, 255)]
    public void NamedColoursHaveTheirCssValues(ColorEnum name, int r, int g, int b) =>
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, 255), ColorSystem.GetColor(name));

    [Fact]
    public void ColorToHexWritesTwoUpperCaseDigitsPerChannelWithoutAlpha()
    {
        // 10 becomes "0A", padded to two digits, and the alpha of 13 leaves no trace.
        Assert.Equal("0A0B0C", ColorSystem.ColorToHex(new Color32(10, 11, 12, 13)));
        Assert.Equal("FF8000", ColorSystem.ColorToHex(new Color32(255, 128, 0)));
    }

    [Fact]
    public void NumberOutsideTheTableFails() => Assert.ThrowsAny<Exception>(() => ColorSystem.GetColor((ColorEnum)148));
}

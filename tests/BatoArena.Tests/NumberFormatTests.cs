/*
 * Pins the text that NumberFormat and mirelTools.putCommaInNumbers give for numbers. Two theories
 * compare fixed values with their expected text, for rounding, plain integers and percentages. The
 * last test swaps the current culture for one with odd signs and separators and expects unchanged
 * output.
 */
using BatoArena.Platform;
using System.Globalization;
using BatoArena.Core;
using BatoArena.Tools;

namespace BatoArena.Tests;

public class NumberFormatTests
{
    [Theory]
    [InlineData(512.5f, "513")]
    [InlineData(97.5f, "98")]
    [InlineData(2.5f, "3")]      // not to the even neighbour
    [InlineData(-0.5f, "-1")]
    [InlineData(-2.5f, "-3")]
    [InlineData(2.4999f, "2")]
    [InlineData(-0.4f, "0")]     // never "-0"
    [InlineData(390f, "390")]
    [InlineData(131.99f, "132")]
    public void A_whole_number_rounds_an_exact_half_away_from_zero(float value, string shown)
    {
        // The value goes in as a float and again widened to double, and both must give the same
        // text.
        Assert.Equal(shown, NumberFormat.Whole(value));
        Assert.Equal(shown, NumberFormat.Whole((double)value));
    }

    [Theory]
    [InlineData(0, "0", "0%")]
    [InlineData(20, "20", "20%")]
    [InlineData(-1234567, "-1234567", "-1234567%")]
    [InlineData(int.MaxValue, "2147483647", "2147483647%")]
    public void Integers_are_plain_digits_and_percentages_add_a_percent_sign(int value, string plain, string percent)
    {
        Assert.Equal(plain, NumberFormat.Int(value));
        Assert.Equal(percent, NumberFormat.Percent(value));
    }

    [Fact]
    public void Numbers_read_the_same_whatever_the_players_regional_settings()
    {
        var saved = CultureInfo.CurrentCulture;
        // InvariantCulture itself is read-only, so a clone is needed before its signs can be
        // changed.
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NegativeSign = "~";
        odd.NumberFormat.NumberGroupSeparator = ".";
        odd.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = odd;
        try
        {
            Assert.Equal("-1234", NumberFormat.Int(-1234));
            Assert.Equal("-3", NumberFormat.Whole(-2.5f));
            Assert.Equal("-1,234,567", mirelTools.putCommaInNumbers(-1234567));
        }
        finally
        {
            // Restored even when an assertion throws, or later code on this thread would format
            // with "~" as its minus.
            CultureInfo.CurrentCulture = saved;
        }
    }
}

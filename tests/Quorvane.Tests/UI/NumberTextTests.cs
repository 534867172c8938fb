/*
 * Checks that a number's text uses culture-independent digits, and that values from 0 up to but
 * not including Kept return the same string instance on repeated calls.
 */
using System.Globalization;
using Quorvane.Common;

namespace Quorvane.Tests.UI;

public sealed class NumberTextTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(NumberText.Kept - 1)]
    [InlineData(NumberText.Kept)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void A_number_reads_as_its_invariant_digits_and_a_counters_usual_ones_are_made_once(int value)
    {
        var text = NumberText.Of(value);

        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), text);
        // Kept - 1 must be shared while Kept and -1 must not, which fixes both ends of the range.
        Assert.Equal(value is >= 0 and < NumberText.Kept, ReferenceEquals(text, NumberText.Of(value)));
    }
}

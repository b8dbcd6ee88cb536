/*
 * Checks how a text label shows numbers, pairs, character lines and strings: the characters read
 * back, when its version moves, and that writing new values does not allocate. Most tests reuse
 * one label across many values, so leftovers from a longer text or a stale remembered figure would
 * show in the next result. The version is compared relative to a starting value and must rise by
 * one for each change in the visible characters. The allocation tests keep their counter running
 * between rounds, so every round writes numbers not seen before.
 */
using System.Globalization;
using Wreckway.Platform.UI;
using Wreckway.Tests.Shared;

namespace Wreckway.Platform.Tests.Ui;

[Collection(AllocationMeasurements.Name)]
public sealed class TextLabelNumberTests
{
    /// <summary>
    /// Covers zero, steps in digit count (9 to 10), shrinking texts (1000 to -1), signs and both
    /// ends of int, where int.MinValue has no positive counterpart.
    /// </summary>
    private static readonly int[] Values = [0, 9, 10, 299, 300, 1000, -1, -300, int.MaxValue, int.MinValue];

    /// <summary>
    /// The invariant culture keeps the expected minus sign independent of the machine's settings.
    /// </summary>
    private static string Plain(int v) => v.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void A_number_reads_as_the_string_it_replaced_with_and_without_texts_around_it()
    {
        var label = new TextLabel();
        foreach (int v in Values)
        {
            var cases = new (Action Set, string Expected)[]
            {
                (() => label.SetNumber(v), Plain(v)),
                (() => label.SetNumber(v, "+"), "+" + Plain(v)),
                (() => label.SetNumber(v, null, " MPH"), Plain(v) + " MPH"),
                (() => label.SetNumber(v, "Level ", "!"), "Level " + Plain(v) + "!"),
            };
            foreach (var (set, expected) in cases)
            {
                set();
                // The characters, the length and the string are separate ways to read the label
                // and must agree after each set.
                Assert.Equal(expected, label.Chars.ToString());
                Assert.Equal(expected.Length, label.Length);
                Assert.Equal(expected, label.Text);
            }
        }
    }

    [Fact]
    public void A_pair_reads_as_two_numbers_with_the_second_padded()
    {
        // Digits is the least width of the second number: 5 at width 2 reads 05, while 300 at
        // width 1 is left whole. 35791394:07 is int.MaxValue split by 60.
        var cases = new (int First, string Between, int Second, int Digits, string Expected)[]
        {
            (0, ":", 0, 2, "0:00"),
            (1, ":", 5, 2, "1:05"),
            (10, ":", 59, 2, "10:59"),
            (35791394, ":", 7, 2, "35791394:07"),
            (12, "/", 300, 1, "12/300"),
            (int.MaxValue, " / ", int.MinValue, 1, "2147483647 / -2147483648"),
            (3, ".", 7, 3, "3.007"),
        };
        var label = new TextLabel();
        foreach (var c in cases)
        {
            label.SetPair(c.First, c.Between, c.Second, c.Digits);
            Assert.Equal(c.Expected, label.Text);
            Assert.Equal(c.Expected, label.Chars.ToString());
        }
    }

    [Fact]
    public void The_version_moves_only_when_what_is_shown_changes_and_strings_and_numbers_take_turns()
    {
        var label = new TextLabel { Text = "READY" };
        int v = label.Version;
        label.SetNumber(7, "+");
        Assert.Equal(v + 1, label.Version);
        // Same number and same prefix, so the version must stay where it was.
        label.SetNumber(7, "+");
        Assert.Equal(v + 1, label.Version);
        label.Text = "+7";                      // the same characters as a string: nothing to redraw
        Assert.Equal(v + 1, label.Version);
        Assert.Equal("+7", label.Text);

        label.Text = "GO";
        Assert.Equal(v + 2, label.Version);
        Assert.Equal("GO", label.Chars.ToString());
        label.SetNumber(7, "+");                // the number is shown again after a string
        Assert.Equal(v + 3, label.Version);
        Assert.Equal("+7", label.Chars.ToString());
        label.SetPair(7, "/", 9);
        // The pair before it began with the same 7, yet the label must now read just 7.
        label.SetNumber(7);
        Assert.Equal("7", label.Text);
        // Null is accepted and reads as empty text of length 0.
        label.Text = null!;
        Assert.Equal(0, label.Length);
        Assert.Equal("", label.Text);
    }

    [Fact]
    public void A_prefix_too_long_for_the_room_grows_it_and_reads_whole()
    {
        var label = new TextLabel();
        string prefix = new('x', 100);
        // 100 characters of prefix, 11 of number and 4 of suffix: 115 in all, and none may be cut
        // off.
        label.SetNumber(int.MinValue, prefix, " end");
        Assert.Equal(prefix + "-2147483648 end", label.Text);
        // A short number after the long text must leave none of the old characters behind.
        label.SetNumber(5);
        Assert.Equal("5", label.Text);
    }

    [Fact]
    public void Showing_ever_new_numbers_and_pairs_allocates_nothing()
    {
        var label = new TextLabel();
        // Declared outside Round so it carries on: the warm-up uses 0 to 999 and the three
        // measured rounds go up to 3999. Strings cached per value could not hide an allocation.
        int n = 0;
        void Round()
        {
            for (int i = 0; i < 1000; i++, n++)
            {
                label.SetNumber(n * 37, "+");
                _ = label.Chars;
                label.SetNumber(-n, null, " MPH");
                // For n = 125 this shows 2:05.
                label.SetPair(n / 60, ":", n % 60, 2);
                label.SetPair(n, "/", int.MaxValue);
                label.SetPair(n, ".", n % 1000, 3);
            }
        }
        Round();
        Allocations.AssertNone(Round, "numbers never shown before");
    }

    [Fact]
    public void A_line_of_characters_takes_turns_with_figures_and_strings_without_being_read_as_the_figure_before_it()
    {
        var label = new TextLabel();
        // Made with 4, while the first line written holds 9 characters, so the line has to cope
        // with more than it was given.
        var line = new TextLine(4);
        label.SetNumber(12, "x");
        int v = label.Version;

        // Characters over the same figure: the figure shown again afterwards must be written anew.
        label.SetChars(line.Clear().Append("WALKER").Append(' ').Append(12).Chars);
        Assert.Equal(("WALKER 12", v + 1), (label.Text, label.Version));
        label.SetNumber(12, "x");
        Assert.Equal(("x12", v + 2), (label.Text, label.Version));

        // The same characters again change nothing, whether a string or a line showed them.
        label.SetChars("x12");
        Assert.Equal(v + 2, label.Version);
        label.Text = "NONE HIT";
        // The string above already moved the version to v + 3; the same characters from a line add
        // nothing.
        label.SetChars(line.Clear().Append("NONE HIT").Chars);
        Assert.Equal(("NONE HIT", v + 3), (label.Text, label.Version));
        label.SetChars(line.Clear().AppendUpper("Brute").Append("   ").Append(int.MinValue).Chars);
        Assert.Equal("BRUTE   -2147483648", label.Chars.ToString());
        label.SetChars([]);
        Assert.Equal(("", 0), (label.Text, label.Length));
    }

    [Fact]
    public void Writing_ever_new_lines_into_a_kept_line_allocates_nothing_once_both_have_room()
    {
        var label = new TextLabel();
        // Room is reserved up front in place of a warm-up round. The longest line, at n = 2999,
        // takes 24 characters, well within 64.
        label.ReserveRoom(64);
        var line = new TextLine(64);
        int n = 0;
        void Round()
        {
            for (int i = 0; i < 1000; i++, n++)
                label.SetChars(line.Clear().AppendUpper("runner").Append(' ').Append(n).Append("   ").Append("SHOT ").Append(-n).Chars);
        }
        Allocations.AssertNone(Round, "lines never shown before");
    }
}

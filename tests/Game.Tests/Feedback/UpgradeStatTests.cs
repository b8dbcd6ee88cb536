using Wreckway.Game.Economy;
using Wreckway.Game.UI;

namespace Wreckway.Game.Tests.Feedback;

public sealed class UpgradeStatTests
{
    [Theory]
    // type, table value -> the figure a card shows
    [InlineData(UpgradeType.Weapon, 0f, "none")]
    [InlineData(UpgradeType.Weapon, 1f, "1/s")]
    [InlineData(UpgradeType.Weapon, 0.5f, "2/s")]
    [InlineData(UpgradeType.Weapon, 0.35f, "2.9/s")]
    [InlineData(UpgradeType.Armor, 3f, "-12")]
    [InlineData(UpgradeType.Armor, 0.6f, "-2.4")]
    [InlineData(UpgradeType.Fuel, 16f, "16s")]
    [InlineData(UpgradeType.Nitro, 0f, "none")]
    // A boost in the readout's MPH, as a hit's loss is: a boost of 14 shows the 56 MPH it adds.
    [InlineData(UpgradeType.Nitro, 14f, "+56")]
    public void A_card_names_the_stat_as_a_player_reads_it(UpgradeType type, float value, string figure)
        => Assert.Equal(figure, UpgradeStatBar.Figure(type, UpgradeStatBar.StatOf(type, value), mphPerUnit: 4f));

    [Theory]
    [InlineData(UpgradeType.Weapon, new[] { 0f, 1f, 0.75f, 0.5f, 0.35f })]
    [InlineData(UpgradeType.Armor, new[] { 3f, 2.4f, 1.8f, 1.2f, 0.6f })]
    [InlineData(UpgradeType.Fuel, new[] { 16f, 19f, 22f })]
    public void Every_level_of_the_shipped_tables_is_better_than_the_last(UpgradeType type, float[] values)
    {
        for (int i = 1; i < values.Length; i++)
            Assert.True(UpgradeStatBar.StatOf(type, values[i]) > UpgradeStatBar.StatOf(type, values[i - 1]), $"{type} level {i + 1}");
    }
}

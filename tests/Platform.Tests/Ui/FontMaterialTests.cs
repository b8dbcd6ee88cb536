/*
 * Runs each kind of change to a font material against a read-only instance and against its clone.
 * The shared one must throw, name itself in the message and keep all four values; the clone must
 * start with the same values and then accept the change.
 */
using Wreckway.Platform.Rendering;
using Wreckway.Platform.UI;

namespace Wreckway.Platform.Tests.Ui;

public sealed class FontMaterialTests
{
    /// <summary>
    /// Every value here differs from the one the test starts with (outline width 0.2 against 0.07,
    /// for instance), otherwise the closing inequality could not hold.
    /// </summary>
    public static TheoryData<string, Action<FontMaterial>> Changes => new()
    {
        { "font", m => m.Font = "other.ttf" },
        { "face colour", m => m.FaceColor = Color.Red },
        { "outline colour", m => m.OutlineColor = Color.Blue },
        { "outline width", m => m.OutlineWidth = 0.2f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_shared_material_refuses_every_change_and_keeps_its_look_while_a_clone_takes_it(string what, Action<FontMaterial> change)
    {
        var shared = new FontMaterial("House") { Font = "house.ttf", FaceColor = Color.Yellow, OutlineColor = Color.Black, OutlineWidth = 0.07f }.ReadOnly();

        var refused = Assert.Throws<InvalidOperationException>(() => change(shared));
        Assert.Contains("House", refused.Message);
        Assert.Equal(("house.ttf", Color.Yellow, Color.Black, 0.07f), (shared.Font, shared.FaceColor, shared.OutlineColor, shared.OutlineWidth));

        var copy = shared.Clone("Mine");
        // The row's name doubles as the failure message.
        Assert.False(copy.IsReadOnly, what);
        Assert.Equal(("house.ttf", Color.Yellow, Color.Black, 0.07f), (copy.Font, copy.FaceColor, copy.OutlineColor, copy.OutlineWidth));
        change(copy);
        Assert.NotEqual((shared.Font, shared.FaceColor, shared.OutlineColor, shared.OutlineWidth), (copy.Font, copy.FaceColor, copy.OutlineColor, copy.OutlineWidth));
    }
}

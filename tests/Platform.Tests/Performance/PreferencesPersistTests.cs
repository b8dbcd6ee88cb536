/*
 * Checks that PreferencesStore treats a value given as characters like the same value given as a
 * string, down to the bytes of the file, and that repeated saving allocates nothing once warm.
 * SetString changes the value in memory and returns whether it differed, PersistNow writes the
 * file, and a second store opened on the same folder shows what reached the disk.
 */
using Wreckway.Platform.Storage;
using Wreckway.Platform.Tests.Storage;
using Wreckway.Tests.Shared;

namespace Wreckway.Platform.Tests.Performance;

[Collection(AllocationMeasurements.Name)]
public class PreferencesPersistTests
{
    [Fact]
    public void A_value_set_from_characters_reads_and_persists_as_the_same_value_set_as_a_string()
    {
        using var asString = new TempFolder();
        using var asChars = new TempFolder();
        var a = new PreferencesStore(asString.Path);
        var b = new PreferencesStore(asChars.Path);
        char[] buffer = "long value, then a short one".ToCharArray();

        a.SetString("save", "short");
        a.SetString("name", "Ünïcode/+=");
        Assert.True(b.SetString("save", buffer));
        // A shorter value follows a longer one, so any characters left over from the first would
        // show in the read or in the file.
        Assert.True(b.SetString("save", "short".ToCharArray()));
        Assert.True(b.SetString("name", "Ünïcode/+=".AsSpan()));
        Assert.Equal("short", b.GetString("save"));
        a.PersistNow();
        b.PersistNow();
        Assert.Equal(File.ReadAllBytes(a.FilePath), File.ReadAllBytes(b.FilePath));

        // The same characters again are no change; a caller's buffer changed afterwards is not the store's.
        Assert.False(b.SetString("save", "short".AsSpan()));
        Assert.False(b.HasUnsavedChanges);
        buffer[0] = 'X';
        Assert.Equal("short", new PreferencesStore(asChars.Path).GetString("save"));
        // A lone surrogate is not valid text and is refused with an exception.
        Assert.Throws<ArgumentException>(() => b.SetString("save", "\ud800".AsSpan()));
    }

    [Fact]
    public void Persisting_a_value_that_changes_every_time_allocates_nothing_once_warm()
    {
        using var folder = new TempFolder();
        var store = new PreferencesStore(folder.Path);
        store.SetString("settings", "kept as it is");
        char[] value = new string('A', 9000).ToCharArray();
        // These rounds may allocate; they come first so that one-time costs fall outside the
        // measurement.
        for (int i = 0; i < 30; i++) Change(store, value, i);

        int changes = 0;
        Allocations.AssertNone(() => { for (int i = 0; i < 10; i++) Change(store, value, changes++); }, "persisting a change");

        var reopened = new PreferencesStore(folder.Path);
        Assert.Equal(new string(value), reopened.GetString("save"));
        Assert.Equal("kept as it is", reopened.GetString("settings"));
    }

    private static void Change(PreferencesStore store, char[] value, int i)
    {
        // Place and letter both follow from i: 27 writes 'b' at index 27. The place wraps at the
        // end of the array.
        value[i % value.Length] = (char)('a' + i % 26);
        store.SetString("save", value);
        store.PersistNow();
    }
}

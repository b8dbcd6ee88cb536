/*
 * Checks that environment variables meant for the graphics driver can be set from inside the
 * process, and that asking for no thread count changes nothing.
 */
using Wreckway.Desktop.Hosting;

namespace Wreckway.Desktop.Tests.Hosting;

public sealed class RasterThreadsTests
{
    [Fact]
    public void A_variable_set_for_the_driver_is_seen_by_native_code_and_by_the_runtime()
    {
        // A name of this test's own: the driver's variable would change the rasteriser of windows other tests open.
        string name = "WRECKWAY_TEST_RASTER_" + Guid.NewGuid().ToString("N");
        Assert.Null(NativeEnvironment.Get(name));
        Assert.True(NativeEnvironment.Set(name, "6"));
        Assert.Equal("6", NativeEnvironment.Get(name));
        // On Unix .NET keeps its own copy of the environment, so a value set natively does not
        // show here by itself; both views need checking.
        Assert.Equal("6", Environment.GetEnvironmentVariable(name));
        // A second set must replace the first, and "0" must be stored as a value.
        Assert.True(NativeEnvironment.Set(name, "0"));
        Assert.Equal("0", NativeEnvironment.Get(name));
    }

    [Fact]
    public void No_count_asked_for_leaves_the_drivers_variable_as_it_is()
    {
        // The machine may already define the variable, so the test compares with the earlier
        // value, which may be null.
        string? before = NativeEnvironment.Get(RasterThreads.Variable);
        RasterThreads.Apply(null);
        Assert.Equal(before, NativeEnvironment.Get(RasterThreads.Variable));
    }
}

using Wreckway.Desktop.Hosting;

namespace Wreckway.Desktop.Tests.Hosting;

public sealed class WindowSystemHeadStartTests
{
    public static TheoryData<string[], string?> Maps => new()
    {
        // The map names the file the loader found, not the name it was asked for.
        { ["7f63cc000000-7f63cc020000 r--p 00000000 08:01 1234  /usr/lib/x86_64-linux-gnu/libGLX_mesa.so.0.0.0"], "/usr/lib/x86_64-linux-gnu" },
        { ["7f63cc000000-7f63cc020000 r--p 00000000 08:01 1234  /usr/lib64/libGLX_mesa.so.0"], "/usr/lib64" },
        // A folder with a space in its name, after a line of another library and an anonymous mapping.
        { ["7f0000000000-7f0000001000 rw-p 00000000 00:00 0 ", "7f63cb000000-7f63cb020000 r--p 00000000 08:01 99  /usr/lib/libX11.so.6.4.0", "7f63cc000000-7f63cc020000 r-xp 00001000 08:01 1234  /opt/my mesa/lib/libGLX_mesa.so.0.0.0"], "/opt/my mesa/lib" },
        // Not loaded, or only a library whose name merely begins the same way.
        { ["7f63cb000000-7f63cb020000 r--p 00000000 08:01 99  /usr/lib/libX11.so.6.4.0"], null },
        { ["7f63cb000000-7f63cb020000 r--p 00000000 08:01 99  /usr/lib/libGLX_mesa.so.1"], null },
        { [], null },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void The_driver_folder_is_found_beside_the_library_the_loader_mapped(string[] map, string? folder)
        => Assert.Equal(folder, WindowSystemHeadStart.LoadedFrom(map, "libGLX_mesa.so.0"));
}

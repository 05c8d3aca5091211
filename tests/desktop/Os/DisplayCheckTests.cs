namespace TreatmentRoom.Desktop.Tests.Os;

/// <summary>Whether the host may open a window: only Linux can be without a display, and only Linux is asked.</summary>
public sealed class DisplayCheckTests
{
    private int _x11Opened;

    // os, DISPLAY, WAYLAND_DISPLAY, what opening the X display answers (null: it opened), the problem (null: none)
    public static TheoryData<HostOs, string?, string?, string?, string?> Cases => new()
    {
        { HostOs.Linux, null, null, null, "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (use --headless to run without a window)" },
        { HostOs.Linux, "", "", null, "no display: neither DISPLAY nor WAYLAND_DISPLAY is set (use --headless to run without a window)" },
        { HostOs.Linux, null, "wayland-0", null, "no X11 display: WAYLAND_DISPLAY is set but DISPLAY is not, and the window opens through X11 only (start Xwayland, or use --headless to run without a window)" },
        { HostOs.Linux, ":0", "wayland-0", null, null },
        { HostOs.Linux, ":0", null, null, null },
        { HostOs.Linux, ":4321", null, "the X server does not answer (is it running?)", "cannot open display :4321: the X server does not answer (is it running?)" },
        { HostOs.Linux, ":0", null, "libX11.so.6 is not installed", "cannot open display :0: libX11.so.6 is not installed" },
        { HostOs.Linux, ":4321", "wayland-0", "the X server does not answer (is it running?)", "cannot open display :4321: the X server does not answer (is it running?)" },
        { HostOs.Windows, null, null, "never asked", null },
        { HostOs.MacOS, null, null, "never asked", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_window_can_open_unless_linux_finds_no_display(HostOs os, string? x11, string? wayland, string? opening, string? problem)
    {
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland };

        var found = DisplayCheck.Problem(os, name => environment.GetValueOrDefault(name), () => { _x11Opened++; return opening; });

        Assert.Equal(problem, found);
        if (os != HostOs.Linux) Assert.Equal(0, _x11Opened);
    }

    [Fact]
    public void The_shipped_window_library_opens_x11_displays_only()
    {
        // What the check above assumes: a raylib whose GLFW could open Wayland would load libwayland-client itself.
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var bytes = File.ReadAllBytes(library);

        Assert.True(bytes.AsSpan().IndexOf("libX11.so.6"u8) >= 0, "GLFW loads libX11");
        Assert.True(bytes.AsSpan().IndexOf("libwayland-client"u8) < 0, "GLFW in libraylib.so can open Wayland: let DisplayCheck accept WAYLAND_DISPLAY");
    }
}

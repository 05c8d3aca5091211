using System.Diagnostics;
using System.Text;
using TreatmentRoom.Game;

namespace TreatmentRoom.Desktop.Tests.Harness;

/// <summary>A game window started in the background, for tests that act on it from outside while it runs.</summary>
public sealed class LiveGame : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stderr = new();
    private readonly TaskCompletionSource _shown = new();
    private readonly string _display;

    public LiveGame(WindowFixture fixture, IEnumerable<string> args, GameInstall? install = null, IReadOnlyDictionary<string, string?>? env = null)
    {
        _process = (install ?? fixture.Install).Start(args, fixture.Environment(env));
        _process.StandardInput.Close();
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (_stderr) _stderr.AppendLine(e.Data);
            if (e.Data.Contains("First scene frame on screen", StringComparison.Ordinal)) _shown.TrySetResult();
        };
        _process.OutputDataReceived += (_, _) => { };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
        _display = fixture.Display!;
        Xdo = new XdoTool(_display);
        Assert.True(_shown.Task.Wait(WindowFixture.RunTimeout), $"no first frame:\n{Stderr}");
        Window = Xdo.FindWindow(TreatmentRoomGame.Description.Title);
    }

    public XdoTool Xdo { get; }

    /// <summary>The game's process id.</summary>
    public int ProcessId => _process.Id;

    /// <summary>The X window id, as xdotool gives it.</summary>
    public string Window { get; }

    public string Stderr
    {
        get { lock (_stderr) return _stderr.ToString(); }
    }

    /// <summary>Clicks the left button at (<paramref name="x"/>, <paramref name="y"/>) in window pixels.</summary>
    public void Click(int x, int y)
    {
        Xdo.Run("mousemove", "--window", Window, $"{x}", $"{y}");
        // Held as a player holds it, across frames where raylib's once-a-frame button state sees it down
        // (a frame here is some 17 ms). A frame that a loaded machine makes longer than the hold still
        // sees the press: the game queues the OS's presses and releases and takes one a frame, as for a tap.
        Xdo.Run("mousedown", "1");
        Thread.Sleep(250);
        Xdo.Run("mouseup", "1");
    }

    /// <summary>Taps the left button at (<paramref name="x"/>, <paramref name="y"/>) as a touchpad does: press and release
    /// in one xdotool call, so both come between two of the game's frames.</summary>
    public void Tap(int x, int y)
    {
        Xdo.Run("mousemove", "--window", Window, $"{x}", $"{y}");
        Xdo.Run("click", "1");
    }

    /// <summary>Waits until <paramref name="condition"/> holds while the game runs; fails the test naming
    /// <paramref name="what"/> if the game ends first or the run's time is up.</summary>
    public void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.Add(WindowFixture.RunTimeout);
        while (!condition())
        {
            Assert.False(_process.HasExited, $"the game ended before {what}:\n{Stderr}");
            Assert.True(DateTime.UtcNow < deadline, $"the run's time was up before {what}:\n{Stderr}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Asks the window to close, as a window manager's close button does.</summary>
    public void Close() => X11Close.Send(_display, long.Parse(Window));

    /// <summary>How many lines of stderr so far contain <paramref name="text"/>.</summary>
    public int LinesWith(string text)
    {
        lock (_stderr)
            return _stderr.ToString().Split('\n').Count(line => line.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>Waits for the game to end and returns its exit code.</summary>
    public int WaitForExit()
    {
        Assert.True(_process.WaitForExit(WindowFixture.RunTimeout), $"the run did not end:\n{Stderr}");
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        // The next test on this display looks for its window by title: this one must be gone by then.
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}

using System.Collections.Concurrent;
using System.ComponentModel;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Reflection;

namespace TreatmentRoom.Engine;

/// <summary>What the game asks of the application: version, reachability, platform, links, quitting.</summary>
public sealed class AppInfo
{
    // Reachability is a cached flag like a phone's: asking costs a field read, and a stale answer is refreshed
    // in the background, at most this often.
    private const long RefreshMs = 3000;

    private volatile bool _offline;
    private bool _probed;
    private readonly DebugLog _log;
    private readonly Func<string, Task<int>?> _openLink;
    private readonly ConcurrentQueue<string> _failedLinks = new();
    private readonly Func<bool> _networkProbe;
    private readonly WaitCallback _refresh;
    private volatile bool _reachable;
    private long _checkedAt;
    private int _refreshing;
    private bool _probeFailureReported;

    /// <param name="platform">The kind of platform, as <see cref="SystemPorts.Platform"/>.</param>
    /// <param name="openLink">Opens a checked link with the desktop's opener (<see cref="SystemPorts.OpenLink"/>).</param>
    /// <param name="networkProbe">Whether a usable network is there now, such as <see cref="HasUsableNetwork"/>.</param>
    public AppInfo(string version, bool offline, DebugLog log, string platform, Func<string, Task<int>?> openLink, Func<bool> networkProbe)
    {
        ArgumentNullException.ThrowIfNull(version);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(openLink);
        ArgumentNullException.ThrowIfNull(networkProbe);
        Version = WithoutBuildMetadata(version);
        Platform = platform;
        _offline = offline;
        _log = log;
        _openLink = openLink;
        _networkProbe = networkProbe;
        _refresh = _ => Refresh();
        if (!offline)
        {
            // The first answer is measured here, before any frame, so the very first question gets a real one.
            _reachable = Probe();
            _checkedAt = Environment.TickCount64;
            _probed = true;
        }
    }

    /// <summary>Offline mode: the internet counts as unreachable whatever the machine has. Switchable at run time, as a
    /// phone loses and finds its network; switching it off measures the network at once if it was never measured.</summary>
    public bool Offline
    {
        get => _offline;
        set
        {
            if (!value && !_probed)
            {
                _reachable = Probe();
                Interlocked.Exchange(ref _checkedAt, Environment.TickCount64);
                _probed = true;
            }
            _offline = value;
        }
    }

    /// <summary>The game's version, without a "+commit" suffix.</summary>
    public string Version { get; }

    /// <summary>The kind of platform the game runs on, as the host names it.</summary>
    public string Platform { get; }

    /// <summary>Whether the machine has a usable network interface; always false in offline mode.
    /// Never blocks: answers from a cached check that is renewed in the background.</summary>
    public bool InternetReachable
    {
        get
        {
            if (_offline)
                return false;
            if (Environment.TickCount64 - Interlocked.Read(ref _checkedAt) >= RefreshMs &&
                Interlocked.CompareExchange(ref _refreshing, 1, 0) == 0)
                ThreadPool.UnsafeQueueUserWorkItem(_refresh, null);
            return _reachable;
        }
    }

    /// <summary>Why this run opens no links (its host sets it: a headless or a scripted run), or null when a link the
    /// player asks for goes to the desktop's opener. Such a link is only logged: a run no person is playing must never
    /// start a browser. An offline run opens none either, but tells the player the address as for a failed link.</summary>
    public string? LinksOff { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run at the end of this frame, after the store is saved.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>A link that could not be opened (refused, no opener, or the opener gave up), raised on the
    /// main thread by <see cref="ReportFailedLinks"/>, so the player can be told where it leads.</summary>
    public event Action<string>? LinkFailed;

    /// <summary>Raises <see cref="LinkFailed"/> for the links that failed since the last call; the runtime
    /// calls it on the main thread once per frame.</summary>
    public void ReportFailedLinks()
    {
        while (_failedLinks.TryDequeue(out var url))
            LinkFailed?.Invoke(url);
    }

    /// <summary>Opens an absolute http or https link with the desktop's opener; anything else is refused with a warning.
    /// False when the link was refused or the opener did not start; an opener that starts and then gives up is
    /// reported later, through <see cref="LinkFailed"/> like the others.</summary>
    public bool OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url) ||
            !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) ||
            string.IsNullOrEmpty(uri.Host))
        {
            _log.Warning($"Link refused, only absolute http and https links are opened: \"{url}\"");
            _failedLinks.Enqueue(url?.Trim() ?? "");
            return false;
        }

        if (LinksOff is { } off)
        {
            _log.Info($"Link {uri.AbsoluteUri} not opened: {off} opens no links.");
            return false;
        }
        if (_offline)
        {
            // A player who went offline on purpose still asked for the page: hand them its address instead.
            _log.Info($"Link {uri.AbsoluteUri} not opened: an offline run opens no links.");
            _failedLinks.Enqueue(uri.AbsoluteUri);
            return false;
        }

        string link = uri.AbsoluteUri;
        try
        {
            if (_openLink(link) is { } exit)
            {
                _ = WatchOpener(exit, link);
                return true;
            }
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"Link {link} could not be opened: the desktop's opener failed to start ({e.Message}).");
            _failedLinks.Enqueue(link);
            return false;
        }
        _log.Warning($"Link {link} could not be opened: the desktop's opener did not start.");
        _failedLinks.Enqueue(link);
        return false;
    }

    private async Task WatchOpener(Task<int> exit, string link)
    {
        int code;
        try { code = await exit.ConfigureAwait(false); }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception)
        {
            code = -1;
        }
        if (code == 0) return;
        _log.Warning($"Link {link} could not be opened: the desktop's opener ended with code {code}.");
        _failedLinks.Enqueue(link);
    }

    /// <summary>True when an interface other than loopback is up with an address that is not link-local.</summary>
    public static bool HasUsableNetwork()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown) ||
                nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
                continue;
            foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
            {
                var address = unicast.Address;
                if (System.Net.IPAddress.IsLoopback(address))
                    continue;
                if (address.AddressFamily == AddressFamily.InterNetworkV6 && address.IsIPv6LinkLocal)
                    continue;
                if (address.AddressFamily == AddressFamily.InterNetwork)
                {
                    var bytes = address.GetAddressBytes();
                    if (bytes[0] == 169 && bytes[1] == 254)
                        continue;
                }
                return true;
            }
        }
        return false;
    }

    /// <summary>The assembly's informational version (build metadata and all: the constructor drops it), else its version.</summary>
    internal static string VersionOf(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
            return informational;
        return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static string WithoutBuildMetadata(string version)
    {
        var plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }

    private bool Probe()
    {
        try
        {
            return _networkProbe();
        }
        catch (Exception e) when (e is NetworkInformationException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            if (!_probeFailureReported)
            {
                _probeFailureReported = true;
                _log.Warning($"Network state cannot be read ({e.Message}); the internet counts as unreachable.");
            }
            return false;
        }
    }

    private void Refresh()
    {
        try
        {
            _reachable = Probe();
            Interlocked.Exchange(ref _checkedAt, Environment.TickCount64);
        }
        finally
        {
            Volatile.Write(ref _refreshing, 0);
        }
    }
}

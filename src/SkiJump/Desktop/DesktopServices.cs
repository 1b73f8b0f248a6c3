using System.Diagnostics;
using SkiJump.Game.UI;
using SkiJump.Platform;

namespace SkiJump.Desktop;

/// <summary>The desktop's services: web addresses open with the desktop's own handler, the address passed as
/// one argument and never through a shell; there are no installed app packages; quitting asks the window to close.</summary>
public sealed class DesktopServices : IPlatformServices
{
    private readonly Func<ProcessStartInfo, bool> _start;

    /// <summary>Raised when the game asks to quit; the window closes at the end of the frame.</summary>
    public event Action? QuitRequested;
    public bool QuitWasRequested { get; private set; }

    public DesktopServices() : this(StartProcess) { }

    /// <summary>With a process starter of the caller's (tests record what would run).</summary>
    public DesktopServices(Func<ProcessStartInfo, bool> start) => _start = start;

    public IReadOnlyList<string> InstalledPackages => Array.Empty<string>();

    public bool OpenUrl(string url)
    {
        if (!WebAddress.IsAllowed(url))
        {
            Log.Warn("address refused: only plain http and https addresses are opened");
            return false;
        }
        var psi = Launcher(url);
        if (psi == null) { Log.Warn("no URL handler on this system"); return false; }
        try
        {
            if (_start(psi)) return true;
            Log.Warn($"URL handler did not start for {url}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warn($"URL handler failed ({e.Message})");
        }
        return false;
    }

    /// <summary>How the address is handed over on this system: xdg-open or open with the address as a single
    /// argument, or Windows' own handler for the address.</summary>
    internal static ProcessStartInfo? Launcher(string url)
    {
        if (OperatingSystem.IsWindows())
        {
            // ShellExecute hands an http(s) address to the default browser; no command interpreter runs.
            return new ProcessStartInfo(url) { UseShellExecute = true };
        }
        string tool = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "xdg-open" : "";
        if (tool.Length == 0) return null;
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardInput = false };
        psi.ArgumentList.Add(url);
        return psi;
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi);
        return p != null || psi.UseShellExecute;
    }

    public void Quit()
    {
        QuitWasRequested = true;
        QuitRequested?.Invoke();
    }
}

using System.Diagnostics;

namespace Confetti.Platform.Host;

/// <summary>Hands a web page or a mail to the desktop. Callers pass only links they have checked.</summary>
public interface ILinkLauncher
{
    void Launch(Uri link);
}

/// <summary>The headless twin: remembers what it was asked to open and opens nothing.</summary>
public sealed class RecordingLinkLauncher : ILinkLauncher
{
    public List<string> Launched { get; } = new();
    public void Launch(Uri link) => Launched.Add(link.AbsoluteUri);
}

/// <summary>
/// The desktop's own handler for a link: xdg-open on Linux and the BSDs, open on macOS, the shell's file association
/// on Windows. The program gets the link as its one argument, never through a command shell.
/// </summary>
public sealed class SystemLinkLauncher : ILinkLauncher
{
    public void Launch(Uri link)
    {
        using var p = Process.Start(StartInfo(link, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS()));
    }

    public static ProcessStartInfo StartInfo(Uri link, bool windows, bool macOS)
    {
        var uri = link.AbsoluteUri;
        // ShellExecute of a URI hands it to its protocol handler; no cmd.exe, no "start" parsing.
        if (windows) return new ProcessStartInfo(uri) { UseShellExecute = true };
        var psi = new ProcessStartInfo(macOS ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(uri);
        return psi;
    }
}

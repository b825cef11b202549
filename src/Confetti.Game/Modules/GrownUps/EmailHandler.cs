using System.Runtime.InteropServices;
using System.Text;
using Confetti.Platform.Core;

namespace Confetti.Game.Modules;

/// <summary>
/// The feedback mail: the grown-up's message, room to write, then a block of support facts, in a mail link to the
/// configured support address. Subject and body are percent-encoded in full (a space is "%20", "+" is "%2B").
/// </summary>
public static class EmailHandler
{
    public const string Subject = "Feedback - Confetti";
    const string LineBreak = "\r\n";

    static World W => PluginManager.Instance?.World ?? World.Current;

    /// <summary>Asks the gate, then opens the mail; false when no support address is configured.</summary>
    public static bool SendEmail(string userMessage)
    {
        var world = W;
        var address = GameConfiguration.Of(world).SupportEmail;
        if (address == null)
        {
            world.Log.Warn("Feedback mail: no support address configured");
            return false;
        }
        OutboundLinks.OpenBehindGate(world, MailLink(address, userMessage, SystemInformation.GetSystemInfo()));
        return true;
    }

    public static string Body(string userMessage, string systemInfo)
    {
        var sb = new StringBuilder(userMessage);
        for (int i = 0; i < 11; i++) sb.Append(LineBreak);
        return sb.Append(systemInfo).ToString();
    }

    public static string MailLink(string address, string userMessage, string systemInfo) =>
        "mailto:" + address + "?subject=" + MyEscapeUrl(Subject) + "&body=" + MyEscapeUrl(Body(userMessage, systemInfo));

    /// <summary>Every byte of the UTF-8 text except letters, digits and "-._~" as %XX.</summary>
    public static string MyEscapeUrl(string url)
    {
        var sb = new StringBuilder(url.Length * 3);
        foreach (byte b in Encoding.UTF8.GetBytes(url))
        {
            char c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~') sb.Append(c);
            else sb.Append('%').Append("0123456789ABCDEF"[b >> 4]).Append("0123456789ABCDEF"[b & 15]);
        }
        return sb.ToString();
    }
}

/// <summary>The support block at the end of a feedback mail: what the game runs on, nothing about the player.</summary>
public static class SystemInformation
{
    public static string GetSystemInfo()
    {
        const string n = "\r\n";
        return "~~~~~ SUPPORT INFORMATION ~~~~~" + n
            + "Application: Confetti" + n
            + "App Version: " + SettingsHandler.AppVersion + n
            + "Device Model: " + DeviceModel() + n
            + "Architecture: " + RuntimeInformation.OSArchitecture + n
            + "OS: " + RuntimeInformation.OSDescription + n
            + "Memory: " + (GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)).ToString(System.Globalization.CultureInfo.InvariantCulture) + n
            + new string('~', 31) + n
            + n;
    }

    /// <summary>The maker's product name where the system tells it (Linux), else the kind of machine.</summary>
    static string DeviceModel()
    {
        try
        {
            const string dmi = "/sys/class/dmi/id/product_name";
            if (OperatingSystem.IsLinux() && File.Exists(dmi))
            {
                var name = File.ReadAllText(dmi).Trim();
                if (name.Length is > 0 and < 80) return LogText.Clip(name, 80);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return "Desktop computer";
    }
}

/// <summary>Every way out of the game (pages, mails) goes through the parental gate first.</summary>
public static class OutboundLinks
{
    /// <summary>Shows the gate; once a grown-up passes it, opens the link; <paramref name="onOpened"/> runs only if it went out.</summary>
    public static void OpenBehindGate(World world, string? link, Action? onOpened = null)
    {
        var gate = PluginManager.Instance?.GetComponent<ParentalGateHandler>();
        if (gate == null)
        {
            world.Log.Warn("No parental gate: the link stays closed");
            return;
        }
        gate.ShowParentalGate(() =>
        {
            if (LinkOpener.Open(world, link)) onOpened?.Invoke();
        });
    }
}

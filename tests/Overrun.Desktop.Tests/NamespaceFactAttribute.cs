using System.Diagnostics;

namespace Overrun.Desktop.Tests;

/// <summary>A test that needs a network of its own (a user and network namespace made with unshare): skipped where none can be made.</summary>
public sealed class NamespaceFactAttribute : FactAttribute
{
    public NamespaceFactAttribute()
    {
        if (!CanMakeNamespaces()) Skip = "unshare -rn cannot make a user and network namespace here.";
    }

    private static bool CanMakeNamespaces()
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("unshare", ["-rn", "--", "ip", "link", "set", "lo", "up"]) { UseShellExecute = false, RedirectStandardError = true })!;
            probe.StandardError.ReadToEnd();
            return probe.WaitForExit(10_000) && probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

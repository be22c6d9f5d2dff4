using System.Diagnostics;
using Engine.Core;

namespace Publisher;

/// <summary>Opens an address with the desktop's default handler (the browser, for https).</summary>
public sealed class ShellUrlOpener : IUrlOpener
{
    public bool Open(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        try
        {
            // The address goes over as one argument, never through a command line a shell would parse.
            using var process = Process.Start(new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true });
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException or FileNotFoundException)
        {
            Log.Error($"The browser could not be opened for {url.GetLeftPart(UriPartial.Path)}: {e.Message}");
            return false;
        }
    }
}

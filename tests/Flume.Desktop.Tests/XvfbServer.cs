using System.Diagnostics;
using System.Text;

namespace Flume.Desktop.Tests;

/// <summary>
/// A private X server (Xvfb) on a display number it picks itself, for displays that lack something a window
/// needs; stopped on dispose.
/// </summary>
internal sealed class XvfbServer : IDisposable
{
    private readonly Process _process;
    private readonly string? _authFile;

    private XvfbServer(Process process, string display, string? authFile)
    {
        _process = process;
        Display = display;
        _authFile = authFile;
    }

    /// <summary>The display name, such as ":7".</summary>
    public string Display { get; }

    /// <summary>
    /// Starts Xvfb with <paramref name="arguments"/> (a screen of 640x480x24 unless they give one); with
    /// <paramref name="refuseClients"/> it accepts only a cookie that no client has.
    /// </summary>
    public static XvfbServer Start(string arguments, bool refuseClients = false)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server writes the number of the display it took to the descriptor given, here its standard output.
        psi.ArgumentList.Add("-displayfd");
        psi.ArgumentList.Add("1");
        psi.ArgumentList.Add("-nolisten");
        psi.ArgumentList.Add("tcp");
        if (!arguments.Contains("-screen")) arguments = "-screen 0 640x480x24 " + arguments;
        foreach (string a in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        string? authFile = null;
        if (refuseClients)
        {
            authFile = Path.Combine(Path.GetTempPath(), "flume-xauth-" + Guid.NewGuid().ToString("N"));
            File.WriteAllBytes(authFile, CookieFile());
            psi.ArgumentList.Add("-auth");
            psi.ArgumentList.Add(authFile);
        }
        var process = Process.Start(psi) ?? throw new InvalidOperationException("could not start Xvfb");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        // Generous: a loaded machine can take many seconds to start a server.
        if (!line.Wait(TimeSpan.FromSeconds(60)) || string.IsNullOrWhiteSpace(line.Result))
        {
            process.Kill();
            throw new InvalidOperationException("Xvfb did not report its display");
        }
        return new XvfbServer(process, ":" + line.Result.Trim(), authFile);
    }

    // One MIT-MAGIC-COOKIE-1 entry for any address (the Xauthority format: big-endian lengths before each field).
    private static byte[] CookieFile()
    {
        var bytes = new List<byte> { 0xFF, 0xFF };
        void Field(byte[] f)
        {
            bytes.Add((byte)(f.Length >> 8));
            bytes.Add((byte)f.Length);
            bytes.AddRange(f);
        }
        Field([]);
        Field("0"u8.ToArray());
        Field(Encoding.ASCII.GetBytes("MIT-MAGIC-COOKIE-1"));
        Field(Guid.NewGuid().ToByteArray());
        return bytes.ToArray();
    }

    public void Dispose()
    {
        try
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
        if (_authFile != null) File.Delete(_authFile);
    }
}

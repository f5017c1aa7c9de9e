/*
 * Runs the built desktop host as a child process and hands back its exit code and text, so the
 * smoke tests judge it from outside. Run picks between plain dotnet and xvfb-run, appends the
 * caller's arguments, and enforces a time limit.
 */
using System.Diagnostics;

namespace Orvessa.Tests.Smoke;

/// <summary>Starts the desktop host as a player would, under Xvfb when there is no display.</summary>
internal static class DesktopProcess
{
    public static string HostDll
    {
        get
        {
            var local = Path.Combine(AppContext.BaseDirectory, "Orvessa.Desktop.dll");
            if (File.Exists(local)) return local;
            throw new FileNotFoundException("Orvessa.Desktop.dll is not beside the tests");
        }
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    /// <summary>Runs the host with these arguments; returns exit code and output.</summary>
    public static (int ExitCode, string Output) Run(IEnumerable<string> args, bool window, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            // A null value removes a variable the child would otherwise inherit; an absent entry
            // leaves it as it is.
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        if (window && !HasDisplay)
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("no display and no xvfb-run");
            // With -a, xvfb-run picks a free display number, so runs side by side do not collide.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", HostDll }) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(HostDll);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the host runs; a full, unread pipe would block it until the
        // timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // Under xvfb-run the host is a grandchild, so the whole tree must go; that also closes
            // the pipes the Result reads wait on.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"host did not exit within {timeout}: {stdout.Result}{stderr.Result}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

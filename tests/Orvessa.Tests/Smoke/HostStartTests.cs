/*
 * Starts the desktop host under awkward conditions and checks what a user is left with: the exit
 * code, the printed text and the files on disk. Most cases go through DesktopProcess.Run, which
 * waits for the host to end by itself. The signal and key tests start their own processes, because
 * they must act on a host that is still running. Each test takes a fresh temporary folder or file,
 * so runs share no save data.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Vantorin.Data.Nrbf;

namespace Orvessa.Tests.Smoke;

/// <summary>The desktop host as a player meets it: a bad folder, no display, a signal from the system.</summary>
public class HostStartTests
{
    [SkippableTheory]
    [InlineData("")]
    [InlineData("a file")]
    [InlineData("/proc/orvessa")]
    public void AnUnusableDataFolderIsOneLineAndExitCodeTwo(string folder)
    {
        Skip.If(OperatingSystem.IsWindows(), "the folders are Unix ones");
        if (folder == "a file")
        {
            // An attribute can hold only constants, so the marker text is swapped here for a real
            // file, which exists but cannot serve as a folder.
            folder = Path.GetTempFileName();
        }

        var (code, output) = DesktopProcess.Run(["--headless", "--frames", "2", "--data-dir", folder], window: false, TimeSpan.FromMinutes(1));

        Assert.Equal(2, code);
        // Run puts standard output before standard error, so anything the host prints on standard
        // output ahead of the message becomes the first line and fails the test.
        string first = output.Split('\n')[0];
        Assert.StartsWith("--data-dir", first, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void AnUnusablePlatformFolderFallsBackToATemporaryOneWithAWarning()
    {
        Skip.If(!OperatingSystem.IsLinux(), "the platform folders follow the XDG variables on Linux only");
        string file = Path.GetTempFileName();

        // Both variables name an existing regular file, so no folder can be created beneath them.
        // Leaving out --data-dir is what makes the host turn to the platform folders.
        var (code, output) = DesktopProcess.Run(["--headless", "--frames", "2"], window: false, TimeSpan.FromMinutes(1),
            new Dictionary<string, string?> { ["XDG_DATA_HOME"] = file, ["XDG_CONFIG_HOME"] = file });

        Assert.True(code == 0, output);
        Assert.Contains("progress will not be kept", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void WithoutADisplayTheHostSaysWhatIsMissingInOneLine()
    {
        Skip.If(!OperatingSystem.IsLinux(), "the display variables are X11 and Wayland ones");
        string dir = Directory.CreateTempSubdirectory("orvessa-nodisplay-").FullName;

        // No --headless, so the host tries to open a window, and window: false keeps Run from
        // supplying Xvfb. The null values strip both display variables even on a desktop machine.
        var (code, output) = DesktopProcess.Run(["--frames", "2", "--data-dir", dir], window: false, TimeSpan.FromMinutes(1),
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.NotEqual(0, code);
        // 139 is 128 + 11, the exit code of a process ended by a segmentation fault; a plain
        // non-zero check would let such a crash pass.
        Assert.NotEqual(139, code);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0], StringComparison.Ordinal);
    }

    /// <summary>A start without a sound card says so in one line; log lines carry no markup.</summary>
    [SkippableFact]
    public void AWindowedStartWithoutSoundIsOneQuietLineAndTheLogHasNoMarkup()
    {
        Skip.If(!OperatingSystem.IsLinux() || (!DesktopProcess.HasDisplay && DesktopProcess.XvfbRun is null), "needs X or xvfb-run");
        string dir = Directory.CreateTempSubdirectory("orvessa-quiet-").FullName;
        // A save is put in place first so that the host takes its loading path, which the "Load
        // File: " check below relies on.
        File.WriteAllBytes(Path.Combine(dir, "orvessa.dat"), SaveFileCodec.Encode(Orvessa.Tests.Data.SaveFixture.GameRecords()));

        var (code, output) = DesktopProcess.Run(["--frames", "20", "--data-dir", dir], window: true, TimeSpan.FromMinutes(2));

        Assert.True(code == 0, output);
        Assert.DoesNotContain("ALSA", output, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>", output, StringComparison.Ordinal);
        Assert.Contains("Load File: ", output, StringComparison.Ordinal);
        // Zero matching lines are accepted because a machine with a sound card has nothing to
        // report. A line holding both words counts once.
        Assert.InRange(output.Split('\n').Count(l => l.Contains("sound", StringComparison.OrdinalIgnoreCase) || l.Contains("AUDIO", StringComparison.Ordinal)), 0, 1);
    }

    /// <summary>Every way the system asks a program to stop saves first and exits cleanly.</summary>
    [SkippableTheory]
    [InlineData(15)]
    [InlineData(1)]
    [InlineData(2)]
    public void TerminateHangUpAndInterruptSaveThenExitCleanly(int signal)
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix signals");
        string dir = Directory.CreateTempSubdirectory("orvessa-signal-").FullName;
        // Run returns only after the host has ended, while this test needs the process id of a
        // live one. No --frames is passed either, so the signal is what should end it.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopProcess.HostDll, "--headless", "--clear-save", "--data-dir", dir })
        {
            psi.ArgumentList.Add(a);
        }

        using var host = Process.Start(psi)!;
        var ready = new TaskCompletionSource();
        var output = new System.Text.StringBuilder();
        host.OutputDataReceived += (_, e) =>
        {
            // The two output handlers can run at the same time on different threads, and
            // StringBuilder is not thread-safe, hence the lock. Data is null when a stream ends,
            // hence the null-conditional check on the next line.
            lock (output) output.AppendLine(e.Data);
            if (e.Data?.Contains("Save and preferences cleared", StringComparison.Ordinal) == true) ready.TrySetResult();
        };
        host.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        host.BeginOutputReadLine();
        host.BeginErrorReadLine();
        try
        {
            Assert.True(ready.Task.Wait(TimeSpan.FromMinutes(1)), "the host did not start");
            // The message proves only that the clearing is done; the pause lets the host get
            // further into its run before the signal arrives.
            Thread.Sleep(500);
            Assert.Equal(0, Kill(host.Id, signal));
            Assert.True(host.WaitForExit(TimeSpan.FromMinutes(1)), "the host did not stop");
        }
        finally
        {
            // A failed assertion above must not leave a host running after the test.
            if (!host.HasExited) host.Kill(entireProcessTree: true);
        }

        // The wait with a timeout can return before the output handlers have finished. This
        // overload also waits for the end of both streams, so the text used in the messages below
        // is complete.
        host.WaitForExit();
        Assert.True(host.ExitCode == 0, $"exit {host.ExitCode}: {output}");
        string save = Path.Combine(dir, "orvessa.dat");
        // The folder was new and the host started with --clear-save, so a save found here was
        // written by this run. Decoding it then shows that it was not cut short.
        Assert.True(File.Exists(save), output.ToString());
        Assert.NotEmpty(SaveFileCodec.Decode(File.ReadAllBytes(save)));
    }

    /// <summary>
    /// In the real window, clicks and keys pressed and released faster than a frame still count, and raylib's own
    /// F12 screenshot and Ctrl+F12 recording write nothing.
    /// </summary>
    [SkippableFact]
    public void InTheWindowInstantClicksCountAndTheCaptureKeysWriteNothing()
    {
        // Xvfb is required even where a display exists: the click and the pixel check use fixed
        // positions on a 1280x720 screen.
        Skip.If(!OperatingSystem.IsLinux() || DesktopProcess.XvfbRun is null || FindOnPath("xdotool") is null, "needs xvfb-run and xdotool");
        string dir = Directory.CreateTempSubdirectory("orvessa-keys-").FullName;
        string shot = Path.Combine(dir, "shot.png");
        // The script sends both of the host's streams here. It polls the log for up to 600 × 0.1
        // s, about a minute, and the test quotes it when something fails.
        string log = Path.Combine(dir, "host.log");
        // Instant presses: xdotool sends the press and the release together, so both land between two frames.
        string script = $"""
            dotnet '{DesktopProcess.HostDll}' --clear-save --data-dir '{dir}' --screenshot '{shot}' > '{log}' 2>&1 &
            host=$!
            for i in $(seq 1 600); do grep -q 'Save and preferences cleared' '{log}' && break; sleep 0.1; done
            # A busy machine can take a while to show the menu: wait for the window, then for its first frames.
            timeout 60 xdotool search --sync --onlyvisible --name Orvessa > /dev/null
            sleep 6
            xdotool key F12; sleep 0.3; xdotool key ctrl+F12; sleep 1; xdotool key ctrl+F12; sleep 0.3
            xdotool mousemove 640 433 click 1; sleep 1.5
            kill -TERM $host; wait $host
            """;
        // The whole script runs inside one xvfb-run, so xdotool and the host share a display. The
        // working folder matters too: raylib saves its captures there, where the check below looks
        // for them. The script's last line waits for the host, so the log and the screenshot are
        // finished when it ends.
        var psi = new ProcessStartInfo(DesktopProcess.XvfbRun!) { UseShellExecute = false, WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", "-c", script })
        {
            psi.ArgumentList.Add(a);
        }

        using var run = Process.Start(psi)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        if (!run.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            run.Kill(entireProcessTree: true);
            Assert.Fail("the host did not finish: " + File.ReadAllText(log));
        }

        string told = File.ReadAllText(log) + output.Result + errors.Result;
        // These are raylib's own capture names; the requested shot.png matches neither pattern, so
        // it does not upset the check.
        Assert.Empty(Directory.GetFiles(dir, "screenshot*.png").Concat(Directory.GetFiles(dir, "screenrec*.gif")));
        Assert.True(File.Exists(shot), told);
        // The settings card (light paper) now covers the hills left of the menu's buttons.
        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            // The script clicked at (640, 433). This point lies well to the left of it, so it
            // turns light only if the click opened the panel.
            var c = Raylib_cs.Raylib.GetImageColor(image, 420, 450);
            Assert.True(c.R > 200 && c.G > 200 && c.B > 180, $"the settings panel did not open (pixel {c.R},{c.G},{c.B}): {told}");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which a program cannot handle, so the test calls libc to
    /// send the signals that allow a save. The result is 0 on success.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}

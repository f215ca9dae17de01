/*
 * Runs the built game headless as a child process with the dynamic loader's trace switched on,
 * then searches that trace for the native libraries it opened. The runtime's own library must
 * appear in it, since an empty trace would also lack raylib and prove nothing.
 */
using System.Diagnostics;

namespace TressRun.Desktop.Tests;

/// <summary>The built game as a child process.</summary>
public class ShellTests
{
    [Fact]
    public async Task A_headless_run_never_loads_raylibs_native_library()
    {
        if (!OperatingSystem.IsLinux()) return; // the loader's trace below is glibc's
        string game = Path.Combine(AppContext.BaseDirectory, "TressRun.dll");
        string data = Path.Combine(Path.GetTempPath(), "tressrun-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            var psi = new ProcessStartInfo("dotnet", [game, "--headless", "--frames", "30", "--data-dir", data, "--quiet"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // glibc lists every shared library it opens on stderr.
            psi.Environment["LD_DEBUG"] = "files";
            using Process p = Process.Start(psi)!;
            // Both streams are read from the start, because the trace is long enough to fill a
            // pipe and stall the child before it exits.
            Task<string> err = p.StandardError.ReadToEndAsync();
            Task<string> outText = p.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(timeout.Token);
            string trace = await err + await outText;
            Assert.Equal(0, p.ExitCode);
            Assert.Contains("libcoreclr", trace); // the trace works
            Assert.DoesNotContain("libraylib", trace);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

using System.Diagnostics;

namespace SkiJump.Tests.Window;

/// <summary>Starts the built desktop program the way a window test needs it: in its own temporary home, so its
/// settings and log never touch the user's folders.</summary>
public sealed class ProgramRun : IDisposable
{
    /// <summary>A fresh folder, removed on dispose; the program's config and state folders point here.</summary>
    public string Home { get; } = Path.Combine(Path.GetTempPath(), $"skijump-test-{Guid.NewGuid():N}");

    public ProgramRun() => Directory.CreateDirectory(Home);

    public string PathIn(string name) => Path.Combine(Home, name);

    /// <summary>Opens the window at its smallest size (320x180) for a run whose checks look at no picture: a software
    /// rasteriser then does a sixteenth of the work, and what a frame does or allocates is the same.</summary>
    public bool SmallWindow { get; init; }

    /// <summary>Runs the program to its end and returns its exit code and standard error.</summary>
    public (int Exit, string Err) Run(Action<ProcessStartInfo>? setup, int timeoutSeconds, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(ProgramDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (SmallWindow) { psi.ArgumentList.Add("--window"); psi.ArgumentList.Add("320x180"); }
        psi.Environment["XDG_CONFIG_HOME"] = Home;
        psi.Environment["XDG_STATE_HOME"] = Home;
        setup?.Invoke(psi);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(true);
            Assert.Fail($"the program did not finish in {timeoutSeconds} s");
        }
        return (p.ExitCode, err.Result);
    }

    public (int Exit, string Err) Run(params string[] args) => Run(null, 120, args);

    /// <summary>Runs the program and fails the test unless it exits with 0; returns its standard error.</summary>
    public string RunOk(Action<ProcessStartInfo>? setup, params string[] args)
    {
        var (exit, err) = Run(setup, 120, args);
        Assert.True(exit == 0, $"exit {exit}: {err}");
        return err;
    }

    public void Dispose()
    {
        try { Directory.Delete(Home, true); } catch (IOException) { }
    }

    /// <summary>The built program next to this test run (same configuration).</summary>
    private static string ProgramDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string tfm = dir.Name, config = dir.Parent!.Name;
        var root = dir;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "SkiJump.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var dll = Path.Combine(root!.FullName, "src", "SkiJump", "bin", config, tfm, "SkiJump.dll");
        Assert.True(File.Exists(dll), $"build the program first: {dll} is missing");
        return dll;
    }
}

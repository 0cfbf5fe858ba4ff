using System.Diagnostics;

namespace Tidewrack.Desktop.Tests;

/// <summary>One run of the built host in a process of its own, with a persistent folder of its own.</summary>
public sealed class HostRun : IDisposable
{
    public HostRun()
    {
        Home = Path.Combine(Path.GetTempPath(), "tidewrack-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Home);
    }

    /// <summary>The run's persistent folder (TIDEWRACK_DATA_HOME): its log, settings and saves.</summary>
    public string Home { get; }

    public int ExitCode { get; private set; }

    public string Output { get; private set; } = "";

    public string Errors { get; private set; } = "";

    /// <summary>Runs the host to its end; an environment value of null removes the variable.</summary>
    public async Task RunAsync(IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(typeof(HostOptions).Assembly.Location);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment)
        {
            if (value == null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        start.Environment["TIDEWRACK_DATA_HOME"] = Home;
        using var host = Process.Start(start)!;
        var output = host.StandardOutput.ReadToEndAsync();
        var errors = host.StandardError.ReadToEndAsync();
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            await host.WaitForExitAsync(cancel.Token);
        }
        catch (OperationCanceledException)
        {
            host.Kill(true);
            throw;
        }

        ExitCode = host.ExitCode;
        Output = await output;
        Errors = await errors;
    }

    public void Dispose()
    {
        if (Directory.Exists(Home))
        {
            Directory.Delete(Home, true);
        }
    }
}

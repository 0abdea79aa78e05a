using System.Diagnostics;

namespace Zodiac.Desktop.Tests;

/// <summary>Runs a command of the checkout (a script, the built app, a validator) and collects what
/// it printed.</summary>
public static class Commands
{
    public sealed record Result(int ExitCode, string Out, string Err, TimeSpan Took)
    {
        /// <summary>
        /// Replaces the record's one-line form, so a Result put into an assertion message shows the
        /// output on lines of its own.
        /// </summary>
        public override string ToString() => $"exit {ExitCode}\nstdout: {Out}\nstderr: {Err}";
    }

    /// <summary>Runs the action on a thread of its own; false when it is still running after
    /// <paramref name="limitSeconds"/> (it is left to run), else its exception, if any, is thrown here.</summary>
    public static bool FinishesWithin(double limitSeconds, Action action)
    {
        Exception? fault = null;
        var thread = new Thread(() =>
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                fault = ex;
            }
        })
        { IsBackground = true };
        thread.Start();
        if (!thread.Join(TimeSpan.FromSeconds(limitSeconds)))
        {
            return false;
        }

        if (fault is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(fault).Throw();
        }

        return true;
    }

    public static string Checkout()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Zodiac.sln")) && File.Exists(Path.Combine(dir.FullName, "run.sh")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the checkout");
    }

    /// <summary>Runs <paramref name="file"/> to its end (killed after <paramref name="limitSeconds"/>);
    /// an environment value of null removes that variable.</summary>
    public static Result Run(string file, IEnumerable<string> args, IDictionary<string, string?>? env = null,
        string? workDir = null, double limitSeconds = 120)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = workDir ?? Path.GetTempPath(),
        };
        // ArgumentList quotes each entry separately, so an argument with spaces reaches the child
        // as one.
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Environment starts as a copy of this process's variables; the entries here only override
        // or remove some of them.
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v is null)
            {
                start.Environment.Remove(k);
            }
            else
            {
                start.Environment[k] = v;
            }
        }

        var clock = Stopwatch.StartNew();
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start");
        // Both reads must be running before the wait: a child that fills an undrained pipe blocks
        // on its write and would never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(limitSeconds)))
        {
            // Killing the whole tree also ends grandchildren that hold the stderr pipe open, which
            // lets errors.Result below complete.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"{file} {string.Join(' ', args)} ran past {limitSeconds} s; stderr so far: {errors.Result}");
        }

        p.WaitForExit();
        return new Result(p.ExitCode, output.Result, errors.Result, clock.Elapsed);
    }
}

/*
 * Prints machine-readable benchmark lines in two independent passes chosen by the first argument.
 * The first steps each scenario and counts allocated bytes, and the second hands both benchmark
 * classes to BenchmarkDotNet and condenses its reports.
 */
using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Zodiac.Bench;

// alloc: the exact bytes per frame of each scenario (GC.GetAllocatedBytesForCurrentThread).
// bdn:   the BenchmarkDotNet runs; one line per benchmark, then BenchmarkDotNet's own table.
var inv = CultureInfo.InvariantCulture;
// Without arguments both passes run; an unknown mode matches neither and prints nothing.
var mode = args.Length > 0 ? args[0] : "all";
if (mode is "alloc" or "all")
{
    foreach (var name in Scenarios.Names)
    {
        var s = Scenarios.Open(name);
        // A one-off allocation is spread over all the frames: 2,000 bytes in 20,000 frames shows
        // as 0.10.
        var perFrame = s.AllocatedPerFrame(20_000);
        Console.WriteLine(string.Create(inv, $"alloc: scenario={name} bytes-per-frame={perFrame:F2}"));
    }
}

if (mode is "bdn" or "all")
{
    var job = Job.Default
        .WithToolchain(InProcessEmitToolchain.Instance)
        .WithWarmupCount(3)
        .WithIterationCount(12);
    var config = ManualConfig.Create(DefaultConfig.Instance)
        .AddJob(job)
        .WithOptions(ConfigOptions.DisableOptimizationsValidator)
        .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "zodiac-bench-artifacts"));
    // The filter is the second argument, so a mode must precede it, as in: bdn *Frame*.
    var filter = args.Length > 1 ? args[1] : "*";
    foreach (var summary in BenchmarkSwitcher.FromTypes([typeof(ContentBenchmarks), typeof(FrameBenchmarks)])
                 .Run(["--filter", filter], config))
    {
        foreach (var r in summary.Reports)
        {
            // Without statistics there is no median to read below, so the case is reported as
            // failed and skipped.
            if (r.ResultStatistics is null)
            {
                Console.WriteLine($"bdn: name={r.BenchmarkCase.DisplayInfo} failed");
                continue;
            }

            var bytes = r.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase);
            var name = r.BenchmarkCase.Descriptor.WorkloadMethod.Name;
            var scenario = r.BenchmarkCase.Parameters.Count > 0 ? ":" + r.BenchmarkCase.Parameters[0].Value : "";
            // BenchmarkDotNet's statistics are in nanoseconds: 2,500 prints as 2.500 microseconds.
            Console.WriteLine(string.Create(inv,
                $"bdn: name={name}{scenario} median-us={r.ResultStatistics.Median / 1000:F3} mean-us={r.ResultStatistics.Mean / 1000:F3} allocated-bytes={bytes}"));
        }
    }
}

return 0;

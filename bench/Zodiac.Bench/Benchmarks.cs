using BenchmarkDotNet.Attributes;
using Zodiac.Tests;

namespace Zodiac.Bench;

/// <summary>One content folder loaded from disk (the 47 resources of content/en through the host's
/// loader) and a language switch (the load and the label updates, on fake labels).</summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    private Rig _rig = null!;
    private bool _french;

    [GlobalSetup]
    public void Setup()
    {
        _rig = new Rig(loader: Scenarios.RealContent());
        _rig.Frame();
    }

    [Benchmark]
    public void LoadFolder()
    {
        _rig.Game.PATH = "en";
        _rig.Game.langDo();
    }

    [Benchmark]
    public void SwitchLanguage()
    {
        _french = !_french;
        _rig.Game.RestateLang(_french ? "fr" : "en");
    }
}

/// <summary>A frame of the app's own code (the frame loop with the controller, the wheels and the
/// test runner) in a steady state; the time and bytes are per frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private const int FramesPerCall = 1000;
    private Scenario _scenario = null!;

    [Params("menu", "wheel-drag", "compat-drag", "test-running")]
    public string Scenario { get; set; } = "menu";

    [GlobalSetup]
    public void Setup() => _scenario = Scenarios.Open(Scenario);

    [Benchmark(OperationsPerInvoke = FramesPerCall)]
    public void Frame() => _scenario.Frames(FramesPerCall);
}

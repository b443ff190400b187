using BenchmarkDotNet.Attributes;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.Benchmarks;

/// <summary>One headless frame (no drawing) of a 10,000-row list scrolled 100 canvas units a frame.</summary>
[MemoryDiagnoser]
public class ListScrollBenchmark
{
    HeadlessHost host = null!;
    RecycledList list = null!;

    /// <summary>With a renderer that draws nothing: the draw walk and the text layout of new rows count too.</summary>
    [Params(false, true)]
    public bool NullRenderer { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = Scenes.Host();
        list = Scenes.List(host);
    }

    [Benchmark(Description = "list of 10,000 rows scrolled 100 units a frame")]
    public void ScrollFrame()
    {
        var next = list.ScrollPosition + 100;
        list.ScrollPosition = next > list.ScrollSize ? 0 : next;
        host.Engine.Step(1 / 60f, NullRenderer ? host.Renderer : null);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>One headless frame (no drawing) of a screen of 500 widgets where nothing changes.</summary>
[MemoryDiagnoser]
public class IdleScreenBenchmark
{
    HeadlessHost host = null!;

    [Params(false, true)]
    public bool NullRenderer { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = Scenes.Host();
        Scenes.Widgets(host);
        host.Engine.Step(1 / 60f, host.Renderer);
    }

    [Benchmark(Description = "500 widgets, idle")]
    public void IdleFrame() => host.Engine.Step(1 / 60f, NullRenderer ? host.Renderer : null);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

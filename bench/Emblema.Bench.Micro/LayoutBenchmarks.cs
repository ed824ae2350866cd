using BenchmarkDotNet.Attributes;
using Emblema.Core;
using Emblema.Scene;

namespace Emblema.Bench.Micro;

/// <summary>The engine's layout pass (places every shown object, lays out labels, lists what to draw) over the real scene.</summary>
[MemoryDiagnoser]
public class LayoutBenchmarks
{
    private HeadlessHost? host;

    [Params("menu", "answer")]
    public string Screen { get; set; } = "menu";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HeadlessOptions { AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets") });
        host.Preferences.SetInt("t2", 1);
        GameScene.Build(host.Engine);
        host.Start();
        host.Frames(3);
        if (Screen == "answer")
        {
            GameManager.OnInputLevel(1);
            host.Frame();
            GameManager.StartLogoEditing(0);
            host.Frames(3);
        }
    }

    [Benchmark]
    public int LayoutPass()
    {
        host!.Engine.Layout();
        return host.Engine.DrawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}

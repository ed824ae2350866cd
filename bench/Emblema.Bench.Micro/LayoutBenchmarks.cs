/*
 * Times one layout pass over the game's scene in a headless host; Setup brings that host to the
 * screen named by the parameter, and the measured calls then reuse it.
 */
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
        var game = GameScene.Build(host.Engine);
        host.Start();
        host.Frames(3);
        // The "menu" case stays where the first frames leave it; "answer" goes on to logo 0 of
        // level 1.
        if (Screen == "answer")
        {
            game.OpenLevel(1);
            host.Frame();
            game.OpenLogo(0, withTutorial: false);
            host.Frames(3);
        }
    }

    [Benchmark]
    public int LayoutPass()
    {
        // Returning the count gives BenchmarkDotNet a result to consume.
        host!.Engine.Layout();
        return host.Engine.DrawList.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();
}

using System.Collections;

namespace Emblema.Tests.Platform;

/// <summary>A headless engine with an empty scene; tests add objects under <see cref="Root"/> before <see cref="Start"/>.</summary>
internal sealed class EngineFixture : IDisposable
{
    public EngineFixture(int width = 540, int height = 960) => Host = new HeadlessHost(new HeadlessOptions { Width = width, Height = height });

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public SceneObject Root => Host.Engine.Root;

    public void Start() => Host.Start();

    public void Dispose() => Host.Dispose();
}

/// <summary>Records its lifecycle calls in order.</summary>
internal sealed class Probe : Component
{
    public List<string> Calls { get; } = [];

    public override void Awake() => Calls.Add("Awake");

    public override void OnEnable() => Calls.Add("OnEnable");

    public override void Start() => Calls.Add("Start");

    public override void Update() => Calls.Add("Update");

    public override void OnDisable() => Calls.Add("OnDisable");

    public override void OnDestroy() => Calls.Add("OnDestroy");

    public override void OnPause(bool paused) => Calls.Add("OnPause " + paused);

    public override void OnQuit() => Calls.Add("OnQuit");

    /// <summary>A routine that logs each step with the frame it ran in.</summary>
    public IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add("step0@" + Engine.Clock.FrameCount);
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add($"step{i + 1}@{Engine.Clock.FrameCount}");
        }
    }
}

/// <summary>An operation the test completes by hand.</summary>
internal sealed class ManualOperation : IAsyncOperation
{
    public bool IsDone { get; set; }
}

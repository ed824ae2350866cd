namespace Emblema.Platform.Ui;

/// <summary>
/// A short sideways shake of the object it sits on: the answer to a tap that cannot do what was asked (a locked
/// level, a tool the coins do not pay for, a wrong answer). Stepped by frame time, and always back at rest at the end,
/// when stopped or when its object is hidden.
/// </summary>
public sealed class Shake : Component
{
    /// <summary>How long one shake lasts, in seconds (24 frames at 60 frames per second).</summary>
    public const float Duration = 0.4f;

    /// <summary>Swings to either side in one shake.</summary>
    public const int Swings = 4;

    /// <summary>The widest swing, in reference units.</summary>
    public float Amplitude = 10f;

    private float rest;
    private bool running;

    // Kept and rewound on each shake, so a shake allocates nothing; made on first use.
    private Swing? swing;

    public bool IsShaking => running;

    /// <summary>Starts a shake, or starts it again from the beginning while one runs.</summary>
    public void Play()
    {
        if (!GameObject.ActiveInHierarchy)
            return;
        Stop();
        rest = Rect.AnchoredPosition.X;
        running = true;
        StartRoutine(swing ??= new Swing(this));
    }

    public void Stop()
    {
        StopAllRoutines();
        if (running)
            SetX(rest);
        running = false;
    }

    public override void OnDisable() => Stop();

    private sealed class Swing(Shake shake) : RoutineBody
    {
        private float t;
        private bool started;

        public override void Reset()
        {
            t = 0;
            started = false;
            Current = null;
        }

        public override bool MoveNext()
        {
            if (started)
                t += shake.Engine.Clock.DeltaTime;
            started = true;
            if (t < Duration)
            {
                float k = t / Duration;
                shake.SetX(shake.rest + shake.Amplitude * MathF.Sin(k * Swings * MathF.PI) * (1 - k));
                return true;
            }
            shake.SetX(shake.rest);
            shake.running = false;
            return false;
        }
    }

    private void SetX(float x) => Rect.AnchoredPosition = new Vector2(x, Rect.AnchoredPosition.Y);
}

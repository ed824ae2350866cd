namespace Emblema.Desktop.Developer;

/// <summary>
/// The demo scene's behaviour: the button flips the swatch, counts presses and plays a tone; typed text is echoed;
/// Escape quits as the game's back key does on its menu. Pause, resume and quit notifications are counted in the
/// preferences, which the engine flushes after each.
/// </summary>
internal sealed class DemoPanel : Component
{
    private int presses;
    private string typedText = "";

    public Image? Swatch;
    public Label? Status;
    public Label? Typed;
    public AudioSource? Sound;

    public const string PausesKey = "demo.pauses";
    public const string ResumesKey = "demo.resumes";
    public const string QuitsKey = "demo.quits";

    public void OnPress()
    {
        presses++;
        if (Swatch is not null)
            Swatch.Color = presses % 2 == 1 ? DemoScene.Pressed : DemoScene.Idle;
        if (Status is not null)
            Status.Text = "Pressed " + presses;
        Sound?.Play();
    }

    public void OnFault() => throw new InvalidOperationException("the demo's Fail button");

    public override void OnPause(bool paused) => Count(paused ? PausesKey : ResumesKey);

    public override void OnQuit() => Count(QuitsKey);

    private void Count(string key)
    {
        var prefs = Engine.Services.Preferences;
        prefs.SetInt(key, prefs.GetInt(key) + 1);
    }

    public override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Escape))
        {
            Engine.Services.App.Quit();
            return;
        }
        var before = typedText;
        var chars = input.Typed;
        for (int i = 0; i < chars.Count; i++)
            typedText += chars[i];
        if (input.GetKeyDown(Key.Backspace) && typedText.Length > 0)
            typedText = typedText[..^1];
        if (input.GetKeyDown(Key.Enter))
            typedText = "";
        if (Typed is not null && !ReferenceEquals(before, typedText))
            Typed.Text = typedText;
    }
}

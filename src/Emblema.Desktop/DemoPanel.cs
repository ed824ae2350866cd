/*
 * Answers the demo's input: OnPress handles the button and Update reads each frame's keys and
 * typed characters, both writing to the image and labels that DemoScene.Build assigns.
 */
namespace Emblema.Desktop;

/// <summary>The demo scene's behaviour: the button flips the swatch and counts presses; typed text is echoed.</summary>
internal sealed class DemoPanel : Component
{
    private int presses;
    private string typedText = "";

    public Image? swatch;
    public Label? status;
    public Label? typed;

    public void OnPress()
    {
        presses++;
        // Odd counts show Pressed and even ones Idle, so press 1 changes the colour and press 2
        // restores it.
        if (swatch is not null)
            swatch.color = presses % 2 == 1 ? DemoScene.Pressed : DemoScene.Idle;
        if (status is not null)
            status.Text = "Pressed " + presses;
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
        // An edit yields a different string instance, so comparing references leaves the label
        // alone on idle frames.
        if (typed is not null && !ReferenceEquals(before, typedText))
            typed.Text = typedText;
    }
}

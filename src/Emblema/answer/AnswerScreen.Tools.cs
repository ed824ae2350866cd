using Emblema.Core;

namespace Emblema.Answer;

// The tool row: prices and offers come from the answer's rules; a tool used is paid for here and applied by them.
public sealed partial class AnswerScreen
{
    /// <summary>The balance the tutorial's preview shows every tool against, whatever the player has.</summary>
    private const int PreviewBalance = 100;

    /// <summary>Uses a tool; ignored on a solved logo and while a help page or the tutorial is open.</summary>
    public void UseTool(HintTool tool)
    {
        if (LogoData is not { IsDone: false } || Session.HelpStatus != HelpStatus.None || IsRanked)
            return;
        Session.Money -= ToolFor(tool).Price;
        Rules.Use(tool);
        RefreshTools();
    }

    /// <summary>
    /// A tap on a tool the balance does not pay for: the counter shakes with the cancel sound and says how many coins
    /// are missing. Ignored where a usable tool would be (a solved logo, a help page or the tutorial open).
    /// </summary>
    public void ToolRefused(int price)
    {
        if (LogoData is not { IsDone: false } || Session.HelpStatus != HelpStatus.None)
            return;
        CoinsShort?.Invoke(Math.Max(1, price - Session.Money));
    }

    /// <summary>The tutorial shows every tool usable whatever the balance; false returns to the real state.</summary>
    public void PreviewTools(bool isActive)
    {
        if (!isActive)
        {
            RefreshTools();
            return;
        }
        foreach (var tool in Tools)
        {
            tool.Show(true);
            tool.Available(PreviewBalance);
        }
    }

    public void RefreshTools()
    {
        int money = Session.Money;
        foreach (var tool in Tools)
        {
            tool.Price = Rules.Price(tool.Tool);
            // A ranked round is played without hints.
            if (!IsRanked && Rules.IsOffered(tool.Tool))
                tool.Available(money);
            else
                tool.Show(false);
        }
    }

    /// <summary>Leaves only the keys of the answer's characters usable, when the record says the tool was used.</summary>
    public void ApplyTrimmedKeyboard()
    {
        if (LogoData is not { UsedTrimKeyboard: true })
            return;
        Keyboard.DisableAllChars();
        foreach (var c in LogoName)
            Keyboard.EnableChar(c);
    }

    /// <summary>The button of a tool; the tutorial asks on every frame of a glide, so nothing is allocated.</summary>
    public ToolButton ToolFor(HintTool tool)
    {
        foreach (var button in Tools)
        {
            if (button.Tool == tool)
                return button;
        }
        throw new ArgumentException($"no button for {tool}", nameof(tool));
    }

    /// <summary>
    /// A gamepad's Y: the focus goes to the first hint tool the player can use, and on along the four at each press;
    /// an arrow takes it back to the keyboard.
    /// </summary>
    private void FocusNextTool()
    {
        var tools = Tools;
        int at = Array.FindIndex(tools, t => t?.Button is { } b && Engine.Focus.Visible && ReferenceEquals(Engine.Focus.Current, b));
        for (int i = 1; i <= tools.Length; i++)
        {
            if (tools[(at + i + tools.Length) % tools.Length]?.Button is { } button && Engine.Focus.MoveTo(button))
                return;
        }
    }
}

using System.Globalization;

namespace Emblema.Answer;

/// <summary>
/// One hint tool button. Three looks: hidden; usable (button on, no lock, content at full alpha); locked (button
/// off, lock shown, content faded). The lock's colour is the colour of the symbol, the price and its coin. A locked
/// tool is not silent: a tap on it reaches <see cref="Refusal"/>, which has the coin counter say what is missing.
/// </summary>
public sealed class ToolButton : Component
{
    private const float LockedAlpha = 0.35f;

    public HintTool Tool;

    /// <summary>The answer screen whose tool this is.</summary>
    public AnswerScreen? Screen;
    public Button? Button;
    public Image? Background;
    public Image? Icon;
    public Label? Text;
    public Image? Lock;
    public bool IsAvailable;
    private int price;

    /// <summary>The coin beside the price; it fades with the price.</summary>
    public Image? Coin;

    /// <summary>A clear cover over the card, there exactly while the tool is locked, that takes the tap.</summary>
    public SceneObject? Refusal;

    public int Price
    {
        get => price;
        set
        {
            if (value == price)
                return;
            price = value;
            if (Text is not null)
                Text.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnClick() => Screen?.UseTool(Tool);

    public void OnRefused() => Screen?.ToolRefused(price);

    public void Show(bool view) => Button?.GameObject.SetActive(view);

    public void Available(int money)
    {
        Show(true);
        IsAvailable = price <= money;
        if (Button is not null)
            Button.Enabled = IsAvailable;
        if (Lock is not null)
            Lock.Enabled = !IsAvailable;
        Refusal?.SetActive(!IsAvailable);
        UpdateContentColors();
    }

    public void SetStyle(Color bg, Color main)
    {
        if (Background is not null)
            Background.Color = bg;
        if (Lock is not null)
            Lock.Color = main;
        UpdateContentColors();
    }

    internal void UpdateContentColors()
    {
        if (Lock is null)
            return;
        var c = Lock.Color;
        var content = c.WithAlpha(IsAvailable ? c.A : LockedAlpha);
        if (Icon is not null)
            Icon.Color = content;
        if (Text is not null)
            Text.Color = content;
        if (Coin is not null)
            Coin.Color = content;
    }
}

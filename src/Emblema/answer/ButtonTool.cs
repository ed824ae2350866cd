using System.Globalization;
using Emblema.Menus;

namespace Emblema.Answer;

/// <summary>
/// One hint tool button. Three looks: hidden; usable (button on, no lock, content at full alpha); locked (button
/// off, lock shown, content faded). The lock's colour is the colour of the symbol, the price and its coin.
/// </summary>
public sealed class ButtonTool : Component
{
    private const float LockedAlpha = 0.35f;

    public int toolId;
    public Button? button;
    public Image? background;
    public Image? icon;
    public Label? text;
    public Image? looker;
    public bool isAvariable;
    private int price;

    /// <summary>The coin beside the price; it fades with the price.</summary>
    public Image? coin;

    public int Price
    {
        get => price;
        set
        {
            if (value == price)
                return;
            price = value;
            if (text is not null)
                text.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnClick() => UIManager.pannelLogo.ToolUse(toolId);

    public void Show(bool view) => button?.gameObject.SetActive(view);

    public void Avarieble(int money)
    {
        Show(true);
        isAvariable = price <= money;
        if (button is not null)
            button.Enabled = isAvariable;
        if (looker is not null)
            looker.Enabled = !isAvariable;
        UpdateContentColors();
    }

    public void SetStyle(Color bg, Color main)
    {
        if (background is not null)
            background.color = bg;
        if (looker is not null)
            looker.color = main;
        UpdateContentColors();
    }

    internal void UpdateContentColors()
    {
        if (looker is null)
            return;
        var c = looker.color;
        var content = c.WithAlpha(isAvariable ? c.a : LockedAlpha);
        if (icon is not null)
            icon.color = content;
        if (text is not null)
            text.color = content;
        if (coin is not null)
            coin.color = content;
    }
}

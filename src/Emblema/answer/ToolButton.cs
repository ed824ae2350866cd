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

    private readonly Button refusal;
    private int price;

    public ToolButton(HintTool tool, Button button, Image background, Image icon, Label text, Image locked, Image coin, Button refusal)
    {
        Tool = tool;
        Button = button;
        Background = background;
        Icon = icon;
        Text = text;
        Lock = locked;
        Coin = coin;
        this.refusal = refusal;
        button.OnClick.AddListener(OnClick);
        refusal.OnClick.AddListener(OnRefused);
    }

    /// <summary>The usable tool was tapped.</summary>
    public event Action<HintTool>? Used;

    /// <summary>The locked tool was tapped (its price).</summary>
    public event Action<int>? Refused;

    public HintTool Tool { get; }

    public Button Button { get; }

    public Image Background { get; }

    public Image Icon { get; }

    /// <summary>The price.</summary>
    public Label Text { get; }

    /// <summary>The lock over the symbol, shown while the balance does not pay for the tool.</summary>
    public Image Lock { get; }

    /// <summary>The coin beside the price; it fades with the price.</summary>
    public Image Coin { get; }

    /// <summary>A clear cover over the card, there exactly while the tool is locked, that takes the tap.</summary>
    public SceneObject Refusal => refusal.GameObject;

    public bool IsAvailable { get; private set; }

    public int Price
    {
        get => price;
        set
        {
            if (value == price)
                return;
            price = value;
            Text.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void OnClick() => Used?.Invoke(Tool);

    public void OnRefused() => Refused?.Invoke(price);

    public void Show(bool view) => Button.GameObject.SetActive(view);

    public void Available(int money)
    {
        Show(true);
        IsAvailable = price <= money;
        Button.Enabled = IsAvailable;
        Lock.Enabled = !IsAvailable;
        Refusal.SetActive(!IsAvailable);
        UpdateContentColors();
    }

    public void SetStyle(Color bg, Color main)
    {
        Background.Color = bg;
        Lock.Color = main;
        UpdateContentColors();
    }

    internal void UpdateContentColors()
    {
        var c = Lock.Color;
        var content = c.WithAlpha(IsAvailable ? c.A : LockedAlpha);
        Icon.Color = content;
        Text.Color = content;
        Coin.Color = content;
    }
}

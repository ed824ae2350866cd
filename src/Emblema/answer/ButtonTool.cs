namespace Emblema.Answer;

/// <summary>One hint tool button: its price, and the usable or locked look.</summary>
public sealed class ButtonTool : Component
{
    public int toolId;
    public Button? button;
    public Image? background;
    public Image? icon;
    public Label? text;
    public Image? looker;
    public bool isAvariable;
    private int price;

    public int Price
    {
        get => price;
        set => price = value;
    }

    public void OnClick()
    {
    }

    public void Show(bool view) => _ = view;

    public void Avarieble(int money) => isAvariable = price <= money;

    public void SetStyle(Color bg, Color main)
    {
        _ = bg;
        _ = main;
    }
}

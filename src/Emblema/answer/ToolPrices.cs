namespace Emblema.Answer;

/// <summary>What each hint tool costs, in coins, for an answer of a given length (pre-filled characters counted).</summary>
public static class ToolPrices
{
    /// <summary>Shown on every tool while the tutorial previews the row, whatever the balance.</summary>
    public const int PreviewBalance = 100;

    public static int Of(HintTool tool, int length) => tool switch
    {
        HintTool.RevealEnds => length < 5 ? 3 : length <= 6 ? 2 : 1,
        HintTool.RevealAnswer => length / 3 + 7,
        HintTool.RemoveMistakes => 4,
        HintTool.TrimKeyboard => length <= 6 ? 6 : 5,
        _ => throw new ArgumentOutOfRangeException(nameof(tool), tool, "no such hint tool"),
    };
}

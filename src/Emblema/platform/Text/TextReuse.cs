namespace Emblema.Platform.Text;

/// <summary>
/// What a label keeps between layouts so laying out again allocates nothing: line objects it no longer shows, and
/// the run texts it has made (a label whose width changes breaks the same text into the same few pieces).
/// </summary>
public sealed class TextReuse
{
    private const int MaxPieces = 32;

    internal List<TextLine> SpareLines { get; } = new(2);

    internal List<string> Pieces { get; } = new(MaxPieces);

    /// <summary>Forgets the run texts (the label's text changed, so they will not come back).</summary>
    internal void ForgetPieces() => Pieces.Clear();

    internal void Remember(string piece)
    {
        if (Pieces.Count == MaxPieces)
            Pieces.RemoveAt(0);
        Pieces.Add(piece);
    }
}

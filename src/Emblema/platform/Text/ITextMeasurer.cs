namespace Emblema.Platform.Text;

/// <summary>Font metrics, so text can be laid out (wrapped, best-fitted) the same way headless and on screen.</summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character at a pixel size; combining marks advance 0.</summary>
    float Advance(int codepoint, bool bold, float size);

    /// <summary>Distance between baselines at a pixel size.</summary>
    float LineHeight(float size);

    /// <summary>Height above the baseline at a pixel size.</summary>
    float Ascent(float size);
}

using StbTrueTypeSharp;

namespace Emblema.Platform.Text;

/// <summary>
/// Metrics read from the shipped TrueType fonts (regular and bold). A pixel size is the font's ascent-to-descent
/// height, the convention the desktop's font renderer uses, so wrapped lines and best fit match what is drawn.
/// Falls back to even advances when no font file is present.
/// </summary>
public sealed class TrueTypeMetrics : ITextMeasurer
{
    private readonly Face? regular;
    private readonly Face? bold;

    public TrueTypeMetrics(string? regularPath, string? boldPath)
    {
        regular = Face.TryLoad(regularPath);
        bold = Face.TryLoad(boldPath) ?? regular;
    }

    /// <summary>Metrics of font files already read (the same arrays may be parsed for drawing too; nothing writes them).</summary>
    public TrueTypeMetrics(byte[] regularFile, byte[] boldFile)
    {
        regular = Face.Parse(regularFile);
        bold = ReferenceEquals(boldFile, regularFile) ? regular : Face.Parse(boldFile) ?? regular;
    }

    /// <summary>The shipped fonts in an assets folder (fonts/regular.ttf and fonts/bold.ttf).</summary>
    public static TrueTypeMetrics FromAssets(string assetsFolder) =>
        new(Path.Combine(assetsFolder, "fonts", "regular.ttf"), Path.Combine(assetsFolder, "fonts", "bold.ttf"));

    public bool HasFont => regular is not null;

    public float Advance(int codepoint, bool isBold, float size)
    {
        var face = isBold ? bold : regular;
        if (face is null)
            return IsCombining(codepoint) ? 0 : size * 0.55f;
        // Whole pixels, rounded half up: the desktop's font renderer advances glyph by glyph in whole pixels, and a
        // layout measured with fractions would wrap and centre lines a few pixels narrower than they are drawn.
        return MathF.Floor(face.AdvanceUnits(codepoint) * face.ScaleFor(size) + 0.5f);
    }

    public float LineHeight(float size) => regular is null ? size * 1.2f : regular.LineUnits * regular.ScaleFor(size);

    public float Ascent(float size) => regular is null ? size * 0.8f : regular.AscentUnits * regular.ScaleFor(size);

    private static bool IsCombining(int cp) => cp is >= 0x0300 and <= 0x036F;

    private sealed class Face
    {
        private readonly StbTrueType.stbtt_fontinfo info;
        private readonly Dictionary<int, int> advances = [];
        private readonly float heightUnits;

        private unsafe Face(StbTrueType.stbtt_fontinfo info)
        {
            this.info = info;
            int ascent, descent, gap;
            StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &gap);
            AscentUnits = ascent;
            heightUnits = ascent - descent;
            LineUnits = ascent - descent + gap;
        }

        public float AscentUnits { get; }

        public float LineUnits { get; }

        public float ScaleFor(float size) => size / heightUnits;

        public static Face? TryLoad(string? path)
        {
            if (path is null || !File.Exists(path))
                return null;
            return Parse(RegularFile.ReadAllBytes(path));
        }

        public static Face? Parse(byte[] file) => StbTrueType.CreateFont(file, 0) is { } info ? new Face(info) : null;

        public unsafe int AdvanceUnits(int codepoint)
        {
            if (advances.TryGetValue(codepoint, out int adv))
                return adv;
            int a, lsb;
            StbTrueType.stbtt_GetCodepointHMetrics(info, codepoint, &a, &lsb);
            advances[codepoint] = a;
            return a;
        }
    }
}

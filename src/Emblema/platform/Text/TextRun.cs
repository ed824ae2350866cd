namespace Emblema.Platform.Text;

/// <summary>A stretch of one line drawn in one style: its text, its offset from the line start and its width.</summary>
public readonly record struct TextRun(string Text, bool Bold, Color? Color, float X, float Width);

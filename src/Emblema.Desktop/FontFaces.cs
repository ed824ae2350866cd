namespace Emblema.Desktop;

/// <summary>
/// The regular and bold faces text is drawn with (the same face twice when there is no bold file). Made off the frame
/// thread while the window comes up, with the glyphs of the first screen rasterised there too (<see cref="Prepare"/>).
/// </summary>
internal sealed class FontFaces
{
    /// <param name="read">The font files' bytes (<see cref="FontFiles.Read"/>).</param>
    public FontFaces((byte[] Regular, byte[] Bold) read)
    {
        Regular = new FontFace(read.Regular);
        Bold = ReferenceEquals(read.Bold, read.Regular) ? Regular : new FontFace(read.Bold);
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    /// <summary>
    /// Rasterises the glyphs of the labels in a draw list laid out for this scale, at the pixel size the renderer draws
    /// them at; on one thread, before the faces are drawn with.
    /// </summary>
    public void Prepare(IReadOnlyList<DrawItem> items, float scale)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is not Label { DrawnSize: > 0 and var size } label || label.LaidScale != scale)
                continue;
            foreach (var line in label.Lines)
            {
                foreach (var run in line.Runs)
                    (run.Bold ? Bold : Regular).Prepare(run.Text, size);
            }
        }
    }

    public void ForgetPrepared()
    {
        Regular.ForgetPrepared();
        Bold.ForgetPrepared();
    }
}

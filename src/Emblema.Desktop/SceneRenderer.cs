using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Emblema.Desktop;

/// <summary>
/// Turns the engine's draw list into pixels. The engine works in reference units with y from the bottom; the screen
/// in pixels from the top, so every rectangle is scaled and flipped here. Text is drawn at its pixel size (laid out
/// for it), pictures from the atlas copy that fits their drawn size. Everything becomes clipped quads in a <see cref="QuadBatch"/>, which draws them in as
/// few draw calls as the overlaps allow; pictures and glyphs live in a <see cref="TextureAtlas"/> for the same reason.
/// Pictures are decoded in parallel and placed in the atlas the first frame they are shown, so nothing pops in a frame
/// late; only what lies in its clip and a cell around it counts (a level's grid scrolled out of view waits until it
/// nears), and a frame spends at most <see cref="UploadBudget"/> on them, showing the rest as placeholders until the
/// next frames.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly TextureAtlas atlas;
    private readonly QuadBatch quads;
    private TextRenderer? text;
    // Held until the first frame has taken the glyphs prepared for it.
    private FontFaces? faces;
    /// <summary>What one frame spends at most on new pictures once the first few are in (decoding and uploading).</summary>
    public static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(4);

    private readonly List<(Picture Picture, int Level)> pending = [];
    private readonly List<byte[]?> prepared = [];
    private int screenHeight;
    private float scale = 1f;

    /// <summary>The parts that need only the graphics device; text is drawn once <see cref="UseFaces"/> has given the faces.</summary>
    public SceneRenderer(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        atlas = new TextureAtlas(device);
        // A level whose pages were let go is prepared again in the background, so going back to it only uploads.
        atlas.Freed = (textures, level) => Prefetch?.PrepareAgain(textures.Picture, level);
        quads = new QuadBatch(device);
    }

    public void UseFaces(FontFaces faces)
    {
        if (text is not null)
            throw new InvalidOperationException("the renderer has its faces already");
        text = new TextRenderer(faces, atlas);
        this.faces = faces;
    }

    /// <summary>
    /// Draws one black texel in the top-left corner the way every frame draws, before the screen is first cleared.
    /// MonoGame compiles and links the sprite effect's shaders at their first use and the GL driver builds its pipeline
    /// for the first draw in this state: done here, that is no longer part of the first frame.
    /// </summary>
    public void WarmUp()
    {
        quads.Clear(1, 1);
        quads.Clip = new ClipRect(0, 0, 1, 1);
        quads.Add(atlas.White, 0, 0, 1, 1, XnaColor.Black);
        quads.Submit(batch);
    }

    /// <summary>Textures the atlas holds (pages and pictures too large for one).</summary>
    public int AtlasTextures => atlas.PageCount;

    /// <summary>Pictures placed in the atlas so far.</summary>
    public int PicturesPlaced => atlas.PicturesPlaced;

    /// <summary>Atlas pages let go so far to keep within <see cref="TextureAtlas.PageBudget"/>.</summary>
    public int AtlasPagesFreed => atlas.PagesFreed;

    /// <summary>Pictures the last frame drew as flat quads because their textures were not made yet (failed ones excluded).</summary>
    public int MissingPictures { get; private set; }

    /// <summary>Pictures failed to decode are drawn as flat quads; each is reported once through this.</summary>
    public Action<Picture, Exception>? PictureFailed { get; set; }

    /// <summary>Pictures prepared ahead of being drawn, taken from here instead of being decoded again.</summary>
    public PicturePrefetch? Prefetch { get; set; }

    public void Draw(Engine engine)
    {
        if (text is null)
            throw new InvalidOperationException("the renderer has no faces to draw text with");
        screenHeight = engine.PixelHeight;
        scale = engine.Scale;
        MissingPictures = 0;
        int quality = engine.Services.Device.TextureQualityLimit;
        var items = engine.DrawList;
        // What lies under an opaque screen (the settings over the menu) is neither uploaded nor drawn: under a software
        // renderer every full-screen layer is a pass over millions of pixels.
        int first = FirstUncovered(items, engine.UiRect);
        UploadNewPictures(items, first, quality);

        var background = engine.MainCamera?.BackgroundColor ?? Color.Black;
        // Beyond 3:4 the bars show a darker shade of the background, so the play area reads as one column; without
        // bars the clear paints the background itself, one pass over the screen instead of two.
        bool bars = engine.UiRect.X > 0 || engine.UiRect.XMax < engine.CanvasWidth;
        device.Clear(ToXna(bars ? new Color(background.R * 0.55f, background.G * 0.55f, background.B * 0.55f, 1f) : background.WithAlpha(1f)));
        quads.Clear(engine.PixelWidth, engine.PixelHeight);
        quads.Clip = ToClip(new RectF(0, 0, engine.CanvasWidth, engine.CanvasHeight));
        if (bars && first == 0)
            FillRect(Flip(engine.UiRect), ToXna(background.WithAlpha(1f)));

        for (int i = first; i < items.Count; i++)
        {
            var item = items[i];
            var clip = ToClip(item.Clip);
            // Fully transparent graphics (hit areas, blockers) would only cost their pixels.
            if (clip.X1 <= clip.X0 || clip.Y1 <= clip.Y0 || item.Color.A <= 0 || !Shown(item))
                continue;
            quads.Clip = clip;
            if (item.Outline is { } outline)
                DrawOutline(item, outline, quality);
            DrawGraphic(item, item.Color, XnaVector2.Zero, quality);
        }
        quads.Submit(batch);
        atlas.EndFrame();
        // Glyphs were prepared for the first frame only; what it did not draw would only take room.
        if (faces is not null)
        {
            faces.ForgetPrepared();
            faces = null;
        }
    }

    private void DrawOutline(in DrawItem item, Outline outline, int quality)
    {
        var c = outline.EffectColor;
        var color = c.WithAlpha(c.A * item.Color.A);
        float dx = outline.EffectDistance.X * scale, dy = outline.EffectDistance.Y * scale;
        DrawGraphic(item, color, new XnaVector2(dx, -dy), quality);
        DrawGraphic(item, color, new XnaVector2(dx, dy), quality);
        DrawGraphic(item, color, new XnaVector2(-dx, -dy), quality);
        DrawGraphic(item, color, new XnaVector2(-dx, dy), quality);
    }

    private void DrawGraphic(in DrawItem item, Color color, XnaVector2 offset, int quality)
    {
        var dest = Flip(item.Rect);
        dest = new RectS(dest.X + offset.X, dest.Y + offset.Y, dest.W, dest.H);
        if (item.Graphic is Image image)
            DrawImage(image, dest, color, quality);
        else if (item.Graphic is Label label)
            DrawLabel(label, dest, color);
    }

    private void DrawImage(Image image, RectS dest, Color color, int quality)
    {
        var tint = ToXna(color);
        var picture = image.Picture;
        var region = picture is null ? null : RegionOf(image, picture, dest, quality);
        if (region is not { } texture || picture is null)
        {
            if (picture is not null && picture.HostData is not FailedPicture)
                MissingPictures++;
            FillClipped(dest, FillClip(image, dest), tint);
            return;
        }
        atlas.Touch(texture);
        if (image.PreserveAspect)
            dest = Fit(dest, picture.Width / (float)picture.Height);
        var fill = FillClip(image, dest);
        float tw = texture.Width, th = texture.Height, tx = texture.X, ty = texture.Y;
        if (image.SliceBorder > 0)
        {
            float b = MathF.Min(image.SliceBorder * scale, MathF.Min(dest.W, dest.H) * 0.5f);
            float cx = MathF.Floor(tw * 0.25f), cy = MathF.Floor(th * 0.25f);
            Span<float> dxs = [dest.X, dest.X + b, dest.X + dest.W - b, dest.X + dest.W];
            Span<float> dys = [dest.Y, dest.Y + b, dest.Y + dest.H - b, dest.Y + dest.H];
            Span<float> sxs = [tx, tx + cx, tx + tw - cx, tx + tw];
            Span<float> sys = [ty, ty + cy, ty + th - cy, ty + th];
            for (int row = 0; row < 3; row++)
            {
                for (int col = 0; col < 3; col++)
                {
                    var piece = new RectS(dxs[col], dys[row], dxs[col + 1] - dxs[col], dys[row + 1] - dys[row]);
                    var source = new RectS(sxs[col], sys[row], sxs[col + 1] - sxs[col], sys[row + 1] - sys[row]);
                    DrawClipped(texture.Texture, piece, source, fill, tint);
                }
            }
            return;
        }
        DrawClipped(texture.Texture, dest, new RectS(tx, ty, tw, th), fill, tint);
    }

    private void DrawLabel(Label label, RectS dest, Color color)
    {
        // The lines were laid out in pixels at this size for the label's rectangle at this scale.
        int size = label.DrawnSize;
        if (size <= 0 || label.LaidScale != scale)
            return;
        var lines = label.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            foreach (var run in line.Runs)
            {
                var c = run.Color is { } own ? own.WithAlpha(own.A * color.A) : color;
                // On whole pixels: glyphs rasterised for this size are drawn texel for pixel, not resampled.
                var at = new XnaVector2(MathF.Round(dest.X + line.X + run.X), MathF.Round(dest.Y + line.Top));
                text!.DrawRun(quads, run, size, at, ToXna(c));
            }
        }
    }

    /// <summary>The part of the destination a fill amount leaves visible (horizontal: from the left; vertical: from the bottom).</summary>
    private static RectS FillClip(Image image, RectS dest)
    {
        float f = image.FillAmount;
        return image.FillMethod switch
        {
            FillMethod.Horizontal => new RectS(dest.X, dest.Y, dest.W * f, dest.H),
            FillMethod.Vertical => new RectS(dest.X, dest.Y + dest.H * (1 - f), dest.W, dest.H * f),
            _ => dest,
        };
    }

    /// <summary>A quad cut to a rectangle (the fill amount's), its texture coordinates cut in proportion.</summary>
    private void DrawClipped(Texture2D texture, RectS dest, RectS source, RectS clip, XnaColor tint)
    {
        float x0 = MathF.Max(dest.X, clip.X), y0 = MathF.Max(dest.Y, clip.Y);
        float x1 = MathF.Min(dest.X + dest.W, clip.X + clip.W), y1 = MathF.Min(dest.Y + dest.H, clip.Y + clip.H);
        if (x1 - x0 <= 0.001f || y1 - y0 <= 0.001f || dest.W <= 0 || dest.H <= 0)
            return;
        float kx = source.W / dest.W, ky = source.H / dest.H;
        quads.Add(texture, x0, y0, x1 - x0, y1 - y0, source.X + (x0 - dest.X) * kx, source.Y + (y0 - dest.Y) * ky,
            (x1 - x0) * kx, (y1 - y0) * ky, tint);
    }

    private void FillClipped(RectS dest, RectS clip, XnaColor tint)
    {
        float x0 = MathF.Max(dest.X, clip.X), y0 = MathF.Max(dest.Y, clip.Y);
        float x1 = MathF.Min(dest.X + dest.W, clip.X + clip.W), y1 = MathF.Min(dest.Y + dest.H, clip.Y + clip.H);
        if (x1 - x0 > 0.001f && y1 - y0 > 0.001f)
            FillRect(new RectS(x0, y0, x1 - x0, y1 - y0), tint);
    }

    private void FillRect(RectS r, XnaColor tint) => quads.Add(atlas.White, r.X, r.Y, r.W, r.H, tint);

    private static RectS Fit(RectS r, float aspect)
    {
        if (r.W <= 0 || r.H <= 0 || !float.IsFinite(aspect) || aspect <= 0)
            return r;
        if (r.W / r.H > aspect)
        {
            float w = r.H * aspect;
            return new RectS(r.X + (r.W - w) * 0.5f, r.Y, w, r.H);
        }
        float h = r.W / aspect;
        return new RectS(r.X, r.Y + (r.H - h) * 0.5f, r.W, h);
    }

    private AtlasRegion? RegionOf(Image image, Picture picture, RectS dest, int quality)
    {
        if (picture.HostData is not PictureTextures textures)
            return null;
        return textures.Best(LevelFor(image, dest.W, dest.H, scale, quality), PictureTextures.FinestLevel(image, quality)) ?? FirstReady(textures);
    }

    /// <summary>The copy level an image is drawn from in a canvas rectangle at a scale (pixels per reference unit).</summary>
    public static int DrawnLevel(Image image, RectF rect, float scale, int quality) =>
        LevelFor(image, rect.Width * scale, rect.Height * scale, scale, quality);

    /// <summary>The copy level for an image drawn in a rectangle of this many pixels.</summary>
    private static int LevelFor(Image image, float width, float height, float scale, int quality)
    {
        if (image.PreserveAspect && image.Picture is { } p)
        {
            var fitted = Fit(new RectS(0, 0, width, height), p.Width / (float)p.Height);
            (width, height) = (fitted.W, fitted.H);
        }
        float border = MathF.Min(image.SliceBorder * scale, MathF.Min(width, height) * 0.5f);
        return PictureTextures.LevelFor(image, quality, width, height, border);
    }

    private static AtlasRegion? FirstReady(PictureTextures textures)
    {
        for (int level = 0; level <= PictureTextures.MaxLevel; level++)
        {
            if (textures.Get(level) is { } t)
                return t;
        }
        return null;
    }

    /// <summary>The index of the last flat, opaque graphic covering the whole game column (0 when none): nothing before it shows.</summary>
    private static int FirstUncovered(IReadOnlyList<DrawItem> items, RectF column)
    {
        for (int i = items.Count - 1; i > 0; i--)
        {
            var item = items[i];
            if (item.Graphic is Image { Picture: null } image && item.Color.A >= 1 && image.FillAmount >= 1
                && Covers(item.Rect, column) && Covers(item.Clip, column))
                return i;
        }
        return 0;
    }

    private static bool Covers(RectF r, RectF column) =>
        r.X <= column.X && r.Y <= column.Y && r.XMax >= column.XMax && r.YMax >= column.YMax;

    /// <summary>Whether any of an item lies inside its clip (its outline's offset included).</summary>
    private static bool Shown(in DrawItem item)
    {
        float grow = item.Outline is { } o ? MathF.Max(MathF.Abs(o.EffectDistance.X), MathF.Abs(o.EffectDistance.Y)) : 0;
        return item.Rect.Inflate(grow, grow).Overlaps(item.Clip);
    }

    /// <summary>Whether an item is shown or one of its own sizes away from it: the next column of a grid being scrolled.</summary>
    private static bool Near(in DrawItem item) => item.Rect.Inflate(item.Rect.Width, item.Rect.Height).Overlaps(item.Clip);

    /// <summary>
    /// Makes the textures this frame needs and does not have yet: what is shown first, then what is near; decoded in
    /// parallel a few at a time, uploaded here, until the frame's budget is spent.
    /// </summary>
    private void UploadNewPictures(IReadOnlyList<DrawItem> items, int first, int quality)
    {
        pending.Clear();
        CollectPending(items, first, quality, shown: true);
        CollectPending(items, first, quality, shown: false);
        if (pending.Count == 0)
            return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        atlas.BeginBatch();
        try
        {
            // A handful at a time, one per core: the first handful always goes in, so every frame makes progress.
            int chunk = Math.Max(4, Environment.ProcessorCount);
            for (int from = 0; from < pending.Count; from += chunk)
            {
                UploadPending(from, Math.Min(pending.Count, from + chunk));
                if (System.Diagnostics.Stopwatch.GetElapsedTime(start) >= UploadBudget)
                    break;
            }
        }
        finally
        {
            // One upload per atlas page for all of this frame's new pictures.
            atlas.EndBatch();
        }
        prepared.Clear();
        pending.Clear();
    }

    private void CollectPending(IReadOnlyList<DrawItem> items, int first, int quality, bool shown)
    {
        for (int i = first; i < items.Count; i++)
        {
            if (items[i].Graphic is not Image { Picture: { } picture } image)
                continue;
            if (shown ? !Shown(items[i]) : Shown(items[i]) || !Near(items[i]))
                continue;
            int level = DrawnLevel(image, items[i].Rect, scale, quality);
            if (picture.HostData is PictureTextures t && t.Best(level, PictureTextures.FinestLevel(image, quality)) is not null)
                continue;
            if (picture.HostData is FailedPicture)
                continue;
            if (!pending.Contains((picture, level)))
                pending.Add((picture, level));
        }
    }

    /// <summary>Decodes pending pictures [from, to) and places them in the atlas.</summary>
    private void UploadPending(int from, int to)
    {
        var errors = PreparePending(from, to);
        for (int i = from; i < to; i++)
        {
            var (picture, level) = pending[i];
            if (errors[i - from] is { } error)
            {
                picture.HostData = FailedPicture.Instance;
                PictureFailed?.Invoke(picture, error);
                continue;
            }
            // Asked of the prefetch's workers: a placeholder until a later frame finds it prepared.
            if (prepared[i - from] is not { } pixels)
                continue;
            if (picture.HostData is not PictureTextures textures)
            {
                textures = new PictureTextures(picture);
                picture.HostData = textures;
            }
            textures.Upload(atlas, picture, level, pixels);
            // The atlas holds it now; another quality level decodes it again.
            picture.ReleasePixels();
            Prefetch?.Drop(picture);
        }
    }

    /// <summary>
    /// Pending pictures [from, to) into <see cref="prepared"/>: those the prefetch has ready; the others asked of its
    /// workers (left null) while they run, else decoded here in parallel. What failed, by index from <paramref name="from"/>.
    /// </summary>
    /// <remarks>Apart from the per-frame path: the closure it needs would otherwise be allocated on every frame.</remarks>
    private Exception?[] PreparePending(int from, int to)
    {
        prepared.Clear();
        bool allSettled = true;
        var decodeHere = new bool[to - from];
        for (int i = from; i < to; i++)
        {
            var (picture, level) = pending[i];
            byte[]? pixels = null;
            if (Prefetch is { } prefetch && prefetch.TryTake(picture, level, out var taken))
                pixels = taken;
            else if (Prefetch is { Working: true } workers && !workers.Failed(picture, level))
                workers.Request(picture, level);
            else
                decodeHere[i - from] = true;
            prepared.Add(pixels);
            allSettled &= !decodeHere[i - from];
        }
        var errors = new Exception?[to - from];
        if (allSettled)
            return errors;
        Parallel.For(0, to - from, i =>
        {
            if (!decodeHere[i])
                return;
            try
            {
                prepared[i] = PictureTextures.Prepare(pending[from + i].Picture, pending[from + i].Level);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
            {
                errors[i] = e;
            }
        });
        return errors;
    }

    /// <summary>A canvas rectangle (reference units, y up) in screen pixels, y down.</summary>
    private RectS Flip(RectF r) => new(r.X * scale, screenHeight - r.YMax * scale, r.Width * scale, r.Height * scale);

    /// <summary>A clip area of the canvas on screen, widened to whole pixels as a scissor rectangle would be.</summary>
    private ClipRect ToClip(RectF r) =>
        new(MathF.Floor(r.X * scale), MathF.Floor(screenHeight - r.YMax * scale), MathF.Ceiling(r.XMax * scale), MathF.Ceiling(screenHeight - r.Y * scale));

    /// <summary>The engine's straight-alpha colour as the premultiplied colour the sprite batch blends with.</summary>
    private static XnaColor ToXna(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        text?.Dispose();
        atlas.Dispose();
        batch.Dispose();
    }

    /// <summary>A rectangle in screen pixels, y from the top.</summary>
    private readonly record struct RectS(float X, float Y, float W, float H);

    /// <summary>Marks a picture that could not be decoded, so it is tried (and reported) once.</summary>
    private sealed class FailedPicture
    {
        public static readonly FailedPicture Instance = new();
    }
}

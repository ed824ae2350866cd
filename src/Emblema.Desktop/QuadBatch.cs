using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Emblema.Desktop;

/// <summary>
/// One frame's textured quads, clipped on the CPU and drawn with as few texture switches as the picture allows.
/// Quads are collected in painter's order; each gets a layer one above every earlier quad of another texture that it
/// overlaps (and at least the layer of an overlapping quad of its own texture; see <see cref="AssignLayers"/>). Quads of one layer and texture never
/// need to be drawn in any particular order against another texture's quads of that layer, so the frame is drawn
/// layer by layer, texture by texture, which looks exactly like the painter's order and costs one draw call per
/// texture and layer. Clipping here (not with a scissor) lets clipped and unclipped quads share a draw call.
/// Glyphs arrive through FontStashSharp's renderer interface. Nothing here allocates once its arrays have grown.
/// </summary>
internal sealed class QuadBatch(GraphicsDevice device) : IFontStashRenderer
{
    private static readonly RasterizerState NoCulling = new() { CullMode = CullMode.None };

    private Quad[] quads = new Quad[512];
    private int[] order = new int[512];
    private int[] scratch = new int[512];
    private int[] layerStart = new int[64];
    private readonly Texture2D?[] layerTextures = new Texture2D?[32];
    private const float CellSize = 32f;

    private int[] cellLayer = [];
    private Texture2D?[] cellTexture = [];
    private int count;
    private ClipRect clip;
    private float screenWidth = 1, screenHeight = 1;

    public GraphicsDevice GraphicsDevice { get; } = device;

    /// <summary>Where quads are cut off, in screen pixels (y from the top); set before adding.</summary>
    public ClipRect Clip
    {
        get => clip;
        set => clip = value;
    }

    public int Count => count;

    /// <summary>Starts a frame on a screen of the given size (pixels).</summary>
    public void Clear(int width, int height)
    {
        count = 0;
        screenWidth = Math.Max(1, width);
        screenHeight = Math.Max(1, height);
    }

    /// <summary>A quad from a part of a texture (texels, may be fractional) onto a screen rectangle, cut to the clip.</summary>
    public void Add(Texture2D texture, float x, float y, float w, float h, float sx, float sy, float sw, float sh, XnaColor color)
    {
        if (w <= 0 || h <= 0 || color.A == 0 && color.R == 0 && color.G == 0 && color.B == 0)
            return;
        float x0 = MathF.Max(x, clip.X0), y0 = MathF.Max(y, clip.Y0);
        float x1 = MathF.Min(x + w, clip.X1), y1 = MathF.Min(y + h, clip.Y1);
        if (x1 - x0 <= 0.001f || y1 - y0 <= 0.001f)
            return;
        float kx = sw / w, ky = sh / h;
        if (count == quads.Length)
            Array.Resize(ref quads, count * 2);
        quads[count++] = new Quad
        {
            Texture = texture,
            X0 = x0,
            Y0 = y0,
            X1 = x1,
            Y1 = y1,
            SX0 = sx + (x0 - x) * kx,
            SY0 = sy + (y0 - y) * ky,
            SX1 = sx + (x1 - x) * kx,
            SY1 = sy + (y1 - y) * ky,
            Color = color,
        };
    }

    public void Add(in AtlasRegion region, float x, float y, float w, float h, XnaColor color) =>
        Add(region.Texture, x, y, w, h, region.X, region.Y, region.Width, region.Height, color);

    /// <summary>A glyph from FontStashSharp.</summary>
    public void Draw(Texture2D texture, XnaVector2 pos, XnaRectangle? src, XnaColor color, float rotation, XnaVector2 scale, float depth)
    {
        var s = src ?? new XnaRectangle(0, 0, texture.Width, texture.Height);
        Add(texture, pos.X, pos.Y, s.Width * scale.X, s.Height * scale.Y, s.X, s.Y, s.Width, s.Height, color);
    }

    /// <summary>Orders the quads by layer and texture and draws them with one sprite batch.</summary>
    public void Submit(SpriteBatch batch)
    {
        int layers = AssignLayers();
        SortByLayerAndTexture(layers);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, NoCulling);
        for (int i = 0; i < count; i++)
        {
            ref var q = ref quads[order[i]];
            // Sprite batch sources are whole texels; the scale keeps the quad exactly where it was cut.
            int sx0 = (int)MathF.Round(q.SX0), sy0 = (int)MathF.Round(q.SY0);
            int sx1 = Math.Max(sx0 + 1, (int)MathF.Round(q.SX1)), sy1 = Math.Max(sy0 + 1, (int)MathF.Round(q.SY1));
            var source = new XnaRectangle(sx0, sy0, sx1 - sx0, sy1 - sy0);
            var scale = new XnaVector2((q.X1 - q.X0) / source.Width, (q.Y1 - q.Y0) / source.Height);
            batch.Draw(q.Texture, new XnaVector2(q.X0, q.Y0), source, q.Color, 0f, XnaVector2.Zero, scale, SpriteEffects.None, 0f);
        }
        batch.End();
    }

    /// <summary>
    /// Gives each quad its layer; returns the number of layers. Overlaps are found through a grid of cells, each
    /// holding the highest layer drawn into it and that layer's texture (or none when several share it). A quad takes
    /// one more than the highest layer of its cells, or that layer itself where only its own texture is there. Quads
    /// that share a cell without touching count as overlapping: at worst an extra draw call, never a wrong order.
    /// </summary>
    private int AssignLayers()
    {
        int columns = Math.Max(1, (int)MathF.Ceiling(screenWidth / CellSize)), rows = Math.Max(1, (int)MathF.Ceiling(screenHeight / CellSize));
        if (cellLayer.Length < columns * rows)
        {
            cellLayer = new int[columns * rows];
            cellTexture = new Texture2D?[columns * rows];
        }
        Array.Fill(cellLayer, -1, 0, columns * rows);
        Array.Clear(cellTexture, 0, columns * rows);
        int top = -1;
        for (int i = 0; i < count; i++)
        {
            ref var q = ref quads[i];
            int c0 = Math.Clamp((int)(q.X0 / CellSize), 0, columns - 1), c1 = Math.Clamp((int)((q.X1 - 0.001f) / CellSize), 0, columns - 1);
            int r0 = Math.Clamp((int)(q.Y0 / CellSize), 0, rows - 1), r1 = Math.Clamp((int)((q.Y1 - 0.001f) / CellSize), 0, rows - 1);
            int layer = 0;
            for (int r = r0; r <= r1 && layer <= top; r++)
            {
                for (int c = c0; c <= c1; c++)
                {
                    int cell = r * columns + c, below = cellLayer[cell];
                    if (below >= 0)
                        layer = Math.Max(layer, ReferenceEquals(cellTexture[cell], q.Texture) ? below : below + 1);
                }
            }
            q.Layer = layer;
            top = Math.Max(top, layer);
            for (int r = r0; r <= r1; r++)
            {
                for (int c = c0; c <= c1; c++)
                {
                    int cell = r * columns + c;
                    if (layer > cellLayer[cell])
                    {
                        cellLayer[cell] = layer;
                        cellTexture[cell] = q.Texture;
                    }
                    else if (layer == cellLayer[cell] && !ReferenceEquals(cellTexture[cell], q.Texture))
                    {
                        cellTexture[cell] = null;
                    }
                }
            }
        }
        return top + 1;
    }

    /// <summary>
    /// Writes the drawing order: layer by layer; inside a layer, texture by texture in the order they first appear,
    /// except that the texture the previous layer ended with goes first (so the two share a draw call).
    /// </summary>
    private void SortByLayerAndTexture(int layers)
    {
        if (order.Length < count)
            order = new int[quads.Length];
        if (layerStart.Length < layers + 1)
            layerStart = new int[(layers + 1) * 2];
        Array.Clear(layerStart, 0, layers + 1);
        for (int i = 0; i < count; i++)
            layerStart[quads[i].Layer + 1]++;
        for (int l = 0; l < layers; l++)
            layerStart[l + 1] += layerStart[l];
        // A stable counting sort by layer into scratch, then each layer's quads grouped by texture into order.
        var byLayer = order;
        Span<int> fill = layers <= 256 ? stackalloc int[layers] : new int[layers];
        for (int l = 0; l < layers; l++)
            fill[l] = layerStart[l];
        if (scratch.Length < count)
            scratch = new int[quads.Length];
        for (int i = 0; i < count; i++)
            scratch[fill[quads[i].Layer]++] = i;

        Texture2D? last = null;
        int written = 0;
        for (int l = 0; l < layers; l++)
        {
            int start = layerStart[l], end = layerStart[l + 1];
            int distinct = 0;
            if (last is not null && Contains(start, end, last))
                layerTextures[distinct++] = last;
            for (int k = start; k < end && distinct < layerTextures.Length; k++)
            {
                var t = quads[scratch[k]].Texture;
                if (!Seen(t, distinct))
                    layerTextures[distinct++] = t;
            }
            for (int d = 0; d < distinct; d++)
            {
                var t = layerTextures[d];
                for (int k = start; k < end; k++)
                {
                    if (ReferenceEquals(quads[scratch[k]].Texture, t))
                        byLayer[written++] = scratch[k];
                }
                last = t;
            }
            // More textures in one layer than the table holds: the rest keep their painter's order.
            for (int k = start; k < end; k++)
            {
                if (!Seen(quads[scratch[k]].Texture, distinct))
                    byLayer[written++] = scratch[k];
            }
            Array.Clear(layerTextures, 0, distinct);
        }
    }

    private bool Contains(int start, int end, Texture2D texture)
    {
        for (int k = start; k < end; k++)
        {
            if (ReferenceEquals(quads[scratch[k]].Texture, texture))
                return true;
        }
        return false;
    }

    private bool Seen(Texture2D texture, int distinct)
    {
        for (int d = 0; d < distinct; d++)
        {
            if (ReferenceEquals(layerTextures[d], texture))
                return true;
        }
        return false;
    }

    private struct Quad
    {
        public Texture2D Texture;
        public float X0, Y0, X1, Y1;
        public float SX0, SY0, SX1, SY1;
        public XnaColor Color;
        public int Layer;
    }
}

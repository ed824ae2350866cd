using Microsoft.Xna.Framework.Graphics;

namespace Emblema.Desktop;

/// <summary>Where a picture lies in the atlas: its texture and its rectangle there, in texels, and the page's serial number (0 for a texture of its own).</summary>
internal readonly record struct AtlasRegion(Texture2D Texture, int X, int Y, int Width, int Height, int Page = 0);

using Microsoft.Xna.Framework.Graphics;

namespace Emblema.Desktop;

/// <summary>Where a picture lies in the atlas: its texture and its rectangle there, in texels.</summary>
internal readonly record struct AtlasRegion(Texture2D Texture, int X, int Y, int Width, int Height);

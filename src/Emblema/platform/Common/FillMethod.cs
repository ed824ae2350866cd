namespace Emblema.Platform.Common;

/// <summary>How an image's fill amount clips it: not at all, from the left, or from the bottom.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
}

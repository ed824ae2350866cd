namespace Emblema.Platform.Common;

/// <summary>Uniform random integers.</summary>
public interface IRng
{
    /// <summary>An integer from min inclusive to max exclusive.</summary>
    int Range(int min, int max);

    /// <summary>Any 32-bit integer.</summary>
    int Next32();
}

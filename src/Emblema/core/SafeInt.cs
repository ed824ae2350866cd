namespace Emblema.Core;

/// <summary>
/// A 32-bit integer kept masked in memory: every new value gets a fresh random mask, so the balance never sits in
/// memory as itself (a memory scanner looking for "25" finds nothing). Not a secret, just not plain.
/// </summary>
public readonly struct SafeInt
{
    private readonly int masked;
    private readonly int mask;

    public SafeInt(int value)
    {
        mask = Random.Shared.Next(int.MinValue, int.MaxValue);
        masked = value ^ mask;
    }

    /// <summary>The unmasked value; the default instance holds 0.</summary>
    public int Value => masked ^ mask;

    /// <summary>What memory holds, for checking that the value is not stored plain.</summary>
    internal (int Masked, int Mask) Raw => (masked, mask);
}

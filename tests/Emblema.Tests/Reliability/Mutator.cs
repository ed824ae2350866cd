using System.Text;

namespace Emblema.Tests.Reliability;

/// <summary>
/// Seeded damage to good inputs, the kinds a stored value or a file really suffers: a character changed, added or
/// lost, the text cut short, a run repeated or moved, pieces of another good input spliced in, and the tokens that
/// sit at the edges of a format (separators, signs, numbers at the 32-bit limits, other digits, quotes and braces).
/// The same seed gives the same inputs, so a failure can be replayed from its seed and index.
/// </summary>
internal sealed class Mutator
{
    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private readonly Random rng;
    private readonly string alphabet;
    private readonly string[] tokens;
    private readonly IReadOnlyList<string> corpus;

    /// <param name="alphabet">Single characters to insert or substitute, the format's own ones first.</param>
    /// <param name="tokens">Longer pieces to insert.</param>
    /// <param name="corpus">The good inputs that mutations start from and splice with.</param>
    public Mutator(int seed, string alphabet, string[] tokens, IReadOnlyList<string> corpus)
    {
        if (corpus.Count == 0)
            throw new ArgumentException("mutations need at least one good input", nameof(corpus));
        rng = new Random(seed);
        this.alphabet = alphabet;
        this.tokens = tokens;
        this.corpus = corpus;
    }

    public Random Random => rng;

    /// <summary>A good input with one to four mutations; now and then one left as it is, so the good path is fuzzed too.</summary>
    public string Next()
    {
        var text = new StringBuilder(corpus[rng.Next(corpus.Count)]);
        if (rng.Next(16) == 0)
            return text.ToString();
        int rounds = 1 + rng.Next(4);
        for (int i = 0; i < rounds; i++)
            MutateOnce(text);
        return text.ToString();
    }

    /// <summary>Bytes of a good input (UTF-8) with mutations at the byte level: what a torn or bit-rotted file holds.</summary>
    public byte[] NextBytes()
    {
        var bytes = new List<byte>(Encoding.UTF8.GetBytes(rng.Next(2) == 0 ? Next() : corpus[rng.Next(corpus.Count)]));
        int rounds = rng.Next(3);
        for (int i = 0; i < rounds; i++)
        {
            int at = rng.Next(bytes.Count + 1);
            switch (rng.Next(4))
            {
                case 0 when bytes.Count > 0:
                    bytes[Math.Min(at, bytes.Count - 1)] ^= (byte)(1 << rng.Next(8));
                    break;
                case 1:
                    bytes.Insert(at, (byte)rng.Next(256));
                    break;
                case 2:
                    // A truncation, as a write cut off by a crash would leave.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                default:
                    bytes.InsertRange(at, ByteOrderMark[..(1 + rng.Next(3))]);
                    break;
            }
        }
        return [.. bytes];
    }

    private void MutateOnce(StringBuilder text)
    {
        int at = rng.Next(text.Length + 1);
        switch (rng.Next(9))
        {
            case 0 when text.Length > 0:
                text[Math.Min(at, text.Length - 1)] = Character();
                break;
            case 1:
                text.Insert(at, Character());
                break;
            case 2 when text.Length > 0:
                text.Remove(Math.Min(at, text.Length - 1), 1 + rng.Next(Math.Max(1, Math.Min(4, text.Length - at))));
                break;
            case 3:
                text.Insert(at, tokens[rng.Next(tokens.Length)]);
                break;
            case 4:
                text.Length = at;
                break;
            case 5 when text.Length > 0:
            {
                int start = rng.Next(text.Length), length = 1 + rng.Next(Math.Min(16, text.Length - start));
                var run = text.ToString(start, length);
                int times = 1 + rng.Next(rng.Next(8) == 0 ? 64 : 3);
                for (int i = 0; i < times; i++)
                    text.Insert(at, run);
                break;
            }
            case 6 when text.Length > 1:
            {
                int start = rng.Next(text.Length), length = 1 + rng.Next(Math.Min(8, text.Length - start));
                var run = text.ToString(start, length);
                text.Remove(start, length);
                text.Insert(rng.Next(text.Length + 1), run);
                break;
            }
            case 7:
            {
                var other = corpus[rng.Next(corpus.Count)];
                int start = rng.Next(other.Length + 1);
                text.Insert(at, other.AsSpan(start, rng.Next(other.Length - start + 1)));
                break;
            }
            default:
                text.Insert(at, tokens[rng.Next(tokens.Length)]);
                text.Insert(rng.Next(text.Length + 1), Character());
                break;
        }
    }

    private char Character()
    {
        // Mostly the format's own characters, where the parser's decisions are; sometimes anything at all.
        if (rng.Next(8) != 0)
            return alphabet[rng.Next(alphabet.Length)];
        return rng.Next(4) switch
        {
            0 => (char)rng.Next(0x20),
            1 => (char)rng.Next(0x80, 0x800),
            2 => (char)rng.Next(0xD800, 0xE000),
            _ => (char)rng.Next(0x20, 0x7F),
        };
    }
}

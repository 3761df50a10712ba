/*
 * Derives fuzz inputs from a corpus by small random edits. Next copies one corpus entry, has
 * Mutate edit the copy one to four times and cuts the result to 64 KiB. One seeded Random makes
 * every choice, so the same seed, corpus and order of calls give the same inputs, and adding or
 * moving a draw changes what follows it.
 */
using System.Text;

namespace Tallyfoss.Fuzz;

/// <summary>
/// Makes new inputs from a corpus, deterministically for a seed: bit flips, byte edits, repeated and
/// deleted runs, splices of another corpus entry, and words that readers often trip on (huge or
/// non-finite numbers, lone surrogates, bytes that are not UTF-8, path parts, empty containers).
/// </summary>
public sealed class Mutator
{
    private static readonly string[] s_common =
    {
        "\\ud800", "\\udc00", "1e39", "-1e39", "1e308", "NaN", "Infinity", "-Infinity", "2147483648", "-2147483649", "4294967296",
        "[]", "{}", "null", "true", "\"\"", "\"", ",", ":", "..", "/", "../", "\\", "//", "0", "-1", "1.5", "1e-45",
        "AAAA", "AQ==", "Ag==", "/////w==", "Av////8=", "AgAAEAA=", " ", "\t", "\n", "#",
    };

    /// <summary>
    /// Kept as bytes because the words above pass through UTF8.GetBytes, which could never produce
    /// a sequence such as a lone 0xFF.
    /// </summary>
    private static readonly byte[][] s_bytes = { [0xFF], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xEF, 0xBB, 0xBF], [0x00], [0xF4, 0x90, 0x80, 0x80] };

    private readonly Random _random;
    private readonly string[] _words;

    public Mutator(int seed, string[] dictionary)
    {
        _random = new Random(seed);
        _words = s_common.Concat(dictionary).ToArray();
    }

    public byte[] Next(IReadOnlyList<byte[]> corpus)
    {
        // The list is a copy, so edits leave the caller's corpus entry as it was. An empty corpus
        // starts from no bytes and grows by insertions.
        var data = new List<byte>(corpus.Count > 0 ? corpus[_random.Next(corpus.Count)] : []);
        int edits = 1 + _random.Next(4);
        for (int i = 0; i < edits; i++) Mutate(data, corpus);
        // keep inputs small enough that a run stays quick; size limits are tested on their own
        if (data.Count > 64 * 1024) data.RemoveRange(64 * 1024, data.Count - 64 * 1024);
        return data.ToArray();
    }

    private void Mutate(List<byte> data, IReadOnlyList<byte[]> corpus)
    {
        // May equal data.Count, which is right for inserting at the end; the cases that touch an
        // existing byte clamp it to the last index.
        int at = data.Count == 0 ? 0 : _random.Next(data.Count + 1);
        // Draws 7 and 8 go to the default, as does a case whose condition fails, so empty data
        // still gets a word inserted.
        switch (_random.Next(9))
        {
            case 0 when data.Count > 0:
                // Counts bits across the whole input: bit 19 is byte 2, mask 1 << 3.
                int bit = _random.Next(data.Count * 8);
                data[bit / 8] ^= (byte)(1 << (bit % 8));
                break;
            case 1 when data.Count > 0:
                data[Math.Min(at, data.Count - 1)] = (byte)_random.Next(256);
                break;
            case 2 when data.Count > 0:
                // With 10 bytes and at = 10, the start becomes 9 and the length at most 1, so the
                // range stays inside the list.
                data.RemoveRange(Math.Min(at, data.Count - 1), Math.Min(1 + _random.Next(16), data.Count - Math.Min(at, data.Count - 1)));
                break;
            case 3 when data.Count > 0:
                {
                    int start = _random.Next(data.Count), len = Math.Min(1 + _random.Next(32), data.Count - start);
                    var run = data.GetRange(start, len);
                    // One draw in eight allows up to 200 copies, otherwise up to 4.
                    int times = 1 + _random.Next(_random.Next(8) == 0 ? 200 : 4);
                    for (int t = 0; t < times; t++) data.InsertRange(at, run);
                    break;
                }
            case 4 when corpus.Count > 0:
                {
                    var other = corpus[_random.Next(corpus.Count)];
                    if (other.Length == 0) break;
                    int start = _random.Next(other.Length), len = Math.Min(1 + _random.Next(64), other.Length - start);
                    data.InsertRange(at, other.AsSpan(start, len).ToArray());
                    break;
                }
            case 5:
                data.InsertRange(at, s_bytes[_random.Next(s_bytes.Length)]);
                break;
            case 6 when data.Count > 0:
                // replace a number or word in place with a dictionary word
                ReplaceToken(data, _words[_random.Next(_words.Length)]);
                break;
            default:
                data.InsertRange(at, Encoding.UTF8.GetBytes(_words[_random.Next(_words.Length)]));
                break;
        }
    }

    private void ReplaceToken(List<byte> data, string word)
    {
        // Widens the hit to the whole token. In "12," a hit on the comma walks back over 12 and
        // replaces that, keeping the comma; a hit with no token byte there or just before replaces
        // one byte.
        int start = _random.Next(data.Count);
        while (start > 0 && IsTokenByte(data[start - 1])) start--;
        int end = start;
        while (end < data.Count && IsTokenByte(data[end])) end++;
        if (end == start) end = Math.Min(data.Count, start + 1);
        data.RemoveRange(start, end - start);
        data.InsertRange(start, Encoding.UTF8.GetBytes(word));
    }

    private static bool IsTokenByte(byte b) => b is (>= (byte)'0' and <= (byte)'9') or (>= (byte)'a' and <= (byte)'z') or (>= (byte)'A' and <= (byte)'Z') or (byte)'.' or (byte)'-' or (byte)'+' or (byte)'_';
}

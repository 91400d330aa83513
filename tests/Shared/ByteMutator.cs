// Mutations of a file's bytes for fuzz runs: flipped bits, overwritten bytes, extreme 32-bit
// words, cuts, inserts and duplicated runs. Driven by a seeded random, so a failing case is
// the same case on every run and can be replayed from its seed and index.
namespace Compline.Testing;

public static class ByteMutator
{
    public static byte[] Mutate(byte[] input, System.Random rng)
    {
        var data = input.ToList();
        int edits = 1 + rng.Next(4);
        for (int e = 0; e < edits; e++)
        {
            if (data.Count == 0) { data.Add((byte)rng.Next(256)); continue; }
            int at = rng.Next(data.Count);
            switch (rng.Next(7))
            {
                case 0: data[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: data[at] = (byte)rng.Next(256); break;
                case 2:
                {
                    // A length, size or count field set to an extreme.
                    uint[] extremes = [0, 1, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0x00010000, 0xFFFF];
                    var v = extremes[rng.Next(extremes.Length)];
                    for (int b = 0; b < 4 && at + b < data.Count; b++) data[at + b] = (byte)(rng.Next(2) == 0 ? v >> (8 * b) : v >> (24 - 8 * b));
                    break;
                }
                case 3: data.RemoveRange(at, data.Count - at); break;
                case 4: data.RemoveRange(at, Math.Min(data.Count - at, 1 + rng.Next(16))); break;
                case 5: data.InsertRange(at, Enumerable.Range(0, 1 + rng.Next(16)).Select(_ => (byte)rng.Next(256))); break;
                default:
                {
                    int len = Math.Min(data.Count - at, 1 + rng.Next(64));
                    data.InsertRange(rng.Next(data.Count), data.GetRange(at, len));
                    break;
                }
            }
        }
        return data.ToArray();
    }
}

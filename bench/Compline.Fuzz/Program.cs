// One afl-fuzz target a run: `Compline.Fuzz png|wav|obj|store`. afl-fuzz feeds each input to
// the target; a decoder may return or throw FormatException, and the store must open
// whatever file it finds. Any other exception escapes, and afl-fuzz keeps the input as a
// crash. Run through bench/afl.sh, which instruments the engine first.
using Compline.Engine;
using SharpFuzz;

namespace Compline.Fuzz;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == "seed") return Seed(args[1], args[2]);
        var target = args.Length > 0 ? args[0] : "";
        Action<byte[]>? run = target switch
        {
            "png" => b => Refused(() => PngCodec.Decode(b, "fuzzed")),
            "wav" => b => Refused(() => WavCodec.Decode(b, "fuzzed")),
            "obj" => b => Refused(() => ObjMeshReader.Read(System.Text.Encoding.UTF8.GetString(b), "fuzzed.obj")),
            "store" => Store,
            _ => null,
        };
        if (run is null)
        {
            Console.Error.WriteLine("usage: Compline.Fuzz png|wav|obj|store (run by bench/afl.sh)");
            return 2;
        }
        // Instrumented engine code may run only inside the callback: before it, afl-fuzz's coverage map is not attached.
        Fuzzer.OutOfProcess.Run(stream =>
        {
            Log.Sink.WriteToConsole = false;
            using var ms = new MemoryStream();
            stream.CopyTo(ms);
            run(ms.ToArray());
            Log.Sink.Clear();
        });
        return 0;
    }

    // A good file of the target's kind, for afl-fuzz to start from.
    static int Seed(string target, string dir)
    {
        Directory.CreateDirectory(dir);
        byte[] good;
        switch (target)
        {
            case "png":
                var rgba = new byte[8 * 6 * 4];
                for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37);
                good = PngCodec.Encode(rgba, 8, 6);
                break;
            case "wav":
                var clip = new AudioClip("seed", 64, 2, 22050);
                clip.SetData(Enumerable.Range(0, 128).Select(i => MathF.Sin(i * 0.3f) * 0.5f).ToArray(), 0);
                good = WavCodec.Encode(clip);
                break;
            case "obj":
                good = System.Text.Encoding.UTF8.GetBytes("v 0 0 0\nv 1 0 0\nv 1 1 0\nv 0 1 0\nvt 0 0\nvt 1 1\nvn 0 0 1\nf 1/1/1 2/2/1 3/2/1 4/1/1\nf -1 -2 -3\n");
                break;
            case "store":
                var store = Path.Combine(dir, "progress.json");
                var s = ProgressStore.Open(store);
                s.SetInt("UnlockedLevel01", 3);
                s.SetFloat("Sensitivity", 1.5f);
                s.SetString("Name", "nun");
                File.Delete(store + ".bak");
                return 0;
            default:
                return 2;
        }
        File.WriteAllBytes(Path.Combine(dir, "seed." + target), good);
        return 0;
    }

    static void Refused(Action decode)
    {
        try { decode(); }
        catch (FormatException) { }
    }

    static readonly string s_dir = Directory.CreateTempSubdirectory("compline-afl-store-").FullName;

    static void Store(byte[] input)
    {
        foreach (var f in Directory.GetFiles(s_dir)) File.Delete(f);
        var path = Path.Combine(s_dir, "progress.json");
        File.WriteAllBytes(path, input);
        var store = ProgressStore.Open(path);
        store.SetInt("fuzz", 1);
        if (ProgressStore.Open(path).GetInt("fuzz") != 1) throw new InvalidOperationException("a value written after opening the store did not read back");
    }
}

// Fuzzing of what the game reads from bytes on disk: the PNG, WAV and OBJ decoders and the
// progress store. Each case mutates a good file (ByteMutator) and checks the one rule: a
// decoder either returns or throws FormatException naming the file; the store opens
// whatever it finds without an exception, and a value written afterwards reads back.
// Shared by the test suite (a fixed seed, a few thousand cases) and the bench's long run.
using Compline.Testing;

namespace Compline.Engine.Tests.Fuzz;

public static class DecoderFuzz
{
    public sealed record Result(string Target, int Tried, List<string> Failures);

    public static readonly string[] Targets = ["png", "wav", "obj", "store"];

    public static Result Run(string target, int cases, int seed)
    {
        var rng = new System.Random(seed);
        var failures = new List<string>();
        var good = Good(target);
        string? dir = target == "store" ? Directory.CreateTempSubdirectory("compline-fuzz-store-").FullName : null;
        var scope = new RunContext { Log = new LogSink { WriteToConsole = false } }.Enter();
        try
        {
            for (int i = 0; i < cases; i++)
            {
                var input = ByteMutator.Mutate(good, rng);
                var problem = Try(target, input, dir);
                if (problem is not null) failures.Add($"{target} case {i} (seed {seed}): {problem}");
                // The log's rings are bounded, but its distinct-line table is not: start each case clean.
                Log.Sink.Clear();
            }
        }
        finally
        {
            scope.Dispose();
            if (dir is not null) Directory.Delete(dir, recursive: true);
        }
        return new Result(target, cases, failures);
    }

    const string Name = "fuzzed";

    static string? Try(string target, byte[] input, string? dir)
    {
        try
        {
            switch (target)
            {
                case "png": PngCodec.Decode(input, Name); break;
                case "wav": WavCodec.Decode(input, Name); break;
                case "obj": ObjMeshReader.Read(System.Text.Encoding.UTF8.GetString(input), Name + ".obj"); break;
                default: return TryStore(input, dir!);
            }
            return null;
        }
        catch (FormatException e) when (target != "store")
        {
            return e.Message.Contains(Name, StringComparison.Ordinal) ? null : $"the message does not name the file: {e.Message}";
        }
        catch (Exception e)
        {
            return $"{e.GetType().Name}: {e.Message}";
        }
    }

    static string? TryStore(byte[] input, string dir)
    {
        foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
        var path = Path.Combine(dir, "progress.json");
        File.WriteAllBytes(path, input);
        var store = ProgressStore.Open(path);
        store.SetInt("fuzz", 12345);
        var again = ProgressStore.Open(path);
        return again.GetInt("fuzz") == 12345 ? null : "a value written after opening the mutated store did not read back";
    }

    static byte[] Good(string target)
    {
        switch (target)
        {
            case "png":
            {
                var rgba = new byte[8 * 6 * 4];
                for (int i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37);
                return PngCodec.Encode(rgba, 8, 6);
            }
            case "wav":
            {
                var clip = new AudioClip("good", 64, 2, 22050);
                clip.SetData(Enumerable.Range(0, 128).Select(i => MathF.Sin(i * 0.3f) * 0.5f).ToArray(), 0);
                return WavCodec.Encode(clip);
            }
            case "obj":
                return System.Text.Encoding.UTF8.GetBytes("""
                    # a unit cube
                    v 0 0 0
                    v 1 0 0
                    v 1 1 0
                    v 0 1 0
                    v 0 0 1
                    v 1 0 1
                    v 1 1 1
                    v 0 1 1
                    vt 0 0
                    vt 1 0
                    vt 1 1
                    vn 0 0 -1
                    vn 0 0 1
                    f 1/1/1 2/2/1 3/3/1 4/1/1
                    f 5/1/2 6/2/2 7/3/2 8/1/2
                    f 1 2 6 5
                    f -1 -2 -3
                    """);
            case "store":
            {
                var values = new Dictionary<string, object> { ["UnlockedLevel01"] = 3, ["Activity"] = 4, ["Sensitivity"] = 1.5f, ["Name"] = "修女", ["adspurchased"] = 1 };
                return ProgressFile.Serialize(values);
            }
            default: throw new ArgumentException($"unknown fuzz target '{target}'");
        }
    }
}

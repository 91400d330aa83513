// Picks a benchmark by name. Each prints its figures as plain lines.
namespace Compline.Bench;

/// <summary>
/// Dispatches the first argument to a benchmark and returns the process's exit code. Benchmarks
/// that take options get the remaining arguments without the name, and those that return nothing
/// count as 0 unless they throw.
/// </summary>
internal static class BenchRunner
{
    public static int Run(string[] args)
    {
        var name = args.Length > 0 ? args[0] : "";
        switch (name)
        {
            case "frameloop": FrameLoopBench.Run(); return 0;
            // AnchorTable starts this program again with "render table WxH" and reads its lines,
            // so the name has to stay in step with that call.
            case "render": return Render.RenderBench.Run(args.Skip(1).ToArray());
            case "walk": return Render.WalkBench.Run(args.Skip(1).ToArray());
            case "ui": UIFrameBench.Run(); return 0;
            case "physics": PhysicsBench.Run(); return 0;
            case "nav": NavBench.Run(); return 0;
            case "nun": NunBench.Run(); return 0;
            case "settled": return SettledStepBench.Run(args.Skip(1).ToArray());
            case "chase": return ChaseBench.Run(args.Skip(1).ToArray());
            case "deathcam": return DeathCameraBench.Run();
            case "effects": EffectsFrameBench.Run(); return 0;
            case "interaction": InteractionBench.Run(); return 0;
            case "load": return LoadBench.Run(args.Skip(1).ToArray());
            case "sound": return SoundBench.Run(args.Skip(1).ToArray());
            case "soak": return SoakBench.Run(args.Skip(1).ToArray());
            case "fuzz": return FuzzBench.Run(args.Skip(1).ToArray());
            // The "allocs all" run starts one child per level through this same name.
            case "allocs": return AllocBench.Run(args.Skip(1).ToArray());
            case "anchor": return AnchorTable.Run(args.Skip(1).ToArray());
            default:
                Console.WriteLine("usage: dotnet run -c Release --project bench/Compline.Bench -- <benchmark>");
                Console.WriteLine("benchmarks: frameloop, render, walk [levels] [--size WxH] [--shots DIR], ui, physics, nav, nun, deathcam, effects, interaction, load, sound, soak [minutes], fuzz [minutes] [seed], anchor BARE_EXECUTABLE [rounds], allocs [activity] [--autoplay]");
                // Asking with no name is a plain request for help and exits 0; an unknown name
                // exits 2, so a script notices the mistake.
                return name.Length == 0 ? 0 : 2;
        }
    }
}

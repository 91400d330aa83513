// Assets made ahead on worker threads: a request waits for its own one, and anything not made
// ahead (a null result, a failed task, a failed batch, a name not in the batch) goes to the resolver.
using Compline.Engine;
using Xunit;

namespace Compline.Engine.Tests.Content;

public class PendingAssetTests
{
    // Each case has its own asset type, as the registry is shared by the whole test run.
    sealed class MadeA(string name) { public readonly string Name = name; public string By = "ahead"; }
    sealed class MadeB(string name) { public readonly string Name = name; public string By = "ahead"; }

    static Task<IReadOnlyList<(string, Task<T?>)>> Batch<T>(params (string Name, Func<T?> Make)[] items) where T : class
        => Task.Run(async () =>
        {
            // The batch's list comes late, as the content's read does.
            await Task.Delay(20);
            return (IReadOnlyList<(string, Task<T?>)>)items.Select(i => (i.Name, Task.Run(i.Make))).ToArray();
        });

    [Fact]
    public void Requests_take_what_was_made_ahead_and_fall_back_to_the_resolver_otherwise()
    {
        int resolved = 0;
        Assets.AddResolver(n => { resolved++; return new MadeA(n) { By = "resolver" }; });
        Assets.AddPending(Batch<MadeA>(
            ("stone", () => new MadeA("stone")),
            ("nothing", () => null),
            ("broken", () => throw new InvalidOperationException("paint failed"))));

        var stone = Assets.Get<MadeA>("stone");
        Assert.Equal(("stone", "ahead"), (stone!.Name, stone.By));
        Assert.Equal(0, resolved);
        // Kept once made: a second request gets the same object.
        Assert.Same(stone, Assets.Get<MadeA>("stone"));

        foreach (var name in new[] { "nothing", "broken", "unlisted" })
            Assert.Equal((name, "resolver"), (Assets.Get<MadeA>(name)!.Name, Assets.Get<MadeA>(name)!.By));
        Assert.Equal(3, resolved);
    }

    [Fact]
    public void A_failed_batch_leaves_every_name_to_the_resolver()
    {
        Assets.AddResolver(n => new MadeB(n) { By = "resolver" });
        Assets.AddPending(Task.FromException<IReadOnlyList<(string, Task<MadeB?>)>>(new IOException("content unreadable")));

        Assert.Equal("resolver", Assets.Get<MadeB>("stone")!.By);
    }
}

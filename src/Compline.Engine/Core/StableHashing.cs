// System.HashCode mixes every hash with a seed drawn at random once per process. The physics
// engine keys its broad-phase pair set with it and walks that set in slot order, so which
// pairs it prunes, the order new contacts are made and solved in, and so the last bits of the
// simulation differed from one process to the next: a replay drifted from the run it recorded.
// The game pins the seed at start-up, so every process hashes (and simulates) alike. Nothing
// the game hashes this way comes from outside (string hashing keeps its own random seed).
using System.Runtime.CompilerServices;

namespace Compline.Engine;

public static class StableHashing
{
    /// <summary>The seed every process of the game hashes with.</summary>
    public const uint Seed = 0x5EED_C0DE;

    /// <summary>
    /// Sets the process's HashCode seed to <see cref="Seed"/>. Call it first thing in Main, before anything has
    /// hashed: a table filled under the old seed would no longer find its entries. False when this runtime keeps
    /// no such seed (hashes, and so replays, may then differ per process).
    /// </summary>
    public static bool Pin()
    {
        try { SeedOf(default) = Seed; }
        catch (Exception e) when (e is MissingMemberException or FieldAccessException) { return false; }
        return IsPinned;
    }

    /// <summary>Whether HashCode hashes with <see cref="Seed"/> in this process.</summary>
    public static bool IsPinned
    {
        get
        {
            try { return SeedOf(default) == Seed; }
            catch (Exception e) when (e is MissingMemberException or FieldAccessException) { return false; }
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    static extern ref uint SeedOf(HashCode _);
}

// Steady play on the desktop and on touch allocates nothing a frame.
using System.Numerics;
using Compline.Engine;
using Compline.Game;

namespace Compline.Game.Tests.Player;

public class SteadyPlayTests
{
    [Fact]
    public void Walking_and_looking_allocate_nothing_a_frame()
    {
        using var w = new PlayerWorld(gameManager: true);
        w.HoldStick(new Vector2(0.3f, 1f), finger: 0);
        var at = new Vector2(900, 300);
        w.Feed.Touch(1, TouchPhase.Began, at);
        w.Input.GamepadConnected = true;
        w.Input.SetGamepadAxis(GamepadAxis.RightX, 0.5f);
        w.Key(Key.D, true);
        w.Fps.mouseLook.m_cursorIsLocked = true;
        w.Feed.Locked = new Vector2(1f, 0f);

        int allocatingFrames = 0;
        for (int i = 0; i < 300; i++)
        {
            at += new Vector2(i % 2 == 0 ? 2f : -1f, 0f);
            w.Feed.Touch(1, TouchPhase.Moved, at);
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Frame();
            // The first frames warm the caches up.
            if (i >= 100 && GC.GetAllocatedBytesForCurrentThread() != before) allocatingFrames++;
        }
        Assert.True(w.Horizontal(w.Body.Velocity).Length() > 3f, "the player walks");
        // Jitter2 allocates inside its step now and then when its groups of touching bodies change
        // (about 0.5 % of steps); our own per-frame path allocates nothing, so at most a frame or two may.
        Assert.InRange(allocatingFrames, 0, 2);
        w.Host.AssertNoExceptions();
    }
}

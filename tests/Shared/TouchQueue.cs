// Touches a test's input feed has queued, handed to the input in order when the frame reads it.
using System.Numerics;
using Compline.Engine;

namespace Compline.Testing;

public sealed class TouchQueue
{
    readonly List<(int Id, TouchPhase Phase, Vector2 At)> _touches = new();

    public void Add(int id, TouchPhase phase, Vector2 at) => _touches.Add((id, phase, at));

    public void ApplyTo(InputState input)
    {
        foreach (var (id, phase, at) in _touches)
        {
            switch (phase)
            {
                case TouchPhase.Began: input.TouchDown(id, at); break;
                case TouchPhase.Moved: input.TouchMove(id, at); break;
                default: input.TouchUp(id, at); break;
            }
        }
        _touches.Clear();
    }
}

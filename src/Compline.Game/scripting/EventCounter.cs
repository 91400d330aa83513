// Counts the steps of a task that may be done in any order (stains cleaned, levers pulled)
// and raises OnReached once, on the step that brings the count to Needed. Each step's own
// event list calls Add; a step that must count once disarms its own trigger.
namespace Compline.Game;

public class EventCounter : Component
{
    /// <summary>Steps the task needs.</summary>
    public int Needed = 1;

    /// <summary>Steps done so far.</summary>
    public int Count;

    /// <summary>Raised once, when Count first reaches Needed.</summary>
    public EventList OnReached = new();

    /// <summary>One step done.</summary>
    public void Add()
    {
        Count++;
        if (Count == Needed) EventList.Raise(OnReached);
    }
}

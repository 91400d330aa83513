// Raises an event list after a delay in game time, optionally counting the remaining whole
// seconds down on a text label that shows while counting. Each call runs its own countdown;
// deactivating the object abandons them without raising the list.
namespace Compline.Game;

public class DelayTriggerEvent : Component
{
    public EventList Events = new();

    /// <summary>Carried for the editor; nothing reads it.</summary>
    public Transform? FocusPoint;

    /// <summary>Carried for the editor; nothing reads it.</summary>
    public bool foucsAuto;

    /// <summary>Optional label that shows the remaining seconds while counting.</summary>
    public Text? TimerText;

    /// <summary>Starts one countdown of <paramref name="time"/> seconds and returns at once.</summary>
    public void TriggerEvent(float time) => StartCoroutine(TriggerEventIEnumerator(time));

    IEnumerator TriggerEventIEnumerator(float time)
    {
        if (TimerText == null)
        {
            yield return new WaitForSeconds(time);
        }
        else
        {
            float timer = time;
            while (!Mathf.Approximately(timer, 0f))
            {
                // The label may have been unset or destroyed while counting.
                if (TimerText == null) break;
                TimerText.gameObject.SetActive(true);
                timer = Mathf.MoveTowards(timer, 0f, Time.deltaTime);
                SetLabel(TimerText, timer);
                yield return null;
            }
        }
        EventList.Raise(Events);
        if (TimerText != null) TimerText.gameObject.SetActive(false);
    }

    // The label changes about once a second; a new string is made only when its text does.
    static void SetLabel(Text label, float timer)
    {
        Span<char> buf = stackalloc char[24];
        if (!timer.TryFormat(buf, out int n, "F0", System.Globalization.CultureInfo.InvariantCulture)) { label.text = timer.ToString("F0", System.Globalization.CultureInfo.InvariantCulture); return; }
        var shown = buf[..n];
        if (!shown.SequenceEqual(label.text.AsSpan())) label.text = new string(shown);
    }
}

// A consent form: loaded after a consent information update, shown once. Showing draws a
// modal dialog with two choices ("Consent", "Do not consent"); either answer is a decision,
// so the status becomes Obtained and is stored. The callback runs when the dialog closes.
using Compline.Engine;

namespace Compline.Services;

public sealed class ConsentForm
{
    readonly ConsentSimulation _sim;

    internal ConsentForm(ConsentSimulation sim) => _sim = sim;

    /// <summary>True once shown: a form is used once; load another for the next time.</summary>
    public bool IsUsed { get; internal set; }

    public static void Load(Action<ConsentForm?, FormError?> formLoadCallback) => ConsentSimulation.Current.LoadForm(formLoadCallback);

    public void Show(Action<FormError?> formShownCallback) => _sim.ShowForm(this, formShownCallback);
}

/*
 * Checks the rate dialog as a modal: what its buttons report, how it scales, how it keeps the
 * pointer from the game and how it waits behind another modal. The constructor sends opened links
 * and completed results into two lists, which the tests compare as a whole, so a repeated or stray
 * result fails them too. Dialogs are answered either by a scripted click on a button's name, which
 * needs frames to play out, or by calling Press directly.
 */
using System.Numerics;
using Compline.Engine;
using Compline.Services;
using Compline.Testing;

namespace Compline.Game.Tests.Services;

public class RateDialogTests : IDisposable
{
    readonly TestHost _host = new();
    readonly List<string> _opened = new();
    readonly List<RateDialogResult> _results = new();

    public RateDialogTests()
    {
        _host.NewScene();
        // Store links are recorded here instead of being opened on the machine running the tests.
        _host.Runtime.App.UrlOpener = _opened.Add;
        RateDialog.Completed += _results.Add;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Called without an argument it builds a dialog that has no decline button.
    /// </summary>
    static RateDialog Dialog(string decline = "") => new("Like this game?", "Please rate it.") { AppLink = "amzn://apps/android?p=com.compline.game", DeclineLabel = decline };

    [Theory]
    [InlineData("RateNow", RateDialogResult.Rated, true)]
    [InlineData("RateLater", RateDialogResult.Remind, false)]
    [InlineData("RateDecline", RateDialogResult.Declined, false)]
    public void Each_button_reports_its_result_and_only_Rate_Now_opens_the_store(string button, RateDialogResult expected, bool opensStore)
    {
        var d = Dialog("No, thanks");
        d.Show();
        _host.Frame();
        Assert.Same(d, RateDialog.Showing);
        Assert.Contains(_host.Runtime.Overlay.Commands.ToArray(), c => c.Text == "Rate Now");
        // A click elsewhere on the dialog does nothing.
        _host.Script("0 mouse move 5 5\n0 mouse down left\n0.05 mouse up left").Seconds(0.1);
        Assert.True(d.IsShowing);

        _host.Script($"0 click {button}").Frame(3);
        // The whole list is compared, so this also shows that the click at (5, 5) reported
        // nothing.
        Assert.Equal(new[] { expected }, _results);
        Assert.False(d.IsShowing);
        Assert.Equal(opensStore ? new[] { "amzn://apps/android?p=com.compline.game" } : Array.Empty<string>(), _opened);
    }

    // The dialog keeps its share of a large or full-screen window instead of staying 1280x720-sized.
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(3840, 2160, 3f)]
    [InlineData(2560, 1080, 1.5f)]
    public void The_dialog_and_its_buttons_scale_with_the_screen(int width, int height, float scale)
    {
        // A host of its own, because the screen size is fixed when the host is built.
        using var host = new TestHost(width: width, height: height);
        host.NewScene();
        var d = Dialog("No, thanks");
        d.Show();
        host.Frame();
        var button = host.Runtime.Overlay.Commands.ToArray().Single(c => c.Text == "Rate Now");
        // At 1280x720 the label is 18 high and the button 160 by 48. The scale is the smaller of
        // width / 1280 and height / 720: 2560x1080 gives 2 and 1.5, so 1.5 is used and the button
        // becomes 240 by 72.
        Assert.Equal(18f * scale, button.FontSize, 3);
        Assert.Equal(160f * scale, button.Rect.Z, 2);
        Assert.Equal(48f * scale, button.Rect.W, 2);
        // Still clicked where it is drawn.
        host.Script("0 click RateNow").Frame(3);
        Assert.False(d.IsShowing);
        d.Press(RateDialogResult.Remind);
    }

    [Fact]
    public void Without_a_decline_label_there_is_no_decline_button()
    {
        var d = Dialog();
        d.Show();
        _host.Frame();
        // Press returns false for a result that has no button and leaves the dialog open; the
        // scripted click on the missing name must be just as harmless.
        Assert.False(d.Press(RateDialogResult.Declined));
        _host.Script("0 click RateDecline").Frame(3);
        Assert.True(d.IsShowing);
        Assert.True(d.Press(RateDialogResult.Remind));
        _host.Frame();
        Assert.Equal(new[] { RateDialogResult.Remind }, _results);
    }

    [Fact]
    public void A_modal_hides_the_pointer_from_the_game_and_gives_it_back_as_it_was()
    {
        var probe = new GameObject("probe").AddComponent<PointerProbe>();
        // Locked before Show, so that giving the old state back can be told apart from leaving the
        // cursor free.
        _host.Runtime.Input.CursorLock = CursorLockMode.Locked;
        var d = Dialog();
        d.Show();
        Assert.Equal(CursorLockMode.None, _host.Runtime.Input.CursorLock);
        // Covers movement, a full click and a full touch while the modal is up; the probe, an
        // ordinary component, must count none of them.
        _host.Script("0 mouse move 100 100\n0.05 mouse move 300 200\n0.05 mouse down left\n0.1 mouse up left\n0.15 touch down 1 50 50\n0.2 touch move 1 60 60\n0.25 touch up 1 60 60").Seconds(0.4);
        Assert.Equal((0, 0, 0, 0), (probe.Presses, probe.Releases, probe.TouchFrames, probe.MovedFrames));
        d.Press(RateDialogResult.Remind);
        Assert.Equal(CursorLockMode.Locked, _host.Runtime.Input.CursorLock);
        _host.Script("0 mouse move 10 10\n0 mouse down left\n0.05 mouse up left\n0.1 touch down 1 50 50").Seconds(0.2);
        // Exactly one of each: the click made under the modal must not be replayed to the game
        // after it closes.
        Assert.Equal((1, 1), (probe.Presses, probe.Releases));
        Assert.True(probe.TouchFrames > 0);
    }

    [Fact]
    public void Consumed_input_masks_reads_only_for_the_frame()
    {
        var input = _host.Runtime.Input;
        _host.Script("0 mouse move 10 10\n0 mouse down left").Frame();
        Assert.True(input.GetMouseButtonDown(0));
        // Masks the reads that follow in this frame, even though the same press was visible one
        // line earlier.
        input.ConsumePointer();
        Assert.False(input.GetMouseButton(0) || input.GetMouseButtonDown(0) || input.AnyKeyDown);
        Assert.Equal(Vector2.Zero, input.MouseDelta);
        _host.Frame();
        // Still held, but the press was this frame's and is gone with it.
        Assert.True(input.GetMouseButton(0));
        Assert.False(input.GetMouseButtonDown(0));
    }

    [Fact]
    public void A_rate_prompt_waits_for_the_consent_form_instead_of_stacking_on_it()
    {
        var host = ServiceHost.Current;
        bool? consent = null;
        var form = new ConsentFormModal(host, c => consent = c);
        host.Open(form);
        var d = Dialog();
        d.Show();
        // Showing a dialog that is already waiting must not queue it twice; the single modal and
        // single result checked below depend on that.
        d.Show();
        _host.Frame();
        Assert.False(d.IsShowing);
        Assert.DoesNotContain(_host.Runtime.Overlay.Commands.ToArray(), c => c.Text == "Rate Now");

        // Answering the consent form is enough to bring the waiting dialog up, with no further
        // call to Show.
        _host.Script("0 click ConsentYes").Frame(3);
        Assert.True(consent);
        Assert.True(d.IsShowing);
        Assert.Single(host.Modals);
        _host.Script("0 click RateLater").Frame(3);
        Assert.Equal(new[] { RateDialogResult.Remind }, _results);
    }
}

/*
 * Checks the loading window's message box, both shown directly through View.ShowMessageBox and
 * awaited in a routine through Utils.ShowAlertYield. Await starts a host routine that yields the
 * alert and writes to _log when it goes on; callbacks write to the same list, so its order shows
 * which came first. A click runs its callbacks inside the call, while a waiting routine goes on
 * during a later Driver.Step. Tests therefore show, click, check the callbacks, step, and then
 * check the waiter.
 */
using System.Collections;
using Engine;

namespace Launcher.Tests.Windows;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. That matters here because the fixture
/// works on static state such as Utils.loadingView and GUIManagerAOT.Instance.
/// </summary>
[Collection(LauncherCollection.Name)]
public sealed class AlertTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test, so each one starts with a freshly
    /// opened window and an empty log.
    /// </summary>
    private readonly LoadingWindowFixture _f = new();
    private readonly List<string> _log = new();

    public void Dispose() => _f.Dispose();

    private UILoadingWinView View => _f.View;

    private void ClickOk() => _f.Click(View.mMsgBoxOk!);

    private void ClickCancel() => _f.Click(View.mMsgBoxCancel!);

    private bool BoxShown => View.mMsgBox!.ActiveSelf;

    /// <summary>Runs a wait on the routine and logs the frame in which the waiter went on.</summary>
    private RoutineHandle Await(IEnumerator alert, string name = "waiter")
    {
        // StartRoutine runs the waiter up to its first yield before it returns, so tests can check
        // the box without stepping first.
        return _f.Host.StartRoutine(Waiter());

        IEnumerator Waiter()
        {
            yield return alert;
            _log.Add($"{name} resumed");
        }
    }

    [Fact]
    public void The_wait_ends_at_the_first_advance_after_the_click_and_the_action_has_run_by_then()
    {
        var okRan = false;
        var waiting = Await(Utils.ShowAlertYield("content", "OK", "Cancel", () =>
        {
            okRan = true;
            _log.Add("ok action");
        }, () => _log.Add("cancel action")));

        Assert.True(BoxShown);
        Assert.Equal("content", View.mMsgBoxContent!.Text);
        // Five frames without a click show that time alone does not end the wait.
        _f.Driver.Step(5);
        Assert.True(waiting.IsRunning);

        ClickOk();
        Assert.True(okRan);
        Assert.False(BoxShown);
        // The action has run and the box is hidden, yet the waiter is still held: it needs a frame
        // to notice the click.
        Assert.Equal(["ok action"], _log);

        _f.Driver.Step();
        Assert.Equal(["ok action", "waiter resumed"], _log);
        Assert.False(waiting.IsRunning);
    }

    /// <summary>
    /// The handle form takes one callback for both buttons: it gets true for OK and false for
    /// Cancel, and its answer decides whether the box closes. The three clicks OK, Cancel, OK are
    /// answered false, false, true, so the box closes at the third, though the wait ended after the
    /// first.
    /// </summary>
    [Fact]
    public void A_handle_that_answers_false_keeps_the_box_but_the_wait_is_over_and_later_clicks_still_reach_it()
    {
        var answers = new Queue<bool>([false, false, true]);
        var calls = new List<bool>();
        Await(Utils.ShowAlertYield("update?", "Go", "Quit", flag =>
        {
            calls.Add(flag);
            return answers.Dequeue();
        }));

        ClickOk();
        _f.Driver.Step();
        Assert.Equal(["waiter resumed"], _log);
        Assert.True(BoxShown);

        ClickCancel();
        Assert.True(BoxShown);
        ClickOk();
        Assert.False(BoxShown);
        Assert.Equal([true, false, true], calls);
    }

    [Fact]
    public void A_later_box_in_the_other_form_routes_clicks_to_its_own_callbacks_only()
    {
        var handleCalls = 0;
        var first = Await(Utils.ShowAlertYield("a", "OK", "Cancel", _ => { handleCalls++; return false; }), "first");
        // Both alerts share the window's single box, so showing "b" takes it over from "a" while
        // the first waiter is still waiting.
        var second = Await(Utils.ShowAlertYield("b", "OK", "Cancel", () => _log.Add("b ok"), null), "second");

        ClickOk();
        _f.Driver.Step();

        // A handle left over from box "a" would be counted here, and its false answer could keep
        // the box open.
        Assert.Equal(0, handleCalls);
        Assert.Equal(["b ok", "second resumed"], _log);
        Assert.False(second.IsRunning);
        Assert.True(first.IsRunning); // its box was replaced: it never gets a click
        Assert.False(BoxShown);

        // And the other way round: actions replaced by a handle.
        var third = Await(Utils.ShowAlertYield("c", "OK", "Cancel", () => _log.Add("c ok"), () => _log.Add("c cancel")), "third");
        Await(Utils.ShowAlertYield("d", "OK", "Cancel", flag => { _log.Add($"d {flag}"); return true; }), "fourth");
        ClickCancel();
        _f.Driver.Step();
        // "d False" is the handle's flag for Cancel; "c cancel" is missing because the fourth
        // alert replaced both actions of the third.
        Assert.Equal(["b ok", "second resumed", "d False", "fourth resumed"], _log);
        Assert.True(third.IsRunning);
    }

    [Fact]
    public void Null_callbacks_close_the_box_on_the_first_click_and_end_the_wait()
    {
        var a = Await(Utils.ShowAlertYield("x", "OK", "Cancel", null, null), "actions");
        ClickCancel();
        _f.Driver.Step();
        Assert.False(BoxShown);
        Assert.False(a.IsRunning);

        // Four arguments select the handle form and five the pair of actions, so both kinds of
        // null are covered. A null handle has no answer to give, and the box must close as if it
        // had said true.
        var h = Await(Utils.ShowAlertYield("y", "OK", "Cancel", null), "handle");
        Assert.True(BoxShown);
        ClickOk();
        _f.Driver.Step();
        Assert.False(BoxShown);
        Assert.False(h.IsRunning);
    }

    /// <summary>
    /// Pins the order of closing and calling back, which differs between the forms. With actions,
    /// hiding the box after the callback would also hide "second". With a handle the answer must be
    /// known first, so the hide comes after the callback and takes "fourth" with it, leaving its
    /// text in the hidden box.
    /// </summary>
    [Fact]
    public void An_action_that_shows_a_new_box_leaves_it_shown_but_a_handle_that_does_so_closes_it()
    {
        View.ShowMessageBox("first", "OK", "Cancel",
            () => View.ShowMessageBox("second", "OK", "", null, null), null);
        ClickOk();
        Assert.True(BoxShown);
        Assert.Equal("second", View.mMsgBoxContent!.Text);

        View.ShowMessageBox("third", "OK", "Cancel", _ =>
        {
            View.ShowMessageBox("fourth", "OK", "Cancel", null, null);
            return true;
        });
        ClickOk();
        Assert.False(BoxShown);
        Assert.Equal("fourth", View.mMsgBoxContent!.Text);
    }

    [Fact]
    public void An_empty_cancel_caption_shows_the_ok_button_alone_and_captions_follow_the_call()
    {
        View.ShowMessageBox("one button", "确定", "", null, null);
        Assert.False(View.mMsgBoxCancel!.Node.ActiveSelf);
        Assert.True(View.mMsgBoxOk!.Node.ActiveSelf);
        Assert.Equal("确定", _f.Caption(View.mMsgBoxOk!));
        // Kept while OK is alone, to compare with its place once Cancel is back.
        var alone = View.mMsgBoxOk!.Node.LocalPosition;

        View.ShowMessageBox("two buttons", "重试", "退出", null, null);
        Assert.True(View.mMsgBoxCancel!.Node.ActiveSelf);
        Assert.Equal("重试", _f.Caption(View.mMsgBoxOk!));
        Assert.Equal("退出", _f.Caption(View.mMsgBoxCancel!));
        // The grid laid the buttons out again: OK moved aside to make room for Cancel.
        Assert.NotEqual(alone, View.mMsgBoxOk!.Node.LocalPosition);
    }

    [Fact]
    public void The_buttons_are_laid_out_after_Cancel_is_shown_or_hidden_so_a_lone_OK_sits_centred()
    {
        View.ShowMessageBox("two buttons", "重试", "退出", null, null);
        var pair = View.mMsgBoxOk!.Node.LocalPosition.X;
        // The pair lies evenly around zero: OK to the left at a negative X, Cancel at the same
        // distance to the right.
        Assert.True(pair < 0);
        Assert.Equal(-pair, View.mMsgBoxCancel!.Node.LocalPosition.X);

        View.ShowMessageBox("one button", "确定", "", null, null);
        // If the grid were laid out before Cancel is hidden, OK would still stand at the pair's
        // offset instead of 0.
        Assert.Equal(0f, View.mMsgBoxOk!.Node.LocalPosition.X);

        View.ShowMessageBox("two buttons again", "重试", "退出", null, null);
        // Going back to two buttons must give the first offset again, so no shift builds up from
        // one call to the next.
        Assert.Equal(pair, View.mMsgBoxOk!.Node.LocalPosition.X);
    }
    [Fact]
    public void A_click_on_another_object_does_nothing()
    {
        var ran = false;
        // Both callbacks set the same flag, so a stray click taken for either button fails the
        // test.
        View.ShowMessageBox("x", "OK", "Cancel", () => ran = true, () => ran = true);
        View.OnClickButtons(View.mMsgBox!);
        View.OnClickButtons(new SceneObject("stranger"));
        Assert.False(ran);
        Assert.True(BoxShown);
    }

    [Fact]
    public void Retry_through_StartCoroutine_ends_the_routine_that_waits_on_the_box()
    {
        var task = new RetryingTask(_log);
        // The call runs through the nested task as far as its alert, which is why the box and
        // "attempt 1" are there before any step.
        _f.Host.StartRoutine(FlowWaitingOn(task));
        Assert.True(BoxShown);
        Assert.Equal(["attempt 1"], _log);

        ClickOk(); // Retry: restarts the task's routine from inside the click
        Assert.Equal(["attempt 1", "attempt 2"], _log);
        _f.Driver.Step(3);
        // The first routine never went past its wait; the second finished the task.
        Assert.Equal(["attempt 1", "attempt 2", "flow goes on"], _log);
    }

    private IEnumerator FlowWaitingOn(GTask task)
    {
        yield return task;
        _log.Add("flow goes on");
    }

    /// <summary>Fails once, asks, and on Retry runs again through StartCoroutine; the second run succeeds.</summary>
    private sealed class RetryingTask(List<string> log) : GTask
    {
        /// <summary>
        /// Kept in the task rather than in the routine, so the count survives the restart and the
        /// second run sees 2.
        /// </summary>
        private int _attempts;

        /// <summary>
        /// Retry goes through the same StartCoroutine, which ends the routine started here before
        /// the new one takes over.
        /// </summary>
        protected override void OnStart() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            _attempts++;
            log.Add($"attempt {_attempts}");
            if (_attempts == 1)
            {
                yield return Utils.ShowAlertYield("failed", Language.Retry, Language.Quit,
                    () => StartCoroutine(Run()), Utils.Quit);
                log.Add("must not run: the retry ended this routine");
                yield break;
            }
            // Reached on the second attempt; it finishes the task and so releases the flow that
            // yields on it.
            SetFinished();
        }

        protected override void OnEnd() { }
    }

    [Fact]
    public void Quit_as_cancel_ends_the_app_and_no_routine_goes_on()
    {
        Await(Utils.ShowAlertYield("bad", Language.Retry, Language.Quit, null, Utils.Quit));
        ClickCancel();
        Assert.True(_f.Driver.World.QuitRequested);
        // The click would normally let the waiter go on in this step; with quitting requested, the
        // log must stay empty.
        _f.Driver.Step();
        Assert.Empty(_log);
    }
}

using Flagfall.Engine;
using Flagfall.Publisher.Vendors;

namespace Flagfall.Publisher.Tests.Privacy;

public class ReviewTests
{
    private static Runtime Boot()
    {
        var rt = SdkTestRuntime.Create(LogLevel.Info);
        // The event system and the dispatcher are both touched before the step, so one frame has
        // already run with them in place when a test makes its first request.
        new SceneObject(rt, "EventSystem").AddComponent<EventSystem>();
        MainThreadDispatcher.Instance.Enqueue(() => { });
        rt.Step();
        return rt;
    }

    [Fact]
    public void The_flow_polls_off_the_main_thread_shows_the_rating_card_and_ends_when_the_player_rates()
    {
        using var rt = Boot();
        Review.RequestReview();
        Assert.True(Review.IsWorking);
        Assert.True(rt.StepUntilSettled(() => StoreReviewService.Current.OpenCard is not null));
        Assert.Contains("[PALLORA][INFO] Waiting for review flow operation to finish", rt.Log().Messages);

        var card = StoreReviewService.Current.OpenCard!;
        // No star is chosen yet, so submitting is blocked; the press further down only counts
        // because a star was pressed first.
        Assert.False(card.SubmitButton.IsInteractable());
        // The buttons are indexed from zero: index 3 is the fourth star, which gives the 4
        // expected on the card and in the logged event.
        card.StarButtons[3].Press();
        Assert.Equal(4, card.Stars);
        card.SubmitButton.Press();
        Assert.True(rt.StepUntilSettled(() => !Review.IsWorking));
        Assert.False(card.Exists());
        Assert.Contains("[PALLORA][INFO] Waiting for launch flow operation to finish", rt.Log().Messages);
        Assert.Contains(EventLogFile.Current.Lines, l => l.Contains("\"event\":\"rated\"") && l.Contains("\"stars\":4"));
        Assert.DoesNotContain(rt.Log().Lines, l => l.Severity == LogSeverity.Error);
    }

    [Fact]
    public void A_second_request_while_one_runs_only_warns()
    {
        using var rt = Boot();
        Review.RequestReview();
        Review.RequestReview();
        Assert.Equal(1, rt.Log().Count("[PALLORA][WARN] Review is already working"));
        Assert.True(rt.StepUntilSettled(() => StoreReviewService.Current.OpenCard is not null));
        StoreReviewService.Current.OpenCard!.NotNowButton.Press();
        Assert.True(rt.StepUntilSettled(() => !Review.IsWorking));
        // The one declined event shows that the ignored request was not queued to run after the
        // first.
        Assert.Equal(1, EventLogFile.Current.Lines.Count(l => l.Contains("\"event\":\"declined\"")));
    }

    [Theory]
    [InlineData(ReviewErrorCode.StoreNotFound, ReviewErrorCode.NoError, "[PALLORA][ERROR] StoreNotFound")]
    [InlineData(ReviewErrorCode.NoError, ReviewErrorCode.OperationFailed, "[PALLORA][ERROR] OperationFailed")]
    public void A_step_that_reports_an_error_logs_its_name_and_the_flow_can_be_asked_for_again(
        ReviewErrorCode requestError, ReviewErrorCode launchError, string line)
    {
        using var rt = Boot();
        StoreReviewService.Current.Configure(requestError, launchError);
        Review.RequestReview();
        Assert.True(rt.StepUntilSettled(() => !Review.IsWorking));
        // In the first case the request step fails, in the second it succeeds and the launch step
        // fails; either way one error line is written and no card is left open.
        Assert.Equal(1, rt.Log().Count(line));
        Assert.Null(StoreReviewService.Current.OpenCard);

        // Calling it without arguments clears the configured error, so the same runtime can go
        // through a normal flow.
        StoreReviewService.Current.Configure();
        Review.RequestReview();
        Assert.True(rt.StepUntilSettled(() => StoreReviewService.Current.OpenCard is not null));
    }

    [Fact]
    public void An_unexpected_failure_inside_the_flow_is_logged_once_and_does_not_leave_it_working()
    {
        using var rt = Boot();
        StoreReviewService.Current.Configure(launchThrows: true);
        Review.RequestReview();
        Assert.True(rt.StepUntilSettled(() => !Review.IsWorking));
        Assert.Equal(["[PALLORA][ERROR] the review flow failed: InvalidOperationException: the review service lost its connection to the store"],
            rt.Log().Lines.Where(l => l.Severity == LogSeverity.Error).Select(l => l.Message));

        StoreReviewService.Current.Configure();
        Review.RequestReview();
        // The warning would appear here if the exception had left the flow marked as working.
        Assert.Equal(0, rt.Log().Count("[PALLORA][WARN] Review is already working"));
        Assert.True(rt.StepUntilSettled(() => StoreReviewService.Current.OpenCard is not null));
    }

    [Fact]
    public void The_polling_follows_the_runtimes_clock_not_the_wall_clock()
    {
        using var rt = Boot();
        StoreReviewService.Current.Configure(requestLatency: 1.0);
        Review.RequestReview();
        // Without stepping, the request never completes however long we wait.
        Thread.Sleep(300);
        Assert.Null(StoreReviewService.Current.OpenCard);
        // Nor before a second of the runtime's time has passed.
        while (rt.Time.RealtimeSinceStartup < 0.95) rt.Step();
        // The request was made after the boot step, so it falls due slightly past 1.0 on the
        // runtime's clock. The loop stops at the first reading of 0.95 or more, and the sleep plus
        // one step would expose a poll that counted wall time.
        Thread.Sleep(300);
        rt.Step();
        Assert.Null(StoreReviewService.Current.OpenCard);
        Assert.True(rt.StepUntilSettled(() => StoreReviewService.Current.OpenCard is not null));
    }
}

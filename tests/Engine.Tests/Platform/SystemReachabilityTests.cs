/*
 * Checks how SystemReachability decides, caches and refreshes its answer. The tests hand it an
 * override text, a probe to call, a manual clock, a delegate that runs the refresh work and, in
 * some, one that subscribes to change notices. Passing work => work() makes a refresh finish
 * within the call to Current; passing pending.Add holds it back until the test runs it. Counting
 * probes while the clock advances frame by frame shows when the interfaces are read. The last test
 * uses the real probe and compares it with the Linux kernel's own list.
 */
using Flagfall.Engine;
using Flagfall.Engine.Tests.Store;

namespace Flagfall.Engine.Tests.Platform;

public class SystemReachabilityTests
{
    /// <summary>
    /// The override is matched without regard to case or surrounding spaces.
    /// </summary>
    [Theory]
    [InlineData("online", NetworkReachability.ViaLocalAreaNetwork)]
    [InlineData("ONLINE", NetworkReachability.ViaLocalAreaNetwork)]
    [InlineData(" offline ", NetworkReachability.NotReachable)]
    [InlineData("offline", NetworkReachability.NotReachable)]
    public void The_environment_override_fixes_the_answer_and_the_interfaces_are_never_read(string value, NetworkReachability expected)
    {
        var probes = 0;
        var clock = new ManualTimeProvider();
        var log = new CapturingLog();
        // The probe answers with a value that no row expects, so an answer taken from it would
        // show up even without the counter.
        var reachability = new SystemReachability(log, value, () => { probes++; return NetworkReachability.ViaCarrierDataNetwork; }, clock, work => work());
        // 300 frames at 1/60 s are five seconds, long enough for two refreshes if the override did
        // not prevent them.
        for (var frame = 0; frame < 300; frame++)
        {
            Assert.Equal(expected, reachability.Current);
            clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
        }
        Assert.Equal(0, probes);
        Assert.Contains(SystemReachability.OverrideVariable, Assert.Single(log.Lines).Message);
    }

    /// <summary>
    /// A missing override is silent, while an unknown word costs one log line. The probe's answer
    /// is used in each case.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("maybe", 1)]
    public void Without_a_valid_override_the_interfaces_decide(string? value, int logLines)
    {
        var log = new CapturingLog();
        var reachability = new SystemReachability(log, value, () => NetworkReachability.NotReachable, new ManualTimeProvider(), work => work());
        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
        Assert.Equal(logLines, log.Lines.Count);
    }

    [Fact]
    public void Asking_every_frame_reads_the_interfaces_at_start_and_then_at_most_every_two_seconds()
    {
        var clock = new ManualTimeProvider();
        var answer = NetworkReachability.NotReachable;
        var probes = 0;
        var reachability = new SystemReachability(new CapturingLog(), null, () => { probes++; return answer; }, clock, work => work());
        // Read at construction: an app that starts offline knows on its first frame.
        Assert.Equal(1, probes);
        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);

        // The change comes after the read at construction, so it can be noticed no sooner than the
        // next refresh.
        answer = NetworkReachability.ViaLocalAreaNetwork;
        var firstOnline = -1;
        // 50 frames a second, so that the frames add up to whole seconds exactly.
        for (var frame = 1; frame <= 600; frame++)
        {
            clock.Advance(TimeSpan.FromMilliseconds(20));
            if (reachability.Current != NetworkReachability.NotReachable && firstOnline < 0) firstOnline = frame;
        }
        // 100 frames of 20 ms are exactly two seconds, the first moment a refresh is due.
        Assert.Equal(100, firstOnline);
        // One read at construction, then 600 × 20 ms = 12 s with a refresh every two seconds,
        // which makes six more.
        Assert.Equal(1 + 6, probes);
    }

    [Fact]
    public void A_refresh_still_running_is_not_started_twice_and_its_answer_arrives_later()
    {
        var clock = new ManualTimeProvider();
        var pending = new List<Action>();
        var probes = 0;
        // The first probe runs directly in the constructor and not through pending.Add, so there
        // is an answer from the start. Later probes wait in the list.
        var reachability = new SystemReachability(new CapturingLog(), null,
            () => ++probes == 1 ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable, clock, pending.Add);
        // Makes a refresh due at once, so the first frame of the loop queues the work.
        clock.Advance(SystemReachability.RefreshInterval);
        for (var frame = 0; frame < 400; frame++)
        {
            Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, reachability.Current);
            clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
        }
        // The 400 frames last over six seconds, several intervals, yet the unfinished refresh
        // blocks a second one. Current keeps returning the old answer meanwhile instead of
        // waiting.
        Assert.Single(pending);
        pending[0]();
        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
    }

    [Fact]
    public void Interfaces_that_cannot_be_read_count_as_reachable_and_are_reported_once()
    {
        var clock = new ManualTimeProvider();
        var log = new CapturingLog();
        // A probe that throws must not make the game believe it is offline. The five seconds of
        // frames bring further failing reads, which must add no second log line.
        var reachability = new SystemReachability(log, null, () => throw new InvalidOperationException("no /proc"), clock, work => work());
        for (var frame = 0; frame < 300; frame++)
        {
            Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, reachability.Current);
            clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
        }
        Assert.Contains("no /proc", Assert.Single(log.Lines).Message);
    }

    [Fact]
    public void While_the_system_reports_no_change_the_interfaces_are_not_read_again_and_asking_allocates_nothing()
    {
        var clock = new ManualTimeProvider();
        Action? notify = null;
        var answer = NetworkReachability.ViaLocalAreaNetwork;
        var probes = 0;
        // The last argument receives the callback to call on a change. Returning true says that
        // notices will come, which switches off the reading every two seconds.
        var reachability = new SystemReachability(new CapturingLog(), null, () => { probes++; return answer; }, clock, work => work(),
            onChange => { notify = onChange; return true; });
        Assert.NotNull(notify);
        Assert.Equal(1, probes);

        // A minute of frames with no change: not one more read, not one byte.
        _ = reachability.Current;
        SteadyAllocations.Measure(20, () =>
        {
            // 180 frames are three seconds, so one pass of this loop already goes beyond the
            // interval at which polling would read again.
            for (var frame = 0; frame < 180; frame++)
            {
                clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
                _ = reachability.Current;
            }
        }).AssertNone();
        Assert.Equal(1, probes);

        // The cable is pulled: the system says so, and the answer follows at the next read.
        answer = NetworkReachability.NotReachable;
        // More than two seconds have passed since the last read, so this notice is acted on by the
        // very next Current.
        notify!();
        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
        Assert.Equal(2, probes);
        // A burst of notices within two seconds is read once more at the end of the two seconds, not once per notice.
        answer = NetworkReachability.ViaLocalAreaNetwork;
        // (50 frames a second, so that the frames add up to two seconds exactly)
        for (var frame = 0; frame < 99; frame++)
        {
            notify();
            clock.Advance(TimeSpan.FromMilliseconds(20));
            Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
        }
        // The 99 frames above add up to 1.98 s since the last read; this one completes the two
        // seconds and lets the waiting notice through.
        clock.Advance(TimeSpan.FromMilliseconds(20));
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, reachability.Current);
        // Construction, the pulled cable and the end of the burst: three reads for about a hundred
        // notices.
        Assert.Equal(3, probes);
    }

    [Fact]
    public void A_change_reported_during_a_read_is_read_again()
    {
        var clock = new ManualTimeProvider();
        Action? notify = null;
        var pending = new List<Action>();
        // Taken in order by the read at construction, the first refresh and the second refresh, so
        // the answer tells which read produced it.
        var answers = new Queue<NetworkReachability>([NetworkReachability.ViaLocalAreaNetwork, NetworkReachability.ViaCarrierDataNetwork, NetworkReachability.NotReachable]);
        var reachability = new SystemReachability(new CapturingLog(), null, answers.Dequeue, clock, pending.Add,
            onChange => { notify = onChange; return true; });
        notify!();
        clock.Advance(SystemReachability.RefreshInterval);
        // This call queues the first refresh and still returns the answer from construction, as
        // the work has not run.
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, reachability.Current);
        // The notice arrives while the refresh is under way. If finishing that refresh also
        // cleared this notice, the later change would be missed.
        notify();
        pending[0]();
        Assert.Equal(NetworkReachability.ViaCarrierDataNetwork, reachability.Current);
        // The new read must wait out the interval too; the call to Current after it puts the
        // second refresh in the list.
        clock.Advance(SystemReachability.RefreshInterval);
        _ = reachability.Current;
        Assert.Equal(2, pending.Count);
        pending[1]();
        Assert.Equal(NetworkReachability.NotReachable, reachability.Current);
    }

    /// <summary>
    /// Whether the subscription returns false or throws, the class must fall back to polling. Only
    /// the throw is worth a log line.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_change_notices_the_interfaces_are_read_every_two_seconds(bool watchThrows)
    {
        var clock = new ManualTimeProvider();
        var log = new CapturingLog();
        var probes = 0;
        var reachability = new SystemReachability(log, null, () => { probes++; return NetworkReachability.ViaLocalAreaNetwork; }, clock, work => work(),
            _ => watchThrows ? throw new PlatformNotSupportedException("no netlink") : false);
        for (var frame = 1; frame <= 600; frame++)
        {
            clock.Advance(TimeSpan.FromMilliseconds(20));
            _ = reachability.Current;
        }
        // The same count as in the polling test: one at construction and six in twelve seconds.
        Assert.Equal(1 + 6, probes);
        Assert.Equal(watchThrows ? 1 : 0, log.Lines.Count(l => l.Message.Contains("no netlink")));
    }

    [SkippableFact]
    public void This_machines_interfaces_are_read_as_the_kernel_reports_them()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && Directory.Exists("/sys/class/net"), "reads the kernel's own list to compare");
        var log = new CapturingLog();
        var answer = new SystemReachability(log, null, SystemReachability.ProbeInterfaces, TimeProvider.System, work => work()).Current;
        Assert.Empty(log.Lines);

        // The kernel's word, read apart from the code under test: an interface other than loopback that is up means a
        // network; loopback alone means none.
        var states = Directory.GetDirectories("/sys/class/net").Select(Path.GetFileName)
            .Where(name => name != "lo")
            .ToDictionary(name => name!, name => File.ReadAllText(Path.Combine("/sys/class/net", name!, "operstate")).Trim());
        // Interfaces exist but none says "up" in the last case, for example when a driver reports
        // "unknown". The kernel's list then settles nothing, so the test is skipped rather than
        // failed.
        if (states.Count == 0) Assert.Equal(NetworkReachability.NotReachable, answer);
        else if (states.ContainsValue("up")) Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, answer);
        else Skip.If(true, "no interface here is plainly up: " + string.Join(", ", states.Select(p => p.Key + " " + p.Value)));
    }
}

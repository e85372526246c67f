/*
 * Runs the replay command on files made on the spot: a true recording, one with an altered end,
 * and paths that hold no replay. Invoke passes a callback that throws, so a replay command that
 * started the normal game would break the test. A stage is first played by StageRunner, encoded to
 * a file and played back through the command, and the printed end is compared with the one in the
 * record.
 */
using Flagfall.Game;

namespace Flagfall.App.Tests;

public class ReplayCommandTests
{
    /// <summary>
    /// Returns both streams apart, since results belong on the output and refusals on the error
    /// stream.
    /// </summary>
    private static (int Code, string Output, string Error) Invoke(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = CommandLine.Invoke(args, _ => throw new InvalidOperationException("the game must not start"), output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_recorded_stage_plays_back_headless_to_the_same_end_and_prints_it()
    {
        var folder = Directory.CreateTempSubdirectory("flagfall-replay-cmd-").FullName;
        try
        {
            // Recording a fresh stage keeps the test independent of a stored replay file.
            var record = StageRunner.Run(new SimStage(4, false), new StrongBot(), 2).Replay!;
            var file = Path.Combine(folder, "stage4.ffreplay");
            File.WriteAllBytes(file, ReplayFormat.Encode(record));

            var (code, output, _) = Invoke("replay", file, "--headless");

            Assert.Equal(ExitCodes.Ok, code);
            Assert.Contains("result: won", output);
            Assert.Contains($"frame: {record.End.Frame}", output);
            // Camps are printed by index, so a line must match the team and the unit count of the
            // same camp in the record.
            for (var i = 0; i < record.CampCount; i++)
                Assert.Contains($"camp {i}: team {record.End.Camps[i].Team}, {record.End.Camps[i].Count} units", output);
            Assert.Contains("same end as the recording: yes", output);

            // A recording that claims another end is played and found out.
            var claimed = record with { End = record.End with { Frame = record.End.Frame - 1 } };
            // The same file is overwritten with the claimed end one frame early and everything
            // else unchanged. If the stage ends at frame 3600, the file says 3599, playback still
            // reaches 3600, and the command answers NO with the failure code rather than the usage
            // code.
            File.WriteAllBytes(file, ReplayFormat.Encode(claimed));
            var (differs, said, _) = Invoke("replay", file, "--headless");
            Assert.Equal(ExitCodes.Failure, differs);
            Assert.Contains("same end as the recording: NO", said);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Theory]
    [InlineData("garbage", "is not a Flagfall replay")]
    [InlineData("missing", "there is no file")]
    [InlineData("folder", "is a folder, not a replay")]
    public void A_file_that_is_no_replay_is_refused_with_a_plain_message_and_exit_code_2(string kind, string says)
    {
        var folder = Directory.CreateTempSubdirectory("flagfall-replay-cmd-").FullName;
        try
        {
            var path = Path.Combine(folder, "x.ffreplay");
            // For "missing" neither line runs, so the path names nothing. The garbage is
            // well-formed JSON, so being readable text does not make a file a replay.
            if (kind == "garbage") File.WriteAllText(path, "{ \"Gold\": 5 }");
            if (kind == "folder") Directory.CreateDirectory(path);

            var (code, output, error) = Invoke("replay", path, "--headless");

            Assert.Equal(ExitCodes.Usage, code);
            Assert.Contains(says, error);
            Assert.DoesNotContain("Exception", error);
            Assert.DoesNotContain("result:", output);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Theory]
    [InlineData("replay")]
    [InlineData("replay", "a.ffreplay", "--headless", "--frames", "5")]
    [InlineData("replay", "a.ffreplay", "--frames", "0")]
    public void Bad_replay_options_get_usage_and_exit_code_2(params string[] args) =>
        Assert.Equal(ExitCodes.Usage, Invoke(args).Code);
}

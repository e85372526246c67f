using Flagfall.Engine;

namespace Flagfall.App.Tests;

/// <summary>A second copy of the game on a data folder in use is refused with its own exit code.</summary>
public class DataFolderLockTests
{
    [Fact]
    public void A_run_on_a_folder_another_copy_holds_exits_3_and_leaves_the_saved_keys_alone()
    {
        var dir = Directory.CreateTempSubdirectory("flagfall-lock-").FullName;
        try
        {
            using (var held = KeyValueStore.Open(dir, new CapturingLog()))
            {
                held.SetInt("Gold", 77);
                held.Flush();
                var code = CommandLine.Invoke(["--headless", "--frames", "5", "--data-dir", dir], AppRunner.Run, new StringWriter(), new StringWriter());
                Assert.Equal(3, code);
            }
            // The refused copy wrote nothing: the holder's keys are as it left them, and a run after it plays.
            using (var after = KeyValueStore.Open(dir, new CapturingLog()))
                Assert.Equal(77, after.GetInt("Gold"));
            Assert.Equal(0, CommandLine.Invoke(["--headless", "--frames", "5", "--data-dir", dir], AppRunner.Run, new StringWriter(), new StringWriter()));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}

/*
 * Checks that the text writer log and the memory log record messages in the same line format, with
 * a prefix on warnings only.
 */
using Flume.Engine.Services;

namespace Flume.Engine.Tests.Services;

public sealed class LogTests
{
    [Fact]
    public void Text_writer_log_writes_plain_lines_and_prefixes_warnings()
    {
        // A fixed line ending keeps the expected text the same on every platform.
        var writer = new StringWriter { NewLine = "\n" };
        ILog log = new TextWriterLog(writer);

        log.Info("Reporting score 0 on leaderboard brimloftleaderboard");
        log.Warning("Il y a plusieurs managers du meme type sur la scène : GameManager");

        Assert.Equal("Reporting score 0 on leaderboard brimloftleaderboard\nwarning: Il y a plusieurs managers du meme type sur la scène : GameManager\n",
            writer.ToString());
    }

    [Fact]
    public void Memory_log_keeps_the_same_lines_and_each_kind_apart()
    {
        var log = new MemoryLog();

        log.Info("Collect Buttons Enable");
        log.Warning("disk full");
        log.Info("Collect Buttons Disable");

        // Lines keeps the order of the calls across both kinds and carries the prefix, while
        // Warnings holds the bare message.
        Assert.Equal(["Collect Buttons Enable", "warning: disk full", "Collect Buttons Disable"], log.Lines);
        Assert.Equal(["Collect Buttons Enable", "Collect Buttons Disable"], log.Infos);
        Assert.Equal(["disk full"], log.Warnings);
    }
}

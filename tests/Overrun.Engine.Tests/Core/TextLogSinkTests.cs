/*
 * Writes 500 numbered lines through a log sink capped at 1000 bytes, then reads back the current
 * and the rotated file. Joined, they must form one gapless run ending at the last line written.
 */
using Overrun.Engine.Core;

namespace Overrun.Engine.Tests.Core;

public class TextLogSinkTests
{
    [Fact]
    public void ACappedFileIsRotatedWholeLinesAtATimeAndKeepsTheNewestLinesInOrder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "overrun-log-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "overrun.log");
        try
        {
            using (var sink = TextLogSink.File(path, capBytes: 1000))
            {
                for (int i = 0; i < 500; i++)
                {
                    // The ü takes two bytes in UTF-8, so a cap counted in characters would let the
                    // file grow too large.
                    sink.Write(i % 10 == 0 ? LogLevel.Error : LogLevel.Info, $"line {i:000} ü");
                    if (i % 7 == 0) sink.Flush();
                }
            }
            // Read only after the using block has disposed the sink.
            var current = File.ReadAllLines(path);
            var earlier = File.ReadAllLines(TextLogSink.RotatedPath(path));
            Assert.True(new FileInfo(path).Length <= 1000 && new FileInfo(TextLogSink.RotatedPath(path)).Length <= 1020);
            Assert.Equal("line 499 ü", current[^1]);
            // The two files are one unbroken run of whole lines, error lines marked as always.
            var both = earlier.Concat(current).ToArray();
            int first = int.Parse(both[0].Replace("[error] ", "")[5..8]);
            for (int k = 0; k < both.Length; k++)
                Assert.Equal(((first + k) % 10 == 0 ? "[error] " : "") + $"line {first + k:000} ü", both[k]);
            Assert.True(both.Length > 100);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

using SkiJump.Desktop.Tools;

namespace SkiJump.Tests.Audio;

public class SoundsCommandTests
{
    [Fact]
    public void EveryClipIsWrittenAsSixteenBitMonoWav()
    {
        var dir = Path.Combine(Path.GetTempPath(), "skijump-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, SoundsCommand.Run(["--out", dir]));
            var names = SoundsCommand.Clips().Select(c => c.Name + ".wav").OrderBy(n => n).ToArray();
            Assert.Equal(names, Directory.GetFiles(dir).Select(Path.GetFileName).OrderBy(n => n).ToArray());
            Assert.True(names.Length >= 17);
            foreach (var clip in SoundsCommand.Clips())
            {
                var b = File.ReadAllBytes(Path.Combine(dir, clip.Name + ".wav"));
                Assert.Equal(1, BitConverter.ToInt16(b, 22));
                Assert.Equal(16, BitConverter.ToInt16(b, 34));
                Assert.Equal(clip.Samples.Length * 2, BitConverter.ToInt32(b, 40));
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("--out")]
    [InlineData("--out x --measure")]
    [InlineData("--out x --jump --seed many")]
    [InlineData("--out x --loud")]
    public void BadOptionsExitWithTwo(string args)
        => Assert.Equal(2, SoundsCommand.Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
}

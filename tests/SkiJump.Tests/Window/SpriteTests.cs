using SkiJump.Desktop;

namespace SkiJump.Tests.Window;

/// <summary>The procedural sprites' texels, on the numbers alone, without a window.</summary>
public class SpriteTests
{
    [Fact]
    public void TheRoundedSpriteIsOpaqueWhiteWhereverPanelsDrawItsEdgesAndMiddleFromTheWhiteTexel()
    {
        var cover = Sprites.Coverage("rounded")!;
        // Every row or column whose texels lie between the corners' cuts; the outermost texels, where the soft edge
        // begins, within a level of opaque.
        int lo = (int)MathF.Ceiling(Sprites.RoundedCorner * Sprites.Size - 0.5f), hi = Sprites.Size - 1 - lo;
        for (int j = 0; j < Sprites.Size; j++)
            for (int i = 0; i < Sprites.Size; i++)
                if ((i >= lo && i <= hi) || (j >= lo && j <= hi))
                    Assert.True(Sprites.Texel(cover, i, j) >= 254, $"texel ({i}, {j}) is not opaque");
        // The corners themselves are round.
        Assert.Equal(0, Sprites.Texel(cover, 0, 0));
        Assert.Equal(0, Sprites.Texel(cover, Sprites.Size - 1, Sprites.Size - 1));
    }
}

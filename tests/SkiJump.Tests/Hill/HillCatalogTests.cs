using SkiJump.Game.Hill;
using Xunit;

namespace SkiJump.Tests.Hill;

public class HillCatalogTests
{
    /// <summary>The large hill as its figures were written in code before it had a data file.</summary>
    private static readonly HillProfile LargeBefore = new(
        K: 120f, HS: 137f,
        InrunLength: 99f, InrunAngle: 35f, TableAngle: 11f, TableLength: 6.5f, TransitionRadius: 115f,
        TableHeight: 3f, KnollAngle: 6.2f, AngleP: 37.4f, AngleK: 35.5f, AngleL: 32.4f, HeightRatio: 0.595f,
        OutrunRadius: 105f, OutrunLength: 110f, CounterSlopeAngle: 9f, CounterSlopeLength: 25f,
        InrunWidth: 2.6f, LandingWidth: 30f, OutrunWidth: 44f,
        InrunFriction: 0.03f, LandingFriction: 0.05f, BrakingFriction: 0.3f,
        Gates: Enumerable.Range(0, 16).Select(i => 99f - 0.8f * i).ToArray(), DefaultGate: 9);

    [Fact]
    public void TheLargeHillFromItsDataFileKeepsItsProfile()
    {
        var before = new HillGeometry(LargeBefore);
        var now = HillCatalog.Large.Geometry;
        for (float d = 0; d <= before.LandingLength; d += 0.25f)
            Assert.True(System.Numerics.Vector2.Distance(before.LandingPoint(d), now.LandingPoint(d)) < 0.02f, $"landing at {d} m");
        for (float u = 0; u <= LargeBefore.InrunLength + 5; u += 0.25f)
            Assert.True(System.Numerics.Vector2.Distance(before.InrunPoint(u), now.InrunPoint(u)) < 0.02f, $"inrun at {u} m");
        Assert.Equal(LargeBefore.Gates, now.Profile.Gates);
        Assert.Equal(LargeBefore.DefaultGate, now.Profile.DefaultGate);
        Assert.Equal((LargeBefore.InrunFriction, LargeBefore.LandingFriction, LargeBefore.BrakingFriction),
            (now.Profile.InrunFriction, now.Profile.LandingFriction, now.Profile.BrakingFriction));
        Assert.Equal(LargeBefore.OutrunWidth, now.Profile.OutrunWidth);
    }

    [Fact]
    public void EveryHillOfTheCatalogIsWhatItsDataFileSays()
    {
        foreach (var hill in HillCatalog.All)
        {
            var g = hill.Geometry;
            Assert.Same(hill, HillCatalog.Find(hill.Id));
            Assert.Same(hill, HillCatalog.OfScene(hill.SceneName));
            Assert.True(hill.MarksTo > hill.Profile.HS, hill.Id);
            // The K and HS points lie at their hill distances along the built profile.
            Assert.Equal(hill.Profile.K, WalkedLength(g, hill.Profile.K), 0.05f);
            Assert.Equal(hill.Profile.HS, WalkedLength(g, hill.Profile.HS), 0.05f);
            Assert.Equal(hill.Profile.AngleK, g.LandingAngle(hill.Profile.K), 0.01f);
        }
    }

    private static float WalkedLength(HillGeometry g, float d)
    {
        float len = Vector2Length(g.LandingPoint(0) - g.Foot);
        var prev = g.LandingPoint(0);
        for (int i = 1; i <= (int)MathF.Round(d * 10); i++)
        {
            var q = g.LandingPoint(i * 0.1f);
            len += Vector2Length(q - prev);
            prev = q;
        }
        return len;
    }

    private static float Vector2Length(System.Numerics.Vector2 v) => v.Length();

    private static string LargeFile()
    {
        using var s = typeof(HillCatalog).Assembly.GetManifestResourceStream("SkiJump.Game.hill.data.large.hill")!;
        return new StreamReader(s).ReadToEnd();
    }

    private static string Edit(string text, string key, string? value)
    {
        var lines = text.Split('\n').ToList();
        int i = lines.FindIndex(l => l.StartsWith(key + " ", StringComparison.Ordinal));
        Assert.True(i >= 0, key);
        if (value == null) lines.RemoveAt(i); else lines[i] = key + " " + value;
        return string.Join('\n', lines);
    }

    [Theory]
    [InlineData("K", null, "'K' is missing")]
    [InlineData("K", "12O", "large.hill:")]                       // a letter for a digit, with the line
    [InlineData("n", "90", "n is 90 but the other figures make it")]  // n and h fix the shape only through h/n
    [InlineData("rL", "250", "rL is 250")]
    [InlineData("betaK", "38", "βP > βK > βL")]                   // the landing area's angles out of order
    [InlineData("gates", "200", "'gates' takes a whole number")]
    [InlineData("scenery.inrun_tower", "maybe", "takes yes or no")]
    [InlineData("default_gate", "16", "'default_gate' takes a whole number in 0..15")]
    public void AContradictoryOrMistypedFileIsRefusedWithWhatIsWrong(string key, string? value, string message)
    {
        var e = Assert.ThrowsAny<Exception>(() => HillDefinition.FromFigures(HillFigures.Parse(Edit(LargeFile(), key, value), "large.hill")));
        Assert.True(e is FormatException or ArgumentException, e.GetType().Name);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AnUnknownOrRepeatedFigureIsRefused()
    {
        var unknown = Assert.Throws<FormatException>(() => HillDefinition.FromFigures(HillFigures.Parse(LargeFile() + "\nbetaX 30\n", "large.hill")));
        Assert.Contains("unknown figure 'betaX'", unknown.Message);
        var twice = Assert.Throws<FormatException>(() => HillFigures.Parse(LargeFile() + "\nK 121\n", "large.hill"));
        Assert.Contains("'K' is given twice", twice.Message);
    }
}

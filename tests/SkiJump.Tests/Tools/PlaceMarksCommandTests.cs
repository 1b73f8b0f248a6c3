using SkiJump.Desktop.Tools;
using SkiJump.Game.Hill;
using Xunit;

namespace SkiJump.Tests.Tools;

[Collection(SerialTests.Name)]
public class PlaceMarksCommandTests
{
    private static string CommittedFile(HillDefinition? hill = null)
    {
        hill ??= HillCatalog.Large;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SkiJump.slnx")))
                return File.ReadAllText(Path.Combine(dir.FullName, hill.MarksRepositoryPath));
        throw new InvalidOperationException("repository not found");
    }

    public static TheoryData<string> Hills => new(HillCatalog.All.Select(h => h.Id));

    [Theory]
    [MemberData(nameof(Hills))]
    public void PlacingAHillsMarksReproducesTheCommittedFile(string id)
    {
        var hill = HillCatalog.Find(id)!;
        SkiJump.Platform.Log.ToConsole = false;
        try
        {
            var text = PlaceMarksCommand.Place(hill);
            Assert.NotNull(text);
            // Any drift between the hill and its stored marks fails here.
            Assert.True(CommittedFile(hill) == text,
                $"The {id} hill's stored marks no longer match its slope: run " +
                $"`dotnet run --project src/SkiJump -- place-marks --hill {id}` and commit " + hill.MarksRepositoryPath);
        }
        finally { SkiJump.Platform.Log.ToConsole = true; }
    }

    [Fact]
    public void TheCommandReplacesItsOutputWholeAndRefusesAnUnwritableOne()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"skijump-marks-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var old = Console.Error;
        try
        {
            var output = Path.Combine(dir, "marks.txt");
            File.WriteAllText(output, "old marks");
            var err = new StringWriter();
            Console.SetError(err);
            SkiJump.Platform.Log.ToConsole = false;
            Assert.Equal(0, PlaceMarksCommand.Run(["--hill", "large", "--out", output]));
            Assert.Equal(CommittedFile(), File.ReadAllText(output));
            Assert.Single(Directory.GetFileSystemEntries(dir)); // no temporary left

            // Under a file: no folder can be made there. The old content of a sibling output stays.
            err.GetStringBuilder().Clear();
            Assert.Equal(1, PlaceMarksCommand.Run(["--hill", "large", "--out", Path.Combine(output, "x.txt")]));
            Assert.StartsWith("skijump place-marks: cannot write ", Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.Equal(CommittedFile(), File.ReadAllText(output));
        }
        finally
        {
            Console.SetError(old);
            SkiJump.Platform.Log.ToConsole = true;
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(60)]
    [InlineData(120)]   // K
    [InlineData(137)]   // HS
    [InlineData(170)]
    public void MeasuredMarksStandWhereTheProfileSaysWithinOneStep(int distance)
    {
        var g = new HillGeometry(LargeHill.Profile);
        var mark = HillCatalog.Large.Marks!.Single(m => m.Distance == distance);
        var onProfile = g.LandingPoint(distance);
        // One 10 cm step of the measuring ray along z, plus the zero found one step after the edge.
        Assert.InRange(mark.Position.Z - onProfile.X, -0.25f, 0.05f);
        Assert.Equal(g.LandingHeightAt(mark.Position.Z), mark.Position.Y, 2);
    }

    [Fact]
    public void TheHillSceneReadsTheStoredMarks()
    {
        var engine = new SkiJump.Platform.Engine();
        try
        {
            SkiJump.Game.Scenes.GameScenes.Register(engine);
            engine.LoadSceneNow(SkiJump.Game.Scenes.GameScenes.LargeHill);
            engine.Frame(0.02f);
            var marks = SkiJump.Platform.GameObject.FindObjectOfType<Marks>()!;
            var stored = HillCatalog.Large.Marks!;
            Assert.Equal(stored.Count, marks.allMarks.Length);
            Assert.Equal(stored[120].Position, marks.allMarks[120]!.Transform.Position);
        }
        finally { engine.Shutdown(); }
    }
}

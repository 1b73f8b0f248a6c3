using SkiJump.Desktop.Bots;

namespace SkiJump.Tests.Competition;

public class CompetitionBotTests
{
    /// <summary>A whole competition through the real menu and hill scenes with real jumps.</summary>
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void TwoHillVisitsKeepTheRosterWhole(int seed)
    {
        var log = new StringWriter();
        var o = CompetitionBot.Play(seed, log);
        Assert.True(o != null, log.ToString());

        Assert.Equal(2, o!.Round);
        Assert.Equal(50, o.Records.Count);
        Assert.Equal(Enumerable.Range(0, 50), o.Records.Select(r => r.index).OrderBy(i => i));
        Assert.All(o.Records, r =>
        {
            Assert.Equal(3, r.JumpTotal.Length);
            Assert.Equal(0f, r.JumpTotal[0]);
            Assert.Equal(0f, r.JumpDistance[0]);
            Assert.Equal(new float[3], r.JumpWind);
            Assert.Equal(r.JumpTotal[1] + r.JumpTotal[2], r.pointsTotal, 0.001f);
            Assert.NotEqual(0f, r.JumpDistance[1]);
        });
        var totals = o.Records.Select(r => r.pointsTotal).ToList();
        Assert.Equal(totals.OrderBy(t => t), totals);
        // Round 2 was jumped by exactly the 30 best of round 1 (the player included when inside the cut).
        Assert.Equal(30, o.Records.Count(r => r.JumpDistance[2] != 0f));
        Assert.Equal(Enumerable.Range(1, 50), o.Standings.Select(s => s.Place));
        Assert.Equal(o.Standings.Single(s => s.Index == 0).Place, o.PlayerPlace);

        var player = o.Records.Single(r => r.index == 0);
        Assert.Equal(o.PlayerDistances[0], player.JumpDistance[1]);
        if (o.Visits == 2) Assert.Equal(o.PlayerDistances[1], player.JumpDistance[2]);
        else Assert.True(o.PlayerPlace > 30);
    }

    [Fact]
    public void TheSameSeedPlaysTheSameCompetition()
    {
        var a = CompetitionBot.Play(21, TextWriter.Null);
        var b = CompetitionBot.Play(21, TextWriter.Null);
        Assert.NotNull(a);
        Assert.Equal(CompetitionBot.StandingsJson(a!.Standings), CompetitionBot.StandingsJson(b!.Standings));
    }

    [Fact]
    public void StandingsAreOneJsonArrayPlaceOneFirst()
    {
        var json = CompetitionBot.StandingsJson(new[]
        {
            new CompetitionBot.Standing(1, 7, "G. Smrekowski", 131.5f, 55.5f, 128f, 54f, 245.8f),
            new CompetitionBot.Standing(2, 0, "Player", 120f, 54f, 0f, 0f, 114f),
        });
        Assert.Equal("[{\"place\":1,\"index\":7,\"name\":\"G. Smrekowski\",\"d1\":131.5,\"j1\":55.5,\"d2\":128,\"j2\":54,\"total\":245.8}," +
                     "{\"place\":2,\"index\":0,\"name\":\"Player\",\"d1\":120,\"j1\":54,\"d2\":0,\"j2\":0,\"total\":114}]", json);
    }
}

public class ResultsPanelGazeTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterARealJumpThePanelStandsBesideTheJumperAndTheGazeTurnsItsPages(bool trigger)
    {
        var input = new SkiJump.Platform.ScriptedInput();
        var engine = new SkiJump.Platform.Engine(input);
        SkiJump.Game.UI.Localization.currentLanguage = 0;
        SkiJump.Game.UI.Localization.firstStart = false;
        try
        {
            SkiJump.Game.Scenes.GameScenes.Register(engine);
            SkiJump.Platform.GameRandom.UseSeed(5);
            engine.LoadSceneNow(SkiJump.Game.Scenes.GameScenes.LargeHill);
            var log = new StringWriter();
            Assert.True(CompetitionBot.PlayHillVisit(engine, CompetitionBot.NewPilot(input, 5), log), log.ToString());

            var jumper = SkiJump.Game.Jump.Jumper._this!;
            var board = SkiJump.Game.Competition.ShowResults.Instance!;
            var panel = jumper.resPanel!.Transform.Position;
            // Straight ahead of the stopped jumper, its foot above the snow.
            var expected = jumper.Transform.Position + new System.Numerics.Vector3(0, SkiJump.Game.UI.StopLayout.BoardHeight, -SkiJump.Game.UI.StopLayout.BoardDistance);
            Assert.True(System.Numerics.Vector3.Distance(expected, panel) < 0.01f, $"the board stands at {panel}, not {expected}");
            Assert.StartsWith("Your current place: ", board.currentPlayerPlace!.Value);
            Assert.StartsWith("1. ", board.texts[0]!.GetComponent<SkiJump.Platform.UI.Text>()!.Value);

            var buttons = new List<SkiJump.Platform.UI.Button>();
            jumper.resPanel.GetComponentsInChildren(buttons);
            var next = buttons.Single(b => b.Name == "NextPage");
            LookAt(input, next.Transform.Position);
            engine.RunFrames(5, CompetitionBot.FrameDelta);
            var gaze = SkiJump.Platform.GameObject.FindObjectOfType<SkiJump.Game.UI.HillGaze>()!;
            Assert.Same(next.GameObject, gaze.GazedObject);
            if (trigger)
            {
                input.Press(SkiJump.Platform.Key.ViewerTrigger);
                engine.RunFrames(15, CompetitionBot.FrameDelta); // the click lands on the release, 0.1 s on
            }
            else Assert.True(engine.RunUntil(() => board.page == 1, CompetitionBot.FrameDelta, (int)(4.5f / CompetitionBot.FrameDelta)));
            Assert.Equal(1, board.page);
            Assert.True(engine.RunUntil(() => !board.animatingNow, CompetitionBot.FrameDelta, 120));
            Assert.StartsWith("11. ", board.texts[0]!.GetComponent<SkiJump.Platform.UI.Text>()!.Value);
        }
        finally
        {
            engine.Shutdown();
        }
    }

    /// <summary>Turns the head (pitch down positive, yaw, no roll) so the camera looks at a world point.</summary>
    private static void LookAt(SkiJump.Platform.ScriptedInput input, System.Numerics.Vector3 target)
    {
        var cam = SkiJump.Platform.Camera.Main!.Transform;
        // The head pose turns the object that carries the head tracker, relative to its parent.
        var head = cam;
        while (head.GameObject.GetComponent<SkiJump.Platform.HeadTracker>() == null && head.Parent != null) head = head.Parent;
        var d = target - cam.Position;
        var parentRotation = head.Parent?.Rotation ?? System.Numerics.Quaternion.Identity;
        d = System.Numerics.Vector3.Transform(d, System.Numerics.Quaternion.Inverse(parentRotation));
        d = System.Numerics.Vector3.Normalize(d);
        float yaw = MathF.Atan2(d.X, d.Z) * SkiJump.Platform.MathX.Rad2Deg;
        float pitch = MathF.Asin(-d.Y) * SkiJump.Platform.MathX.Rad2Deg;
        input.HeadEuler = new System.Numerics.Vector3(pitch, yaw, 0);
    }
}

using System.Diagnostics;
using SkiJump.Desktop.Bots;
using SkiJump.Game.Season;

namespace SkiJump.Tests.Season;

/// <summary>A season played by the real program, killed (SIGKILL) at random moments and started again: each time
/// it resumes at a competition boundary with every competition recorded before the kill unchanged.</summary>
public class SeasonKillTests
{
    private const int Chains = 4, KillsPerChain = 5;

    [Fact]
    public async Task AKilledSeasonResumesAtACompetitionBoundary()
    {
        var chains = Enumerable.Range(0, Chains).Select(c => Task.Run(() => KillChain(1000 + c))).ToArray();
        await Task.WhenAll(chains);
    }

    private static void KillChain(int seed)
    {
        var rng = new Random(seed);
        var home = Path.Combine(Path.GetTempPath(), $"skijump-season-kill-{Guid.NewGuid():N}");
        string file = Path.Combine(home, "skijump", SeasonBot.FileName);
        Directory.CreateDirectory(home);
        try
        {
            var known = new List<IReadOnlyList<int>>();
            int resumed = 0;
            for (int kill = 0; kill <= KillsPerChain; kill++)
            {
                bool last = kill == KillsPerChain;
                // A finished season gives way to a new one.
                if (known.Count == 8) known.Clear();
                int before = known.Count;
                // The moment: after 0 to 2 more competitions have been printed, and then 0 to 600 ms later.
                var (exit, lines, err) = RunBot(home, seed, last ? null : (before + rng.Next(0, 3), rng.Next(0, 600)));
                // A run that got as far as printing had read the file: it went on from where the file left off.
                if (before > 0 && (lines.Count > 0 || err.Contains("resuming")))
                {
                    Assert.Contains($"resuming the season at competition {before + 1}", err);
                    resumed++;
                }

                // What a restart finds: a whole season file whose earlier competitions are as they were.
                var season = ReadSeason(file);
                if (season == null) { Assert.Empty(known); continue; }
                Assert.True(season.Played >= known.Count, $"competitions lost: {season.Played} < {known.Count}");
                Assert.Equal(Enumerable.Range(0, season.Played), Enumerable.Range(0, 8).Where(season.IsPlayed));
                for (int n = 0; n < known.Count; n++) Assert.Equal(known[n], season.PlacesOf(n));
                for (int n = known.Count; n < season.Played; n++) known.Add(season.PlacesOf(n)!);
                // Every line printed stands for a competition in the file (printed after its save was asked for).
                int printed = lines.Count(l => l.StartsWith("{\"n\": "));
                Assert.True(printed <= season.Played + 1, $"{printed} lines printed, {season.Played} saved");

                if (last)
                {
                    Assert.True(exit == 0, err);
                    Assert.True(season.IsOver);
                    Assert.True(resumed > 0, "no run resumed a season");
                    Assert.Equal(9, lines.Count);
                    using var doc = System.Text.Json.JsonDocument.Parse(lines[^1]);
                    var points = doc.RootElement.GetProperty("standings").EnumerateArray().Select(r => r.GetProperty("points").GetInt32());
                    Assert.Equal(season.Standings().Select(x => x.Points), points);
                    Assert.Equal(season.RankOf(0), doc.RootElement.GetProperty("player_rank").GetInt32());
                }
            }
        }
        finally { Directory.Delete(home, true); }
    }

    private static WorldCupSeason? ReadSeason(string file)
    {
        if (!File.Exists(file)) return null;
        var s = SeasonFile.Parse(File.ReadAllText(file), SeasonCalendar.Make(SeasonHills.Names), SeasonHills.Has,
            out var reading, out int damaged);
        Assert.True(reading == SeasonFile.Reading.Read, $"season file {reading} ({damaged} damaged lines)");
        return s;
    }

    private static (int Exit, List<string> Lines, string Err) RunBot(string home, int seed, (int Lines, int Ms)? killAt)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(SeasonBot).Assembly.Location);
        foreach (var a in new[] { "bot", "--season", "--seed", seed.ToString() }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = home;
        psi.Environment["XDG_CONFIG_HOME"] = home;
        psi.Environment["XDG_STATE_HOME"] = home;
        using var p = Process.Start(psi)!;
        var lines = new List<string>();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
        p.BeginOutputReadLine();
        var err = p.StandardError.ReadToEndAsync();
        var deadline = DateTime.UtcNow.AddSeconds(120);
        bool ended = false;
        if (killAt is { } k)
        {
            while (!(ended = p.HasExited) && DateTime.UtcNow < deadline)
            {
                lock (lines) if (lines.Count >= k.Lines) break;
                Thread.Sleep(5);
            }
            if (!ended) ended = p.WaitForExit(k.Ms);
            if (!ended) p.Kill(); // SIGKILL: no handler, no flush
        }
        else ended = p.WaitForExit(TimeSpan.FromSeconds(120));
        Assert.True(ended || killAt != null, "the season did not finish in 120 s");
        p.WaitForExit();
        lock (lines) return (ended ? p.ExitCode : -9, lines.ToList(), err.Result);
    }
}
